using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Finds functions that a loaded ELF shared library holds but does not export, through the symbol
/// table its file keeps: the windowing library built into raylib hides its own entry points, yet
/// they sit at fixed offsets from the library's base. The answer is trusted only when an exported
/// function's address, found the same way, is the one the loader gives.
/// </summary>
internal static partial class LocalSymbols
{
    private const uint SymbolTable = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that holds <paramref name="exported"/>,
    /// the loaded address of its exported function <paramref name="exportedName"/>; null where the
    /// file has no symbol table, lacks one of the names or does not match what is loaded.
    /// </summary>
    public static unsafe nint[]? Find(nint exported, string exportedName, IReadOnlyList<string> names)
    {
        if (!OperatingSystem.IsLinux() || dladdr(exported, out DlInfo info) == 0 || info.FileName == 0)
        {
            return null;
        }

        string? path = Marshal.PtrToStringUTF8(info.FileName);
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            Dictionary<string, ulong> values = ReadValues(path, [exportedName, .. names]);
            if (!values.TryGetValue(exportedName, out ulong anchor) || info.Base + (nint)anchor != exported)
            {
                return null;
            }

            var addresses = new nint[names.Count];
            for (int i = 0; i < names.Count; i++)
            {
                if (!values.TryGetValue(names[i], out ulong value))
                {
                    return null;
                }

                addresses[i] = info.Base + (nint)value;
            }

            return addresses;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    // The values of the wanted function symbols of a 64-bit little-endian ELF file's .symtab.
    private static Dictionary<string, ulong> ReadValues(string path, IReadOnlyList<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using FileStream file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[64];
        file.ReadExactly(header);
        bool elf64LittleEndian = header[0] == 0x7F && header[1] == (byte)'E' && header[2] == (byte)'L' && header[3] == (byte)'F'
            && header[4] == 2 && header[5] == 1;
        if (!elf64LittleEndian)
        {
            return found;
        }

        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        byte[] sections = Read(file, sectionsAt, sectionCount * SectionHeaderSize);
        for (int i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
            {
                continue;
            }

            byte[] symbols = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            ReadOnlySpan<byte> strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            byte[] names = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            Collect(symbols, names, wanted, found);
        }

        return found;
    }

    private static void Collect(byte[] symbols, byte[] names, IReadOnlyList<string> wanted, Dictionary<string, ulong> found)
    {
        const int FunctionType = 2;
        byte[][] keys = wanted.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            ReadOnlySpan<byte> symbol = symbols.AsSpan(at, SymbolSize);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if ((symbol[4] & 0xF) != FunctionType || value == 0)
            {
                continue;
            }

            ReadOnlySpan<byte> name = names.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
            name = name[..name.IndexOf((byte)0)];
            for (int i = 0; i < keys.Length; i++)
            {
                if (name.SequenceEqual(keys[i]))
                {
                    found[wanted[i]] = value;
                }
            }
        }
    }

    private static byte[] Read(FileStream file, long offset, int length)
    {
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc")]
    private static partial int dladdr(nint address, out DlInfo info);
}
