using System.Globalization;

namespace Inkshield.SoundForge.Music;

/// <summary>
/// A melody written as text, bar by bar: "E5:1 G5:.5 r:.5 | ..." is a note name (or "r" for a rest)
/// and its length in beats; bars are split by "|" and each must fill its bar exactly.
/// </summary>
public static class Tune
{
    public static List<Note> Parse(string text, int beatsPerBar)
    {
        var notes = new List<Note>();
        string[] bars = text.Split('|');
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double beat = bar * beatsPerBar;
            double filled = 0.0;
            foreach (string token in bars[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = token.Split(':');
                double beats = parts.Length == 2 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : throw Bad(bar, token);
                if (parts[0] != "r")
                {
                    // Downbeats a little stronger, so the tune has a pulse of its own.
                    double velocity = beat % 1.0 == 0.0 ? 1.0 : 0.85;
                    notes.Add(new Note(beat, beats, Midi(parts[0]) ?? throw Bad(bar, token), velocity));
                }

                beat += beats;
                filled += beats;
            }

            if (filled != beatsPerBar)
            {
                throw new InvalidOperationException($"Bar {bar + 1} of the tune holds {filled} beats instead of {beatsPerBar}.");
            }
        }

        return notes;
    }

    /// <summary>"C4" is 60, "F#5" 78, "Bb3" 58; null for anything else.</summary>
    public static int? Midi(string name)
    {
        int letter = name.Length < 2 ? -1 : "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        if (letter < 0 || name[0] == ' ')
        {
            return null;
        }

        int at = 1;
        if (name[1] == '#' || name[1] == 'b')
        {
            letter += name[1] == '#' ? 1 : -1;
            at = 2;
        }

        return int.TryParse(name.AsSpan(at), NumberStyles.None, CultureInfo.InvariantCulture, out int octave)
            ? 12 * (octave + 1) + letter
            : null;
    }

    private static FormatException Bad(int bar, string token)
    {
        return new FormatException($"Bar {bar + 1} of the tune: '{token}' is not a note name and a length in beats.");
    }
}
