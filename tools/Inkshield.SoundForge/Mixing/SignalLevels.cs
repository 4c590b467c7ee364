namespace Inkshield.SoundForge.Mixing;

/// <summary>Measurements and the final level trim of a finished mix.</summary>
public static class SignalLevels
{
    public static double Peak(ReadOnlySpan<double> samples)
    {
        double peak = 0.0;
        foreach (double sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    public static double Mean(ReadOnlySpan<double> samples)
    {
        double sum = 0.0;
        foreach (double sample in samples)
        {
            sum += sample;
        }

        return samples.IsEmpty ? 0.0 : sum / samples.Length;
    }

    /// <summary>Subtracts the average; only for loops, where a constant shift keeps the seam continuous.</summary>
    public static void RemoveMeanInPlace(Span<double> samples)
    {
        double mean = Mean(samples);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    /// <summary>Scales so that the largest magnitude equals <paramref name="targetPeak"/>, so every clip plays at the same headroom.</summary>
    public static void NormalizePeakInPlace(Span<double> samples, double targetPeak)
    {
        double peak = Peak(samples);
        if (peak == 0.0)
        {
            throw new InvalidOperationException("A silent clip cannot be normalised; its recipe made no sound.");
        }

        double gain = targetPeak / peak;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }
}
