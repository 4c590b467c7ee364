using System.Globalization;

namespace Inkshield.Engine.Services;

/// <summary>
/// Moves a damaged data file (or whatever stands in its place) aside as <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c> instead of deleting it:
/// it is evidence of what damaged it, and the player's data may still be recoverable from it.
/// </summary>
public static class CorruptFile
{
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
