using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Music.Instruments;

/// <summary>
/// A round, plucky bass: a triangle with a little saw for definition, its filter closing after the
/// attack so the note thumps and then sits under the melody.
/// </summary>
public static class Bass
{
    private static readonly Envelope s_envelope = new(Attack: 0.004, Decay: 0.25, Sustain: 0.45, Release: 0.06);

    public static void Play(Span<double> bus, int sampleRate, int start, int midi, double seconds, double velocity)
    {
        double frequency = Pitch.Frequency(midi);
        double gate = seconds * 0.9;
        int length = (int)(s_envelope.Length(gate) * sampleRate);
        var triangle = new Oscillator(Waveform.Triangle);
        var saw = new Oscillator(Waveform.Saw);
        var tone = new StateVariableFilter(sampleRate, 1200.0);
        for (int i = 0; i < length && start + i < bus.Length; i++)
        {
            double time = (double)i / sampleRate;
            tone.Tune(300.0 + 1200.0 * PortableMath.Exp(-time / 0.06));
            double raw = triangle.Next(frequency, sampleRate) + 0.35 * saw.Next(frequency, sampleRate);
            bus[start + i] += velocity * s_envelope.Level(time, gate) * tone.Process(raw);
        }
    }
}
