using Inkshield.Engine;
using Inkshield.Engine.Resources;

namespace Inkshield.Game;

/// <summary>
/// Where the game controller takes a level's template from: "Levels/Level" followed by the
/// level's name, unless a host has put another template in that level's place (a level file
/// played headless before it joins the list).
/// </summary>
public static class LevelTemplates
{
    public const string PathPrefix = "Levels/Level";

    private static int s_replacedIndex = -1;
    private static Template? s_replacement;

    /// <summary>Plays <paramref name="template"/> whenever level <paramref name="levelIndex"/> (0-based) starts.</summary>
    public static void Replace(int levelIndex, Template template)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        ArgumentNullException.ThrowIfNull(template);
        s_replacement = template;
        s_replacedIndex = levelIndex;
    }

    public static void ClearReplacement()
    {
        s_replacement = null;
        s_replacedIndex = -1;
    }

    /// <summary>Whether another template plays in level <paramref name="levelIndex"/>'s place.</summary>
    public static bool IsReplaced(int levelIndex) => s_replacement is not null && s_replacedIndex == levelIndex;

    /// <summary>The resource path of the level named <paramref name="name"/>.</summary>
    public static string PathOf(string name) => PathPrefix + name;

    /// <summary>The template of level <paramref name="levelIndex"/>, named <paramref name="name"/> in the list.</summary>
    /// <exception cref="TemplateException">The template is missing or faulty; the message names its file.</exception>
    public static Template Load(Runtime runtime, int levelIndex, string name)
    {
        if (IsReplaced(levelIndex))
        {
            return s_replacement!;
        }

        ResourceStore store = runtime.Options.Resources
            ?? throw new InvalidOperationException("This game has no resource store to load levels from.");
        return store.LoadTemplate(PathOf(name));
    }
}
