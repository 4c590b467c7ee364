namespace Inkshield.SoundForge.Effects;

/// <summary>
/// A feedback delay: each repeat comes <c>delay</c> later, <c>feedback</c> quieter and a little
/// darker, the way a real room loses its highs.
/// </summary>
public static class Echo
{
    /// <summary>Adds the echoes of <paramref name="samples"/> to itself, in place.</summary>
    /// <param name="delaySamples">Distance between repeats; tie it to the tempo so echoes land on the beat grid.</param>
    /// <param name="feedback">Level of each repeat relative to the one before, below 1.</param>
    /// <param name="mix">Level of the first repeat relative to the dry signal.</param>
    /// <param name="damping">0 keeps every repeat bright, towards 1 each repeat loses more treble.</param>
    public static void ApplyInPlace(Span<double> samples, int delaySamples, double feedback, double mix, double damping = 0.3)
    {
        if (delaySamples <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(delaySamples), delaySamples, "An echo needs a positive delay.");
        }

        if (feedback < 0.0 || feedback >= 1.0)
        {
            throw new ArgumentOutOfRangeException(nameof(feedback), feedback, "Feedback of 1 or more never dies away.");
        }

        double[] line = new double[delaySamples];
        int cursor = 0;
        double tone = 0.0;
        for (int i = 0; i < samples.Length; i++)
        {
            double delayed = line[cursor];
            tone += (1.0 - damping) * (delayed - tone);
            double dry = samples[i];
            line[cursor] = dry + feedback * tone;
            samples[i] = dry + mix * tone;
            cursor = cursor + 1 == delaySamples ? 0 : cursor + 1;
        }
    }
}
