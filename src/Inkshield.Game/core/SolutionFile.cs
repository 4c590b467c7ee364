using System.Text.Json;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>
/// A level's two proof strokes, <c>data/Levels/Solutions/&lt;name&gt;.json</c>:
/// <c>{"solution": stroke, "miss": stroke}</c>. The solution must win the level; the miss, a
/// plausible but wrong line, must not.
/// </summary>
public sealed record SolutionFile(Stroke Solution, Stroke Miss)
{
    public const string Folder = "Solutions";

    /// <summary>Where the solutions of level <paramref name="name"/> live under the data folder.</summary>
    /// <exception cref="FormatException">The name, as the level list gives it, would lead out of the data folder.</exception>
    public static string PathOf(string dataRoot, string name)
    {
        string path = "Levels/" + Folder + "/" + name;
        return ResourcePath.FileOf(dataRoot, path, ResourcePath.Extension)
            ?? throw new FormatException($"{ShownPathOf(name)}: the level name is not usable in a file name: {ResourcePath.Problem(path, dataRoot)}.");
    }

    /// <summary>
    /// The solutions of a level file laid out as the campaign's are, <c>Solutions/&lt;name&gt;.json</c>
    /// beside <c>Level&lt;name&gt;.json</c>: the files a designer edits, rather than their copy in a
    /// build's data folder. Null when that file does not exist.
    /// </summary>
    public static string? BesideLevelFile(string levelFile, string name)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(levelFile));
        string path = Path.Combine(folder ?? ".", Folder, name + ResourcePath.Extension);
        return File.Exists(path) ? path : null;
    }

    /// <summary>How messages name that file: as the level designer finds it in the repository.</summary>
    public static string ShownPathOf(string name) => $"data/Levels/{Folder}/{name}.json";

    /// <summary>Reads a solution file; every error names the file and the JSON path.</summary>
    /// <exception cref="FormatException">The file is missing, unreadable or not of this shape.</exception>
    /// <param name="shownAs">The file's name in messages; by default its path.</param>
    public static SolutionFile Load(string path, string? shownAs = null)
    {
        string shown = shownAs ?? path;
        if (!File.Exists(path))
        {
            throw new FormatException($"{shown}: no such file; write the level's solution and miss strokes there.");
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{shown}: cannot be read ({e.Message}).", e);
        }

        return Parse(text, shown);
    }

    /// <summary>Reads the text of a solution file, named <paramref name="shown"/> in its errors.</summary>
    /// <exception cref="FormatException">It is not of this shape; the message names the JSON path.</exception>
    public static SolutionFile Parse(string text, string shown)
    {
        var reader = new JsonReader(shown);
        using JsonDocument doc = reader.Open(text);
        JsonElement root = doc.RootElement;
        reader.ExpectKind(root, JsonValueKind.Object, "$", "an object {\"solution\": stroke, \"miss\": stroke}");
        Stroke? solution = null;
        Stroke? miss = null;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "solution":
                    solution = Stroke.FromJson(property.Value, reader, "$.solution");
                    break;
                case "miss":
                    miss = Stroke.FromJson(property.Value, reader, "$.miss");
                    break;
                default:
                    throw reader.Error($"$.{property.Name}", "only the keys \"solution\" and \"miss\"");
            }
        }

        return new SolutionFile(
            solution ?? throw reader.Error("$.solution", "the stroke that wins the level"),
            miss ?? throw reader.Error("$.miss", "a wrong stroke that does not win the level"));
    }
}
