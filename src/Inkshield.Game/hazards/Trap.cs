using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>Marks a trap; it acts through its tag "trap", which kills the character.</summary>
[Loadable]
public sealed class Trap : Component
{
}
