using System.Globalization;
using Inkshield.Engine;

namespace Inkshield.Game;

/// <summary>
/// What the saved progress keeps of each level beyond the unlocked one: its best stars, whether
/// the player skipped it, whether a hint is showing on it, and how many times in a row it has been
/// lost. Every value goes straight through the persistent store, whose writes land atomically, so
/// a kill mid-write leaves the old value or the new one. Keys carry the 1-based level number.
/// </summary>
public static class LevelRecord
{
    public const string StarsKeyPrefix = "Stars";
    public const string SkippedKeyPrefix = "Skipped";
    public const string HintKeyPrefix = "Hint";
    public const string LossesKeyPrefix = "LossesInARow";

    /// <summary>Losses in a row after which the loss screen offers to skip the level.</summary>
    public const int LossesBeforeSkip = 3;

    private static readonly KeyNames s_stars = new(StarsKeyPrefix);
    private static readonly KeyNames s_skipped = new(SkippedKeyPrefix);
    private static readonly KeyNames s_hint = new(HintKeyPrefix);
    private static readonly KeyNames s_losses = new(LossesKeyPrefix);

    /// <summary>The best stars of level <paramref name="levelIndex"/> (0-based), 0 to 3; a damaged value reads within range.</summary>
    public static int Stars(int levelIndex) => Math.Clamp(Store.GetInt(s_stars.Of(levelIndex)), 0, StarRating.MaxStars);

    /// <summary>Keeps <paramref name="stars"/> when it beats the best; returns whether it did. A win clears the skipped mark.</summary>
    public static bool RecordWin(int levelIndex, int stars)
    {
        Store.DeleteKey(s_skipped.Of(levelIndex));
        Store.DeleteKey(s_losses.Of(levelIndex));
        if (stars <= Stars(levelIndex))
        {
            return false;
        }

        Store.SetInt(s_stars.Of(levelIndex), Math.Min(stars, StarRating.MaxStars));
        return true;
    }

    /// <summary>Sum of the best stars of the first <paramref name="levelCount"/> levels.</summary>
    public static int TotalStars(int levelCount)
    {
        int total = 0;
        for (int i = 0; i < levelCount; i++)
        {
            total += Stars(i);
        }

        return total;
    }

    public static bool IsSkipped(int levelIndex) => Store.GetInt(s_skipped.Of(levelIndex)) != 0;

    /// <summary>Marks a level passed without winning it; one already won keeps its stars and needs no mark.</summary>
    public static void MarkSkipped(int levelIndex)
    {
        Store.DeleteKey(s_losses.Of(levelIndex));
        if (Stars(levelIndex) == 0)
        {
            Store.SetInt(s_skipped.Of(levelIndex), 1);
        }
    }

    /// <summary>A hint bought for the level shows on every attempt until the level is won.</summary>
    public static bool IsHinted(int levelIndex) => Store.GetInt(s_hint.Of(levelIndex)) != 0;

    public static void SetHinted(int levelIndex, bool hinted)
    {
        if (hinted)
        {
            Store.SetInt(s_hint.Of(levelIndex), 1);
        }
        else
        {
            Store.DeleteKey(s_hint.Of(levelIndex));
        }
    }

    public static int LossesInARow(int levelIndex) => Store.GetInt(s_losses.Of(levelIndex));

    /// <summary>Counts one more loss in a row; returns the count.</summary>
    public static int CountLoss(int levelIndex)
    {
        int losses = LossesInARow(levelIndex) + 1;
        Store.SetInt(s_losses.Of(levelIndex), losses);
        return losses;
    }

    private static Engine.Services.PersistentStore Store => Runtime.Current.Store;

    /// <summary>One key per level, each text made once, so the grid refilling a cell allocates nothing.</summary>
    private sealed class KeyNames(string prefix)
    {
        private string[] _names = [];

        public string Of(int levelIndex)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
            string[] names = _names;
            if ((uint)levelIndex < (uint)names.Length)
            {
                return names[levelIndex];
            }

            // Runtimes on other threads may grow it at once: each builds its own copy and the
            // last one published wins; every copy holds the same texts.
            var grown = new string[Math.Max(levelIndex + 1, names.Length * 2)];
            Array.Copy(names, grown, names.Length);
            for (int i = names.Length; i < grown.Length; i++)
            {
                grown[i] = prefix + (i + 1).ToString(CultureInfo.InvariantCulture);
            }

            _names = grown;
            return grown[levelIndex];
        }
    }
}
