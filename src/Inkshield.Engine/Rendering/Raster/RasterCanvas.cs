/*
 * Turns shapes into pixels by testing which pixel centres, at (x + 0.5, y + 0.5), they cover. Each
 * fill or stroke method clips its bounding box to the picture, then sends every covered pixel
 * through Blend, which reads the stored colour, mixes and writes it back with Put. The byte array
 * is the only state, so later shapes cover earlier ones and call order is drawing order. Its
 * layout is the one PngWriter expects, so Pixels can be passed there directly.
 */
using System.Numerics;

namespace Inkshield.Engine.Rendering.Raster;

/// <summary>
/// A picture drawn on the CPU, for images made without a window: filled polygons and circles and
/// thick polylines in pixel coordinates (origin at the top-left, y down), blended over what is
/// there. Edges are sampled at pixel centres, without smoothing: enough for diagrams.
/// </summary>
public sealed class RasterCanvas
{
    private readonly byte[] _rgba;

    public RasterCanvas(int width, int height, Color background)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Alpha is forced to 1 here and in Blend, so the picture stays opaque and blending
                // never has to weigh the alpha underneath.
                Put(x, y, background with { A = 1f });
            }
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, rows from the top, 4 bytes (RGBA) a pixel.</summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    public Color this[int x, int y]
    {
        get
        {
            // Only the array bounds are checked: x equal to Width lands on the first pixel of the
            // next row, so callers keep x and y within the picture.
            int i = ((y * Width) + x) * 4;
            return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
        }
    }

    /// <summary>
    /// A negative width or height still fills, because crossings are sorted. Left 1 and width 2
    /// paint columns 1 and 2.
    /// </summary>
    public void FillRect(float left, float top, float width, float height, Color color) =>
        FillPolygon([new(left, top), new(left + width, top), new(left + width, top + height), new(left, top + height)], color);

    /// <summary>Fills a simple or self-crossing polygon by the even-odd rule.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> corners, Color color)
    {
        if (corners.Length < 3)
        {
            return;
        }

        float minY = float.MaxValue;
        float maxY = float.MinValue;
        foreach (Vector2 p in corners)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        int y0 = Math.Max(0, (int)MathF.Floor(minY));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        var crossings = new List<float>();
        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f;
            crossings.Clear();
            for (int i = 0; i < corners.Length; i++)
            {
                Vector2 a = corners[i];
                Vector2 b = corners[(i + 1) % corners.Length];
                // Counting one end of the edge but not the other makes a corner exactly on the
                // scan line count once where the outline passes through. It also skips horizontal
                // edges, which would divide by zero below.
                if ((a.Y <= cy) != (b.Y <= cy))
                {
                    crossings.Add(a.X + ((cy - a.Y) / (b.Y - a.Y) * (b.X - a.X)));
                }
            }

            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                // Rounds inward to centres between the two crossings: 1.2 and 3.7 give columns 1
                // to 3, with centres 1.5 to 3.5.
                int x0 = Math.Max(0, (int)MathF.Ceiling(crossings[k] - 0.5f));
                int x1 = Math.Min(Width - 1, (int)MathF.Floor(crossings[k + 1] - 0.5f));
                for (int x = x0; x <= x1; x++)
                {
                    Blend(x, y, color);
                }
            }
        }
    }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - radius));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(centre.X + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(centre.Y + radius));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), centre) <= r2)
                {
                    Blend(x, y, color);
                }
            }
        }
    }

    /// <summary>A line of <paramref name="width"/> pixels through the points, with round joints and ends; each pixel is painted once.</summary>
    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        if (points.Length == 0)
        {
            return;
        }

        float r = width / 2;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector2 p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        int x0 = Math.Max(0, (int)MathF.Floor(minX - r));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + r));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - r));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + r));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // One test against the whole line, rather than drawing segment by segment, keeps a
                // translucent colour from doubling at joints.
                if (NearPolyline(new Vector2(x + 0.5f, y + 0.5f), points, r * r))
                {
                    Blend(x, y, color);
                }
            }
        }
    }

    private static bool NearPolyline(Vector2 p, ReadOnlySpan<Vector2> points, float r2)
    {
        // A single point has no segment for the loop to visit, so it is tested as a dot.
        if (points.Length == 1)
        {
            return Vector2.DistanceSquared(p, points[0]) <= r2;
        }

        for (int i = 1; i < points.Length; i++)
        {
            Vector2 a = points[i - 1];
            Vector2 ab = points[i] - a;
            float len2 = ab.LengthSquared();
            // The nearest spot on the segment, as a fraction of its length; clamping to the ends
            // is what rounds them. From (0,0) to (4,0), the point (6,1) gives 1.5, clamped to 1. A
            // segment of almost no length uses its start, avoiding division by zero.
            float t = len2 <= 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            if (Vector2.DistanceSquared(p, a + (ab * t)) <= r2)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Black at alpha 0.25 over white leaves 0.75, stored as 191. Each blend starts from rounded
    /// bytes.
    /// </summary>
    private void Blend(int x, int y, Color color)
    {
        Color under = this[x, y];
        float a = Math.Clamp(color.A, 0, 1);
        Put(x, y, new Color(
            (color.R * a) + (under.R * (1 - a)),
            (color.G * a) + (under.G * (1 - a)),
            (color.B * a) + (under.B * (1 - a)),
            1f));
    }

    private void Put(int x, int y, Color c)
    {
        int i = ((y * Width) + x) * 4;
        _rgba[i] = ToByte(c.R);
        _rgba[i + 1] = ToByte(c.G);
        _rgba[i + 2] = ToByte(c.B);
        _rgba[i + 3] = ToByte(c.A);
    }

    /// <summary>
    /// Clamping comes first so that channels beyond 0 to 1 saturate instead of wrapping in the
    /// cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255f);
}
