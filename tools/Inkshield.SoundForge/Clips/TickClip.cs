using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// The countdown tick: a tiny wood block. Two inharmonic partials that die within a few
/// milliseconds plus a breath of noise for the strike; it plays every second for seven seconds,
/// so it must be crisp and never tiring.
/// </summary>
public sealed class TickClip : IClipRecipe
{
    public string Name => "tick";

    public int SampleRate => 44100;

    public bool Loops => false;

    public double[] Render()
    {
        int length = (int)(0.075 * SampleRate);
        double[] samples = new double[length];
        var low = new Oscillator(Waveform.Sine);
        var high = new Oscillator(Waveform.Sine);
        var noise = new NoiseSource(0x7469636BUL);
        var strike = new StateVariableFilter(SampleRate, 3000.0);
        for (int i = 0; i < length; i++)
        {
            double time = (double)i / SampleRate;
            strike.Process(noise.Next());
            double body = PortableMath.Exp(-time / 0.011) * low.Next(1480.0, SampleRate);
            double ring = 0.45 * PortableMath.Exp(-time / 0.006) * high.Next(4070.0, SampleRate);
            double click = 0.35 * PortableMath.Exp(-time / 0.0015) * strike.HighPass;
            samples[i] = Math.Min(1.0, time / 0.0003) * (body + ring + click);
        }

        return samples;
    }
}
