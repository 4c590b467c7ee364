using Inkshield.SoundForge.Synthesis;

namespace Inkshield.SoundForge.Music;

/// <summary>Equal-tempered pitch by MIDI note number: 60 is middle C, 69 is A at 440 Hz.</summary>
public static class Pitch
{
    public const int C4 = 60;

    public static double Frequency(double midiNote)
    {
        return 440.0 * PortableMath.Pow2((midiNote - 69.0) / 12.0);
    }
}
