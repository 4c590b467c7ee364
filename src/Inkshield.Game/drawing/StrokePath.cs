using System.Numerics;

namespace Inkshield.Game;

/// <summary>Distances along a stroke's polyline: its length, and the point a given way along it.</summary>
public static class StrokePath
{
    public static float Length(ReadOnlySpan<Vector2> points)
    {
        float length = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            length += Vector2.Distance(points[i - 1], points[i]);
        }

        return length;
    }

    /// <summary>
    /// The point <paramref name="distance"/> along the stroke (clamped to its ends), and in
    /// <paramref name="passed"/> how many of its points lie before it (at the end, all but the
    /// last, which is the point itself); needs at least one point.
    /// </summary>
    public static Vector2 PointAt(ReadOnlySpan<Vector2> points, float distance, out int passed)
    {
        passed = 1;
        for (int i = 1; i < points.Length; i++)
        {
            float segment = Vector2.Distance(points[i - 1], points[i]);
            if (distance <= segment)
            {
                return segment > 0f ? Vector2.Lerp(points[i - 1], points[i], Math.Max(distance, 0f) / segment) : points[i];
            }

            distance -= segment;
            passed++;
        }

        passed = points.Length - 1;
        return points[^1];
    }
}
