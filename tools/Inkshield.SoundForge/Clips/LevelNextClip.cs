using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Music.Instruments;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// On to the next level: a breath of noise swept upwards through a band-pass (the whoosh of a page
/// turning) with two rising chime notes on top.
/// </summary>
public sealed class LevelNextClip : IClipRecipe
{
    private const double SweepSeconds = 0.36;

    public string Name => "Eff_Level_Next";

    public int SampleRate => 44100;

    public bool Loops => false;

    public double[] Render()
    {
        int length = (int)(0.7 * SampleRate);
        double[] samples = new double[length];
        Whoosh(samples);
        Marimba.Play(samples, SampleRate, (int)(0.12 * SampleRate), Pitch.Frequency(Pitch.C4 + 19), 0.09, 0.5);
        Marimba.Play(samples, SampleRate, (int)(0.22 * SampleRate), Pitch.Frequency(Pitch.C4 + 26), 0.1, 0.55);
        return samples;
    }

    private void Whoosh(double[] samples)
    {
        int length = (int)(SweepSeconds * 1.4 * SampleRate);
        var noise = new NoiseSource(0x6E657874UL);
        var band = new StateVariableFilter(SampleRate, 300.0, resonance: 1.8);
        for (int i = 0; i < length && i < samples.Length; i++)
        {
            double time = (double)i / SampleRate;
            double sweep = Math.Min(1.0, time / SweepSeconds);
            // Exponential in frequency, so the rise sounds even from bottom to top.
            band.Tune(300.0 * PortableMath.Pow2(sweep * 4.0), resonance: 1.8);
            band.Process(noise.Next());
            double swell = PortableMath.Sin(Math.PI * time / (SweepSeconds * 1.4));
            samples[i] += 0.9 * swell * swell * band.BandPass;
        }
    }
}
