using System.Buffers.Binary;
using System.Text;

namespace Inkshield.Tests.Sounds;

/// <summary>What a WAV file says about itself, read independently of the writer under test.</summary>
internal sealed record WavFile(int Format, int Channels, int SampleRate, int ByteRate, int BlockAlign, int BitsPerSample, int DataSize, short[] Samples)
{
    public double this[int index] => Samples[index] / 32768.0;
}

/// <summary>
/// A minimal RIFF/WAVE reader: walks the chunks, so a writer that put the fields at the wrong offsets,
/// mislabelled a size or left out a chunk is caught instead of read back by its own mistake.
/// </summary>
internal static class WavReader
{
    public static WavFile Read(byte[] file)
    {
        ReadOnlySpan<byte> bytes = file;
        Require(bytes.Length >= 12, "shorter than a RIFF header");
        Require(Tag(bytes, 0) == "RIFF", "no RIFF tag");
        Require(BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]) == bytes.Length - 8, "RIFF size does not match the file length");
        Require(Tag(bytes, 8) == "WAVE", "no WAVE tag");

        int? format = null, channels = null, rate = null, byteRate = null, blockAlign = null, bits = null;
        short[]? samples = null;
        int dataSize = 0;
        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            string id = Tag(bytes, offset);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(offset + 4)..]);
            Require(size >= 0 && offset + 8 + size <= bytes.Length, $"chunk '{id}' runs past the end");
            ReadOnlySpan<byte> body = bytes.Slice(offset + 8, size);
            if (id == "fmt ")
            {
                Require(size >= 16, "fmt chunk too short");
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                Require(format is not null, "data chunk before the fmt chunk");
                dataSize = size;
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                }
            }

            // Chunks are padded to an even length.
            offset += 8 + size + (size & 1);
        }

        Require(samples is not null, "no data chunk");
        return new WavFile(format!.Value, channels!.Value, rate!.Value, byteRate!.Value, blockAlign!.Value, bits!.Value, dataSize, samples!);
    }

    private static string Tag(ReadOnlySpan<byte> bytes, int offset)
    {
        return Encoding.ASCII.GetString(bytes.Slice(offset, 4));
    }

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidDataException($"Not a valid WAV file: {problem}.");
        }
    }
}
