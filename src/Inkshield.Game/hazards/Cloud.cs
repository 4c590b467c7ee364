using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>Marks a cloud of the scenery; a drifting cloud obstacle is an <see cref="Obtances"/> of kind Cloud.</summary>
[Loadable]
public sealed class Cloud : Component
{
}
