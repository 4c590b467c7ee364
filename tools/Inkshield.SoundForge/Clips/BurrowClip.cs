using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Music.Instruments;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// "burrow", the second chapter's loop: a hushed A minor tune under a long cave echo, a pad, a
/// creeping bass and a sparse kit, 100 beats a minute, 64 beats, 38.4 seconds.
/// </summary>
public sealed class BurrowClip : BandLoopRecipe
{
    /// <summary>100 beats a minute: 13,230 samples a beat.</summary>
    public const int SamplesPerBeat = 13230;

    private const int BeatsPerBar = 4;

    private static readonly Progression s_chords = new("Am Am F G Am Am Dm E Am F C G Dm Am E E", BeatsPerBar);

    private const string Melody =
        "A4:1 C5:1 E5:1.5 r:.5 | D5:.5 C5:.5 B4:1 A4:2 | F4:1 A4:1 C5:1 A4:1 | B4:1.5 G4:.5 D5:2 |" +
        "E5:1 A5:1 G5:.5 E5:.5 C5:1 | D5:1 E5:1 A4:2 | F5:1 E5:.5 D5:.5 A4:1 D5:1 | G#4:2 B4:1 r:1 |" +
        "C5:.5 E5:.5 A5:1 E5:1 C5:1 | A4:.5 C5:.5 F5:1 E5:1 C5:1 | G4:1 C5:1 E5:1 G5:1 | F5:1 D5:.5 B4:.5 G4:2 |" +
        "A4:1 D5:1 F5:1 E5:1 | C5:1.5 B4:.5 A4:2 | B4:1 G#4:1 B4:1 E5:1 | D5:.5 C5:.5 B4:1 G#4:1 r:1";

    private static readonly BassStep[] s_creep = [new(0, 1.5, 0), new(1.5, 0.5, 12), new(2.5, 0.5, 7), new(3, 1, 0)];

    private static readonly KitFigure s_kit = new([0, 2.5], [3], 1, Kick: 0.42, Snare: 0.14, Hat: 0.05);

    public override string Name => "burrow";

    protected override int BeatSamples => SamplesPerBeat;

    protected override Progression Chords => s_chords;

    protected override double TailSeconds => 6.0;

    protected override double TuneGain => 0.55;

    protected override void PlayTune(LoopSheet sheet, double[] tune)
    {
        Band.Melody(sheet, tune, Tune.Parse(Melody, BeatsPerBar), Pluck);
        // A cave: slow, dark repeats that hang well into the next phrase.
        Echo.ApplyInPlace(tune, delaySamples: sheet.Tempo.ToSamples(1.5), feedback: 0.4, mix: 0.35, damping: 0.6);
    }

    protected override void PlayBar(LoopSheet sheet, double[] band, int bar)
    {
        Band.Pads(sheet, band, s_chords, bar, 0.09);
        Band.Bass(sheet, band, s_chords, bar, s_creep, 0.32);
        Band.Kit(sheet, band, bar * BeatsPerBar, BeatsPerBar, s_kit, 0x627572UL + (ulong)bar * 1000UL);
    }

    private static void Pluck(Span<double> bus, int rate, int start, int midi, double seconds, double velocity)
    {
        Marimba.Play(bus, rate, start, Pitch.Frequency(midi), Math.Min(0.5, seconds * 0.5), velocity);
    }
}
