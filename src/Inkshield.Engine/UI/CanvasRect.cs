using System.Numerics;

namespace Inkshield.Engine.UI;

/// <summary>An upright rectangle in canvas pixels, y up; the edges count as inside.</summary>
public readonly record struct CanvasRect(Vector2 Min, Vector2 Max)
{
    /// <summary>Larger than any canvas: what nothing clips to.</summary>
    public static readonly CanvasRect Everything = new(new Vector2(float.MinValue), new Vector2(float.MaxValue));

    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>The overlap of the two rectangles; an empty overlap has no area (its size is zero).</summary>
    public CanvasRect Intersect(CanvasRect other)
    {
        Vector2 min = Vector2.Max(Min, other.Min);
        Vector2 max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return new CanvasRect(min, max);
    }
}
