/*
 * Supplies the notes, figures and levels of one looping piece, and leaves the rendering itself to
 * the base class. PlayTune writes the whole melody to its own buffer, while PlayBar adds one bar
 * of bass, chops and drums to another. Both place notes through the LoopSheet they receive.
 */
using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Music.Instruments;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// "squall", the fourth chapter's loop: an urgent E minor organ tune over running bass eighths and
/// a busy kit, 126 beats a minute, 64 beats, about 30.5 seconds.
/// </summary>
public sealed class SquallClip : BandLoopRecipe
{
    /// <summary>126 beats a minute: 10,500 samples a beat.</summary>
    public const int SamplesPerBeat = 10500;

    private const int BeatsPerBar = 4;

    private static readonly Progression s_chords = new("Em C D Em Em C D B Am C Em D Am C B B", BeatsPerBar);

    /// <summary>
    /// Each bar must total four beats, and the sixteen bars must match the sixteen chords.
    /// </summary>
    private const string Melody =
        "E5:.5 E5:.5 G5:.5 E5:.5 B5:1 A5:.5 G5:.5 | E5:1.5 G5:.5 C5:2 | D5:.5 F#5:.5 A5:.5 F#5:.5 D5:1 E5:1 | B4:2 r:2 |" +
        "E5:.5 G5:.5 B5:.5 G5:.5 E6:1 D6:.5 B5:.5 | C6:1 B5:.5 G5:.5 E5:2 | F#5:1 A5:1 D6:1 C6:.5 A5:.5 | B5:2 D#5:1 F#5:1 |" +
        "A5:1 E5:.5 C5:.5 A4:1 C5:1 | E5:1.5 D5:.5 C5:1 G5:1 | B5:1 G5:.5 E5:.5 B4:1 E5:1 | F#5:1 D5:1 A4:2 |" +
        "C5:.5 E5:.5 A5:1 G5:1 E5:1 | G5:.5 E5:.5 C6:1 B5:1 G5:1 | F#5:1 D#5:1 B4:1 F#5:1 | A5:.5 G5:.5 F#5:1 D#5:1 r:1";

    private static readonly BassStep[] s_run =
        [new(0, 0.5, 0), new(0.5, 0.5, 0), new(1, 0.5, 12), new(1.5, 0.5, 0), new(2, 0.5, 7), new(2.5, 0.5, 0), new(3, 0.5, 12), new(3.5, 0.5, 7)];

    private static readonly KitFigure s_drive = new([0, 1.5, 2, 3.5], [1, 3], 0.25, Kick: 0.5, Snare: 0.22, Hat: 0.06);

    public override string Name => "squall";

    protected override int BeatSamples => SamplesPerBeat;

    protected override Progression Chords => s_chords;

    protected override double TailSeconds => 4.0;

    protected override double TuneGain => 0.42;

    protected override void PlayTune(LoopSheet sheet, double[] tune)
    {
        Band.Melody(sheet, tune, Tune.Parse(Melody, BeatsPerBar), Lead.Play, gain: 0.9);
        // Runs after all notes are written, since it processes the finished buffer; 0.75 beat is
        // 7,875 samples.
        Echo.ApplyInPlace(tune, delaySamples: sheet.Tempo.ToSamples(0.75), feedback: 0.2, mix: 0.22, damping: 0.5);
    }

    protected override void PlayBar(LoopSheet sheet, double[] band, int bar)
    {
        // Off-beat steps drop to 0.78 of this level, so 0.3 becomes 0.234.
        Band.Bass(sheet, band, s_chords, bar, s_run, 0.3);
        Band.Chops(sheet, band, s_chords, bar, [0.5, 2.5], 0.08, 0.07);
        // Kit takes an absolute beat, not a bar index. It adds at most 130 to the seed, so steps
        // of 1000 keep bars from sharing noise seeds.
        Band.Kit(sheet, band, bar * BeatsPerBar, BeatsPerBar, s_drive, 0x737175UL + (ulong)bar * 1000UL);
    }
}
