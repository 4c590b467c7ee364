using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// The best stars a player earned on each of the player levels, kept in the saved progress beside
/// the campaign's own but under keys of their own ("MyLevelStars/Drop"), so neither ever reads
/// the other's.
/// </summary>
public static class PlayerLevelStars
{
    public const string KeyPrefix = "MyLevelStars/";

    public static string KeyOf(string name) => KeyPrefix + name;

    /// <summary>The best stars of level <paramref name="name"/>, 0 to 3.</summary>
    public static int Of(PersistentStore store, string name) => Math.Clamp(store.GetInt(KeyOf(name)), 0, StarRating.MaxStars);

    /// <summary>Keeps <paramref name="stars"/> when it beats the best.</summary>
    public static void Record(PersistentStore store, string name, int stars)
    {
        if (stars > Of(store, name))
        {
            store.SetInt(KeyOf(name), Math.Min(stars, StarRating.MaxStars));
        }
    }

    public static void Forget(PersistentStore store, string name) => store.DeleteKey(KeyOf(name));
}
