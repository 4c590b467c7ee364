using Inkshield.SoundForge.Effects;
using Inkshield.SoundForge.Mixing;
using Inkshield.SoundForge.Music;
using Inkshield.SoundForge.Music.Instruments;

namespace Inkshield.SoundForge.Clips;

/// <summary>
/// "storyblock", the music that loops behind the menu and the levels: melody, bass, marimba chops
/// and a light kit at 120 beats a minute, 64 beats, 32 seconds.
/// </summary>
/// <remarks>
/// Seamless by construction: the score is rendered with a tail long enough for every note and echo
/// to die, and that tail is folded back onto the start, exactly as the next pass of the loop hears
/// it. The file starts a 32nd note before bar 1, in a gap of the groove where nothing strikes, so
/// the seam falls on sustained sound and not on an attack.
/// </remarks>
public sealed class StoryblockClip : IClipRecipe
{
    // 22.05 kHz keeps 32 s of music near 1.4 MB; everything in it lies well below 10 kHz.
    private const int Rate = 22050;

    /// <summary>120 beats a minute: half a second, an exact number of samples.</summary>
    public const int SamplesPerBeat = Rate / 2;

    private const double TailSeconds = 4.0;

    private static readonly Tempo s_tempo = new(Rate, SamplesPerBeat);

    /// <summary>Bass in bars 1-8: root, fifth and octave, bouncing on the off-beats.</summary>
    private static readonly (double Beat, double Beats, int Degree)[] s_bassFirstHalf =
    [
        (0, 0.75, 0), (1.5, 0.5, 7), (2, 0.75, 0), (3, 0.5, 12), (3.5, 0.5, 7),
    ];

    /// <summary>Bass in bars 9-16: running eighths that lift the answer phrase.</summary>
    private static readonly (double Beat, double Beats, int Degree)[] s_bassSecondHalf =
    [
        (0, 0.5, 0), (0.5, 0.5, 12), (1, 0.5, 7), (1.5, 0.5, 12), (2, 0.5, 0), (2.5, 0.5, 12), (3, 0.5, 7), (3.5, 0.5, 0),
    ];

    /// <summary>Chord chops: straight off-beats first, then a syncopated figure.</summary>
    private static readonly double[] s_chopsFirstHalf = [0.5, 1.5, 2.5, 3.5];
    private static readonly double[] s_chopsSecondHalf = [0, 0.75, 1.5, 2.5, 3.25];

    private readonly int _loopLength = StoryblockScore.Beats * SamplesPerBeat;
    private readonly int _startAhead = s_tempo.ToSamples(0.125);

    public string Name => "storyblock";

    public int SampleRate => Rate;

    public bool Loops => true;

    public double[] Render()
    {
        int renderLength = _loopLength + (int)(TailSeconds * Rate);
        double[] melody = new double[renderLength];
        double[] band = new double[renderLength];

        foreach (Note note in StoryblockScore.Melody())
        {
            Lead.Play(melody, Rate, Position(note.Beat), note.Midi, s_tempo.ToSeconds(note.Beats), note.Velocity);
        }

        // A dotted-eighth echo on the melody only, so the groove stays tight.
        Echo.ApplyInPlace(melody, delaySamples: s_tempo.ToSamples(0.75), feedback: 0.25, mix: 0.28, damping: 0.45);

        for (int bar = 0; bar < StoryblockScore.Bars; bar++)
        {
            PlayBass(band, bar);
            PlayChops(band, bar);
            PlayDrums(band, bar);
        }

        Mixer.Add(band, melody, 0, 0.42);
        return Mixer.FoldIntoLoop(band, _loopLength);
    }

    /// <summary>The sample at which a beat of the score sounds in the file.</summary>
    private int Position(double beat)
    {
        return (s_tempo.ToSamples(beat) + _startAhead) % _loopLength;
    }

    private void PlayBass(double[] bus, int bar)
    {
        (double Beat, double Beats, int Degree)[] pattern = StoryblockScore.IsSecondHalf(bar) ? s_bassSecondHalf : s_bassFirstHalf;
        foreach ((double beat, double beats, int degree) in pattern)
        {
            double at = bar * StoryblockScore.BeatsPerBar + beat;
            Chord chord = StoryblockScore.ChordAt(at);
            double velocity = beat % 1.0 == 0.0 ? 0.36 : 0.28;
            Bass.Play(bus, Rate, Position(at), chord.BassRoot + degree, s_tempo.ToSeconds(beats), velocity);
        }
    }

    private void PlayChops(double[] bus, int bar)
    {
        double[] pattern = StoryblockScore.IsSecondHalf(bar) ? s_chopsSecondHalf : s_chopsFirstHalf;
        foreach (double beat in pattern)
        {
            double at = bar * StoryblockScore.BeatsPerBar + beat;
            foreach (int midi in StoryblockScore.ChordAt(at).Voicing)
            {
                Marimba.Play(bus, Rate, Position(at), Pitch.Frequency(midi), 0.12, 0.1);
            }
        }
    }

    private void PlayDrums(double[] bus, int bar)
    {
        double barStart = bar * StoryblockScore.BeatsPerBar;
        bool busy = StoryblockScore.IsSecondHalf(bar);
        Drums.Kick(bus, Rate, Position(barStart), 0.55);
        Drums.Kick(bus, Rate, Position(barStart + 2), 0.5);
        if (busy)
        {
            Drums.Kick(bus, Rate, Position(barStart + 2.75), 0.3);
        }

        Drums.Snare(bus, Rate, Position(barStart + 1), 0.2, Seed(bar, 1));
        Drums.Snare(bus, Rate, Position(barStart + 3), 0.2, Seed(bar, 3));
        if (bar % 8 == 7)
        {
            // A small fill that announces the next half.
            Drums.Snare(bus, Rate, Position(barStart + 3.5), 0.12, Seed(bar, 35));
            Drums.Snare(bus, Rate, Position(barStart + 3.75), 0.16, Seed(bar, 375));
        }

        double step = busy ? 0.25 : 0.5;
        for (double beat = 0; beat < StoryblockScore.BeatsPerBar; beat += step)
        {
            bool offBeat = beat % 1.0 == 0.5;
            double velocity = offBeat ? 0.09 : 0.05;
            Drums.HiHat(bus, Rate, Position(barStart + beat), velocity, Seed(bar, (int)(beat * 4) + 100));
        }
    }

    private static ulong Seed(int bar, int slot)
    {
        return 0x73746F7279UL + (ulong)bar * 1000UL + (ulong)slot;
    }
}
