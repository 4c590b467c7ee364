/*
 * Supplies the notes, patterns and levels that the inherited Render turns into a loop. Render
 * calls PlayTune once on the tune's bus, then PlayBar for bars 0 to 15 on the band's, adds the
 * tune at TuneGain and folds the tail onto the start. The chords set the loop's length, so chords
 * and melody must cover the same sixteen bars.
 */
using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Music.Instruments;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// "meadow", the first chapter's loop: a sunny marimba tune in G major over a bouncing bass and a
/// light kit, 108 beats a minute, 64 beats, about 36 seconds.
/// </summary>
public sealed class MeadowClip : BandLoopRecipe
{
    /// <summary>108 beats a minute: 12,250 samples a beat, a whole number.</summary>
    public const int SamplesPerBeat = 12250;

    private const int BeatsPerBar = 4;

    /// <summary>
    /// One entry a bar, separated by spaces; "Am|D" puts two chords in a single bar.
    /// </summary>
    private static readonly Progression s_chords = new("G C D G Em C Am|D G C G Am D C G Am|D G|D", BeatsPerBar);

    /// <summary>
    /// Each note is pitch:beats, r is a rest, and every bar adds up to BeatsPerBar.
    /// </summary>
    private const string Melody =
        "D5:.5 B4:.5 G4:1 B4:.5 D5:.5 G5:1 | E5:1 C5:.5 E5:.5 G5:1.5 r:.5 | F#5:1 D5:.5 A4:.5 D5:1 F#5:1 | G5:2 D5:1 r:1 |" +
        "E5:.5 G5:.5 B5:1 A5:.5 G5:.5 E5:1 | C5:.5 E5:.5 G5:1 F#5:.5 E5:.5 C5:1 | A4:1 C5:1 D5:.5 E5:.5 F#5:1 | G5:3 r:1 |" +
        "E5:.75 E5:.25 G5:1 E5:1 C5:1 | D5:.75 D5:.25 G5:1 D5:1 B4:1 | C5:.5 B4:.5 A4:1 E5:1 C5:1 | D5:2 F#4:1 A4:1 |" +
        "G4:.5 C5:.5 E5:1 G5:1 E5:1 | D5:.5 G5:.5 B5:1 G5:1 D5:1 | C5:1 E5:1 D5:1 F#5:1 | G5:2 A4:1 r:1";

    private static readonly BassStep[] s_bounce = [new(0, 0.75, 0), new(1.5, 0.5, 7), new(2, 0.75, 12), new(3, 0.5, 7), new(3.5, 0.5, 0)];

    private static readonly double[] s_chops = [1, 3];

    private static readonly KitFigure s_kit = new([0, 2.5], [1, 3], 0.5, Kick: 0.5, Snare: 0.16, Hat: 0.07);

    public override string Name => "meadow";

    protected override int BeatSamples => SamplesPerBeat;

    protected override Progression Chords => s_chords;

    protected override double TailSeconds => 4.0;

    protected override double TuneGain => 0.5;

    protected override void PlayTune(LoopSheet sheet, double[] tune)
    {
        Band.Melody(sheet, tune, Tune.Parse(Melody, BeatsPerBar), Bell);
        // Works on what the bus already holds, so it must follow the melody; half a beat is 6,125
        // samples.
        Echo.ApplyInPlace(tune, delaySamples: sheet.Tempo.ToSamples(0.5), feedback: 0.22, mix: 0.25, damping: 0.5);
    }

    protected override void PlayBar(LoopSheet sheet, double[] band, int bar)
    {
        Band.Bass(sheet, band, s_chords, bar, s_bounce, 0.34);
        Band.Chops(sheet, band, s_chords, bar, s_chops, 0.1, 0.08);
        // The last argument differs from bar to bar.
        Band.Kit(sheet, band, bar * BeatsPerBar, BeatsPerBar, s_kit, 0x6D6561UL + (ulong)bar * 1000UL);
    }

    private static void Bell(Span<double> bus, int rate, int start, int midi, double seconds, double velocity)
    {
        // A one-beat note of about 0.556 seconds gives 0.333; from about 0.583 seconds up the cap
        // of 0.35 holds.
        Marimba.Play(bus, rate, start, Pitch.Frequency(midi), Math.Min(0.35, seconds * 0.6), velocity);
    }
}
