/*
 * Checks that the storyblock music can repeat without an audible join. The clip comes decoded from
 * the shared RenderedSounds fixture, and the seam is the step from its last sample back to its
 * first. The tests look at length in whole beats, at the size of that step, and at loudness on
 * both sides of it.
 */
using Inkshield.SoundForge.Clips;

namespace Inkshield.Tests.Sounds;

[Collection(RenderedSoundsCollection.Name)]
public sealed class StoryblockLoopTests
{
    private const string Name = "storyblock";
    private readonly WavFile _loop;

    public StoryblockLoopTests(RenderedSounds sounds)
    {
        _loop = sounds.Decoded(Name);
    }

    [Fact]
    public void The_loop_lasts_at_least_30_seconds_of_whole_beats_in_under_3_MB()
    {
        int samples = _loop.Samples.Length;

        Assert.True(samples >= 30 * _loop.SampleRate, $"{samples} samples is under 30 s.");
        // A remainder would make the beat stumble at every repeat.
        Assert.Equal(0, samples % StoryblockClip.SamplesPerBeat);
        Assert.InRange(_loop.DataSize, 1, 3_000_000);
    }

    [Fact]
    public void The_jump_from_the_last_sample_to_the_first_is_no_larger_than_any_jump_inside()
    {
        int largest = 0;
        for (int i = 1; i < _loop.Samples.Length; i++)
        {
            // Subtracting two shorts is done in int, so even a full-range jump of 65535 does not
            // overflow.
            largest = Math.Max(largest, Math.Abs(_loop.Samples[i] - _loop.Samples[i - 1]));
        }

        int seam = Math.Abs(_loop.Samples[0] - _loop.Samples[^1]);

        Assert.True(seam <= largest, $"The seam jumps {seam} steps; the largest jump inside is {largest}.");
    }

    [Fact]
    public void The_loudness_just_before_the_seam_matches_the_loudness_just_after()
    {
        // 10 ms: 22050 / 100 = 220 samples at this clip's rate.
        int window = _loop.SampleRate / 100;
        int length = _loop.Samples.Length;

        double before = SoundClipTests.Rms(_loop, length - window, length);
        double after = SoundClipTests.Rms(_loop, 0, window);

        Assert.True(after > 0.01, $"The loop starts in silence (RMS {after:0.0000}).");
        // The bounds are reciprocals (1 / 0.8 = 1.25), so a louder start and a louder end are
        // tolerated equally.
        Assert.InRange(after / before, 0.8, 1.25);
    }

    [Fact]
    public void The_seam_is_as_smooth_as_the_music_on_either_side_of_it()
    {
        // The whole-clip bound above is loose (a hi-hat makes big steps); a click shows up against
        // the steps of the 10 ms around the seam.
        int window = _loop.SampleRate / 100;
        int length = _loop.Samples.Length;
        int local = 0;
        for (int i = 1; i < window; i++)
        {
            local = Math.Max(local, Math.Abs(_loop.Samples[i] - _loop.Samples[i - 1]));
            // Walks the tail backwards: i = 1 compares the last two samples. The seam itself stays
            // out of the bound it is measured against.
            local = Math.Max(local, Math.Abs(_loop.Samples[length - i] - _loop.Samples[length - i - 1]));
        }

        int seam = Math.Abs(_loop.Samples[0] - _loop.Samples[^1]);

        Assert.True(seam <= local, $"The seam jumps {seam} steps; around it the music steps at most {local}.");
    }
}
