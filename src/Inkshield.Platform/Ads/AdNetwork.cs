using Inkshield.Engine;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Services;
using Inkshield.Engine.Threading;
using Inkshield.Engine.UI;

namespace Inkshield.Platform.Ads;

/// <summary>
/// The advertising SDK of the desktop: a house-ad network inside the engine. It initialises,
/// takes a request configuration, creates and loads banner, interstitial, rewarded,
/// rewarded-interstitial and app-open ads, shows the full-screen ones as cards over the picture,
/// reports foreground and background, and opens an inspector of its ads.
/// </summary>
/// <remarks>
/// <para>
/// Every event is raised on the network's worker thread (<see cref="AdWorker"/>), as a phone's SDK
/// raises them on its own threads; <see cref="Executor"/> queues work back to the main thread.
/// </para>
/// <para>
/// Time here is the runtime's unscaled clock, advanced by the frame: a load completes
/// <see cref="AdNetworkOptions.LoadDelaySeconds"/> after it was asked for, and a headless run
/// repeats exactly. Whether a load fills is drawn from a seeded generator of its own, so ads do not
/// shift the gameplay's random sequence. Any thread may call in; one lock guards the state, and it
/// is never held while handlers run.
/// </para>
/// </remarks>
public sealed class AdNetwork : IFrameHook, IDisposable
{
    // Ads keep their own stream of the runtime's seed, away from the gameplay's draws.
    private const ulong SeedStream = 0xad5;

    private static readonly Comparison<Pending> s_byDueTime = (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order);

    private readonly object _gate = new();
    private readonly AdNetworkOptions _options;
    private readonly SeededRandom _random;
    private readonly TimeProvider _clock;
    private readonly AdWorker _worker;
    private readonly AdViews _views;
    private readonly List<Pending> _pending = new();
    private readonly Ad?[] _latest = new Ad?[Enum.GetValues<AdFormat>().Length];
    private List<Action> _batch = new();
    private double _now;
    private long _order;
    private FullScreenAd? _onScreen;
    private float _onScreenSeconds;
    private bool _rewardEarned;
    private Action<AdError?>? _inspectorClosed;
    private float _inspectorSeconds;
    private bool _pointerHeld;
    private bool _bannerPressed;

    public AdNetwork(AdNetworkOptions options, Runtime runtime, HouseAdCatalog catalog)
    {
        _options = options;
        _random = new SeededRandom(runtime.Options.Seed ^ SeedStream);
        _clock = options.Clock ?? TimeProvider.System;
        Executor = runtime.MainThread;
        Catalog = catalog;
        _worker = new AdWorker(runtime.Log);
        _views = new AdViews(this, runtime);
        runtime.Visibility.Changed += OnVisibilityChanged;
    }

    /// <summary>Queues an action to run on the main thread at the start of the next frame.</summary>
    public MainThreadQueue Executor { get; }

    /// <summary>Foreground and background, raised on the worker thread.</summary>
    public AppStateNotifier AppStateNotifier { get; } = new();

    public HouseAdCatalog Catalog { get; }

    public bool IsInitialized { get; private set; }

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>The phone option that pauses the app while an ad is on screen; the desktop only keeps it.</summary>
    public bool IosAppPauseOnBackground { get; private set; }

    /// <summary>The current date and time, UTC, by the network's clock: ad ages are measured by it.</summary>
    public DateTime UtcNow => _clock.GetUtcNow().UtcDateTime;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? OnScreen => _onScreen;

    /// <summary>Seconds the ad on screen has been there.</summary>
    public float OnScreenSeconds => _onScreenSeconds;

    /// <summary>The rewarded ad on screen has been watched long enough for its reward.</summary>
    public bool RewardEarned => _rewardEarned;

    public float RewardSeconds => _options.RewardSeconds;

    public bool IsInspectorOpen => _inspectorClosed is not null;

    /// <summary>Something covers the game: a full-screen ad or the inspector.</summary>
    public bool IsOverlayShown => _onScreen is not null || _inspectorClosed is not null;

    /// <summary>The ad of <paramref name="format"/> created or loaded last (the inspector lists them).</summary>
    public Ad? Latest(AdFormat format) => _latest[(int)format];

    /// <summary>The banner on screen: the last one created, once loaded and until destroyed.</summary>
    public BannerView? VisibleBanner => _latest[(int)AdFormat.Banner] is BannerView { State: AdState.Loaded } b ? b : null;

