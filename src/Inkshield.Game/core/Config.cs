using System.Numerics;
using Inkshield.Engine;

namespace Inkshield.Game;

/// <summary>
/// The game's tuning values, the level being played and the saved progress. Static names every
/// subsystem reads; the values belong to the running game (<see cref="Runtime.Current"/>) and live
/// as long as it, across scenes. The two saved values go straight through its persistent store,
/// never cached, so a write is on disk at once.
/// </summary>
public static class Config
{
    public const string SaveLevelKey = "Level";
    public const string NumberOpenAppKey = "NumberOpenApp";

    /// <summary>Least seconds between two interstitial ads; the remote configuration replaces it at start-up.</summary>
    public static float time_between_ad
    {
        get => Current.TimeBetweenAd;
        set => Current.TimeBetweenAd = value;
    }

    /// <summary>0-based index into the level list of the level the "Game" scene plays. Lives for the run only.</summary>
    public static int levelIndex
    {
        get => Current.LevelIndex;
        set => Current.LevelIndex = value;
    }

    // Ad unit identifiers of the house-ad network: the account, a "/", the unit.
    public static string def_ads_banner
    {
        get => Current.AdsBanner;
        set => Current.AdsBanner = value;
    }

    public static string def_ads_full
    {
        get => Current.AdsFull;
        set => Current.AdsFull = value;
    }

    public static string def_ads_reward
    {
        get => Current.AdsReward;
        set => Current.AdsReward = value;
    }

    public static string def_ads_openapp
    {
        get => Current.AdsOpenApp;
        set => Current.AdsOpenApp = value;
    }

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

    private static Values Current => Runtime.Current.Services.GetOrAdd(static _ => new Values());

    /// <summary>True when an interface element that takes the pointer lies under it, whether it reacts or not.</summary>
    public static bool IsPointerOverUIObject()
    {
        Runtime runtime = Runtime.Current;
        Vector2 position = runtime.Pointer.Position;
        return runtime.EventSystem.IsPointerOverUI(position);
    }

    // A new run starts from these.
    private sealed class Values
    {
        public float TimeBetweenAd = 60f;
        public int LevelIndex;
        public string AdsBanner = "inkshield-house/1001";
        public string AdsFull = "inkshield-house/1002";
        public string AdsReward = "inkshield-house/1003";
        public string AdsOpenApp = "inkshield-house/1004";
    }
}
