using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>
/// The campaign's chapters, beside the level list on the <see cref="LoadingController"/>'s object:
/// chapter i is called <see cref="names"/>[i], starts at level <see cref="firstLevels"/>[i]
/// (1-based) and runs to the next chapter's start, shows <see cref="art"/>[i] in the level grid and
/// behind its levels, and plays <see cref="music"/>[i] while they are played.
/// </summary>
[Loadable]
public sealed class ChapterList : Component
{
    public string[] names = [];

    /// <summary>The number of each chapter's first level, increasing from 1.</summary>
    public int[] firstLevels = [];

    /// <summary>Each chapter's picture, a sprite path ("Sprites/backdrop#day"); a missing one shows none.</summary>
    public string[] art = [];

    /// <summary>Each chapter's music loop, a sound name ("meadow"); a missing one keeps what plays.</summary>
    public string[] music = [];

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
    public string? ArtAt(int firstIndex) => Find(firstIndex) is int i ? ArtOf(i) : null;

    /// <summary>
    /// The chapter (0-based, an index into <see cref="names"/>) that level index
    /// <paramref name="levelIndex"/> (0-based) belongs to, or null before the first chapter or when
    /// the list is malformed (<see cref="FirstIndices"/> says how).
    /// </summary>
    public int? ChapterOf(int levelIndex)
    {
        if (names.Length != firstLevels.Length)
        {
            return null;
        }

        int? found = null;
        int previous = 0;
        for (int i = 0; i < firstLevels.Length; i++)
        {
            int first = firstLevels[i];
            if (first <= previous || (i == 0 && first != 1))
            {
                continue;
            }

            if (first - 1 > levelIndex)
            {
                break;
            }

            found = i;
            previous = first;
        }

        return found;
    }

    /// <summary>Chapter <paramref name="chapter"/>'s music, or null where it names none.</summary>
    public string? MusicOf(int chapter) => chapter < music.Length && music[chapter].Length > 0 ? music[chapter] : null;

    /// <summary>Chapter <paramref name="chapter"/>'s art, or null where it names none.</summary>
    public string? ArtOf(int chapter) => chapter < art.Length && art[chapter].Length > 0 ? art[chapter] : null;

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
