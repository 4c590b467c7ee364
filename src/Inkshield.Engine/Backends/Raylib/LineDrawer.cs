/*
 * Turns a line's points into coloured triangles and hands them to a TriangleBatch. Draw first has
 * Prepare fill two scratch arrays, the points in picture pixels and each point's fraction of the
 * whole length; the width, colour and cap helpers read these arrays, so Prepare must come first.
 * It then emits one quad per piece, a fan at the bend that follows it, and caps last if the line
 * asks for them. The arrays are reused from line to line, so one instance can draw only one line
 * at a time.
 */
using System.Numerics;
using Inkshield.Engine.Rendering;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>
/// Draws a <see cref="LineRenderer"/> as one thick ribbon in picture pixels: a quad per piece,
/// a wedge at each bend so the outside of a join is round, and half discs as caps. Width and
/// colour run along the line by the fraction of its length.
/// </summary>
internal sealed class LineDrawer
{
    // A bend gets one wedge triangle per this many radians: a 90° turn gets 8.
    private const float WedgeStep = MathF.PI / 16f;
    /// <summary>
    /// Each of a cap's triangles spans 15°, 180° / 12.
    /// </summary>
    private const int CapSegments = 12;

    /// <summary>
    /// Both arrays keep the same length and only grow; entries past the current line's point count
    /// are left over from earlier lines.
    /// </summary>
    private Vector2[] _points = new Vector2[64];
    private float[] _along = new float[64];

    /// <summary>
    /// Points are scaled by the matrix but widths by picturePerMetre, so the two must describe the
    /// same zoom.
    /// </summary>
    public void Draw(TriangleBatch batch, LineRenderer line, in Matrix3x2 worldToPicture, float picturePerMetre)
    {
        ReadOnlySpan<Vector2> source = line.Points;
        int n = source.Length;
        if (n == 0)
        {
            return;
        }

        Prepare(line, source, worldToPicture);
        Gradient gradient = line.colorGradient;
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 a = _points[i];
            Vector2 b = _points[i + 1];
            Vector2 d = b - a;
            float length = d.Length();
            // Coinciding points give no direction, and dividing by their distance would put NaN
            // into the corners.
            if (length <= 0f)
            {
                continue;
            }

            Vector2 unit = d / length;
            Vector2 normal = new(-unit.Y, unit.X);
            float ha = HalfWidth(line, i, picturePerMetre);
            float hb = HalfWidth(line, i + 1, picturePerMetre);
            // The gradient is sampled only at the line's points, so a colour change between two
            // distant points needs an extra point there to show.
            Color ca = ColorAt(line, gradient, _along[i]);
            Color cb = ColorAt(line, gradient, _along[i + 1]);
            // Reserve counts triangles, not corners: the quad below adds six corners.
            batch.Reserve(2);
            Quad(batch, a + (normal * ha), a - (normal * ha), b - (normal * hb), b + (normal * hb), ca, cb);
            if (i + 2 < n)
            {
                Join(batch, b, unit, _points[i + 2], hb, cb);
            }
        }

