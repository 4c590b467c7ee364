namespace Inkshield.Bench;

/// <summary>The collider a body or a static piece of the bench scene is made of.</summary>
internal enum ShapeKind
{
    Circle,
    Box,
    Polygon,
    Edge,
}
