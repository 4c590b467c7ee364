using System.Text.RegularExpressions;

namespace Inkshield.Tests.Game;

/// <summary>The launch scene with a chapter list of the test's own in place of the shipped one.</summary>
internal static partial class ChapterFixture
{
    /// <summary>The fixture's level list: 30 levels T1 to T30, each the same small level.</summary>
    public static readonly string[] Levels = Enumerable.Range(1, 30).Select(n => $"T{n}").ToArray();

    /// <summary>Five chapters of six levels, each with its own art and music, over <see cref="Levels"/>.</summary>
    public const string FiveOfSix = """
        {"type": "ChapterList",
         "names": ["First Lines", "Stings and Webs", "Thin Ice", "Stormy Skies", "Night Shift"],
         "firstLevels": ["T1", "T7", "T13", "T19", "T25"],
         "art": ["Sprites/backdrop#day", "Sprites/backdrop#cave", "Sprites/backdrop#frost", "Sprites/backdrop#dusk", "Sprites/backdrop#night"],
         "music": ["meadow", "burrow", "frost", "squall", "nightshift"]}
        """;

    /// <summary>The level files of <see cref="Levels"/>, with the launch scene carrying <paramref name="chapterList"/>.</summary>
    public static Dictionary<string, string> Files(string chapterList)
    {
        string level = GameFixture.LevelJson(Inkshield.Game.GameMode.Destroy);
        return Levels.ToDictionary(name => $"Levels/Level{name}.json", _ => level).WithChapters(chapterList);
    }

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
