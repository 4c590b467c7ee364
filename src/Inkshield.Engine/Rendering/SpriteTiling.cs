using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// The triangles of a sprite drawn as a repeating pattern: the sprite's bounds are one tile, laid
/// edge to edge over a rectangle and shifted by a texture offset, every triangle cut at the
/// rectangle's edges. Pure geometry in the sprite's units, so the window draws it and a test can
/// measure it.
/// </summary>
public static class SpriteTiling
{
    // A triangle cut by four edges keeps at most seven corners; room for the in-between steps.
    private const int MaxCorners = 9;

    /// <summary>
    /// The rectangle a renderer's pattern fills, in the sprite's units: the sprite's own bounds when
    /// <see cref="SpriteRenderer.size"/> is zero, else that size centred on the origin.
    /// </summary>
    public static void Region(VectorSpriteFrame frame, Vector2 size, out Vector2 min, out Vector2 max)
    {
        if (size.X > 0f && size.Y > 0f)
        {
            min = size * -0.5f;
            max = size * 0.5f;
        }
        else
        {
            min = frame.BoundsMin;
            max = frame.BoundsMax;
        }
    }

    /// <summary>True when the sprite draws as it stands: one tile over its own bounds, not shifted.</summary>
    public static bool IsPlain(Vector2 size, Vector2 offset) =>
        !(size.X > 0f && size.Y > 0f) && Fraction(offset.X) == 0f && Fraction(offset.Y) == 0f;

    /// <summary>
    /// Appends to <paramref name="into"/> the corners (three per triangle) of
    /// <paramref name="triangles"/> repeated over <paramref name="regionMin"/>..<paramref name="regionMax"/>
    /// as tiles of the frame's bounds, the pattern read <paramref name="offset"/> tiles further on.
    /// </summary>
    public static void Append(ReadOnlySpan<Vector2> triangles, VectorSpriteFrame frame, Vector2 regionMin, Vector2 regionMax, Vector2 offset, List<Vector2> into)
    {
        Vector2 tile = frame.Size;
        if (tile.X <= 0f || tile.Y <= 0f || regionMax.X <= regionMin.X || regionMax.Y <= regionMin.Y)
        {
            return;
        }

        // Reading the pattern further on moves it back: the first tile starts up to one tile early.
        Vector2 shift = new(Fraction(offset.X) * tile.X, Fraction(offset.Y) * tile.Y);
        Span<Vector2> a = stackalloc Vector2[MaxCorners];
        Span<Vector2> b = stackalloc Vector2[MaxCorners];
        for (float y = regionMin.Y - shift.Y; y < regionMax.Y; y += tile.Y)
        {
            for (float x = regionMin.X - shift.X; x < regionMax.X; x += tile.X)
            {
                Vector2 move = new Vector2(x, y) - frame.BoundsMin;
                for (int i = 0; i + 2 < triangles.Length; i += 3)
                {
                    a[0] = triangles[i] + move;
                    a[1] = triangles[i + 1] + move;
                    a[2] = triangles[i + 2] + move;
                    int n = Clip(a, b, 3, regionMin, regionMax);
                    for (int k = 1; k + 1 < n; k++)
                    {
                        into.Add(a[0]);
                        into.Add(a[k]);
                        into.Add(a[k + 1]);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Appends to <paramref name="into"/> the corners (three per triangle) of the parts of
    /// <paramref name="triangles"/>, each moved by <paramref name="transform"/>, that lie inside
    /// <paramref name="min"/>..<paramref name="max"/>.
    /// </summary>
    public static void AppendClipped(ReadOnlySpan<Vector2> triangles, in Matrix3x2 transform, Vector2 min, Vector2 max, List<Vector2> into)
    {
        Span<Vector2> a = stackalloc Vector2[MaxCorners];
        Span<Vector2> b = stackalloc Vector2[MaxCorners];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            a[0] = Vector2.Transform(triangles[i], transform);
            a[1] = Vector2.Transform(triangles[i + 1], transform);
            a[2] = Vector2.Transform(triangles[i + 2], transform);
            int n = Clip(a, b, 3, min, max);
            for (int k = 1; k + 1 < n; k++)
            {
                into.Add(a[0]);
                into.Add(a[k]);
                into.Add(a[k + 1]);
            }
        }
    }

    /// <summary>The part of <paramref name="value"/> after its whole number, in 0..1 (for negatives too).</summary>
    public static float Fraction(float value)
    {
        float f = value - MathF.Floor(value);
        return f >= 1f ? 0f : f;
    }

    // Sutherland–Hodgman against the four sides in turn; the result ends up back in poly.
    private static int Clip(Span<Vector2> poly, Span<Vector2> spare, int n, Vector2 min, Vector2 max)
    {
        n = ClipSide(poly, spare, n, 0, min.X, keepAbove: true);
        n = ClipSide(spare, poly, n, 0, max.X, keepAbove: false);
        n = ClipSide(poly, spare, n, 1, min.Y, keepAbove: true);
        return ClipSide(spare, poly, n, 1, max.Y, keepAbove: false);
    }

    private static int ClipSide(ReadOnlySpan<Vector2> from, Span<Vector2> to, int n, int axis, float edge, bool keepAbove)
    {
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = from[i];
            Vector2 q = from[(i + 1) % n];
            float dp = (axis == 0 ? p.X : p.Y) - edge;
            float dq = (axis == 0 ? q.X : q.Y) - edge;
            if (!keepAbove)
            {
                dp = -dp;
                dq = -dq;
            }

            if (dp >= 0f)
            {
                to[count++] = p;
            }

            if ((dp >= 0f) != (dq >= 0f))
            {
                to[count++] = p + ((q - p) * (dp / (dp - dq)));
            }
        }

        return count;
    }
}
