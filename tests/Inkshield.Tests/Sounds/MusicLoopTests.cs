/*
 * Checks that the music loops can repeat without an audible break. A shared RenderedSounds fixture
 * renders the clips, and the tests read the decoded WAV samples from it. Loops pairs names with
 * beat lengths, Names is derived from it, and a separate test holds the table equal to the
 * catalogue's looping recipes. The rest look at length and at the seam, where the last sample is
 * followed by the first.
 */
using Inkshield.SoundForge.Clips;

namespace Inkshield.Tests.Sounds;

/// <summary>The music loops: the menu's and one for each chapter.</summary>
[Collection(RenderedSoundsCollection.Name)]
public sealed class MusicLoopTests
{
    private readonly RenderedSounds _sounds;

    public MusicLoopTests(RenderedSounds sounds)
    {
        _sounds = sounds;
    }

    /// <summary>Every loop with the length of its beat in samples.</summary>
    public static TheoryData<string, int> Loops => new()
    {
        { "storyblock", StoryblockClip.SamplesPerBeat },
        { "meadow", MeadowClip.SamplesPerBeat },
        { "burrow", BurrowClip.SamplesPerBeat },
        { "frost", FrostClip.SamplesPerBeat },
        { "squall", SquallClip.SamplesPerBeat },
        { "nightshift", NightshiftClip.SamplesPerBeat },
    };

    public static TheoryData<string> Names => new(Loops.Select(row => (string)row[0]));

    [Fact]
    public void Everyloop_of_the_catalogue_is_checked_here()
    {
        // Both sides are sorted ordinally, so catalogue order doesn't matter; a looping recipe
        // without a row in Loops fails here instead of going untested.
        string[] loops = ClipCatalog.All.Where(r => r.Loops).Select(r => r.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Loops.Select(row => (string)row[0]).Order(StringComparer.Ordinal), loops);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Theloop_lasts_at_least_30_seconds_of_whole_beats_in_under_3_MB(string name, int samplesPerBeat)
    {
        WavFile loop = _sounds.Decoded(name);
        int samples = loop.Samples.Length;

        Assert.True(samples >= 30 * loop.SampleRate, $"{name}: {samples} samples is under 30 s.");
        // A remainder would put the jump back to the start off the beat, and the rhythm would
        // stumble on every repeat.
        Assert.Equal(0, samples % samplesPerBeat);
        Assert.InRange(loop.DataSize, 1, 3_000_000);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_jump_from_the_last_sample_to_the_first_is_no_larger_than_any_jump_inside(string name)
    {
        WavFile loop = _sounds.Decoded(name);
        int largest = 0;
        for (int i = 1; i < loop.Samples.Length; i++)
        {
            // Subtracting two shorts gives an int, so even a full-scale swing of 65535 doesn't
            // overflow.
            largest = Math.Max(largest, Math.Abs(loop.Samples[i] - loop.Samples[i - 1]));
        }

        int seam = Math.Abs(loop.Samples[0] - loop.Samples[^1]);

        Assert.True(seam <= largest, $"{name}: the seam jumps {seam} steps; the largest jump inside is {largest}.");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_loudness_just_before_the_seam_matches_the_loudness_just_after(string name)
    {
        WavFile loop = _sounds.Decoded(name);
        int window = loop.SampleRate / 100;
        int length = loop.Samples.Length;

        double before = SoundClipTests.Rms(loop, length - window, length);
        double after = SoundClipTests.Rms(loop, 0, window);

        // Checked first so that the ratio below compares real sound: two silent ends would give
        // 0/0.
        Assert.True(after > 0.01, $"{name} starts in silence (RMS {after:0.0000}).");
        // The bounds are reciprocals (1/0.8 = 1.25), so a rise and a fall in loudness are judged
        // alike.
        Assert.InRange(after / before, 0.8, 1.25);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_seam_is_as_smooth_as_the_music_on_either_side_of_it(string name)
    {
        WavFile loop = _sounds.Decoded(name);
        // The whole-clip bound above is loose (a hi-hat makes big steps); a click shows up against
        // the steps of the 10 ms around the seam.
        int window = loop.SampleRate / 100;
        int length = loop.Samples.Length;
        int local = 0;
        for (int i = 1; i < window; i++)
        {
            // At 22050 Hz the window is 220 samples, so i runs from 1 to 219 and covers 219 steps
            // on each side; the seam's own step is left out, or it would be compared with itself.
            local = Math.Max(local, Math.Abs(loop.Samples[i] - loop.Samples[i - 1]));
            local = Math.Max(local, Math.Abs(loop.Samples[length - i] - loop.Samples[length - i - 1]));
        }

        int seam = Math.Abs(loop.Samples[0] - loop.Samples[^1]);

        Assert.True(seam <= local, $"{name}: the seam jumps {seam} steps; around it the music steps at most {local}.");
    }
}
