using System.Buffers.Binary;

namespace Inkshield.SoundForge.Output;

/// <summary>
/// Writes canonical RIFF/WAVE files: one "fmt " chunk of 16-bit integer PCM and one "data" chunk,
/// nothing else, so every decoder (raylib's among them) reads them and the bytes depend only on the samples.
/// </summary>
public static class WavWriter
{
    public const int HeaderSize = 44;
    private const short PcmFormat = 1;
    private const short BitsPerSample = 16;

    /// <summary>Encodes samples in [-1, 1]; with two channels they are interleaved left, right.</summary>
    public static byte[] Encode(ReadOnlySpan<double> samples, int sampleRate, int channels = 1)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono or stereo only.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Interleaved stereo needs an even number of samples.", nameof(samples));
        }

        int blockAlign = channels * BitsPerSample / 8;
        int dataSize = samples.Length * 2;
        byte[] file = new byte[HeaderSize + dataSize];
        Span<byte> header = file.AsSpan(0, HeaderSize);

        WriteTag(header[0..], "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataSize);
        WriteTag(header[8..], "WAVE");
        WriteTag(header[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], PcmFormat);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], BitsPerSample);
        WriteTag(header[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataSize);

        Span<byte> data = file.AsSpan(HeaderSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], Quantize(samples[i]));
        }

        return file;
    }

    /// <summary>Rounds to the nearest 16-bit step; out-of-range values saturate rather than wrap around.</summary>
    public static short Quantize(double sample)
    {
        double scaled = Math.Round(sample * short.MaxValue, MidpointRounding.AwayFromZero);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }

    private static void WriteTag(Span<byte> destination, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            destination[i] = (byte)tag[i];
        }
    }
}
