using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// A star filling in on the win screen: a small bell, a sine with a bright inharmonic partial and a
/// soft shimmer, each star a step up a major triad so three in a row climb to the octave.
/// </summary>
public sealed class StarClip : IClipRecipe
{
    // C6, E6, G6: the win jingle's key, high enough to sit above it.
    private static readonly double[] s_pitches = [1046.5, 1318.5, 1568.0];

    private readonly int _star;

    /// <param name="star">1, 2 or 3: which star of the row.</param>
    public StarClip(int star)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(star, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(star, s_pitches.Length);
        _star = star;
    }

    public string Name => _star switch
    {
        1 => "Eff_Star1",
        2 => "Eff_Star2",
        _ => "Eff_Star3",
    };

    public int SampleRate => 44100;

    public bool Loops => false;

    public double[] Render()
    {
        double pitch = s_pitches[_star - 1];
        int length = (int)(0.55 * SampleRate);
        double[] samples = new double[length];
        var fundamental = new Oscillator(Waveform.Sine);
        var partial = new Oscillator(Waveform.Sine);
        var shimmer = new Oscillator(Waveform.Triangle);
        var tone = new StateVariableFilter(SampleRate, 6000.0);
        for (int i = 0; i < length; i++)
        {
            double time = (double)i / SampleRate;
            double onset = Math.Min(1.0, time / 0.002);
            double bell = PortableMath.Exp(-time / 0.16) * fundamental.Next(pitch, SampleRate);
            double ring = 0.3 * PortableMath.Exp(-time / 0.05) * partial.Next(pitch * 2.76, SampleRate);
            double sparkle = 0.12 * PortableMath.Exp(-time / 0.09) * shimmer.Next(pitch * 2.0 * (1.0 + 0.004 * PortableMath.Exp(-time / 0.2)), SampleRate);
            samples[i] = 0.8 * onset * tone.Process(bell + ring + sparkle);
        }

        return samples;
    }
}
