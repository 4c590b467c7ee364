using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Music.Instruments;

/// <summary>
/// The melody voice: a square and a triangle an octave apart through a gentle low-pass, with a vibrato
/// that arrives only on held notes so quick runs stay clean. Reads as a friendly toy organ.
/// </summary>
public static class Lead
{
    private static readonly Envelope s_envelope = new(Attack: 0.008, Decay: 0.15, Sustain: 0.55, Release: 0.12);

    public static void Play(Span<double> bus, int sampleRate, int start, int midi, double seconds, double velocity)
    {
        double baseFrequency = Pitch.Frequency(midi);
        double gate = seconds * 0.85;
        int length = (int)(s_envelope.Length(gate) * sampleRate);
        var square = new Oscillator(Waveform.Square, pulseWidth: 0.5);
        var triangle = new Oscillator(Waveform.Triangle);
        var vibrato = new Oscillator(Waveform.Sine);
        var tone = new StateVariableFilter(sampleRate, 2600.0);
        for (int i = 0; i < length && start + i < bus.Length; i++)
        {
            double time = (double)i / sampleRate;
            double depth = Math.Clamp((time - 0.18) / 0.2, 0.0, 1.0) * 0.12;
            double bend = PortableMath.Pow2(depth * vibrato.Next(5.5, sampleRate) / 12.0);
            double frequency = baseFrequency * bend;
            double raw = 0.45 * square.Next(frequency, sampleRate) + 0.4 * triangle.Next(frequency * 2.0, sampleRate);
            bus[start + i] += velocity * s_envelope.Level(time, gate) * tone.Process(raw);
        }
    }
}
