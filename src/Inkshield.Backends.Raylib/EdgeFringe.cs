using System.Numerics;
using Inkshield.Engine.Rendering;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Smooth edges at the picture's own resolution: beyond each outer edge of a shape, a strip one
/// picture pixel wide fades the shape's colour to nothing, so a pixel that the edge crosses takes a
/// shade between the shape and what lies under it. The cost is two thin triangles per edge, where
/// drawing the whole picture larger and filtering it down cost every pixel many times over.
/// </summary>
internal static class EdgeFringe
{
    /// <summary>How far the fade reaches beyond an edge, in picture pixels.</summary>
    public const float Width = 1f;

    // Past this turn at a corner (about 140°) a miter would spike far out; the edge then keeps its own normal.
    private const float SharpestMiter = 0.25f;

    /// <summary>Fills <paramref name="triangles"/> and fades out their <paramref name="edges"/>.</summary>
    public static void Fill(TriangleBatch batch, ReadOnlySpan<Vector2> triangles, ReadOnlySpan<ShapeOutline.Edge> edges, in Matrix3x2 transform, Color color)
    {
        batch.Fill(triangles, transform, color);
        Fade(batch, edges, transform, color);
    }

    /// <summary>The fading strips outside <paramref name="edges"/>, moved by <paramref name="transform"/> into picture pixels.</summary>
    public static void Fade(TriangleBatch batch, ReadOnlySpan<ShapeOutline.Edge> edges, in Matrix3x2 transform, Color color)
    {
        // A traced frame has the fill already: the fade follows from its corners.
        if (edges.Length == 0 || color.A <= 0f || batch.Trace.Active)
        {
            return;
        }

        // The shape lies left of its edges; a mirroring transform puts it on their right.
        float side = (transform.M11 * transform.M22) - (transform.M12 * transform.M21) < 0f ? -1f : 1f;
        Color clear = color.WithAlpha(0f);
        for (int i = 0; i < edges.Length; i++)
        {
            ref readonly ShapeOutline.Edge e = ref edges[i];
            Vector2 p = Vector2.Transform(e.Previous, transform);
            Vector2 a = Vector2.Transform(e.From, transform);
            Vector2 b = Vector2.Transform(e.To, transform);
            Vector2 q = Vector2.Transform(e.Next, transform);
            Vector2 n = Outward(a, b, side);
            if (n == Vector2.Zero)
            {
                continue;
            }

            Vector2 na = Miter(Outward(p, a, side), n, n);
            Vector2 nb = Miter(n, Outward(b, q, side), n);
            Strip(batch, a, b, na * Width, nb * Width, color, color, clear, clear);
        }
    }

    /// <summary>
    /// One strip from the edge <paramref name="a"/>–<paramref name="b"/> out to the same edge moved by
    /// <paramref name="outA"/> and <paramref name="outB"/>: the inner corners in their colours, the outer ones in theirs.
    /// </summary>
    public static void Strip(TriangleBatch batch, Vector2 a, Vector2 b, Vector2 outA, Vector2 outB, Color ca, Color cb, Color outerA, Color outerB)
    {
        if (batch.MissesRegion(a, b, b + outB, a + outA))
        {
            return;
        }

        batch.Reserve(2);
        batch.Corner(a, ca);
        batch.Corner(b, cb);
        batch.Corner(b + outB, outerB);
        batch.Corner(a, ca);
        batch.Corner(b + outB, outerB);
        batch.Corner(a + outA, outerA);
    }

    /// <summary>The unit normal of the edge <paramref name="a"/>→<paramref name="b"/> on the side away from its shape, or zero for a point.</summary>
    public static Vector2 Outward(Vector2 a, Vector2 b, float side)
    {
        Vector2 d = b - a;
        float length = d.Length();
        return length <= 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (side / length);
    }

    /// <summary>
    /// The offset at a corner between edges of normals <paramref name="before"/> and
    /// <paramref name="after"/> that keeps both strips one width from their edges, or
    /// <paramref name="fallback"/> where the corner is too sharp or a normal is missing.
    /// </summary>
    private static Vector2 Miter(Vector2 before, Vector2 after, Vector2 fallback)
    {
        if (before == Vector2.Zero || after == Vector2.Zero)
        {
            return fallback;
        }

        float cos = 1f + Vector2.Dot(before, after);
        return cos < SharpestMiter ? fallback : (before + after) / cos;
    }
}
