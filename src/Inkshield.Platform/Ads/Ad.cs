namespace Inkshield.Platform.Ads;

/// <summary>
/// One ad handle of the <see cref="AdNetwork"/>: its unit, its state and, once filled, the house-ad
/// creative it shows. Its events are raised on the network's worker thread, never on the main
/// thread: a handler that changes game state posts its work through <see cref="AdNetwork.Executor"/>.
/// </summary>
public abstract class Ad
{
    private volatile AdState _state = AdState.Idle;

    private protected Ad(AdNetwork network, AdFormat format, string unitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        Network = network;
        Format = format;
        UnitId = unitId;
    }

    /// <summary>The load has filled.</summary>
    public event Action? Loaded;

    /// <summary>The load found no ad; the error says why.</summary>
    public event Action<AdError>? FailedToLoad;

    public AdFormat Format { get; }

    public string UnitId { get; }

    public AdState State
    {
        get => _state;
        internal set => _state = value;
    }

    /// <summary>The house ad this handle shows; set when its load fills.</summary>
    public HouseAdCreative? Creative { get; internal set; }

    internal AdNetwork Network { get; }

    /// <summary>True while the ad has loaded and has not been shown or destroyed.</summary>
    public bool IsLoaded() => _state == AdState.Loaded;

    /// <summary>Frees the handle: it stops loading, leaves the screen and raises nothing more.</summary>
    public void Destroy() => Network.Destroy(this);

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(error);
}
