using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// Cuts the outlines vector art is made of into triangles: discs, ellipses, rounded rectangles,
/// simple polygons (convex or not) and thick polylines with round joins and caps.
/// </summary>
public static class Tessellation
{
    /// <summary>Segments of a full circle; fine enough that a disc a third of the screen wide shows no corners.</summary>
    public const int CircleSegments = 64;

    /// <summary>Segments of a quarter circle at a rounded corner or a round cap's half.</summary>
    public const int CornerSegments = 12;

    public static void Ellipse(List<Vector2> into, Vector2 center, Vector2 radii, float rotationDegrees)
    {
        float rotation = rotationDegrees * (MathF.PI / 180f);
        Vector2 previous = center + Rotate(new Vector2(radii.X, 0f), rotation);
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = i * (2f * MathF.PI / CircleSegments);
            Vector2 next = center + Rotate(new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y), rotation);
            into.Add(center);
            into.Add(previous);
            into.Add(next);
            previous = next;
        }
    }

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="center"/>, corners rounded by <paramref name="cornerRadius"/>.</summary>
    public static void RoundedRect(List<Vector2> into, Vector2 center, Vector2 size, float cornerRadius, float rotationDegrees)
    {
        Vector2 half = Vector2.Abs(size) * 0.5f;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        float rotation = rotationDegrees * (MathF.PI / 180f);
        if (r <= 0f)
        {
            Vector2 a = center + Rotate(new Vector2(-half.X, -half.Y), rotation);
            Vector2 b = center + Rotate(new Vector2(half.X, -half.Y), rotation);
            Vector2 c = center + Rotate(new Vector2(half.X, half.Y), rotation);
            Vector2 d = center + Rotate(new Vector2(-half.X, half.Y), rotation);
            into.Add(a);
            into.Add(b);
            into.Add(c);
            into.Add(a);
            into.Add(c);
            into.Add(d);
            return;
        }

        // A fan from the centre over the outline: the outline of a rounded rectangle is convex.
        Vector2 inner = half - new Vector2(r, r);
        Vector2 first = default;
        Vector2 previous = default;
        int count = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            Vector2 cornerCenter = corner switch
            {
                0 => new Vector2(inner.X, inner.Y),
                1 => new Vector2(-inner.X, inner.Y),
                2 => new Vector2(-inner.X, -inner.Y),
                _ => new Vector2(inner.X, -inner.Y),
            };
            for (int i = 0; i <= CornerSegments; i++)
            {
                float a = (corner * 0.5f * MathF.PI) + (i * 0.5f * MathF.PI / CornerSegments);
                Vector2 p = center + Rotate(cornerCenter + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), rotation);
                if (count == 0)
                {
                    first = p;
                }
                else
                {
                    into.Add(center);
                    into.Add(previous);
                    into.Add(p);
                }

                previous = p;
                count++;
            }
        }

        into.Add(center);
        into.Add(previous);
        into.Add(first);
    }

    /// <summary>A simple polygon (no self crossings), convex or concave, by ear clipping.</summary>
    public static void Polygon(List<Vector2> into, ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3)
        {
            return;
        }

        var indices = new List<int>(n);
        bool counterClockwise = SignedArea(points) > 0f;
        for (int i = 0; i < n; i++)
        {
            indices.Add(counterClockwise ? i : n - 1 - i);
        }

        int guard = n * n;
        int at = 0;
        while (indices.Count > 3 && guard-- > 0)
        {
            int count = indices.Count;
            int ia = indices[(at + count - 1) % count];
            int ib = indices[at % count];
            int ic = indices[(at + 1) % count];
            if (IsEar(points, indices, ia, ib, ic))
            {
                into.Add(points[ia]);
                into.Add(points[ib]);
                into.Add(points[ic]);
                indices.RemoveAt(at % count);
                at = Math.Max(0, (at % count) - 1);
            }
            else
            {
                at++;
            }
        }

        if (indices.Count == 3)
        {
            into.Add(points[indices[0]]);
            into.Add(points[indices[1]]);
            into.Add(points[indices[2]]);
        }
    }

    /// <summary>A polyline <paramref name="width"/> wide with round joins and caps; closed joins its ends too.</summary>
    public static void Stroke(List<Vector2> into, ReadOnlySpan<Vector2> points, float width, bool closed)
    {
        float half = width * 0.5f;
        if (points.Length == 0 || half <= 0f)
        {
            return;
        }

        for (int i = 0; i < points.Length; i++)
        {
            Ellipse(into, points[i], new Vector2(half, half), 0f);
        }

        int segments = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            Segment(into, points[i], points[(i + 1) % points.Length], half);
        }
    }

    /// <summary>The quad of one straight piece of a thick line, <paramref name="half"/> to each side.</summary>
    public static void Segment(List<Vector2> into, Vector2 a, Vector2 b, float half)
    {
        Vector2 d = b - a;
        float length = d.Length();
        if (length <= 0f)
        {
            return;
        }

        Vector2 n = new Vector2(-d.Y, d.X) * (half / length);
        into.Add(a + n);
        into.Add(a - n);
        into.Add(b - n);
        into.Add(a + n);
        into.Add(b - n);
        into.Add(b + n);
    }

    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % points.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area * 0.5f;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> points, List<int> indices, int ia, int ib, int ic)
    {
        Vector2 a = points[ia];
        Vector2 b = points[ib];
        Vector2 c = points[ic];
        if (Cross(b - a, c - b) <= 0f)
        {
            return false;
        }

        foreach (int i in indices)
        {
            if (i != ia && i != ib && i != ic && InTriangle(points[i], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }
}
