using System.Text.Json;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Game.Editor;

/// <summary>
/// A player level's proof, <c>&lt;name&gt;.solution.json</c> beside the level:
/// <c>{"solution": stroke, "miss": stroke}</c>. Unlike a shipped level's, the miss is optional,
/// since a level may have been won without ever being lost.
/// </summary>
public sealed record PlayerSolution(Stroke Solution, Stroke? Miss)
{
    /// <summary>Where the solution of the level file <paramref name="levelFile"/> lies.</summary>
    public static string PathBeside(string levelFile) =>
        Path.ChangeExtension(levelFile, null) + PlayerLevelStore.SolutionSuffix + ResourcePath.Extension;

    /// <summary>Reads the text of a solution file, named <paramref name="shown"/> in its errors.</summary>
    /// <exception cref="FormatException">It is not of this shape; the message names the JSON path.</exception>
    public static PlayerSolution Parse(string text, string shown)
    {
        var reader = new JsonReader(shown);
        using JsonDocument doc = reader.Open(text);
        JsonElement root = doc.RootElement;
        reader.ExpectKind(root, JsonValueKind.Object, "$", "an object {\"solution\": stroke, \"miss\": stroke}");
        reader.CheckKeys(root, "$", "solution", "miss");
        if (!root.TryGetProperty("solution", out JsonElement solution))
        {
            throw reader.Error("$.solution", "the stroke that wins the level");
        }

        return new PlayerSolution(
            Stroke.FromJson(solution, reader, "$.solution"),
            root.TryGetProperty("miss", out JsonElement miss) ? Stroke.FromJson(miss, reader, "$.miss") : null);
    }
}
