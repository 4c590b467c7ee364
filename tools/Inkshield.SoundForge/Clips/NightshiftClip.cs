using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Music.Instruments;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// "nightshift", the fifth chapter's loop: a low D minor organ line over a pad, a walking bass and
/// brushes, 98 beats a minute, 64 beats, about 39 seconds.
/// </summary>
public sealed class NightshiftClip : BandLoopRecipe
{
    /// <summary>98 beats a minute: 13,500 samples a beat.</summary>
    public const int SamplesPerBeat = 13500;

    private const int BeatsPerBar = 4;

    private static readonly Progression s_chords = new("Dm Bb C F Dm Bb Gm A Bb C F Dm Gm C A A", BeatsPerBar);

    private const string Melody =
        "D5:1 F5:.5 A5:.5 D5:2 | D5:.5 F5:.5 Bb5:1 A5:.5 F5:.5 D5:1 | E5:1 G5:1 C5:1 E5:1 | F5:2 A4:1 C5:1 |" +
        "D5:.5 E5:.5 F5:1 A5:1 F5:1 | D5:1.5 C5:.5 Bb4:2 | G4:1 Bb4:1 D5:1 G5:1 | E5:1 C#5:1 A4:2 |" +
        "F5:1 D5:.5 F5:.5 Bb5:2 | G5:1 E5:.5 G5:.5 C6:2 | A5:1 F5:1 C5:1 A4:1 | D5:2 F5:1 E5:1 |" +
        "D5:1 Bb4:1 G4:1 Bb4:1 | C5:1 E5:1 G5:1 Bb5:1 | A5:1.5 G5:.5 E5:1 C#5:1 | E5:.5 D5:.5 C#5:1 A4:1 r:1";

    private static readonly BassStep[] s_walk = [new(0, 1, 0), new(1, 1, 7), new(2, 1, 12), new(3, 1, 7)];

    private static readonly KitFigure s_brushes = new([0, 2], [1, 3], 1.0 / 3.0, Kick: 0.4, Snare: 0.12, Hat: 0.05);

    public override string Name => "nightshift";

    protected override int BeatSamples => SamplesPerBeat;

    protected override Progression Chords => s_chords;

    protected override double TailSeconds => 5.0;

    protected override double TuneGain => 0.45;

    protected override void PlayTune(LoopSheet sheet, double[] tune)
    {
        Band.Melody(sheet, tune, Tune.Parse(Melody, BeatsPerBar), Low);
        Echo.ApplyInPlace(tune, delaySamples: sheet.Tempo.ToSamples(1), feedback: 0.25, mix: 0.25, damping: 0.55);
    }

    protected override void PlayBar(LoopSheet sheet, double[] band, int bar)
    {
        Band.Pads(sheet, band, s_chords, bar, 0.08);
        Band.Bass(sheet, band, s_chords, bar, s_walk, 0.3);
        Band.Kit(sheet, band, bar * BeatsPerBar, BeatsPerBar, s_brushes, 0x6E6967UL + (ulong)bar * 1000UL);
    }

    /// <summary>The organ an octave down, for a night that keeps its voice low.</summary>
    private static void Low(Span<double> bus, int rate, int start, int midi, double seconds, double velocity)
    {
        Lead.Play(bus, rate, start, midi - 12, seconds, velocity);
    }
}
