namespace Inkshield.SoundForge.Music;

/// <summary>A triad voiced around middle C for the chops, with the bass's root an octave or two below.</summary>
public readonly record struct Chord(string Name, int BassRoot, int[] Voicing)
{
    /// <summary>The lowest note of a voicing: every chord tone sits in the octave from B3 up, so chords move by small steps.</summary>
    private const int VoicingFloor = 59;

    public int Fifth => BassRoot + 7;

    public int Octave => BassRoot + 12;

    /// <summary>A major or minor triad by name: a root letter, an optional "b" or "#", an optional "m" ("C", "Bb", "F#m").</summary>
    public static Chord Named(string name)
    {
        int root = RootClass(name, out int rest);
        bool minor = rest < name.Length && name[rest] == 'm';
        if (rest + (minor ? 1 : 0) != name.Length)
        {
            throw new ArgumentException($"No voicing for chord '{name}'.", nameof(name));
        }

        int[] voicing = [Voiced(root), Voiced(root + (minor ? 3 : 4)), Voiced(root + 7)];
        Array.Sort(voicing);
        return new Chord(name, 36 + root, voicing);
    }

    private static int RootClass(string name, out int rest)
    {
        int letter = name.Length == 0 ? -1 : "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        if (letter < 0 || name[0] == ' ')
        {
            throw new ArgumentException($"No voicing for chord '{name}'.", nameof(name));
        }

        rest = 1;
        if (name.Length > 1 && (name[1] == 'b' || name[1] == '#'))
        {
            letter += name[1] == '#' ? 1 : -1;
            rest = 2;
        }

        return (letter + 12) % 12;
    }

    private static int Voiced(int pitchClass)
    {
        return VoicingFloor + (((pitchClass % 12) - VoicingFloor % 12) + 12) % 12;
    }
}
