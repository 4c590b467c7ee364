using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Mixing;
using Inkshield.SoundForge.Output;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// The last stage every clip goes through, so that all of them share one loudness and one set of
/// guarantees: no offset, no click at either end, a peak at -3 dBFS that leaves room for the
/// game's mixer to stack a sound on the music without clipping.
/// </summary>
public static class ClipMaster
{
    public const double TargetPeakDecibels = -3.0;

    public static readonly double TargetPeak = PortableMath.DecibelsToGain(TargetPeakDecibels);

    /// <summary>Seconds of fade at the very end of a one-shot, short enough not to be heard as a fade.</summary>
    private const double EndFadeSeconds = 0.012;

    private const double StartFadeSeconds = 0.0005;

    public static RenderedClip Render(IClipRecipe recipe)
    {
        double[] samples = recipe.Render();
        if (recipe.Loops)
        {
            FinishLoop(samples);
        }
        else
        {
            FinishOneShot(samples, recipe.SampleRate);
        }

        SignalLevels.NormalizePeakInPlace(samples, TargetPeak);
        return new RenderedClip(recipe.Name, recipe.SampleRate, recipe.Loops, samples, WavWriter.Encode(samples, recipe.SampleRate));
    }

    private static void FinishOneShot(double[] samples, int sampleRate)
    {
        DcBlocker.ApplyInPlace(samples, sampleRate);
        Fade.InInPlace(samples, (int)(StartFadeSeconds * sampleRate));
        Fade.OutInPlace(samples, (int)(EndFadeSeconds * sampleRate));
    }

    private static void FinishLoop(double[] samples)
    {
        // A high-pass filter would start from rest at sample 0 and so break the seam; a constant
        // shift keeps the loop periodic.
        SignalLevels.RemoveMeanInPlace(samples);
        SignalLevels.NormalizePeakInPlace(samples, 1.0);
        // Rounds the few places where kick, bass and melody peak together, so the normalised
        // level is set by the music and not by one coincidence.
        SoftClip.ApplyInPlace(samples, drive: 1.4);
        SignalLevels.RemoveMeanInPlace(samples);
    }
}
