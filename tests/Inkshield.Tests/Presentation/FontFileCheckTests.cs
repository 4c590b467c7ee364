/*
 * Checks that FontFileCheck.Problem returns null for a sound font and a message naming the fault
 * for a damaged one. BuildFont assembles a small sfnt file in memory with true offsets, lengths
 * and checksums, and the damage cases cut it, flip a byte, replace it with noise or build it again
 * without a table. Because the starting font passes, each message can be put down to the one thing
 * done to it. Fonts installed on the machine, where there are any, guard against refusing real
 * files.
 */
using System.Buffers.Binary;
using System.Text;
using Inkshield.Engine.Rendering;

namespace Inkshield.Tests.Presentation;

public sealed class FontFileCheckTests
{
    /// <summary>
    /// The order matters: maxp comes last, so cutting the file's end hits it, and cmap comes first,
    /// so the slice from 1 drops it.
    /// </summary>
    private static readonly string[] s_tables = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    [Fact]
    public void A_whole_font_passes_and_so_does_every_font_of_this_machine()
    {
        Assert.Null(FontFileCheck.Problem(BuildFont()));
        foreach (string file in MachineFonts())
        {
            Assert.True(FontFileCheck.Problem(File.ReadAllBytes(file)) is null, $"{file}: {FontFileCheck.Problem(File.ReadAllBytes(file))}");
        }
    }

    /// <summary>
    /// The first string selects a branch of the switch in the test below. A name without a branch
    /// of its own falls to the last one, which leaves out glyf.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        // what is done to a whole font, the start of the problem named
        { "empty", "too short for a font header" },
        { "cut to its header", "cut short inside its table directory" },
        { "cut in its last table", "cut short: its table 'maxp' ends past the end of the file" },
        { "cut by one byte", "cut short: its table 'maxp'" },
        { "a byte of glyf flipped", "damaged: its table 'glyf' does not match its checksum" },
        { "random bytes", "not a TrueType or OpenType font" },
        { "no cmap", "incomplete: it has no 'cmap' table" },
        { "no outlines", "incomplete: it has no glyph outlines" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_what_is_wrong(string damage, string problem)
    {
        byte[] font = BuildFont();
        // The seven-table directory ends at byte 124, so 20 bytes stop inside its first entry. The
        // maxp body is 61 bytes long, so a cut of 10 or of 1 stays within it. Fonts lacking a
        // table are rebuilt rather than cut, so their remaining offsets and checksums stay true
        // and the absence is the sole fault.
        byte[] damaged = damage switch
        {
            "empty" => [],
            "cut to its header" => font[..20],
            "cut in its last table" => font[..^10],
            "cut by one byte" => font[..^1],
            "a byte of glyf flipped" => Flip(font, TableOffset(font, "glyf") + 3),
            "random bytes" => RandomBytes(font.Length),
            "no cmap" => BuildFont(s_tables[1..]),
            _ => BuildFont([.. s_tables.Where(t => t != "glyf")]),
        };

        // Compares the start alone, so the rest of a message can be reworded. A null result,
        // meaning no problem found, fails here too.
        Assert.StartsWith(problem, FontFileCheck.Problem(damaged), StringComparison.Ordinal);
    }

    /// <summary>
    /// Yields nothing where the folder does not exist, and the test then rests on the built font
    /// alone.
    /// </summary>
    private static IEnumerable<string> MachineFonts()
    {
        const string fonts = "/usr/share/fonts";
        return Directory.Exists(fonts)
            ? Directory.EnumerateFiles(fonts, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            : [];
    }

    // An sfnt with the given tables, each of a few bytes of its own (odd lengths, so the padded
    // last word of a checksum counts), with their true checksums. The last table ends the file.
    private static byte[] BuildFont(string[]? tables = null)
    {
        tables ??= s_tables;
        // Lengths grow by 7 from table to table, from 19 bytes for the first to 61 for the
        // seventh, so different amounts of padding occur.
        byte[][] bodies = [.. tables.Select((t, i) => Encoding.ASCII.GetBytes($"{t} table body {new string('x', (7 * i) + 3)}"))];
        int directory = 12 + (16 * tables.Length);
        // Each body is rounded up to four bytes, then the last one's padding is taken off again.
        // With all seven tables that is 124 + 292 - 3 = 413 bytes. If the 3 stayed, cutting one
        // byte would remove padding and leave maxp whole.
        int size = directory + bodies.Sum(b => (b.Length + 3) & ~3) - ((4 - (bodies[^1].Length % 4)) % 4);
        byte[] file = new byte[size];
        // The sfnt version of a font with TrueType outlines. The search fields in bytes 6 to 11
        // stay zero, and the font is still expected to pass.
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tables.Length);
        int offset = directory;
        for (int i = 0; i < tables.Length; i++)
        {
            // A directory entry is four big-endian fields of four bytes: tag, checksum, offset and
            // length. The length is the true one without padding, while the next offset is moved
            // on by the padded length so that each table starts on a multiple of four.
            Span<byte> entry = file.AsSpan(12 + (16 * i), 16);
            Encoding.ASCII.GetBytes(tables[i], entry);
            BinaryPrimitives.WriteUInt32BigEndian(entry[4..], Checksum(bodies[i], tables[i] == "head"));
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)bodies[i].Length);
            bodies[i].CopyTo(file, offset);
            offset += (bodies[i].Length + 3) & ~3;
        }

        return file;
    }

    /// <summary>
    /// Sums the table as big-endian 32-bit words, zero-padded to a whole word, letting the total
    /// wrap around. In head the word at byte 8 counts as zero, since the format keeps the whole
    /// file's checksum adjustment there.
    /// </summary>
    private static uint Checksum(byte[] table, bool isHead)
    {
        uint sum = 0;
        byte[] padded = [.. table, .. new byte[(4 - (table.Length % 4)) % 4]];
        for (int i = 0; i < padded.Length; i += 4)
        {
            sum += isHead && i == 8 ? 0 : BinaryPrimitives.ReadUInt32BigEndian(padded.AsSpan(i));
        }

        return sum;
    }

    /// <summary>
    /// Reads the offset back from the directory instead of computing it, so the byte to flip is
    /// found whatever tables the font has. An absent tag throws rather than letting a test damage
    /// the wrong place.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            if (Encoding.ASCII.GetString(font, 12 + (16 * i), 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + (16 * i) + 8));
            }
        }

        throw new ArgumentException($"no table {tag}");
    }

    private static byte[] Flip(byte[] font, int at)
    {
        byte[] copy = [.. font];
        // An exclusive or with a nonzero mask changes the byte whatever it held, and one changed
        // byte always alters the sum. The copy leaves the caller's font intact.
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] RandomBytes(int length)
    {
        byte[] bytes = new byte[length];
        // The fixed seed gives the same bytes on every run, so the outcome cannot vary by chance.
        new Random(3).NextBytes(bytes);
        return bytes;
    }
}
