/*
 * Holds the rendered clips to the game's requirements for names, format, length, level and clean
 * endings, and compares them with the committed WAV files. The clips come from the RenderedSounds
 * fixture, which keeps two renders of each recipe. Most checks decode the first render into
 * samples, while the repeatability and committed-file checks compare raw bytes. The Clips table
 * drives the theories, and Rms also serves the loop tests.
 */
using Inkshield.SoundForge.Clips;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Sounds;

/// <summary>
/// Sharing this collection with MusicLoopTests means one fixture instance serves both classes, so
/// the slow rendering isn't repeated.
/// </summary>
[Collection(RenderedSoundsCollection.Name)]
public sealed class SoundClipTests
{
    private const string Remake = "dotnet run --project tools/Inkshield.SoundForge";
    private readonly RenderedSounds _sounds;

    public SoundClipTests(RenderedSounds sounds)
    {
        _sounds = sounds;
    }

    /// <summary>Every sound the game asks for, with the rate it is made at and its longest allowed length.</summary>
    public static TheoryData<string, int, double> Clips => new()
    {
        { "tick", 44100, 1.5 },
        { "fail", 44100, 1.5 },
        { "Eff_Level_Complete", 44100, 1.5 },
        { "Eff_Level_Next", 44100, 1.5 },
        { "Eff_Button", 44100, 1.5 },
        { "refuse", 44100, 1.5 },
        { "Eff_Star1", 44100, 1.0 },
        { "Eff_Star2", 44100, 1.0 },
        { "Eff_Star3", 44100, 1.0 },
        { "storyblock", 22050, 40.0 },
        { "meadow", 22050, 40.0 },
        { "burrow", 22050, 40.0 },
        { "frost", 22050, 40.0 },
        { "squall", 22050, 40.0 },
        { "nightshift", 22050, 40.0 },
    };

    public static TheoryData<string> Names => new(Clips.Select(row => (string)row[0]));

    [Fact]
    public void The_catalogue_holds_exactly_the_sounds_the_game_asks_for()
    {
        string[] expected = Clips.Select(row => (string)row[0]).Order(StringComparer.Ordinal).ToArray();
        // Comparing sorted lists rather than sets also catches a name that the catalogue holds
        // twice.
        Assert.Equal(expected, ClipCatalog.All.Select(r => r.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Rendering_twice_gives_the_same_bytes(string name)
    {
        // The whole file is compared, header included. The committed-file check depends on this:
        // if renders varied, it would fail without any recipe having changed.
        Assert.True(_sounds[name].Wav.AsSpan().SequenceEqual(_sounds.Again(name).Wav), $"{name} renders differently each time.");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_mono_16_bit_at_its_rate_and_within_its_length(string name, int sampleRate, double maxSeconds)
    {
        WavFile file = _sounds.Decoded(name);

        // Format 1 is uncompressed PCM in a WAV header.
        Assert.Equal((1, 1, 16, sampleRate), (file.Format, file.Channels, file.BitsPerSample, file.SampleRate));
        double seconds = (double)file.Samples.Length / file.SampleRate;
        // The lower bound catches an empty or nearly empty clip; at 44100 Hz, 0.05 s is 2205
        // samples.
        Assert.InRange(seconds, 0.05, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_peaks_near_minus_3_dBFS_without_clipping_or_offset(string name)
    {
        WavFile file = _sounds.Decoded(name);

        double peak = 0.0;
        double sum = 0.0;
        for (int i = 0; i < file.Samples.Length; i++)
        {
            // Samples arrive scaled by 1/32768 as doubles, so taking the absolute value of the
            // lowest one, -1.0, can't overflow.
            peak = Math.Max(peak, Math.Abs(file[i]));
            sum += file[i];
        }

        double peakDecibels = 20.0 * Math.Log10(peak);
        Assert.True(peak <= 1.0, $"{name} clips: peak {peak}.");
        // In linear terms the peak must lie between about 0.692 and 0.724 of full scale. A silent
        // clip gives negative infinity and fails here.
        Assert.InRange(peakDecibels, -3.2, -2.8);
        // The mean is the constant offset; 0.002 of full scale is about 65 steps of a 16-bit
        // sample.
        Assert.InRange(sum / file.Samples.Length, -0.002, 0.002);
    }

    [Theory]
    [InlineData("tick")]
    [InlineData("fail")]
    [InlineData("Eff_Level_Complete")]
    [InlineData("Eff_Level_Next")]
    [InlineData("Eff_Button")]
    [InlineData("refuse")]
    [InlineData("Eff_Star1")]
    [InlineData("Eff_Star2")]
    [InlineData("Eff_Star3")]
    public void A_one_shot_starts_and_ends_at_silence_so_it_never_clicks(string name)
    {
        WavFile file = _sounds.Decoded(name);

        Assert.Equal(0, file.Samples[0]);
        Assert.Equal(0, file.Samples[^1]);
        // The last 5 ms only whisper: the sound has died away before the fade, not been cut by it.
        double tail = Rms(file, file.Samples.Length - file.SampleRate / 200, file.Samples.Length);
        Assert.True(tail < 0.02, $"{name} still sounds at its end (RMS {tail:0.0000}).");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_committed_file_is_what_the_tool_renders(string name)
    {
        string path = Path.Combine(Repository.Root, "data", "Sounds", name + ".wav");

        // A missing file becomes null instead of an exception, so the failure message can tell
        // missing from stale and say how to remake it.
        byte[]? committed = File.Exists(path) ? File.ReadAllBytes(path) : null;

        Assert.True(committed is not null && committed.AsSpan().SequenceEqual(_sounds[name].Wav),
            $"data/Sounds/{name}.wav is {(committed is null ? "missing" : "stale")}: its recipe changed. Remake the sounds with '{Remake}' and commit them.");
    }

    /// <summary>
    /// Root mean square of the samples from start up to but not including end, on a scale where 1.0
    /// is full scale. The range must not be empty, or the division gives NaN. A steady 16384 gives
    /// 0.5.
    /// </summary>
    internal static double Rms(WavFile file, int start, int end)
    {
        double sum = 0.0;
        for (int i = start; i < end; i++)
        {
            sum += file[i] * file[i];
        }

        return Math.Sqrt(sum / (end - start));
    }
}
