using System.Text;

namespace Inkshield.Engine.Resources;

/// <summary>
/// Reads a data file whole, but never more than <see cref="InputLimits.MaxFileBytes"/>: a file's
/// length says nothing for a device or a FIFO (/dev/zero never ends), so the limit holds on what
/// is actually read.
/// </summary>
public static class BoundedFile
{
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="DirectoryNotFoundException">Its folder does not exist.</exception>
    /// <exception cref="IOException">It is a folder, larger than the limit, or cannot be read; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">It cannot be read.</exception>
    public static byte[] ReadAllBytes(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"{path} is a folder, not a file");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        long known = stream.CanSeek ? stream.Length : 0;
        if (known > InputLimits.MaxFileBytes)
        {
            throw TooLarge(path);
        }

        var buffer = new MemoryStream(known > 0 ? (int)known : 4096);
        byte[] chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + read > InputLimits.MaxFileBytes)
            {
                throw TooLarge(path);
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    /// <summary>As <see cref="ReadAllBytes"/>, as UTF-8 text (a byte order mark is dropped).</summary>
    public static string ReadAllText(string path)
    {
        byte[] bytes = ReadAllBytes(path);
        ReadOnlySpan<byte> text = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes;
        return Encoding.UTF8.GetString(text);
    }

    private static IOException TooLarge(string path) =>
        new($"{path} is larger than {InputLimits.MaxFileBytes} bytes, the limit for a data file");
}
