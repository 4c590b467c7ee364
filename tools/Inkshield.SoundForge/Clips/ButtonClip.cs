using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// The button press: a soft pop, a sine whose pitch drops fast like a bubble bursting, rounded off
/// by a low-pass so it stays gentle however often a player taps.
/// </summary>
public sealed class ButtonClip : IClipRecipe
{
    public string Name => "Eff_Button";

    public int SampleRate => 44100;

    public bool Loops => false;

    public double[] Render()
    {
        int length = (int)(0.09 * SampleRate);
        double[] samples = new double[length];
        var pop = new Oscillator(Waveform.Sine);
        var body = new Oscillator(Waveform.Triangle);
        var tone = new StateVariableFilter(SampleRate, 3500.0);
        for (int i = 0; i < length; i++)
        {
            double time = (double)i / SampleRate;
            double frequency = 380.0 + 720.0 * PortableMath.Exp(-time / 0.012);
            double onset = Math.Min(1.0, time / 0.0008);
            double raw = pop.Next(frequency, SampleRate) + 0.25 * body.Next(frequency * 0.5, SampleRate);
            samples[i] = onset * PortableMath.Exp(-time / 0.02) * tone.Process(raw);
        }

        return samples;
    }
}
