using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// The box a frame's fully opaque, axis-aligned rectangles cover without a gap, such as a
/// backdrop's bands: whatever lies under it, drawn before it, cannot show through.
/// </summary>
public static class OpaqueBox
{
    /// <summary>False when the frame has no such rectangles or they leave part of their bounding box uncovered.</summary>
    public static bool TryFind(VectorShape[] shapes, out Vector2 min, out Vector2 max)
    {
        var boxes = new List<(Vector2 Min, Vector2 Max)>();
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (VectorShape shape in shapes)
        {
            if (shape.Color.A >= 1f && TryAsBox(shape.Triangles, out Vector2 a, out Vector2 b))
            {
                boxes.Add((a, b));
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, b);
            }
        }

        if (boxes.Count == 0)
        {
            return false;
        }

        // Every cell of the grid the rectangles' edges make must lie in one of them.
        List<float> xs = Edges(boxes, static b => b.Min.X, static b => b.Max.X);
        List<float> ys = Edges(boxes, static b => b.Min.Y, static b => b.Max.Y);
        for (int i = 0; i + 1 < xs.Count; i++)
        {
            for (int j = 0; j + 1 < ys.Count; j++)
            {
                var cell = new Vector2((xs[i] + xs[i + 1]) * 0.5f, (ys[j] + ys[j + 1]) * 0.5f);
                bool empty = xs[i] == xs[i + 1] || ys[j] == ys[j + 1];
                if (!empty && !boxes.Exists(b => cell.X > b.Min.X && cell.X < b.Max.X && cell.Y > b.Min.Y && cell.Y < b.Max.Y))
                {
                    return false;
                }
            }
        }

        return true;
    }

    // Two triangles on the corners of a rectangle with sides along the axes, split along one of
    // its diagonals: each leaves out a corner, and the two left out are opposite.
    private static bool TryAsBox(Vector2[] triangles, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (triangles.Length != 6)
        {
            return false;
        }

        foreach (Vector2 p in triangles)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        if (max.X <= min.X || max.Y <= min.Y)
        {
            return false;
        }

        int first = LeftOut(triangles.AsSpan(0, 3), min, max);
        int second = LeftOut(triangles.AsSpan(3, 3), min, max);
        return first >= 0 && second >= 0 && (first ^ second) == 3;
    }

    // The corner (bit 0: right, bit 1: top) a triangle on three distinct box corners leaves out, or -1.
    private static int LeftOut(ReadOnlySpan<Vector2> triangle, Vector2 min, Vector2 max)
    {
        int seen = 0;
        foreach (Vector2 p in triangle)
        {
            bool left = p.X == min.X, right = p.X == max.X, bottom = p.Y == min.Y, top = p.Y == max.Y;
            if (!(left || right) || !(bottom || top))
            {
                return -1;
            }

            seen |= 1 << ((right ? 1 : 0) | (top ? 2 : 0));
        }

        int missing = ~seen & 0xF;
        return System.Numerics.BitOperations.PopCount((uint)missing) == 1 ? System.Numerics.BitOperations.TrailingZeroCount(missing) : -1;
    }

    private static List<float> Edges(List<(Vector2 Min, Vector2 Max)> boxes, Func<(Vector2 Min, Vector2 Max), float> low, Func<(Vector2 Min, Vector2 Max), float> high)
    {
        var edges = new List<float>();
        foreach ((Vector2 Min, Vector2 Max) b in boxes)
        {
            edges.Add(low(b));
            edges.Add(high(b));
        }

        edges.Sort();
        return edges;
    }
}
