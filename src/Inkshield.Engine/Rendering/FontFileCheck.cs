using System.Buffers.Binary;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// Checks that a TrueType or OpenType file is whole before a rasteriser reads it. raylib's
/// rasteriser (stb_truetype) trusts every offset in the file, so a truncated or garbled font
/// crashes the process instead of failing.
/// </summary>
/// <remarks>
/// The check is the file's own: the table directory must lie within the file, the tables every
/// font needs must be there, each table must lie within the file, and each table's checksum must
/// match its bytes, which catches damage anywhere inside the tables.
/// </remarks>
public static class FontFileCheck
{
    /// <summary>Larger than any font a desktop ships; a bigger file is not one to read whole.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private const int HeaderBytes = 12;
    private const int TableEntryBytes = 16;
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueTypeVersion = 0x74727565; // "true"
    private const uint OpenTypeCffVersion = 0x4F54544F; // "OTTO"
    private const uint HeadTag = 0x68656164; // "head"

    // The tables a rasteriser reads for any glyph, whatever the outline format.
    private static readonly uint[] s_required = [Tag("cmap"), HeadTag, Tag("hhea"), Tag("hmtx"), Tag("maxp")];

    /// <returns>Null when <paramref name="font"/> is a whole font file; else what is wrong with it.</returns>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length > MaxFileBytes)
        {
            return $"larger than {MaxFileBytes} bytes";
        }

        if (font.Length < HeaderBytes)
        {
            return "too short for a font header";
        }

        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (TrueTypeVersion or AppleTrueTypeVersion or OpenTypeCffVersion))
        {
            return "not a TrueType or OpenType font";
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (HeaderBytes + ((long)tables * TableEntryBytes) > font.Length)
        {
            return "cut short inside its table directory";
        }

        bool glyphOutlines = false;
        Span<bool> found = stackalloc bool[s_required.Length];
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> entry = font.Slice(HeaderBytes + (i * TableEntryBytes), TableEntryBytes);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(entry);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            string name = TagName(tag);
            if ((long)offset + length > font.Length)
            {
                return $"cut short: its table '{name}' ends past the end of the file";
            }

            if (Checksum(font.Slice((int)offset, (int)length), tag == HeadTag) != checksum)
            {
                return $"damaged: its table '{name}' does not match its checksum";
            }

            int required = Array.IndexOf(s_required, tag);
            if (required >= 0)
            {
                found[required] = true;
            }

            glyphOutlines |= name is "glyf" or "CFF " or "CFF2";
        }

        for (int i = 0; i < s_required.Length; i++)
        {
            if (!found[i])
            {
                return $"incomplete: it has no '{TagName(s_required[i])}' table";
            }
        }

        return glyphOutlines ? null : "incomplete: it has no glyph outlines";
    }

    // The sum of the table as big-endian 32-bit words, the last one padded with zeros. The head
    // table's sum leaves out its checkSumAdjustment (bytes 8 to 11), which is set after the sums.
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            if (!(isHead && i == 8))
            {
                sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
            }
        }

        uint last = 0;
        for (int i = whole; i < table.Length; i++)
        {
            last |= (uint)table[i] << (8 * (3 - (i - whole)));
        }

        return sum + last;
    }

    private static uint Tag(string name) =>
        ((uint)name[0] << 24) | ((uint)name[1] << 16) | ((uint)name[2] << 8) | name[3];

    private static string TagName(uint tag)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((tag >> (24 - (8 * i))) & 0xFF);
            chars[i] = c is >= ' ' and <= '~' ? c : '?';
        }

        return new string(chars);
    }
}
