using System.Buffers.Binary;

namespace Inkshield.Engine.Audio;

/// <summary>
/// Checks a WAV file's chunk sizes against the file itself before raylib reads it: its decoder
/// believes the header, so a data chunk claiming four gigabytes in a file of two thousand bytes
/// has it allocate and read for as long as the claim, and the game freezes and dies.
/// </summary>
public static class WaveFileCheck
{
    private const int RiffHeaderBytes = 12;
    private const int ChunkHeaderBytes = 8;

    /// <summary>Null when <paramref name="file"/> is not a WAV or its chunks fit in it; else what is wrong.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read.</exception>
    public static string? Problem(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        return Problem(stream);
    }

    /// <summary>As <see cref="Problem(string)"/>, for the WAV in <paramref name="wave"/>, a seekable stream.</summary>
    public static string? Problem(Stream wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        long length = wave.Length;
        Span<byte> header = stackalloc byte[RiffHeaderBytes];
        if (wave.ReadAtLeast(header, RiffHeaderBytes, throwOnEndOfStream: false) < RiffHeaderBytes
            || !header[..4].SequenceEqual("RIFF"u8) || !header[8..].SequenceEqual("WAVE"u8))
        {
            return "not a RIFF WAVE file";
        }

        // The RIFF size itself is left alone: streaming writers leave it unset, and the walk below
        // stops at the file's end whatever it says.
        bool format = false;
        long at = RiffHeaderBytes;
        Span<byte> chunk = stackalloc byte[ChunkHeaderBytes];
        while (at + ChunkHeaderBytes <= length)
        {
            wave.Position = at;
            wave.ReadExactly(chunk);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long end = at + ChunkHeaderBytes + size;
            if (end > length)
            {
                return $"its '{System.Text.Encoding.ASCII.GetString(chunk[..4])}' chunk claims {size} bytes, past the end of the file ({length} bytes)";
            }

            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                format = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                return format ? null : "its sound data comes before its format";
            }

            // Chunks are padded to an even length.
            at = end + (size & 1);
        }

        return "it has no sound data";
    }
}
