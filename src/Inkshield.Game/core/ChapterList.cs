using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>
/// The campaign's chapters, beside the level list on the <see cref="LoadingController"/>'s object:
/// chapter i is called <see cref="names"/>[i], starts at level <see cref="firstLevels"/>[i]
/// (1-based) and runs to the next chapter's start, and shows <see cref="art"/>[i] in the level grid.
/// </summary>
[Loadable]
public sealed class ChapterList : Component
{
    public string[] names = [];

    /// <summary>The number of each chapter's first level, increasing from 1.</summary>
    public int[] firstLevels = [];

    /// <summary>Each chapter's picture, a sprite path ("Sprites/backdrop#day"); a missing one shows none.</summary>
    public string[] art = [];

    /// <summary>The chapter list of the running game, or null when the launch scene brings none.</summary>
    public static ChapterList? Current => LoadingController.instances is { } loading ? loading.GetComponent<ChapterList>() : null;

    /// <summary>
    /// Adds the first level index (0-based) of every chapter that the <paramref name="levelCount"/>
    /// levels reach to <paramref name="into"/>, in order; chapters past the last level have no levels
    /// yet and are left out. A chapter that does not start after the one before it is left out with
    /// one error line; so is the lot when the names and the starts do not pair up.
    /// </summary>
    public void FirstIndices(int levelCount, List<int> into)
    {
        if (names.Length != firstLevels.Length)
        {
            Runtime.Log.Error($"Scenes/Loading.json: ChapterList has {names.Length} names and {firstLevels.Length} first levels; give each chapter one of each. The level grid shows no chapters.");
            return;
        }

        int previous = 0;
        for (int i = 0; i < firstLevels.Length; i++)
        {
            int first = firstLevels[i];
            if (first <= previous || (i == 0 && first != 1))
            {
                Runtime.Log.Error($"Scenes/Loading.json: ChapterList chapter {i + 1} (\"{names[i]}\") starts at level {first}; chapters start at level 1, each after the one before. It is left out.");
                continue;
            }

            if (first > levelCount)
            {
                break;
            }

            into.Add(first - 1);
            previous = first;
        }
    }

    /// <summary>The name of the chapter starting at level index <paramref name="firstIndex"/>.</summary>
    public string NameAt(int firstIndex) => Find(firstIndex) is int i ? names[i] : "";

    /// <summary>The art of the chapter starting at level index <paramref name="firstIndex"/>, or null.</summary>
    public string? ArtAt(int firstIndex) => Find(firstIndex) is int i && i < art.Length && art[i].Length > 0 ? art[i] : null;

    private int? Find(int firstIndex)
    {
        for (int i = 0; i < firstLevels.Length; i++)
        {
            if (firstLevels[i] - 1 == firstIndex)
            {
                return i;
            }
        }

        return null;
    }
}
