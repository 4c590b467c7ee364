using System.Text.Json;

namespace Inkshield.Tests.Support;

/// <summary>
/// The shipped level list, read from the launch scene, so a test that plays a shipped level by its
/// number follows the list when levels move.
/// </summary>
public static class LevelList
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly Lazy<string[]> s_names = new(Read);

    public static IReadOnlyList<string> Names => s_names.Value;

    /// <summary>The 1-based number of the level named <paramref name="name"/> in the list.</summary>
    public static int NumberOf(string name)
    {
        int index = Array.IndexOf(s_names.Value, name);
        return index >= 0 ? index + 1 : throw new ArgumentException($"{name} is not in the level list.", nameof(name));
    }

    /// <summary>The shipped chapter list's first level of each chapter, by name; empty for a chapter with no levels yet.</summary>
    public static string[] ChapterStarts() => Read("ChapterList", "firstLevels");

    /// <summary>The shipped solution stroke of the level named <paramref name="name"/>, as the JSON a stroke file holds.</summary>
    public static string SolutionStroke(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "data", "Levels", "Solutions", name + ".json");
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(path), s_options);
        return file.RootElement.GetProperty("solution").GetRawText();
    }

    private static string[] Read() => Read("LoadingController", "levels");

    private static string[] Read(string componentType, string field)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "data", "Scenes", "Loading.json");
        using JsonDocument scene = JsonDocument.Parse(File.ReadAllText(path), s_options);
        foreach (JsonElement root in scene.RootElement.GetProperty("objects").EnumerateArray())
        {
            foreach (JsonElement component in root.GetProperty("components").EnumerateArray())
            {
                if (component.GetProperty("type").GetString() == componentType)
                {
                    return component.GetProperty(field).EnumerateArray().Select(e => e.GetString()!).ToArray();
                }
            }
        }

        throw new InvalidOperationException($"{path} has no {componentType} with {field}.");
    }
}
