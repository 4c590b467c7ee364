using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Effects;

/// <summary>
/// A tanh saturator: quiet material passes almost unchanged, peaks are rounded off instead of
/// squared off, so a few stacked notes never produce the harsh buzz of hard clipping.
/// </summary>
public static class SoftClip
{
    /// <param name="drive">Gain before the curve; 1 barely touches a signal peaking at 0.5.</param>
    public static void ApplyInPlace(Span<double> samples, double drive)
    {
        double makeUp = 1.0 / PortableMath.Tanh(drive);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = PortableMath.Tanh(drive * samples[i]) * makeUp;
        }
    }
}
