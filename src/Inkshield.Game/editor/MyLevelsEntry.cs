using Inkshield.Engine.Core;

namespace Inkshield.Game.Editor;

/// <summary>The Menu's way into "My levels": its button opens the list of the player's levels.</summary>
[Loadable]
public sealed class MyLevelsEntry : Component
{
    public void Open() => MyLevelsList.Open(Runtime);
}
