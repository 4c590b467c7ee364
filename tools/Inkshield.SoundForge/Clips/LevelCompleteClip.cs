/*
 * Builds the clip by adding every voice into one 1.4 s buffer. Render places the arpeggio notes
 * one after another, then starts the chord and the marimba note together one step later, each
 * Brass call synthesising a single note at its own offset. The echo runs last because it works on
 * the finished mix in place.
 */
using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Music.Instruments;
using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// The win: a quick rising C major arpeggio in a bright pulse voice, landing on a held chord with a
/// bell on top and a short echo, like a little brass "ta-da".
/// </summary>
public sealed class LevelCompleteClip : IClipRecipe
{
    private const double NoteSpacing = 0.075;
    private static readonly Envelope s_arpeggio = new(Attack: 0.003, Decay: 0.08, Sustain: 0.5, Release: 0.1);
    private static readonly Envelope s_chord = new(Attack: 0.006, Decay: 0.25, Sustain: 0.55, Release: 0.35);
    private static readonly int[] s_arpeggioNotes = [Pitch.C4 + 12, Pitch.C4 + 16, Pitch.C4 + 19];
    private static readonly int[] s_chordNotes = [Pitch.C4 + 12, Pitch.C4 + 16, Pitch.C4 + 19, Pitch.C4 + 24];

    public string Name => "Eff_Level_Complete";

    public int SampleRate => 44100;

    public bool Loops => false;

    public double[] Render()
    {
        int length = (int)(1.4 * SampleRate);
        double[] samples = new double[length];
        for (int n = 0; n < s_arpeggioNotes.Length; n++)
        {
            Brass(samples, n * NoteSpacing, s_arpeggioNotes[n], gate: 0.07, s_arpeggio, level: 0.7);
        }

        // Three notes at 0.075 s put the landing at 0.225 s, so adding an arpeggio note delays the
        // chord and the bell too.
        double landing = s_arpeggioNotes.Length * NoteSpacing;
        foreach (int midi in s_chordNotes)
        {
            // Four of these sound at once, so each is quieter than an arpeggio note.
            Brass(samples, landing, midi, gate: 0.42, s_chord, level: 0.38);
        }

        Marimba.Play(samples, SampleRate, (int)(landing * SampleRate), Pitch.Frequency(Pitch.C4 + 31), 0.18, 0.35);
        // The buffer keeps its length, so repeats that would fall after 1.4 s are lost.
        Echo.ApplyInPlace(samples, delaySamples: (int)(0.12 * SampleRate), feedback: 0.3, mix: 0.3, damping: 0.4);
        return samples;
    }

    private void Brass(double[] samples, double start, int midi, double gate, Envelope envelope, double level)
    {
        int first = (int)(start * SampleRate);
        int length = (int)(envelope.Length(gate) * SampleRate);
        double frequency = Pitch.Frequency(midi);
        var pulse = new Oscillator(Waveform.Square, pulseWidth: 0.3);
        var body = new Oscillator(Waveform.Triangle);
        // This cutoff is replaced before the first sample: the loop retunes from 6700 Hz at time 0
        // to about 3855 Hz after 0.05 s, settling towards 2200 Hz.
        var tone = new StateVariableFilter(SampleRate, 5000.0);
        // The second test cuts off a note that would run past the end of the buffer.
        for (int i = 0; i < length && first + i < samples.Length; i++)
        {
            double time = (double)i / SampleRate;
            // A filter that opens on the attack and settles gives the brassy "blat" at the start.
            tone.Tune(2200.0 + 4500.0 * PortableMath.Exp(-time / 0.05));
            double raw = 0.5 * pulse.Next(frequency, SampleRate) + 0.6 * body.Next(frequency, SampleRate);
            // Adds rather than assigns, so overlapping notes mix.
            samples[first + i] += level * envelope.Level(time, gate) * tone.Process(raw);
        }
    }
}
