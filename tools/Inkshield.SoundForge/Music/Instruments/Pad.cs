using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Music.Instruments;

/// <summary>
/// A soft held chord: two slightly detuned triangles per note behind a dark low-pass, swelling in and
/// out slowly, to lay a bed of harmony under sparse parts without a strike of its own.
/// </summary>
public static class Pad
{
    private static readonly Envelope s_envelope = new(Attack: 0.35, Decay: 0.5, Sustain: 0.7, Release: 0.6);

    public static void Play(Span<double> bus, int sampleRate, int start, int midi, double seconds, double velocity)
    {
        double frequency = Pitch.Frequency(midi);
        double gate = seconds * 0.95;
        int length = (int)(s_envelope.Length(gate) * sampleRate);
        var low = new Oscillator(Waveform.Triangle);
        var high = new Oscillator(Waveform.Triangle);
        var tone = new StateVariableFilter(sampleRate, 1400.0);
        for (int i = 0; i < length && start + i < bus.Length; i++)
        {
            double time = (double)i / sampleRate;
            double raw = low.Next(frequency * 0.997, sampleRate) + high.Next(frequency * 1.003, sampleRate);
            bus[start + i] += velocity * 0.5 * s_envelope.Level(time, gate) * tone.Process(raw);
        }
    }
}
