using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Music.Instruments;

/// <summary>
/// A struck bar: a sine fundamental with the bright fourth-harmonic "tock" of a marimba that dies
/// within a few tens of milliseconds. Used for the off-beat chord chops and for chimes.
/// </summary>
public static class Marimba
{
    public static void Play(Span<double> bus, int sampleRate, int start, double frequency, double decaySeconds, double velocity)
    {
        int length = (int)(decaySeconds * 5.0 * sampleRate);
        int attack = Math.Max(1, sampleRate / 500);
        var fundamental = new Oscillator(Waveform.Sine);
        var overtone = new Oscillator(Waveform.Sine);
        for (int i = 0; i < length && start + i < bus.Length; i++)
        {
            double time = (double)i / sampleRate;
            double onset = Math.Min(1.0, (double)i / attack);
            double body = PortableMath.Exp(-time / decaySeconds) * fundamental.Next(frequency, sampleRate);
            double tock = 0.3 * PortableMath.Exp(-time / 0.025) * overtone.Next(frequency * 4.0, sampleRate);
            // The last fifth of the note fades to zero so a cut-off tail never clicks.
            double end = Math.Min(1.0, (length - i) / (0.2 * length));
            bus[start + i] += velocity * onset * end * (body + tock);
        }
    }
}
