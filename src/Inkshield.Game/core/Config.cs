using System.Numerics;
using Inkshield.Engine;

namespace Inkshield.Game;

/// <summary>
/// The game's tuning values, the level being played and the saved progress. Static: every
/// subsystem reads it, and it outlives scenes. The two saved values go straight through the
/// persistent store of the running game, never cached, so a write is on disk at once.
/// </summary>
public static class Config
{
    public const string SaveLevelKey = "Level";
    public const string NumberOpenAppKey = "NumberOpenApp";

    /// <summary>Least seconds between two interstitial ads; the remote configuration replaces it at start-up.</summary>
    public static float time_between_ad = 60f;

    /// <summary>0-based index into the level list of the level the "Game" scene plays. Lives for the run only.</summary>
    public static int levelIndex;

    // Ad unit identifiers of the house-ad network: the account, a "/", the unit.
    public static string def_ads_banner = "inkshield-house/1001";

    public static string def_ads_full = "inkshield-house/1002";

    public static string def_ads_reward = "inkshield-house/1003";

    public static string def_ads_openapp = "inkshield-house/1004";

    /// <summary>0-based index of the highest unlocked level; every lower one is unlocked too.</summary>
    public static int saveLevel
    {
        get => Runtime.Current.Store.GetInt(SaveLevelKey);
        set => Runtime.Current.Store.SetInt(SaveLevelKey, value);
    }

    /// <summary>Level starts so far, across runs; it schedules the rate prompt.</summary>
    public static int numberOpenApp
    {
        get => Runtime.Current.Store.GetInt(NumberOpenAppKey);
        set => Runtime.Current.Store.SetInt(NumberOpenAppKey, value);
    }

    /// <summary>True when an interface element that takes the pointer lies under it, whether it reacts or not.</summary>
    public static bool IsPointerOverUIObject()
    {
        Runtime runtime = Runtime.Current;
        Vector2 position = runtime.Pointer.Position;
        return runtime.EventSystem.IsPointerOverUI(position);
    }
}
