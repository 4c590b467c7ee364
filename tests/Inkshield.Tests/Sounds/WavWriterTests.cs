/*
 * Tests WavWriter's encoding of samples into a 16-bit WAV file. Encoded bytes are read back
 * through the separate WavReader, so header and data are checked against a second reading of the
 * format. Quantize is tested directly for rounding and limits, and then serves as the expectation
 * for the samples read back.
 */
using Inkshield.SoundForge.Output;

namespace Inkshield.Tests.Sounds;

public sealed class WavWriterTests
{
    /// <summary>
    /// Counts cover all channels together, so 882 stereo samples are 441 frames. The last row is a
    /// file with no samples, which must still be valid.
    /// </summary>
    public static TheoryData<int, int, int> Layouts => new()
    {
        // sample rate, channels, samples (all channels together)
        { 44100, 1, 441 },
        { 22050, 1, 1 },
        { 44100, 2, 882 },
        { 48000, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_header_reads_back_as_16_bit_pcm_with_the_rate_channels_and_data_size(int sampleRate, int channels, int count)
    {
        double[] samples = Ramp(count);

        WavFile file = WavReader.Read(WavWriter.Encode(samples, sampleRate, channels));

        Assert.Equal(1, file.Format);
        Assert.Equal(channels, file.Channels);
        Assert.Equal(sampleRate, file.SampleRate);
        Assert.Equal(16, file.BitsPerSample);
        Assert.Equal(2 * channels, file.BlockAlign);
        Assert.Equal(sampleRate * 2 * channels, file.ByteRate);
        Assert.Equal(2 * count, file.DataSize);
        Assert.Equal(samples.Select(WavWriter.Quantize), file.Samples);
    }

    /// <summary>
    /// Full scale is 32767, so 0.5 gives 16383.5 and rounds to 16384. Values beyond full scale stop
    /// at the limits of a short, which is why -3.0 reaches -32768 while -1.0 gives -32767.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 32767)]
    [InlineData(-1.0, -32767)]
    [InlineData(0.5, 16384)]
    [InlineData(-0.5, -16384)]
    [InlineData(1.7, 32767)]
    [InlineData(-3.0, -32768)]
    [InlineData(0.25 / 32767, 0)]
    [InlineData(0.75 / 32767, 1)]
    public void Samples_round_to_the_nearest_step_and_saturate_instead_of_wrapping(double sample, short expected)
    {
        Assert.Equal(expected, WavWriter.Quantize(sample));
    }

    [Fact]
    public void Stereo_needs_whole_frames_and_only_mono_or_stereo_is_written()
    {
        Assert.Throws<ArgumentException>(() => WavWriter.Encode(new double[3], 44100, channels: 2));
        // Six samples divide evenly by three, so it is the channel count that is refused here.
        Assert.Throws<ArgumentOutOfRangeException>(() => WavWriter.Encode(new double[6], 44100, channels: 3));
    }

    private static double[] Ramp(int count)
    {
        double[] samples = new double[count];
        for (int i = 0; i < count; i++)
        {
            // Climbs from -1.0 to 0.99 in steps of 0.01 and starts again every 200 samples.
            samples[i] = (i % 200 - 100) / 100.0;
        }

        return samples;
    }
}
