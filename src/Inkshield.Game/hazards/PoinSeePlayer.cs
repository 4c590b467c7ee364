using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>A waypoint where a bee whose view of the character is blocked by the ground can see it again.</summary>
[Loadable]
public sealed class PoinSeePlayer : Component
{
}
