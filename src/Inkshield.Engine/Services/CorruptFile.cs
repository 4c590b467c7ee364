using System.Globalization;

namespace Inkshield.Engine.Services;

/// <summary>
/// Moves a damaged data file (or whatever stands in its place) aside as <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c> instead of deleting it:
/// it is evidence of what damaged it, and the player's data may still be recoverable from it.
/// </summary>
public static class CorruptFile
{
    /// <summary>
    /// What stands at <paramref name="path"/> but cannot be a data file, found without opening it:
    /// opening a FIFO waits for a writer that never comes, and a device never ends. Each of them,
    /// and an empty file, has length 0; a link is judged by what it leads to.
    /// </summary>
    /// <returns>Null when nothing is there or it may be read; else what it is, for the message.</returns>
    public static string? UnusableEntry(string path, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            return "a folder, not a file";
        }

        var info = new FileInfo(path);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
        {
            info = target;
        }

        if (!info.Exists)
        {
            return null;
        }

        if (info.Length == 0)
        {
            return "empty, or not a regular file";
        }

        return info.Length > maxBytes ? $"larger than {maxBytes} bytes" : null;
    }

    /// <summary>Moves <paramref name="path"/> aside and returns its new path; throws the IOException or UnauthorizedAccessException of a failed move.</summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string asidePath = $"{path}.corrupt-{stamp}";
        for (int n = 2; Path.Exists(asidePath); n++)
        {
            asidePath = $"{path}.corrupt-{stamp}-{n}";
        }

        // A folder in a file's place is set aside as well: nothing can be written under its name.
        if (Directory.Exists(path))
        {
            Directory.Move(path, asidePath);
        }
        else
        {
            File.Move(path, asidePath);
        }

        return asidePath;
    }
}
