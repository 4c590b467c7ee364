namespace Inkshield.Platform.Ads;

/// <summary>How the house-ad network behaves: how long loads take, how often they fill, how ads close.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Seconds from a load request to its outcome.</summary>
    public float LoadDelaySeconds { get; init; } = 0.5f;

    /// <summary>Seconds from <see cref="AdNetwork.Initialize"/> to its completion.</summary>
    public float InitializeDelaySeconds { get; init; } = 0.1f;

    /// <summary>The share of loads that fill, from 0 (none) to 1 (all).</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>
    /// Seconds of game time after which a full-screen ad closes itself in a run no player attends
    /// (<see cref="Inkshield.Engine.RuntimeOptions.Unattended"/>): nobody is there to close it.
    /// </summary>
    public const float UnattendedCloseSeconds = 2f;

    /// <summary>
    /// Seconds after which a full-screen ad (and the inspector) closes by itself, as if the player
    /// pressed its close button; null leaves that to the player. Runs without a window set it.
    /// </summary>
    public float? AutoCloseSeconds { get; init; }

    /// <summary>Seconds a rewarded format must be on screen before it grants its reward.</summary>
    public float RewardSeconds { get; init; } = 1.5f;

    /// <summary>What the rewarded formats grant.</summary>
    public Reward Reward { get; init; } = new("coins", 10);

    /// <summary>The mediation adapters that initialisation reports, in order, with their states.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterState>> Adapters { get; init; } = [new("HouseAds", AdapterState.Ready)];

    /// <summary>Where the date-time of ad loads comes from (the app-open ad's age); the system clock by default.</summary>
    public TimeProvider? Clock { get; init; }
}
