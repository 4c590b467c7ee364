using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// The line refused where it may not go: a soft muffled "uh-uh", two low knocks a fourth apart,
/// the second lower, like a finger tapping a table. Dark and short, so it says no without scolding
/// when a player brushes a forbidden edge again and again.
/// </summary>
public sealed class RefuseClip : IClipRecipe
{
    public string Name => "refuse";

    public int SampleRate => 44100;

    public bool Loops => false;

    public double[] Render()
    {
        int length = (int)(0.22 * SampleRate);
        double[] samples = new double[length];
        Knock(samples, start: 0.0, frequency: 330.0, level: 0.8);
        Knock(samples, start: 0.09, frequency: 247.0, level: 1.0);
        return samples;
    }

    private void Knock(double[] samples, double start, double frequency, double level)
    {
        int first = (int)(start * SampleRate);
        var body = new Oscillator(Waveform.Sine);
        var edge = new Oscillator(Waveform.Triangle);
        var tone = new StateVariableFilter(SampleRate, 900.0);
        for (int i = 0; first + i < samples.Length; i++)
        {
            double time = (double)i / SampleRate;

            // A slight drop of pitch at the strike gives the knock its body.
            double pitch = frequency * (1.0 + 0.12 * PortableMath.Exp(-time / 0.008));
            double onset = Math.Min(1.0, time / 0.002);
            double raw = body.Next(pitch, SampleRate) + 0.3 * edge.Next(pitch * 2.0, SampleRate);
            samples[first + i] += level * onset * PortableMath.Exp(-time / 0.035) * tone.Process(raw);
        }
    }
}
