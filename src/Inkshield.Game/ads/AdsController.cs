using System.Globalization;
using Inkshield.Engine.Core;
using Inkshield.Engine.Services;
using Inkshield.Engine.Timing;
using Inkshield.Platform;
using Inkshield.Platform.Ads;

namespace Inkshield.Game;

/// <summary>
/// The game's one advertising component: every ad goes through it. It lives in the "Loading" scene
/// on an object that survives every later load and is reached through <see cref="instances"/>.
/// This file holds its life cycle, the shared ad request, the banner, the app-open ad, the ad
/// inspector, pause and resume, and the upkeep of the interstitial pacing timer.
/// </summary>
/// <remarks>
/// The network raises its events on its own thread. Handlers that change game state queue their
/// work to the main thread through the network's executor; handlers that only log run where they
/// are raised. The interstitial gate is in AdsController.Interstitial.cs, the reward formats in
/// AdsController.Rewarded.cs.
/// </remarks>
[Loadable]
public sealed partial class AdsController : Component
{
    /// <summary>The keyword every ad request carries.</summary>
    public const string SampleKeyword = "puzzle-game";

    /// <summary>The test-device entry that stands for emulators.</summary>
    public const string SimulatorDevice = "SIMULATOR";

    // An app-open ad this old is stale and no longer shown.
    private const double AppOpenLifetimeHours = 4;

    public AppOpenAd? appOpenAd;

    public BannerView? bannerView;

    public InterstitialAd? interstitialAd;

    public RewardedAd? rewardedAd;

    /// <summary>A full-screen ad request is in progress: the interstitial gate drops every call meanwhile.</summary>
    public bool isShowAds;

    /// <summary>The current rewarded ad has granted its reward.</summary>
    public bool isEarnReward;

    public RewardedInterstitialAd? rewardedInterstitialAd;

    public bool isShowingAppOpenAd;

    /// <summary>The registered controller; every other component reaches the ads through it.</summary>
    public static AdsController? instances
    {
        get => Engine.Runtime.Current.Services.Find<AdsController>();
        set => Engine.Runtime.Current.Services.Set(value);
    }

    /// <summary>Seconds since the interstitial gate last passed, held just above the interval once it has passed.</summary>
    public float timeShowAds;

    /// <summary>Called when a rewarded ad has loaded and when one has closed.</summary>
    public Action? onRewardChange;

    /// <summary>The close callback of the last interstitial put on screen.</summary>
    public Action? currentCloseAdsAction;

    /// <summary>The next return to the foreground may show an app-open ad.</summary>
    public bool isShowOpenAds = true;

    /// <summary>Master switch for app-open ads.</summary>
    public bool canShowOpenAds = true;

    /// <summary>A return to the foreground came while a level was in play; its app-open ad waits for the next menu or level start.</summary>
    public bool IsAppOpenAdHeld { get; private set; }

    /// <summary>When the current app-open ad was loaded, UTC.</summary>
    public DateTime loadTime;

    private AdNetwork _ads = null!;
    private Logger _log = null!;
    private Action _initFollowUp = null!;
    private Action<AppOpenAd?, AdError?> _appOpenLoaded = null!;
    private int _reachedLevel = 1;

    /// <summary>The last state the app-state notifier reported.</summary>
    public AppState LastAppState { get; private set; } = AppState.Foreground;

    /// <summary>An app-open ad can be shown now: one is held, none is on screen, and it is less than four hours old.</summary>
    public bool IsAdAvailable =>
        !isShowingAppOpenAd && appOpenAd != null && (_ads.UtcNow - loadTime).TotalHours < AppOpenLifetimeHours;

    /// <summary>Starts the network, once per launch; its completion requests the banner, the interstitial and the app-open ad.</summary>
    public void RequestAds()
    {
        _ads.Initialize(HandleInitCompleteAction);
    }

