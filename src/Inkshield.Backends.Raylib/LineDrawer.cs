using System.Numerics;
using Inkshield.Engine.Rendering;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Draws a <see cref="LineRenderer"/> as one thick ribbon in picture pixels: a quad per piece,
/// a wedge at each bend so the outside of a join is round, and half discs as caps. Width and
/// colour run along the line by the fraction of its length. Its outer edges fade out over
/// <see cref="EdgeFringe.Width"/>, which the ribbon gives back from its width so the line looks as
/// wide as it is; a line thinner than that is all fade, as faint as the part of a pixel it covers.
/// </summary>
internal sealed class LineDrawer
{
    // A bend gets one wedge triangle per this many radians: a 90° turn gets 8.
    private const float WedgeStep = MathF.PI / 16f;
    private const int CapSegments = 12;

    private Vector2[] _points = new Vector2[64];
    private float[] _along = new float[64];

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
            if (length <= 0f)
            {
                continue;
            }

            Vector2 unit = d / length;
            Vector2 normal = new(-unit.Y, unit.X);
            Color ca = ColorAt(line, gradient, _along[i]);
            Color cb = ColorAt(line, gradient, _along[i + 1]);
            float ha = Core(HalfWidth(line, i, picturePerMetre), ref ca);
            float hb = Core(HalfWidth(line, i + 1, picturePerMetre), ref cb);
            Piece(batch, a, b, normal, ha, hb, ca, cb);
            if (i + 2 < n)
            {
                Join(batch, b, unit, _points[i + 2], hb, cb);
            }
        }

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

        for (int i = 0; i < n; i++)
        {
            _along[i] = total > 0f ? _along[i] / total : (n == 1 ? 0f : i / (float)(n - 1));
        }
    }

    /// <summary>The colour at <paramref name="along"/> (0..1 of the length), the gradient read further on by the offset and tinted.</summary>
    private static Color ColorAt(LineRenderer line, Gradient gradient, float along)
    {
        float shift = SpriteTiling.Fraction(line.textureOffset.X);
        float t = shift == 0f ? along : SpriteTiling.Fraction(along + shift);
        return gradient.Evaluate(t) * line.color;
    }

    private float HalfWidth(LineRenderer line, int i, float picturePerMetre)
    {
        Vector2 scale = line.useWorldSpace ? Vector2.One : Vector2.Abs(line.Transform.LossyScale);
        return line.WidthAt(_along[i]) * 0.5f * picturePerMetre * MathF.Max(scale.X, scale.Y);
    }

    /// <summary>
    /// The half width left to the ribbon once its fade is given back; a ribbon too thin for that
    /// keeps none, and its fade starts as faint as the part of a pixel the line covers.
    /// </summary>
    private static float Core(float half, ref Color color)
    {
        float fade = EdgeFringe.Width * 0.5f;
        if (half >= fade)
        {
            return half - fade;
        }

        color = color.WithAlpha(color.A * half / fade);
        return 0f;
    }

    /// <summary>One straight piece: a quad <paramref name="ha"/> and <paramref name="hb"/> to each side, each long side fading outwards.</summary>
    private static void Piece(TriangleBatch batch, Vector2 a, Vector2 b, Vector2 normal, float ha, float hb, Color ca, Color cb)
    {
        Vector2 a0 = a + (normal * ha);
        Vector2 a1 = a - (normal * ha);
        Vector2 b0 = b + (normal * hb);
        Vector2 b1 = b - (normal * hb);
        if (ha > 0f || hb > 0f)
        {
            batch.Reserve(2);
            batch.Corner(a0, ca);
            batch.Corner(a1, ca);
            batch.Corner(b1, cb);
            batch.Corner(a0, ca);
            batch.Corner(b1, cb);
            batch.Corner(b0, cb);
        }

        Vector2 fade = normal * EdgeFringe.Width;
        Color clearA = ca.WithAlpha(0f);
        Color clearB = cb.WithAlpha(0f);
        EdgeFringe.Strip(batch, a0, b0, fade, fade, ca, cb, clearA, clearB);
        EdgeFringe.Strip(batch, a1, b1, -fade, -fade, ca, cb, clearA, clearB);
    }

    /// <summary>Fills the outside of the bend at <paramref name="at"/> with a fan of the right radius.</summary>
    private static void Join(TriangleBatch batch, Vector2 at, Vector2 inUnit, Vector2 next, float half, Color color)
    {
        Vector2 d = next - at;
        float length = d.Length();
        if (length <= 0f)
        {
            return;
        }

        Vector2 outUnit = d / length;
        float turn = MathF.Atan2((inUnit.X * outUnit.Y) - (inUnit.Y * outUnit.X), Vector2.Dot(inUnit, outUnit));
        if (MathF.Abs(turn) < 1e-3f)
        {
            return;
        }

        // The outside of a left turn is on the right, and the other way round.
        Vector2 start = turn > 0f ? new Vector2(inUnit.Y, -inUnit.X) : new Vector2(-inUnit.Y, inUnit.X);
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) / WedgeStep));
        Fan(batch, at, start, turn / steps, steps, half, color);
    }

    /// <summary>
    /// A fan of <paramref name="steps"/> wedges about <paramref name="at"/>, <paramref name="half"/>
    /// in radius, from the direction <paramref name="from"/> on by <paramref name="step"/> radians
    /// each, its rim fading outwards.
    /// </summary>
    private static void Fan(TriangleBatch batch, Vector2 at, Vector2 from, float step, int steps, float half, Color color)
    {
        Color clear = color.WithAlpha(0f);
        Vector2 previousDir = from;
        for (int s = 1; s <= steps; s++)
        {
            Vector2 dir = Rotate(from, step * s);
            Vector2 previous = at + (previousDir * half);
            Vector2 p = at + (dir * half);
            if (half > 0f)
            {
                batch.Reserve(1);
                batch.Corner(at, color);
                batch.Corner(previous, color);
                batch.Corner(p, color);
            }

            EdgeFringe.Strip(batch, previous, p, previousDir * EdgeFringe.Width, dir * EdgeFringe.Width, color, color, clear, clear);
            previousDir = dir;
        }
    }

    private void Cap(TriangleBatch batch, LineRenderer line, int end, int neighbour, float picturePerMetre, Gradient gradient)
    {
        Vector2 at = _points[end];
        Color color = ColorAt(line, gradient, _along[end]);
        float half = Core(HalfWidth(line, end, picturePerMetre), ref color);
        Vector2 outward;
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

    private static void HalfDisc(TriangleBatch batch, Vector2 at, Vector2 outward, float half, Color color) =>
        Fan(batch, at, new Vector2(-outward.Y, outward.X), -MathF.PI / CapSegments, CapSegments, half, color);

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        (float s, float c) = MathF.SinCos(radians);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }
}
