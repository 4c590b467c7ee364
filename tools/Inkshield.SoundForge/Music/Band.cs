using Inkshield.SoundForge.Music.Instruments;

namespace Inkshield.SoundForge.Music;

/// <summary>One note of a bass figure: where in the bar, how long, and its step above the chord's root in semitones.</summary>
public readonly record struct BassStep(double Beat, double Beats, int Degree);

/// <summary>A drum figure for one bar: kicks and snares at beats of the bar, and a hat every <c>HatStep</c> beats.</summary>
public sealed record KitFigure(double[] Kicks, double[] Snares, double HatStep, double Kick = 0.5, double Snare = 0.2, double Hat = 0.07);

/// <summary>A voice that plays one note of a tune into a bus.</summary>
public delegate void Voice(Span<double> bus, int sampleRate, int start, int midi, double seconds, double velocity);

/// <summary>
/// The parts a looped score is arranged from, written onto a <see cref="LoopSheet"/> bar by bar, so
/// that a recipe says only which figures it plays where.
/// </summary>
public static class Band
{
    public static void Melody(LoopSheet sheet, Span<double> bus, IEnumerable<Note> notes, Voice voice, double gain = 1.0)
    {
        foreach (Note note in notes)
        {
            voice(bus, sheet.SampleRate, sheet.At(note.Beat), note.Midi, sheet.Seconds(note.Beats), gain * note.Velocity);
        }
    }

    public static void Bass(LoopSheet sheet, Span<double> bus, Progression chords, int bar, BassStep[] figure, double velocity)
    {
        foreach (BassStep step in figure)
        {
            double at = bar * chords.BeatsPerBar + step.Beat;
            // Notes on the beat lead; those between answer a little softer.
            double level = step.Beat % 1.0 == 0.0 ? velocity : velocity * 0.78;
            Instruments.Bass.Play(bus, sheet.SampleRate, sheet.At(at), chords.At(at).BassRoot + step.Degree, sheet.Seconds(step.Beats), level);
        }
    }

    /// <summary>Short struck chords at the given beats of the bar.</summary>
    public static void Chops(LoopSheet sheet, Span<double> bus, Progression chords, int bar, double[] beats, double decaySeconds, double velocity)
    {
        foreach (double beat in beats)
        {
            double at = bar * chords.BeatsPerBar + beat;
            foreach (int midi in chords.At(at).Voicing)
            {
                Marimba.Play(bus, sheet.SampleRate, sheet.At(at), Pitch.Frequency(midi), decaySeconds, velocity);
            }
        }
    }

    /// <summary>The bar's chord held as a pad, each half on its own where the bar changes chord midway.</summary>
    public static void Pads(LoopSheet sheet, Span<double> bus, Progression chords, int bar, double velocity)
    {
        double start = bar * chords.BeatsPerBar;
        double half = chords.BeatsPerBar / 2.0;
        Chord first = chords.At(start);
        Chord second = chords.At(start + half);
        bool split = !string.Equals(first.Name, second.Name, StringComparison.Ordinal);
        Hold(sheet, bus, first, start, split ? half : chords.BeatsPerBar, velocity);
        if (split)
        {
            Hold(sheet, bus, second, start + half, half, velocity);
        }
    }

    public static void Kit(LoopSheet sheet, Span<double> bus, int barStart, int beatsPerBar, KitFigure figure, ulong seed)
    {
        foreach (double beat in figure.Kicks)
        {
            Drums.Kick(bus, sheet.SampleRate, sheet.At(barStart + beat), figure.Kick);
        }

        foreach (double beat in figure.Snares)
        {
            Drums.Snare(bus, sheet.SampleRate, sheet.At(barStart + beat), figure.Snare, seed + (ulong)(beat * 8));
        }

        if (figure.HatStep <= 0)
        {
            return;
        }

        for (double beat = 0; beat < beatsPerBar; beat += figure.HatStep)
        {
            // Off-beat hats open the groove; the ones on the beat only keep time.
            double level = beat % 1.0 == 0.0 ? figure.Hat * 0.55 : figure.Hat;
            Drums.HiHat(bus, sheet.SampleRate, sheet.At(barStart + beat), level, seed + 100 + (ulong)(beat * 8));
        }
    }

    private static void Hold(LoopSheet sheet, Span<double> bus, Chord chord, double beat, double beats, double velocity)
    {
        foreach (int midi in chord.Voicing)
        {
            Pad.Play(bus, sheet.SampleRate, sheet.At(beat), midi, sheet.Seconds(beats), velocity);
        }
    }
}
