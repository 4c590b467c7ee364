namespace Inkshield.Engine.Resources;

/// <summary>
/// Resource paths name content relative to the data folder, without extension and with forward
/// slashes: "Prefabs/Bee" is <c>&lt;data&gt;/Prefabs/Bee.json</c>. A path comes from a data file, so it is
/// checked before it touches the disk: it can never reach outside the data folder. Every kind of
/// content named by data (templates, sprites, sounds, shaders, the levels' proof strokes) goes
/// through this one check.
/// </summary>
public static class ResourcePath
{
    public const string Extension = ".json";

    public const string Form = "a resource path relative to the data folder with forward slashes, such as \"Prefabs/Bee\"";

    /// <summary>Why <paramref name="path"/> is not a usable resource path of a template, or null when it is.</summary>
    public static string? Problem(string path, string root) => Problem(path, root, Extension);

    /// <summary>The file <paramref name="path"/> names under <paramref name="root"/>, or null when the path is not a usable one.</summary>
    /// <param name="extension">Added to the path: ".json", ".fs", or "" for a path that carries its own.</param>
    public static string? FileOf(string root, string path, string extension) =>
        Problem(path, root, extension) is null ? Path.Combine(root, path + extension) : null;

    /// <summary>Why <paramref name="path"/>, with <paramref name="extension"/> added, is not a file inside <paramref name="root"/>; null when it is.</summary>
    public static string? Problem(string path, string root, string extension)
    {
        if (path.Length == 0)
        {
            return "the path is empty";
        }

        if (path.Contains('\\'))
        {
            return $"'{path}' contains a backslash";
        }

        if (path[0] == '/' || Path.IsPathRooted(path))
        {
            return $"'{path}' is rooted";
        }

        if (path.Contains('\0') || path.Contains(':'))
        {
            return $"'{path}' contains a character that paths may not hold";
        }

        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == ".")
            {
                return $"'{path}' has an empty or '.' part";
            }

            if (segment == "..")
            {
                return $"'{path}' contains '..'";
            }
        }

        if (extension == Extension && path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
        {
            return $"'{path}' ends in {Extension}; resource paths leave it out";
        }

        // The rules above should already keep a path inside; this is the check that cannot be fooled.
        string top = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(top, path + extension));
        if (!full.StartsWith(top.EndsWith(Path.DirectorySeparatorChar) ? top : top + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return $"'{path}' leaves the data folder";
        }

        return null;
    }
}
