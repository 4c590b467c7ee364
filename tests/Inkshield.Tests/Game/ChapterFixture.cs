using System.Text.RegularExpressions;

namespace Inkshield.Tests.Game;

/// <summary>The launch scene with a chapter list of the test's own in place of the shipped one.</summary>
internal static partial class ChapterFixture
{
    /// <summary>Five chapters of six levels, each with its own art and music, over a list of 30 levels.</summary>
    public const string FiveOfSix = """
        {"type": "ChapterList",
         "names": ["First Lines", "Stings and Webs", "Thin Ice", "Stormy Skies", "Night Shift"],
         "firstLevels": [1, 7, 13, 19, 25],
         "art": ["Sprites/backdrop#day", "Sprites/backdrop#cave", "Sprites/backdrop#frost", "Sprites/backdrop#dusk", "Sprites/backdrop#night"],
         "music": ["meadow", "burrow", "frost", "squall", "nightshift"]}
        """;

    /// <summary>Adds "Scenes/Loading.json" with <paramref name="chapterList"/> for its chapter list to <paramref name="files"/>.</summary>
    public static Dictionary<string, string> WithChapters(this Dictionary<string, string> files, string chapterList)
    {
        string loading = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Scenes", "Loading.json"));
        string replaced = ChapterListEntry().Replace(loading, chapterList, 1);
        if (replaced == loading)
        {
            throw new InvalidOperationException("Scenes/Loading.json holds no chapter list to replace.");
        }

        files["Scenes/Loading.json"] = replaced;
        return files;
    }

    [GeneratedRegex("""\{\s*(//[^\n]*\n\s*)*"type": "ChapterList"[^}]*\}""")]
    private static partial Regex ChapterListEntry();
}
