using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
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

    /// <summary>
    /// Plays <paramref name="template"/> whenever level <paramref name="levelIndex"/> (0-based) of
    /// <paramref name="runtime"/>'s game starts; <paramref name="solution"/>, when known, is the
    /// stroke that wins it, which rates its wins and draws its hint.
    /// </summary>
    public static void Replace(Runtime runtime, int levelIndex, Template template, Stroke? solution = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        ArgumentNullException.ThrowIfNull(template);
        runtime.Services.Set(new Replacement(levelIndex, template, solution));
    }

    /// <summary>Puts the level list's own templates back in every level's place in <paramref name="runtime"/>'s game.</summary>
    public static void Clear(Runtime runtime) => runtime.Services.Set<Replacement>(null);

    /// <summary>Whether another template plays in level <paramref name="levelIndex"/>'s place in the running game.</summary>
    public static bool IsReplaced(int levelIndex) => ReplacementIn(Runtime.Current, levelIndex) is not null;

    /// <summary>The solution given with the template playing in level <paramref name="levelIndex"/>'s place in the running game, or null.</summary>
    public static Stroke? SolutionInPlaceOf(int levelIndex) =>
        Runtime.Current.Services.Find<Replacement>() is { } replaced && replaced.LevelIndex == levelIndex ? replaced.Solution : null;

    /// <summary>The resource path of the level named <paramref name="name"/>.</summary>
    public static string PathOf(string name) => PathPrefix + name;

    /// <summary>The template of level <paramref name="levelIndex"/>, named <paramref name="name"/> in the list.</summary>
    /// <exception cref="TemplateException">The template is missing or faulty; the message names its file.</exception>
    public static Template Load(Runtime runtime, int levelIndex, string name)
    {
        if (ReplacementIn(runtime, levelIndex) is { } replacement)
        {
            return replacement;
        }

        ResourceStore store = runtime.Options.Resources
            ?? throw new InvalidOperationException("This game has no resource store to load levels from.");
        return store.LoadTemplate(PathOf(name));
    }

    private static Template? ReplacementIn(Runtime runtime, int levelIndex) =>
        runtime.Services.Find<Replacement>() is { } replaced && replaced.LevelIndex == levelIndex ? replaced.Template : null;

    private sealed record Replacement(int LevelIndex, Template Template, Stroke? Solution);
}
