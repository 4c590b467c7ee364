using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// The lost level: a soft "oh no" of two falling notes, a major third apart and then sagging a
/// semitone further, with a slow vibrato like a sigh. Triangle waves through a dark filter keep it
/// sympathetic rather than punishing; the player hears it on every retry.
/// </summary>
public sealed class FailClip : IClipRecipe
{
    private static readonly Envelope s_envelope = new(Attack: 0.03, Decay: 0.12, Sustain: 0.75, Release: 0.22);

    public string Name => "fail";

    public int SampleRate => 44100;

    public bool Loops => false;

    public double[] Render()
    {
        int length = (int)(1.3 * SampleRate);
        double[] samples = new double[length];
        Syllable(samples, start: 0.0, gate: 0.24, fromMidi: 67, toMidi: 67, level: 0.8);
        Syllable(samples, start: 0.3, gate: 0.7, fromMidi: 63, toMidi: 62, level: 1.0);
        return samples;
    }

    private void Syllable(double[] samples, double start, double gate, int fromMidi, int toMidi, double level)
    {
        int first = (int)(start * SampleRate);
        int length = (int)(s_envelope.Length(gate) * SampleRate);
        var voice = new Oscillator(Waveform.Triangle);
        var under = new Oscillator(Waveform.Sine);
        var vibrato = new Oscillator(Waveform.Sine);
        var tone = new StateVariableFilter(SampleRate, 1400.0);
        for (int i = 0; i < length && first + i < samples.Length; i++)
        {
            double time = (double)i / SampleRate;
            double glide = Math.Clamp((time - 0.15) / (gate - 0.1), 0.0, 1.0);
            double midi = fromMidi + (toMidi - fromMidi) * glide * glide;
            double depth = 0.18 * Math.Clamp(time / 0.25, 0.0, 1.0);
            double frequency = Pitch.Frequency(midi + depth * vibrato.Next(4.5, SampleRate));
            // The filter closes as the note falls, like a voice trailing off.
            tone.Tune(1400.0 - 600.0 * Math.Clamp(time / (gate + 0.2), 0.0, 1.0));
            double raw = voice.Next(frequency, SampleRate) + 0.5 * under.Next(frequency * 0.5, SampleRate);
            samples[first + i] += level * s_envelope.Level(time, gate) * tone.Process(raw);
        }
    }
}
