/*
 * Tests WaveFileCheck.Problem, which returns null for a sound WAV file or a text naming what is
 * wrong. One test runs it over the WAV files beside the test assembly; the other builds small
 * files in memory, each labelled in Waves. Wave, Format, Data and Chunk assemble those bytes, and
 * the damage is done on top of otherwise correct chunks.
 */
using System.Buffers.Binary;
using Inkshield.Engine.Audio;

namespace Inkshield.Tests.Sounds;

public sealed class WaveFileCheckTests
{
    [Fact]
    public void Every_sound_of_the_game_passes()
    {
        string[] sounds = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "Sounds"), "*.wav");
        // Assert.All passes on an empty list, so without this line a folder with no sounds would
        // count as a success.
        Assert.NotEmpty(sounds);
        Assert.All(sounds, file => Assert.Null(WaveFileCheck.Problem(file)));
    }

    public static TheoryData<string, string?> Waves => new()
    {
        // the file, what is wrong with it (null: nothing)
        { "whole", null },
        { "a list chunk of odd length before the data", null },
        { "data claiming 4 GB in 2,000 bytes", "its 'data' chunk claims 4294967280 bytes, past the end of the file (2044 bytes)" },
        { "cut inside its format", "its 'fmt ' chunk claims 16 bytes, past the end of the file" },
        { "no format", "its sound data comes before its format" },
        { "no data", "it has no sound data" },
        { "not RIFF", "not a RIFF WAVE file" },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void Chunk_sizes_are_checked_against_the_file(string wave, string? problem)
    {
        // The labels must match those in Waves exactly. The last arm takes whatever is left, so a
        // new row without its own arm would be tested with the RIFX bytes.
        byte[] bytes = wave switch
        {
            "whole" => Wave(Format(), Data(2000)),
            "a list chunk of odd length before the data" => Wave(Format(), Chunk("LIST", new byte[7]), Data(2000)),
            "data claiming 4 GB in 2,000 bytes" => Wave(Format(), Data(2000, claimed: 0xFFFFFFF0)),
            "cut inside its format" => Wave(Format())[..30],
            "no format" => Wave(Data(100), Format()),
            "no data" => Wave(Format()),
            _ => [.. "RIFX"u8, 0, 0, 0, 0, .. "WAVE"u8],
        };

        using var stream = new MemoryStream(bytes);
        string? found = WaveFileCheck.Problem(stream);
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            // Only the start is compared, so a row may leave off the end of the message, as the
            // cut-format row does with the file length.
            Assert.StartsWith(problem, found, StringComparison.Ordinal);
        }
    }

    private static byte[] Wave(params byte[][] chunks)
    {
        byte[] body = [.. "WAVE"u8, .. chunks.SelectMany(c => c)];
        byte[] size = new byte[4];
        // The size counts the WAVE tag and the chunks but not the first 8 bytes. A file of Format
        // and Data(2000) has 4 + 24 + 2008 = 2036 here and 2044 in total.
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)body.Length);
        return [.. "RIFF"u8, .. size, .. body];
    }

    // 16-bit mono PCM at 22,050 Hz.
    private static byte[] Format()
    {
        byte[] format = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(format, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(4), 22050);
        // Bytes per second: 22050 samples of 2 bytes each.
        BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(8), 44100);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), 16);
        return Chunk("fmt ", format);
    }

    private static byte[] Data(int bytes, uint? claimed = null)
    {
        byte[] chunk = Chunk("data", new byte[bytes]);
        // Overwrites only the size field, which follows the 4-byte tag; the body keeps its real
        // length, so a claim can exceed what the file holds.
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), claimed ?? (uint)bytes);
        return chunk;
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        byte[] size = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)body.Length);
        // An odd body gets a padding byte that the size field doesn't count: 7 bytes are stored as
        // 8 but declared as 7, so a reader must skip the extra one to find the next tag.
        return [.. System.Text.Encoding.ASCII.GetBytes(id), .. size, .. body, .. (body.Length % 2 == 1 ? new byte[1] : [])];
    }
}
