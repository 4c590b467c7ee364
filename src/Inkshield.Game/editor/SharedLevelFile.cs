using System.Text.Json;
using System.Text.Json.Nodes;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Game.Editor;

/// <summary>
/// A level passed from one player to another as one file: the level template and the strokes that
/// prove it, <c>{"level": {"objects": [...]}, "solution": stroke, "miss": stroke}</c>. The level is
/// the template as the editor writes it; the solution is the stroke that won it and the miss a
/// stroke that lost it, both optional (a draft has neither, a level won at the first try has no
/// miss). Import, <c>validate</c>, <c>simulate</c> and <c>analyze</c> take it wherever they take a
/// level file.
/// </summary>
public sealed record SharedLevelFile(string LevelText, Stroke? Solution, Stroke? Miss)
{
    public const string LevelKey = "level";
    public const string SolutionKey = "solution";
    public const string MissKey = "miss";

    /// <summary>Whether a file's top level is a shared level rather than a bare template.</summary>
    public static bool IsShared(JsonObject root) => root.ContainsKey(LevelKey) && !root.ContainsKey("objects");

    /// <summary>Whether <paramref name="text"/> is a shared level; false for a bare template and for anything that is not JSON.</summary>
    public static bool IsShared(string text)
    {
        try
        {
            return IsShared(LevelJson.Parse(text));
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// A level file as the tools take it: a shared level file, or a bare template with the strokes
    /// of the player solution file beside it (<c>F.solution.json</c>) when there is one. A bare
    /// template's text is kept as it stands.
    /// </summary>
    /// <exception cref="FormatException">The file, or the solution file beside it, is not of its shape; the message names it.</exception>
    /// <exception cref="IOException">A file cannot be read.</exception>
    public static SharedLevelFile Read(string path)
    {
        string text = BoundedFile.ReadAllText(path);
        if (IsShared(text))
        {
            return Parse(text, path);
        }

        string beside = PlayerSolution.PathBeside(path);
        if (!File.Exists(beside))
        {
            return new SharedLevelFile(text, null, null);
        }

        PlayerSolution proof = PlayerSolution.Parse(BoundedFile.ReadAllText(beside), beside);
        return new SharedLevelFile(text, proof.Solution, proof.Miss);
    }

    /// <summary>Reads a shared level; every error names <paramref name="shown"/> and the JSON path.</summary>
    /// <exception cref="FormatException">It is not of this shape.</exception>
    public static SharedLevelFile Parse(string text, string shown)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonObject root;
        try
        {
            root = LevelJson.Parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{shown}: {e.Message}", e);
        }

        var reader = new JsonReader(shown);
        using JsonDocument doc = reader.Open(text);
        JsonElement top = doc.RootElement;
        reader.CheckKeysUnique(top, "$");
        reader.CheckKeys(top, "$", LevelKey, SolutionKey, MissKey);
        if (root[LevelKey] is not JsonObject level)
        {
            throw reader.Error("$." + LevelKey, "the level template, an object {\"objects\": [...]}");
        }

        Stroke? solution = top.TryGetProperty(SolutionKey, out JsonElement s) ? Stroke.FromJson(s, reader, "$." + SolutionKey) : null;
        Stroke? miss = top.TryGetProperty(MissKey, out JsonElement m) ? Stroke.FromJson(m, reader, "$." + MissKey) : null;
        if (miss is not null && solution is null)
        {
            throw reader.Error("$." + SolutionKey, "the stroke that wins the level, beside its miss");
        }

        return new SharedLevelFile(LevelJson.Write(level), solution, miss);
    }

    /// <summary>The solution file a stored level keeps beside it, or null when there is no solution.</summary>
    public string? SolutionText => Solution is null ? null : PlayerLevelStore.SolutionText(Solution, Miss);

    /// <summary>The shared file's text, in the editor's layout: the same level and strokes always give the same bytes.</summary>
    /// <exception cref="FormatException">The level text is not a JSON object.</exception>
    public string Write()
    {
        var file = new JsonObject { [LevelKey] = LevelJson.Parse(LevelText) };
        if (Solution is not null)
        {
            file[SolutionKey] = JsonNode.Parse(Solution.ToJson());
        }

        if (Miss is not null)
        {
            file[MissKey] = JsonNode.Parse(Miss.ToJson());
        }

        return LevelJson.Write(file);
    }
}
