using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Music.Instruments;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// "frost", the third chapter's loop: a waltz of bells in D major over a pad, a bass on the
/// downbeat and brushed hats on two and three, 90 beats a minute, 48 beats, 32 seconds.
/// </summary>
public sealed class FrostClip : BandLoopRecipe
{
    /// <summary>90 beats a minute: 14,700 samples a beat.</summary>
    public const int SamplesPerBeat = 14700;

    private const int BeatsPerBar = 3;

    private static readonly Progression s_chords = new("D Bm G A D Bm Em A Bm G D A G A D D", BeatsPerBar);

    private const string Melody =
        "F#5:1 A5:1 F#5:1 | D5:2 B4:1 | G5:1 B5:1 G5:1 | E5:2 C#5:1 |" +
        "D5:1 F#5:1 A5:1 | B5:1.5 A5:.5 F#5:1 | G5:1 E5:1 B4:1 | A4:3 |" +
        "B4:1 D5:1 F#5:1 | G5:1.5 F#5:.5 E5:1 | F#5:1 D5:1 A4:1 | C#5:1 E5:1 A5:1 |" +
        "B5:1 G5:1 D5:1 | C#5:1 E5:1 G5:1 | F#5:2 E5:1 | D5:2 r:1";

    private static readonly BassStep[] s_downbeat = [new(0, 2.5, 0)];

    private static readonly KitFigure s_brush = new([0], [], 1, Kick: 0.3, Hat: 0.06);

    public override string Name => "frost";

    protected override int BeatSamples => SamplesPerBeat;

    protected override Progression Chords => s_chords;

    protected override double TailSeconds => 5.0;

    protected override double TuneGain => 0.5;

    protected override void PlayTune(LoopSheet sheet, double[] tune)
    {
        Band.Melody(sheet, tune, Tune.Parse(Melody, BeatsPerBar), Chime);
        Echo.ApplyInPlace(tune, delaySamples: sheet.Tempo.ToSamples(1), feedback: 0.3, mix: 0.3, damping: 0.35);
    }

    protected override void PlayBar(LoopSheet sheet, double[] band, int bar)
    {
        Band.Pads(sheet, band, s_chords, bar, 0.1);
        Band.Bass(sheet, band, s_chords, bar, s_downbeat, 0.3);
        Band.Kit(sheet, band, bar * BeatsPerBar, BeatsPerBar, s_brush, 0x66726FUL + (ulong)bar * 1000UL);
    }

    /// <summary>A bell an octave above the written note, ringing longer than a marimba's bar.</summary>
    private static void Chime(Span<double> bus, int rate, int start, int midi, double seconds, double velocity)
    {
        Marimba.Play(bus, rate, start, Pitch.Frequency(midi + 12), Math.Min(0.6, seconds * 0.5), velocity * 0.8);
    }
}
