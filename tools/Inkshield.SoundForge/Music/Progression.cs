namespace Inkshield.SoundForge.Music;

/// <summary>
/// The chords of a looped score, one a bar, written as "C G Am F|G": a "|" splits a bar into two
/// halves. The loop's last bar leads back into its first.
/// </summary>
public sealed class Progression
{
    private readonly Chord[][] _bars;

    public Progression(string bars, int beatsPerBar)
    {
        BeatsPerBar = beatsPerBar;
        string[] names = bars.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        _bars = new Chord[names.Length][];
        for (int i = 0; i < names.Length; i++)
        {
            _bars[i] = Array.ConvertAll(names[i].Split('|'), Chord.Named);
        }
    }

    public int Bars => _bars.Length;

    public int BeatsPerBar { get; }

    public int Beats => Bars * BeatsPerBar;

    /// <summary>The chord sounding at a beat of the loop.</summary>
    public Chord At(double beat)
    {
        int bar = (int)(beat / BeatsPerBar) % Bars;
        Chord[] halves = _bars[bar];
        bool secondHalf = beat - bar * BeatsPerBar >= BeatsPerBar / 2.0;
        return halves.Length == 2 && secondHalf ? halves[1] : halves[0];
    }
}
