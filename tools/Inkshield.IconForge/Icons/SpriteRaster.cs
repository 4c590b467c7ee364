using System.Numerics;
using Inkshield.Engine.Rendering;

namespace Inkshield.IconForge.Icons;

/// <summary>
/// Paints a sprite frame's triangles, as the engine cuts them, into straight-alpha RGBA pixels on
/// the CPU, so that the same drawing gives the same bytes on every machine, whatever its GPU.
/// </summary>
public static class SpriteRaster
{
    /// <summary>Draws <paramref name="frame"/> fitted into a transparent square of <paramref name="size"/> pixels.</summary>
    public static byte[] Paint(VectorSpriteFrame frame, int size)
    {
        // Samples per pixel edge: a small icon is made of few pixels, so each gets many samples and
        // its edges stay as smooth as a large one's.
        int samples = Math.Clamp(2048 / size, 4, 16);
        int grid = size * samples;
        Matrix3x2 place = IconLayout.Place(frame, size);
        var premultiplied = new double[size * size * 4];
        var covered = new bool[grid * grid];
        foreach (VectorShape shape in frame.Shapes)
        {
            (int x0, int y0, int x1, int y1) = MarkSamples(shape, place, samples, grid, covered);
            Composite(shape.Color, samples, size, grid, covered, premultiplied, x0, y0, x1, y1);
        }

        return ToStraightAlpha(premultiplied);
    }

    // Marks the samples a shape covers and returns the pixels they lie in. A shape's triangles may
    // overlap (a stroke's joins); marking before blending keeps a translucent shape even.
    private static (int X0, int Y0, int X1, int Y1) MarkSamples(VectorShape shape, Matrix3x2 place, int samples, int grid, bool[] covered)
    {
        int minX = grid;
        int minY = grid;
        int maxX = -1;
        int maxY = -1;
        Vector2[] corners = shape.Triangles;
        for (int t = 0; t < corners.Length; t += 3)
        {
            Vector2 a = Vector2.Transform(corners[t], place) * samples;
            Vector2 b = Vector2.Transform(corners[t + 1], place) * samples;
            Vector2 c = Vector2.Transform(corners[t + 2], place) * samples;
            int rowFrom = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f));
            int rowTo = Math.Min(grid - 1, (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f));
            for (int row = rowFrom; row <= rowTo; row++)
            {
                float y = row + 0.5f;
                float left = float.MaxValue;
                float right = float.MinValue;
                Cross(a, b, y, ref left, ref right);
                Cross(b, c, y, ref left, ref right);
                Cross(c, a, y, ref left, ref right);
                int from = Math.Max(0, (int)MathF.Ceiling(left - 0.5f));
                int to = Math.Min(grid - 1, (int)MathF.Floor(right - 0.5f));
                if (from > to)
                {
                    continue;
                }

                Array.Fill(covered, true, (row * grid) + from, to - from + 1);
                minX = Math.Min(minX, from);
                maxX = Math.Max(maxX, to);
                minY = Math.Min(minY, row);
                maxY = Math.Max(maxY, row);
            }
        }

        return maxX < 0 ? (0, 0, -1, -1) : (minX / samples, minY / samples, maxX / samples, maxY / samples);
    }

    // Widens [left, right] by where the edge from p to q crosses the horizontal line at y.
    private static void Cross(Vector2 p, Vector2 q, float y, ref float left, ref float right)
    {
        if ((y < p.Y && y < q.Y) || (y > p.Y && y > q.Y) || p.Y == q.Y)
        {
            return;
        }

        float x = p.X + ((y - p.Y) * (q.X - p.X) / (q.Y - p.Y));
        left = MathF.Min(left, x);
        right = MathF.Max(right, x);
    }

    // Blends the shape's colour over the picture by each pixel's share of covered samples, and
    // clears the marks for the next shape.
    private static void Composite(Color color, int samples, int size, int grid, bool[] covered, double[] picture, int x0, int y0, int x1, int y1)
    {
        double perPixel = samples * samples;
        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                int count = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    int start = ((py * samples) + sy) * grid + (px * samples);
                    for (int sx = 0; sx < samples; sx++)
                    {
                        if (covered[start + sx])
                        {
                            covered[start + sx] = false;
                            count++;
                        }
                    }
                }

                if (count == 0)
                {
                    continue;
                }

                double alpha = color.A * (count / perPixel);
                int at = ((py * size) + px) * 4;
                picture[at] = (color.R * alpha) + (picture[at] * (1 - alpha));
                picture[at + 1] = (color.G * alpha) + (picture[at + 1] * (1 - alpha));
                picture[at + 2] = (color.B * alpha) + (picture[at + 2] * (1 - alpha));
                picture[at + 3] = alpha + (picture[at + 3] * (1 - alpha));
            }
        }
    }

    private static byte[] ToStraightAlpha(double[] premultiplied)
    {
        var rgba = new byte[premultiplied.Length];
        for (int i = 0; i < premultiplied.Length; i += 4)
        {
            double alpha = premultiplied[i + 3];
            byte a = Quantise(alpha);
            if (a == 0)
            {
                continue;
            }

            rgba[i] = Quantise(premultiplied[i] / alpha);
            rgba[i + 1] = Quantise(premultiplied[i + 1] / alpha);
            rgba[i + 2] = Quantise(premultiplied[i + 2] / alpha);
            rgba[i + 3] = a;
        }

        return rgba;
    }

    private static byte Quantise(double value) => (byte)Math.Clamp((int)Math.Round(value * 255.0), 0, 255);
}
