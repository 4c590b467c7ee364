using System.Globalization;
using System.Numerics;
using System.Text;
using Inkshield.Engine.Rendering;

namespace Inkshield.IconForge.Output;

/// <summary>
/// Writes a sprite frame as a scalable SVG icon: one path per shape, made of the engine's triangles
/// of that shape.
/// </summary>
public static class SvgWriter
{
    // SVG user units across the icon; coordinates keep two decimals of them.
    private const float Size = 256f;

    public static byte[] Write(VectorSpriteFrame frame)
    {
        Matrix3x2 place = IconLayout.Place(frame, Size);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Size}\" height=\"{Size}\" viewBox=\"0 0 {Size} {Size}\">\n");
        foreach (VectorShape shape in frame.Shapes)
        {
            svg.Append("<path fill=\"").Append(Hex(shape.Color)).Append('"');
            if (shape.Color.A < 1f)
            {
                svg.Append(CultureInfo.InvariantCulture, $" fill-opacity=\"{Math.Round(shape.Color.A, 3)}\"");
            }

            svg.Append(" d=\"");
            AppendTriangles(svg, shape.Triangles, place);
            svg.Append("\"/>\n");
        }

        svg.Append("</svg>\n");
        return Encoding.UTF8.GetBytes(svg.ToString());
    }

    // Every triangle is written turning the same way: under the default non-zero fill rule their
    // overlaps then fill once, and the shape's inner edges never show as seams the way separately
    // smoothed triangles would.
    private static void AppendTriangles(StringBuilder svg, Vector2[] corners, Matrix3x2 place)
    {
        for (int t = 0; t < corners.Length; t += 3)
        {
            Vector2 a = Vector2.Transform(corners[t], place);
            Vector2 b = Vector2.Transform(corners[t + 1], place);
            Vector2 c = Vector2.Transform(corners[t + 2], place);
            float turn = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (turn == 0f)
            {
                continue;
            }

            if (turn < 0f)
            {
                (b, c) = (c, b);
            }

            svg.Append('M').Append(Number(a.X)).Append(' ').Append(Number(a.Y))
                .Append('L').Append(Number(b.X)).Append(' ').Append(Number(b.Y))
                .Append('L').Append(Number(c.X)).Append(' ').Append(Number(c.Y)).Append('Z');
        }
    }

    private static string Number(float value) => Math.Round(value, 2).ToString("0.##", CultureInfo.InvariantCulture);

    private static string Hex(Color color) => string.Create(CultureInfo.InvariantCulture,
        $"#{Channel(color.R):x2}{Channel(color.G):x2}{Channel(color.B):x2}");

    private static int Channel(float value) => Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
