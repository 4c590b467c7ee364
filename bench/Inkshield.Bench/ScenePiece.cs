using System.Numerics;

namespace Inkshield.Bench;

/// <summary>
/// One collider of the bench scene, in its object's local space, with the object's world pose. The
/// engine scene and the bare physics world are both built from these, so they hold the same shapes at
/// the same places.
/// </summary>
/// <param name="Kind">Which collider.</param>
/// <param name="Position">The object's world position in metres.</param>
/// <param name="Rotation">The object's rotation in degrees, counter-clockwise.</param>
/// <param name="Radius">A circle's radius.</param>
/// <param name="Size">A box's width and height.</param>
/// <param name="Points">A polygon's outline or an edge's polyline.</param>
/// <param name="EdgeRadius">An edge's thickness as a radius; 0 for a thin edge.</param>
/// <param name="Mass">A dynamic body's mass in kilograms; 0 for a static collider.</param>
internal sealed record ScenePiece(
    ShapeKind Kind,
    Vector2 Position,
    float Rotation,
    float Radius,
    Vector2 Size,
    Vector2[] Points,
    float EdgeRadius,
    float Mass);