        // A single point has no pieces, so without round caps it draws nothing.
        if (line.roundCaps)
        {
            Cap(batch, line, 0, 1, picturePerMetre, gradient);
            Cap(batch, line, n - 1, n - 2, picturePerMetre, gradient);
        }
    }

    private void Prepare(LineRenderer line, ReadOnlySpan<Vector2> source, in Matrix3x2 worldToPicture)
    {
        int n = source.Length;
        if (_points.Length < n)
        {
            Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
            Array.Resize(ref _along, _points.Length);
        }

        Matrix3x2 toPicture = line.useWorldSpace ? worldToPicture : line.Transform.LocalToWorld * worldToPicture;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            _points[i] = Vector2.Transform(source[i], toPicture);
            if (i > 0)
            {
                total += Vector2.Distance(_points[i - 1], _points[i]);
            }

            _along[i] = total;
        }

        // Running lengths become fractions: points at 0, 30 and 40 pixels give 0, 0.75 and 1. When
        // all points coincide the index stands in for the length, and a lone point gets 0, which
        // avoids dividing by n - 1 = 0.
        for (int i = 0; i < n; i++)
        {
            _along[i] = total > 0f ? _along[i] / total : (n == 1 ? 0f : i / (float)(n - 1));
        }
    }

    /// <summary>The colour at <paramref name="along"/> (0..1 of the length), the gradient read further on by the offset and tinted.</summary>
    private static Color ColorAt(LineRenderer line, Gradient gradient, float along)
    {
        float shift = SpriteTiling.Fraction(line.textureOffset.X);
        // Without a shift the fraction is used untouched, so the line's end reads the gradient at
        // exactly 1 instead of being wrapped.
        float t = shift == 0f ? along : SpriteTiling.Fraction(along + shift);
        return gradient.Evaluate(t) * line.color;
    }

    private float HalfWidth(LineRenderer line, int i, float picturePerMetre)
    {
        // World-space lines ignore the object's scale; others widen by its larger axis. Width 0.2
        // at 100 pixels per metre and scale (1, 3) gives a half width of 0.1 * 100 * 3 = 30
        // pixels.
        Vector2 scale = line.useWorldSpace ? Vector2.One : Vector2.Abs(line.Transform.LossyScale);
        return line.WidthAt(_along[i]) * 0.5f * picturePerMetre * MathF.Max(scale.X, scale.Y);
    }

    private static void Quad(TriangleBatch batch, Vector2 a0, Vector2 a1, Vector2 b1, Vector2 b0, Color ca, Color cb)
    {
        batch.Corner(a0, ca);
        batch.Corner(a1, ca);
        batch.Corner(b1, cb);
        batch.Corner(a0, ca);
        batch.Corner(b1, cb);
        batch.Corner(b0, cb);
    }

    /// <summary>Fills the outside of the bend at <paramref name="at"/> with a fan of the right radius.</summary>
    private static void Join(TriangleBatch batch, Vector2 at, Vector2 inUnit, Vector2 next, float half, Color color)
    {
        Vector2 d = next - at;
        float length = d.Length();
        if (length <= 0f || half <= 0f)
        {
            return;
        }

        Vector2 outUnit = d / length;
        // Signed angle from the incoming to the outgoing direction, from their cross and dot
        // products: (1, 0) to (0, 1) gives +π/2, hence 8 wedges.
        float turn = MathF.Atan2((inUnit.X * outUnit.Y) - (inUnit.Y * outUnit.X), Vector2.Dot(inUnit, outUnit));
        if (MathF.Abs(turn) < 1e-3f)
        {
            return;
        }

        // The outside of a left turn is on the right, and the other way round.
        Vector2 start = turn > 0f ? new Vector2(inUnit.Y, -inUnit.X) : new Vector2(-inUnit.Y, inUnit.X);
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) / WedgeStep));
        float step = turn / steps;
        batch.Reserve(steps);
        // The fan runs from this quad's outer corner to the next quad's: both use the same half
        // width at this point, so the edges meet.
        Vector2 previous = at + (start * half);
        for (int s = 1; s <= steps; s++)
        {
            Vector2 dir = Rotate(start, step * s);
            Vector2 p = at + (dir * half);
            batch.Corner(at, color);
            batch.Corner(previous, color);
            batch.Corner(p, color);
            previous = p;
        }
    }

    private void Cap(TriangleBatch batch, LineRenderer line, int end, int neighbour, float picturePerMetre, Gradient gradient)
    {
        Vector2 at = _points[end];
        float half = HalfWidth(line, end, picturePerMetre);
        Color color = ColorAt(line, gradient, _along[end]);
        Vector2 outward;
        // An end that coincides with its neighbour also lands here, since normalising a zero
        // vector would give NaN.
        if (neighbour < 0 || neighbour >= line.positionCount || _points[neighbour] == at)
        {
            // A single point is a dot: two caps back to back.
            outward = Vector2.UnitX;
            HalfDisc(batch, at, outward, half, color);
            HalfDisc(batch, at, -outward, half, color);
            return;
        }

        outward = Vector2.Normalize(at - _points[neighbour]);
        HalfDisc(batch, at, outward, half, color);
    }

    private static void HalfDisc(TriangleBatch batch, Vector2 at, Vector2 outward, float half, Color color)
    {
        batch.Reserve(CapSegments);
        Vector2 side = new(-outward.Y, outward.X);
        Vector2 previous = at + (side * half);
        for (int s = 1; s <= CapSegments; s++)
        {
            // The sweep starts at one edge of the ribbon, points straight outward at step 6 and
            // ends on the opposite edge at step 12.
            Vector2 p = at + (Rotate(side, -MathF.PI * s / CapSegments) * half);
            batch.Corner(at, color);
            batch.Corner(previous, color);
            batch.Corner(p, color);
            previous = p;
        }
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        (float s, float c) = MathF.SinCos(radians);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }
}
