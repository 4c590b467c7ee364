using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Tweens;

namespace Inkshield.Game;

/// <summary>The game camera's controller: on a win it zooms in on the character.</summary>
[Loadable]
public sealed class CameraController : Component
{
    public const float WinSize = 5f;
    public const float WinSeconds = 0.5f;
    public const float WinLift = 0.25f;

    /// <summary>The registered controller of the "Game" scene being played.</summary>
    public static CameraController? instances;

    public Camera? camera;

    /// <summary>Zooms to a half-height of 5 centred a quarter unit above the character; without one, only zooms.</summary>
    public void SetWin()
    {
        if (camera == null)
        {
            return;
        }

        camera.SizeTo(WinSize, WinSeconds);
        Player? player = Scene.FindObjectOfType<Player>();
        if (player != null)
        {
            Vector2 at = player.Transform.Position;
            camera.Transform.MoveTo(new Vector2(at.X, at.Y + WinLift), WinSeconds);
        }
    }

    protected override void Start()
    {
        if (!Registration.IsLive(instances, this))
        {
            instances = this;
        }
    }
}
