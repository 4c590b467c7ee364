/*
 * Reads a desktop entry file line by line into a key-to-value map, keeping only what stands under
 * the [Desktop Entry] header.
 */
namespace Inkshield.Tests.Packaging;

/// <summary>The keys of the game's desktop entry's main group.</summary>
public static class DesktopEntry
{
    public const string File = "packaging/linux/dev.inkshield.game.desktop";

    public static IReadOnlyDictionary<string, string> Read(string path)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        bool inMainGroup = false;
        foreach (string line in System.IO.File.ReadAllLines(path))
        {
            if (line.StartsWith('['))
            {
                inMainGroup = line == "[Desktop Entry]";
            }
            else if (inMainGroup && line.IndexOf('=', StringComparison.Ordinal) is int equals and > 0 && !line.StartsWith('#'))
            {
                // Splits at the first '=', so a value may hold more of them; a key given twice
                // keeps its last value.
                keys[line[..equals]] = line[(equals + 1)..];
            }
        }

        return keys;
    }
}
