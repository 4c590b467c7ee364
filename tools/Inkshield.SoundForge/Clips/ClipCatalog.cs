/*
 * Holds one shared recipe instance per sound in a fixed list, built once when the class is first
 * used, and looks a recipe up by walking that list in order.
 */
namespace Inkshield.SoundForge.Clips;

/// <summary>Every sound the game asks for, by the name it asks for it.</summary>
public static class ClipCatalog
{
    public static IReadOnlyList<IClipRecipe> All { get; } =
    [
        new TickClip(),
        new FailClip(),
        new LevelCompleteClip(),
        new LevelNextClip(),
        new ButtonClip(),
        new RefuseClip(),
        new StarClip(1),
        new StarClip(2),
        new StarClip(3),
        new StoryblockClip(),
        new MeadowClip(),
        new BurrowClip(),
        new FrostClip(),
        new SquallClip(),
        new NightshiftClip(),
    ];

    /// <summary>
    /// Compares names exactly, so "Meadow" does not find "meadow"; an unknown name gives null.
    /// </summary>
    public static IClipRecipe? Find(string name)
    {
        foreach (IClipRecipe recipe in All)
        {
            if (string.Equals(recipe.Name, name, StringComparison.Ordinal))
            {
                return recipe;
            }
        }

        return null;
    }
}
