namespace Inkshield.SoundForge.Music;

/// <summary>
/// The menu and level music: sixteen bars of 4/4 in C major. Bars 1-8 state the tune over
/// C-G-Am-F, bars 9-16 answer it over Am-F-C-G with a busier groove, and bar 16 turns round on G so
/// the loop falls back into bar 1 as a new phrase rather than a restart.
/// </summary>
public static class StoryblockScore
{
    public const int BeatsPerBar = 4;
    public const int Bars = 16;
    public const int Beats = BeatsPerBar * Bars;

    /// <summary>One chord per half bar; "C|G" splits a bar.</summary>
    private static readonly string[] s_bars =
    [
        "C", "G", "Am", "F", "C", "G", "F", "G",
        "Am", "F", "C", "G", "F", "G", "C", "C|G",
    ];

    /// <summary>The tune, bar by bar, as (MIDI note, beats); 0 is a rest.</summary>
    private static readonly (int Midi, double Beats)[][] s_melody =
    [
        [(76, 1), (79, 0.5), (76, 0.5), (72, 1), (74, 1)],
        [(74, 1.5), (71, 0.5), (67, 1), (0, 1)],
        [(72, 1), (76, 0.5), (72, 0.5), (69, 1), (72, 1)],
        [(77, 1.5), (76, 0.5), (74, 1), (72, 1)],
        [(76, 1), (79, 0.5), (76, 0.5), (84, 1), (79, 1)],
        [(81, 0.5), (79, 0.5), (77, 0.5), (76, 0.5), (74, 2)],
        [(72, 1), (77, 1), (81, 1), (79, 0.5), (77, 0.5)],
        [(79, 2), (74, 1), (0, 1)],
        [(81, 1.5), (79, 0.5), (76, 1), (72, 1)],
        [(77, 0.5), (77, 0.5), (81, 1), (79, 1), (77, 1)],
        [(76, 1), (72, 0.5), (76, 0.5), (79, 2)],
        [(79, 0.5), (81, 0.5), (79, 0.5), (77, 0.5), (74, 1), (71, 1)],
        [(72, 1), (77, 1), (77, 0.5), (76, 0.5), (77, 1)],
        [(79, 1), (74, 1), (79, 0.5), (81, 0.5), (83, 1)],
        [(84, 1.5), (79, 0.5), (76, 1), (79, 1)],
        [(76, 0.5), (74, 0.5), (72, 1), (71, 1), (74, 1)],
    ];

    /// <summary>The chord sounding at a beat of the loop.</summary>
    public static Chord ChordAt(double beat)
    {
        int bar = (int)(beat / BeatsPerBar) % Bars;
        string[] halves = s_bars[bar].Split('|');
        bool secondHalf = beat - bar * BeatsPerBar >= BeatsPerBar / 2.0;
        return Chord.Named(halves.Length == 2 && secondHalf ? halves[1] : halves[0]);
    }

    /// <summary>Bars 9-16 carry the answer phrase and the busier groove.</summary>
    public static bool IsSecondHalf(int bar)
    {
        return bar >= Bars / 2;
    }

    public static IEnumerable<Note> Melody()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            double beat = bar * BeatsPerBar;
            double total = 0.0;
            foreach ((int midi, double beats) in s_melody[bar])
            {
                if (midi != 0)
                {
                    // Downbeats a little stronger, so the tune has a pulse of its own.
                    double velocity = beat % 1.0 == 0.0 ? 1.0 : 0.85;
                    yield return new Note(beat, beats, midi, velocity);
                }

                beat += beats;
                total += beats;
            }

            if (total != BeatsPerBar)
            {
                throw new InvalidOperationException($"Bar {bar + 1} of the tune holds {total} beats instead of {BeatsPerBar}.");
            }
        }
    }
}
