using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// Cuts the outlines vector art is made of into triangles: discs, ellipses, rounded rectangles,
/// simple polygons (convex or not) and thick polylines with round joins and caps.
/// </summary>
public static class Tessellation
{
    /// <summary>
    /// Pixels one unit of an outline covers where its curves must look round: a metre of the stage
    /// is 60 pixels of the picture at the stage's own size, and a window up to twice that size
    /// draws the picture up to twice as large.
    /// </summary>
    public const float DetailPixelsPerUnit = 120f;

    // The most a curve's chords may stray from the true curve, in those pixels: a quarter of a
    // pixel at the stage's own size, under the one-pixel fade of its edge.
    private const float Tolerance = 0.5f;

    // Where the scale is known as a shape is drawn: a quarter of a pixel at that scale.
    private const float DrawnTolerance = 0.25f;

    private const int MinSegments = 8;
    private const int MaxSegments = 128;

    /// <summary>
    /// The detail to cut curves with for a shape drawn at <paramref name="pixelsPerUnit"/> pixels of
    /// the picture a unit, as the interface's are: its chords stray at most a quarter of a pixel.
    /// </summary>
    public static float DetailAt(float pixelsPerUnit) => pixelsPerUnit * (Tolerance / DrawnTolerance);

    /// <summary>Segments of a full circle of <paramref name="radius"/> units, so its corners stay invisible at the detail scale.</summary>
    public static int CircleSegments(float radius, float pixelsPerUnit = DetailPixelsPerUnit)
    {
        float r = radius * pixelsPerUnit;
        if (r <= Tolerance * 2f)
        {
            return MinSegments;
        }

        float step = 2f * MathF.Acos(1f - (Tolerance / r));
        return Math.Clamp((int)MathF.Ceiling(2f * MathF.PI / step), MinSegments, MaxSegments);
    }

    public static void Ellipse(List<Vector2> into, Vector2 center, Vector2 radii, float rotationDegrees, float pixelsPerUnit = DetailPixelsPerUnit)
    {
        float rotation = rotationDegrees * (MathF.PI / 180f);
        int segments = CircleSegments(MathF.Max(MathF.Abs(radii.X), MathF.Abs(radii.Y)), pixelsPerUnit);
        Vector2 first = center + Rotate(new Vector2(radii.X, 0f), rotation);
        Vector2 previous = first;
        for (int i = 1; i <= segments; i++)
        {
            // The last wedge closes on the first corner itself, not on one a rounding error away,
            // so the rim is one closed outline.
            float a = i * (2f * MathF.PI / segments);
            Vector2 next = i == segments ? first : center + Rotate(new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y), rotation);
            into.Add(center);
            into.Add(previous);
            into.Add(next);
            previous = next;
        }
    }

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="center"/>, corners rounded by <paramref name="cornerRadius"/>.</summary>
    public static void RoundedRect(List<Vector2> into, Vector2 center, Vector2 size, float cornerRadius, float rotationDegrees, float pixelsPerUnit = DetailPixelsPerUnit)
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
        int cornerSegments = Math.Max(2, CircleSegments(r, pixelsPerUnit) / 4);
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
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = (corner * 0.5f * MathF.PI) + (i * 0.5f * MathF.PI / cornerSegments);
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
    public static void Stroke(List<Vector2> into, ReadOnlySpan<Vector2> points, float width, bool closed, float pixelsPerUnit = DetailPixelsPerUnit)
    {
        float half = width * 0.5f;
        if (points.Length == 0 || half <= 0f)
        {
            return;
        }

        if (points.Length == 1)
        {
            Ellipse(into, points[0], new Vector2(half, half), 0f, pixelsPerUnit);
            return;
        }

        int n = points.Length;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            Segment(into, points[i], points[(i + 1) % n], half);
        }

        // Round the outside of every bend; an open line also gets a half disc at each end.
        int first = closed ? 0 : 1;
        int last = closed ? n - 1 : n - 2;
        for (int i = first; i <= last; i++)
        {
            Vector2 previous = points[(i + n - 1) % n];
            Vector2 next = points[(i + 1) % n];
            Arc(into, points[i], points[i] - previous, next - points[i], half, pixelsPerUnit);
        }

        if (!closed)
        {
            Cap(into, points[0], points[0] - points[1], half, pixelsPerUnit);
            Cap(into, points[n - 1], points[n - 1] - points[n - 2], half, pixelsPerUnit);
        }
    }

    /// <summary>A fan filling the outside of a bend from direction <paramref name="incoming"/> to <paramref name="outgoing"/>.</summary>
    private static void Arc(List<Vector2> into, Vector2 at, Vector2 incoming, Vector2 outgoing, float half, float pixelsPerUnit)
    {
        if (incoming == Vector2.Zero || outgoing == Vector2.Zero)
        {
            return;
        }

        Vector2 a = Vector2.Normalize(incoming);
        Vector2 b = Vector2.Normalize(outgoing);
        float turn = MathF.Atan2(Cross(a, b), Vector2.Dot(a, b));
        if (MathF.Abs(turn) < 1e-3f)
        {
            return;
        }

        Vector2 start = turn > 0f ? new Vector2(a.Y, -a.X) : new Vector2(-a.Y, a.X);
        int steps = Math.Max(1, (int)MathF.Ceiling(CircleSegments(half, pixelsPerUnit) * MathF.Abs(turn) / (2f * MathF.PI)));
        Fan(into, at, start * half, turn / steps, steps);
    }

    private static void Cap(List<Vector2> into, Vector2 at, Vector2 outward, float half, float pixelsPerUnit)
    {
        if (outward == Vector2.Zero)
        {
            return;
        }

        Vector2 o = Vector2.Normalize(outward);
        int steps = Math.Max(2, CircleSegments(half, pixelsPerUnit) / 2);
        Fan(into, at, new Vector2(-o.Y, o.X) * half, -MathF.PI / steps, steps);
    }

    private static void Fan(List<Vector2> into, Vector2 at, Vector2 from, float step, int steps)
    {
        Vector2 previous = at + from;
        for (int s = 1; s <= steps; s++)
        {
            Vector2 p = at + Rotate(from, step * s);
            into.Add(at);
            into.Add(previous);
            into.Add(p);
            previous = p;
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
