using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>
/// The campaign's chapters, beside the level list on the <see cref="LoadingController"/>'s object:
/// chapter i is called <see cref="names"/>[i], starts at the level named <see cref="firstLevels"/>[i]
/// and runs to the next chapter's start, shows <see cref="art"/>[i] in the level grid and behind its
/// levels, and plays <see cref="music"/>[i] while they are played. Chapters start by name, not by
/// number, so a chapter that grows or shrinks leaves the ones after it right.
/// </summary>
[Loadable]
public sealed class ChapterList : Component
{
    public string[] names = [];

    /// <summary>
    /// The name of each chapter's first level as the level list writes it, in list order; an empty
    /// name marks a chapter that has no levels yet. The shipped list's names are checked by a test,
    /// since a name the list lacks only leaves its chapter out.
    /// </summary>
    public string[] firstLevels = [];

    /// <summary>Each chapter's picture, a sprite path ("Sprites/backdrop#day"); a missing one shows none.</summary>
    public string[] art = [];

    /// <summary>Each chapter's music loop, a sound name ("meadow"); a missing one keeps what plays.</summary>
    public string[] music = [];

    /// <summary>The chapter list of the running game, or null when the launch scene brings none.</summary>
    public static ChapterList? Current => LoadingController.instances is { } loading ? loading.GetComponent<ChapterList>() : null;

    /// <summary>
    /// Adds the first level index (0-based) of every chapter that has levels to <paramref name="into"/>,
    /// in order. A chapter whose first level is not in the level list has none in this game (a game
    /// played over a list of its own) and is left out; one that does not come after the start of the
    /// chapter before is left out with one error line; so is the lot when the names and the starts do
    /// not pair up.
    /// </summary>
    public void FirstIndices(List<int> into)
    {
        if (names.Length != firstLevels.Length)
        {
            Runtime.Log.Error($"Scenes/Loading.json: ChapterList has {names.Length} names and {firstLevels.Length} first levels; give each chapter one of each. The level grid shows no chapters.");
            return;
        }

        string[] levels = Levels();
        int previous = -1;
        for (int i = 0; i < firstLevels.Length; i++)
        {
            int index = StartOf(i, levels, previous, report: true);
            if (index >= 0)
            {
                into.Add(index);
                previous = index;
            }
        }
    }

    /// <summary>The name of the chapter starting at level index <paramref name="firstIndex"/>.</summary>
    public string NameAt(int firstIndex) => StartingAt(firstIndex) is int i ? names[i] : "";

    /// <summary>The art of the chapter starting at level index <paramref name="firstIndex"/>, or null.</summary>
    public string? ArtAt(int firstIndex) => StartingAt(firstIndex) is int i ? ArtOf(i) : null;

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

        string[] levels = Levels();
        int? found = null;
        int previous = -1;
        for (int i = 0; i < firstLevels.Length; i++)
        {
            int first = StartOf(i, levels, previous, report: false);
            if (first < 0)
            {
                continue;
            }

            if (first > levelIndex)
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

    // The level index chapter i starts at, or -1 when it has none here: no name, a name the list
    // lacks, or a start not after the chapter before (the only one worth an error line).
    private int StartOf(int i, string[] levels, int previous, bool report)
    {
        string first = firstLevels[i];
        int index = first.Length == 0 ? -1 : Array.IndexOf(levels, first);
        if (index < 0 || (index > previous && (previous >= 0 || index == 0)))
        {
            return index;
        }

        if (report)
        {
            Runtime.Log.Error($"Scenes/Loading.json: ChapterList chapter {i + 1} (\"{names[i]}\") starts at \"{first}\", level {index + 1}; chapters start at level 1, each after the one before. It is left out.");
        }

        return -1;
    }

    private string[] Levels() => GetComponent<LoadingController>() is { } loading ? loading.levels : [];

    /// <summary>The chapter whose first level is level index <paramref name="firstIndex"/> (0-based), or null.</summary>
    public int? StartingAt(int firstIndex)
    {
        string[] levels = Levels();
        if (firstIndex < 0 || firstIndex >= levels.Length)
        {
            return null;
        }

        int i = Array.IndexOf(firstLevels, levels[firstIndex]);
        return i >= 0 ? i : null;
    }
}
