using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Effects;

/// <summary>
/// Raised-cosine fades. A clip that starts or stops on a non-zero sample clicks; a few milliseconds
/// of fade at each end remove that without being heard as a fade.
/// </summary>
public static class Fade
{
    public static void InInPlace(Span<double> samples, int length)
    {
        int count = Math.Min(length, samples.Length);
        for (int i = 0; i < count; i++)
        {
            samples[i] *= Curve((double)i / count);
        }
    }

    /// <summary>Fades the last <paramref name="length"/> samples so that the final one is exactly zero.</summary>
    public static void OutInPlace(Span<double> samples, int length)
    {
        int count = Math.Min(length, samples.Length);
        int start = samples.Length - count;
        for (int i = 0; i < count; i++)
        {
            samples[start + i] *= Curve((double)(count - 1 - i) / count);
        }
    }

    private static double Curve(double position)
    {
        // sin² is the raised cosine written so that position 0 gives exactly 0.
        double s = PortableMath.Sin(PortableMath.HalfPi * position);
        return s * s;
    }
}
