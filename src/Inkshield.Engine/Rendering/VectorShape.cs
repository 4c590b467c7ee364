using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// One filled piece of a vector sprite, already cut into triangles in the sprite's own units, so
/// drawing it is only a transform and a copy of each corner.
/// </summary>
public sealed class VectorShape
{
    private ShapeOutline? _outline;

    public VectorShape(Color color, Vector2[] triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles come in threes of corners.", nameof(triangles));
        }

        Color = color;
        Triangles = triangles;
    }

    public Color Color { get; }

    /// <summary>Corners, three per triangle, counter-clockwise or not: drawing does not cull.</summary>
    public Vector2[] Triangles { get; }

    /// <summary>The outer edges of <see cref="Triangles"/>, found on first use.</summary>
    public ShapeOutline Outline => _outline ??= ShapeOutline.Of(Triangles);
}
