namespace Inkshield.SoundForge.Effects;

/// <summary>
/// A one-pole high-pass at about 20 Hz that removes any standing offset. Asymmetric shapes such as a
/// pitch-dropping pop or a clipped peak leave a little DC behind, which wastes headroom and thumps
/// when the game starts or stops the clip.
/// </summary>
public static class DcBlocker
{
    public static void ApplyInPlace(Span<double> samples, int sampleRate, double cutoff = 20.0)
    {
        double pole = 1.0 - Math.PI * 2.0 * cutoff / sampleRate;
        double previousInput = 0.0;
        double previousOutput = 0.0;
        for (int i = 0; i < samples.Length; i++)
        {
            double input = samples[i];
            double output = input - previousInput + pole * previousOutput;
            previousInput = input;
            previousOutput = output;
            samples[i] = output;
        }
    }
}
