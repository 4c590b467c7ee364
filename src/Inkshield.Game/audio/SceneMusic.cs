using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>
/// The music a scene plays while it is open: the menu's loop comes back after a chapter's, and
/// carries on untouched when it is already the one playing.
/// </summary>
[Loadable]
public sealed class SceneMusic : Component
{
    public string music = SoundController.Music;

    protected override void Start()
    {
        SoundController.instances?.KeepMusic(music);
    }
}