    public void SetiOSAppPauseOnBackground(bool pause) => IosAppPauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        RequestConfiguration = configuration;
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> hears each adapter's status.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        lock (_gate)
        {
            var status = new InitializationStatus(AdapterStatuses());
            Schedule(_options.InitializeDelaySeconds, () =>
            {
                lock (_gate)
                {
                    IsInitialized = true;
                }

                onComplete?.Invoke(status);
            });
        }
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) => Track(new BannerView(this, unitId, size, position));

    public InterstitialAd CreateInterstitial(string unitId) => Track(new InterstitialAd(this, unitId));

    public RewardedAd CreateRewarded(string unitId) => Track(new RewardedAd(this, unitId));

    /// <summary>Loads an app-open ad; <paramref name="onLoaded"/> gets the ad or the error, on the worker thread.</summary>
    public void LoadAppOpen(string unitId, AdOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var ad = Track(new AppOpenAd(this, unitId, orientation));
        BeginLoad(ad, request, onLoaded);
    }

    /// <summary>Loads a rewarded interstitial; <paramref name="onLoaded"/> gets the ad or the error, on the worker thread.</summary>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var ad = Track(new RewardedInterstitialAd(this, unitId));
        BeginLoad(ad, request, onLoaded);
    }

    /// <summary>
    /// Opens the inspector over the game, listing each format's ad and state; <paramref name="onClosed"/>
    /// hears, on the worker thread, an error when it cannot open, or nothing once it has been closed.
    /// </summary>
    public void OpenAdInspector(Action<AdError?>? onClosed)
    {
        lock (_gate)
        {
            if (IsOverlayShown)
            {
                var error = new AdError(AdError.NotReady, "The ad inspector cannot open while something else covers the game.");
                Schedule(0f, () => onClosed?.Invoke(error));
                return;
            }

            _inspectorClosed = onClosed ?? (_ => { });
            _inspectorSeconds = 0f;
        }
    }

    /// <summary>The player pressed the close button of what covers the game.</summary>
    public void CloseOverlay()
    {
        lock (_gate)
        {
            if (_onScreen is not null)
            {
                CloseOnScreen();
            }
            else if (_inspectorClosed is { } closed)
            {
                _inspectorClosed = null;
                Schedule(0f, () => closed(null));
            }
        }
    }

    public void Dispose()
    {
        _worker.Dispose();
    }

    internal int WorkerThreadId => _worker.ThreadId;

    internal void BeginLoad(Ad ad, AdRequest request) => BeginLoad<Ad>(ad, request, null);

    internal void Destroy(Ad ad)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_onScreen, ad))
            {
                _onScreen = null;
            }

            ad.State = AdState.Destroyed;
        }
    }

    internal void Show(FullScreenAd ad)
    {
        lock (_gate)
        {
            AdError? refusal = ShowRefusal(ad);
            if (refusal is not null)
            {
                Schedule(0f, () => ad.RaiseFailedToShow(refusal));
                return;
            }

            ad.State = AdState.OnScreen;
            _onScreen = ad;
            _onScreenSeconds = 0f;
            _rewardEarned = false;
            _latest[(int)ad.Format] = ad;
            Schedule(0f, () => AppStateNotifier.Raise(AppState.Background));
            Schedule(0f, ad.RaiseOpened);
            Schedule(0f, ad.RaiseImpressionRecorded);

            // A house ad earns nothing; the paid event still comes, as it would from a network.
            Schedule(0f, () => ad.RaisePaid(new AdValue(0, "USD")));
        }
    }

    /// <summary>
    /// Advances the network's clock, raises, on the worker, every event that fell due, and brings
    /// the banner, card and inspector on screen in line.
    /// </summary>
    public void Advance(float unscaledDelta)
    {
        lock (_gate)
        {
            _now += unscaledDelta;
            AdvanceOverlay(unscaledDelta);
            TakeDue();
        }

        _views.Sync();

        if (_batch.Count == 0)
        {
            return;
        }

        if (_worker.Run(_batch))
        {
            _batch.Clear();
        }
        else
        {
            _batch = new List<Action>();
        }
    }

    /// <summary>
    /// Keeps the pointer from the game while something covers it: a card or the inspector shown as
    /// interface leaves it to the interface, where their buttons hear it and their dim takes the
    /// rest; without one nothing has it. A press that starts on the banner is the banner's, to the
    /// release.
    /// </summary>
    public PointerCapture CapturesPointer(in PointerSample sample, Screen screen)
    {
        bool pressed = sample.PrimaryDown && !_pointerHeld;
        _pointerHeld = sample.PrimaryDown;
        if (IsOverlayShown)
        {
            _bannerPressed = false;
            return _views.CoverUp ? PointerCapture.Interface : PointerCapture.All;
        }

        // The banner lies over the game as a view of its own: a press that starts on it is its
        // own, to the release, and draws nothing under it.
        if (pressed)
        {
            _bannerPressed = VisibleBanner is { } banner && banner.Strip(screen.Width, screen.Height).Contains(sample.ScreenPosition);
        }

        bool banners = _bannerPressed;
        if (!sample.PrimaryDown)
        {
            _bannerPressed = false;
        }

        return banners ? PointerCapture.All : PointerCapture.None;
    }

    private T Track<T>(T ad) where T : Ad
    {
        lock (_gate)
        {
            _latest[(int)ad.Format] = ad;
        }

        return ad;
    }

    private void BeginLoad<T>(T ad, AdRequest request, Action<T?, AdError?>? onLoaded) where T : Ad
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate)
        {
            if (ad.State is not (AdState.Idle or AdState.FailedToLoad or AdState.Loaded))
            {
                return;
            }

            ad.State = AdState.Loading;
            _latest[(int)ad.Format] = ad;
            bool filled = _random.Value < _options.FillRate;
            List<HouseAdCreative> creatives = HouseAdCatalog.FitFor(ad.Format == AdFormat.Banner ? Catalog.Banners : Catalog.Cards, HouseAdCatalog.ReachedLevel(request));
            HouseAdCreative creative = creatives[_random.Range(0, creatives.Count)];
            Schedule(_options.LoadDelaySeconds, () => CompleteLoad(ad, filled ? creative : null, onLoaded));
        }
    }

    private void CompleteLoad<T>(T ad, HouseAdCreative? creative, Action<T?, AdError?>? onLoaded) where T : Ad
    {
        AdError? error = null;
        lock (_gate)
        {
            if (ad.State != AdState.Loading)
            {
                // Destroyed while loading: nothing more is heard of it.
                return;
            }

            if (creative is null)
            {
                ad.State = AdState.FailedToLoad;
                error = new AdError(AdError.NoFill, "No fill: the house-ad network had no ad for this request.");
            }
            else
            {
                ad.Creative = creative;
                ad.State = AdState.Loaded;
            }
        }

        if (error is null)
        {
            onLoaded?.Invoke(ad, null);
            ad.RaiseLoaded();
        }
        else
        {
            onLoaded?.Invoke(null, error);
            ad.RaiseFailedToLoad(error);
        }
    }

    private AdError? ShowRefusal(FullScreenAd ad)
    {
        string? why = ad.State switch
        {
            AdState.Loaded => null,
            AdState.Idle or AdState.Loading => "The ad has not loaded yet.",
            AdState.FailedToLoad => "The ad failed to load.",
            AdState.OnScreen or AdState.Shown => "The ad has been shown already.",
            _ => "The ad has been destroyed.",
        };
        if (why is null && IsOverlayShown)
        {
            why = "Another ad is on screen.";
        }

        return why is null ? null : new AdError(AdError.NotReady, why);
    }

    private void AdvanceOverlay(float dt)
    {
        if (_onScreen is { } ad)
        {
            _onScreenSeconds += dt;
            if (ad.GrantsReward && !_rewardEarned && Reached(_onScreenSeconds, _options.RewardSeconds))
            {
                _rewardEarned = true;
                ScheduleReward(ad, _options.Reward);
            }

            if (_options.AutoCloseSeconds is float close && Reached(_onScreenSeconds, close))
            {
                CloseOnScreen();
            }
        }
        else if (_inspectorClosed is not null)
        {
            _inspectorSeconds += dt;
            if (_options.AutoCloseSeconds is float close && Reached(_inspectorSeconds, close))
            {
                CloseOverlay();
            }
        }
    }

    // A method of its own: a lambda here in the per-frame method would cost its closure every frame.
    private void ScheduleReward(FullScreenAd ad, Reward reward) => Schedule(0f, () => ad.RaiseEarnedReward(reward));

    // Frame lengths summed in floats fall a hair short of a whole second; a hair is enough.
    private static bool Reached(float elapsed, float limit) => elapsed + 1e-4f >= limit;

    private void CloseOnScreen()
    {
        FullScreenAd ad = _onScreen!;
        _onScreen = null;
        if (ad.State == AdState.OnScreen)
        {
            ad.State = AdState.Shown;
        }

        Schedule(0f, ad.RaiseClosed);
        Schedule(0f, () => AppStateNotifier.Raise(AppState.Foreground));
    }

    private void OnVisibilityChanged(bool shown)
    {
        AppState state = shown ? AppState.Foreground : AppState.Background;
        lock (_gate)
        {
            Schedule(0f, () => AppStateNotifier.Raise(state));
        }
    }

    private IEnumerable<KeyValuePair<string, AdapterStatus>> AdapterStatuses()
    {
        foreach (KeyValuePair<string, AdapterState> adapter in _options.Adapters)
        {
            yield return new KeyValuePair<string, AdapterStatus>(adapter.Key, new AdapterStatus(adapter.Value, adapter.Value.ToString(), 0));
        }
    }

    // Called under the lock.
    private void Schedule(float delaySeconds, Action raise)
    {
        _pending.Add(new Pending(_now + Math.Max(0f, delaySeconds), _order++, raise));
    }

    // Called under the lock: moves the due events, earliest first, into the batch.
    private void TakeDue()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        _pending.Sort(s_byDueTime);
        int due = 0;
        while (due < _pending.Count && _pending[due].At <= _now + 1e-6)
        {
            _batch.Add(_pending[due].Raise);
            due++;
        }

        _pending.RemoveRange(0, due);
    }

    private readonly record struct Pending(double At, long Order, Action Raise);
}
