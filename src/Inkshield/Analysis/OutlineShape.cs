using System.Numerics;

namespace Inkshield.Analysis;

/// <summary>
/// One collider of a level in world coordinates: a closed polygon, a circle (<see cref="Radius"/> &gt; 0,
/// centred on the one point) or an open chain (<see cref="Open"/>).
/// </summary>
public sealed record OutlineShape(OutlineKind Kind, bool IsTrigger, IReadOnlyList<Vector2> Points, float Radius = 0, bool Open = false);