    public void RequestBannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        bannerView?.Destroy();
        AdSize size = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        bannerView = _ads.CreateBanner(Config.def_ads_banner, size, AdPosition.Bottom);
        bannerView.LoadAd(CreateAdRequest());
    }

    /// <summary>Takes the banner off the screen; the field keeps the destroyed handle.</summary>
    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
    }

    public void RequestAndLoadAppOpenAd()
    {
        if (IsAdAvailable)
        {
            return;
        }

        PrintStatus("Requesting App Open ad.");
        _ads.LoadAppOpen(Config.def_ads_openapp, AdOrientation.Portrait, CreateAdRequest(), _appOpenLoaded);
    }

    /// <summary>Shows the app-open ad that a return during play held back; the menu and every level start call it.</summary>
    public void ShowHeldAppOpenAd()
    {
        if (!IsAppOpenAdHeld)
        {
            return;
        }

        IsAppOpenAdHeld = false;
        ShowAppOpenAd();
    }

    /// <summary>What the menu and the level start call: the held app-open ad of the game <paramref name="caller"/> runs in, if any.</summary>
    public static void ShowHeldAppOpenAd(Component caller)
    {
        AdsController? ads = caller.Runtime.Services.Find<AdsController>();
        if (ads != null)
        {
            ads!.ShowHeldAppOpenAd();
        }
    }

    public void ShowAppOpenAd()
    {
        if (!IsAdAvailable || isShowingAppOpenAd)
        {
            return;
        }

        AppOpenAd ad = appOpenAd!;
        ad.Closed += OnAppOpenDismissed;
        ad.FailedToShow += OnAppOpenFailedToPresent;
        ad.Opened += OnAppOpenPresented;
        ad.ImpressionRecorded += OnAppOpenImpression;
        isShowingAppOpenAd = true;
        ad.Show();
    }

    public void OpenAdInspector()
    {
        PrintStatus("Open ad Inspector.");
        _ads.OpenAdInspector(error =>
        {
            if (error is not null)
            {
                PrintStatus("ad Inspector failed to open with error: " + error);
            }
            else
            {
                PrintStatus("Ad Inspector opened successfully.");
            }
        });
    }

    /// <summary>Freezes the game's clock on the ads' behalf.</summary>
    public void PauseGame()
    {
        Runtime.Time.Pauses.Hold(this);
        _log.Info("PauseGame");
    }

    /// <summary>
    /// Lets the clock run again, unless something else holds it: resuming for the ads must not
    /// lift the player's own pause.
    /// </summary>
    public void ResumGame()
    {
        Runtime.Time.Pauses.Release(this);
        _log.Info("ResumGame");
    }

    protected override void Awake()
    {
        if (instances == null)
        {
            instances = this;
        }

        _ads = Runtime.Ads;
        _log = Runtime.Log;
        _initFollowUp = RequestAfterInitialisation;
        _appOpenLoaded = OnAppOpenLoaded;
        _rewardLoaded = OnRewardLoaded;
        _rewardClosed = OnRewardClosed;
        _checkReward = CheckRewardOnMainThread;

        // Full, so the first interstitial gate after launch can pass at once.
        timeShowAds = Config.time_between_ad;
    }

    protected override void Start()
    {
        NoteReachedLevel();
        _ads.SetiOSAppPauseOnBackground(true);
        _ads.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = RequestConfiguration.TagForChildDirectedTreatmentUnspecified,
            TestDeviceIds = [SimulatorDevice],
        });
        _ads.AppStateNotifier.AppStateChanged += OnAppStateChanged;
    }

    protected override void FixedUpdate()
    {
        NoteReachedLevel();
        if (timeShowAds <= Config.time_between_ad)
        {
            timeShowAds += Time.FixedDeltaTime;
        }
    }

    protected override void OnDestroy()
    {
        _ads.AppStateNotifier.AppStateChanged -= OnAppStateChanged;
    }

    // Raised on the network's thread.
    private void HandleInitCompleteAction(InitializationStatus initstatus)
    {
        foreach (KeyValuePair<string, AdapterStatus> adapter in initstatus.AdapterStatusMap)
        {
            switch (adapter.Value.InitializationState)
            {
                case AdapterState.NotReady:
                    PrintStatus("Adapter: " + adapter.Key + " not ready.");
                    break;
                case AdapterState.Ready:
                    PrintStatus("Adapter: " + adapter.Key + " is initialized.");
                    break;
            }
        }

        _log.Info("Ads Full" + Config.def_ads_full);
        _ads.Executor.Post(_initFollowUp);
    }

    private void RequestAfterInitialisation()
    {
        RequestBannerAd();
        RequestAndLoadInterstitialAd();
        RequestAndLoadAppOpenAd();
    }

    // Besides the sample keyword, how far the player has come: the house network invites only to
    // levels beyond it. Requests are made on the network's thread too, where the store is not to be
    // read, so the level comes from the main thread's last look.
    private AdRequest CreateAdRequest() => new AdRequest()
        .AddKeyword(SampleKeyword)
        .AddKeyword(HouseAdCatalog.ReachedLevelKeyword + Volatile.Read(ref _reachedLevel).ToString(CultureInfo.InvariantCulture));

    private void NoteReachedLevel() => Volatile.Write(ref _reachedLevel, Config.saveLevel + 1);

    // Raised on the network's thread; the decision is taken on the main thread.
    private void OnAppStateChanged(AppState state)
    {
        LastAppState = state;
        _ads.Executor.Post(() => OnAppStateOnMainThread(state));
    }

    private void OnAppStateOnMainThread(AppState state)
    {
        if (state != AppState.Foreground || !canShowOpenAds)
        {
            return;
        }

        if (isShowOpenAds)
        {
            ShowOrHoldAppOpenAd();
        }
        else
        {
            // The return from a full-screen ad of ours is passed over; the next one may show an ad.
            isShowOpenAds = true;
        }
    }

    // A level being drawn or counting down is never covered: the ad waits for the next menu or
    // level start, which calls ShowHeldAppOpenAd.
    private void ShowOrHoldAppOpenAd()
    {
        GameController? game = GameController.instances;
        if (game != null && !game!.isGameOver)
        {
            IsAppOpenAdHeld = true;
            return;
        }

        ShowAppOpenAd();
    }

    // The app-open callbacks run where the network raises them and touch only the app-open fields.
    private void OnAppOpenLoaded(AppOpenAd? ad, AdError? error)
    {
        if (error is not null)
        {
            PrintStatus("App Open ad failed to load with error: " + error);
            return;
        }

        PrintStatus("App Open ad loaded. Please background the app and return.");
        appOpenAd = ad;
        loadTime = _ads.UtcNow;
    }

    private void OnAppOpenDismissed()
    {
        isShowingAppOpenAd = false;
        PrintStatus("App Open ad dismissed.");
        ReplaceAppOpenAd();
    }

    private void OnAppOpenFailedToPresent(AdError error)
    {
        PrintStatus("App Open ad failed to present with error: " + error.Message);
        isShowingAppOpenAd = false;
        ReplaceAppOpenAd();
    }

    private void ReplaceAppOpenAd()
    {
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
            RequestAndLoadAppOpenAd();
        }
    }

    private void OnAppOpenPresented() => PrintStatus("App Open ad opened.");

    private void OnAppOpenImpression() => PrintStatus("App Open ad recorded an impression.");

    private void PrintStatus(string message)
    {
        _log.Info(message);
    }
}
