namespace Inkshield.SoundForge.Music;

/// <summary>A triad voiced around middle C for the chops, with the bass's root an octave or two below.</summary>
public readonly record struct Chord(string Name, int BassRoot, int[] Voicing)
{
    public int Fifth => BassRoot + 7;

    public int Octave => BassRoot + 12;

    public static Chord Named(string name)
    {
        return name switch
        {
            "C" => new Chord(name, 36, [60, 64, 67]),
            "G" => new Chord(name, 43, [59, 62, 67]),
            "Am" => new Chord(name, 45, [60, 64, 69]),
            "F" => new Chord(name, 41, [60, 65, 69]),
            _ => throw new ArgumentException($"No voicing for chord '{name}'.", nameof(name)),
        };
    }
}
