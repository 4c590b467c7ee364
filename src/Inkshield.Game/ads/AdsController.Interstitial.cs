using Inkshield.Platform.Ads;

namespace Inkshield.Game;

/// <summary>The interstitial gate between two screens, and the interstitial's loading.</summary>
public sealed partial class AdsController
{
    /// <summary>
    /// The gate between two screens. When the interval has passed and an interstitial is loaded,
    /// <paramref name="onShowAdsFull"/> is called (the caller shows the ad from it) and
    /// <paramref name="onCloseAds"/> follows on the main thread once the ad is gone; otherwise
    /// <paramref name="onNoAds"/> is called at once. While another full-screen ad is in progress
    /// nothing is called back.
    /// </summary>
    public void ShowInterstitialAd(Action? onShowAdsFull, Action? onCloseAds, Action? onNoAds)
    {
        var call = new InterstitialCall(this, onCloseAds);
        bool busy = isShowAds;
        currentCloseAdsAction = null;
        if (busy)
        {
            return;
        }

        if (!(timeShowAds >= Config.time_between_ad))
        {
            onNoAds?.Invoke();
            return;
        }

        isShowAds = true;
        timeShowAds = 0f;
        if (interstitialAd == null || !interstitialAd.IsLoaded())
        {
            onNoAds?.Invoke();
            isShowAds = false;
            PrintStatus("Interstitial ad is not ready yet.");
            RequestAndLoadInterstitialAd();
            return;
        }

        onShowAdsFull?.Invoke();
        currentCloseAdsAction = onCloseAds;
        interstitialAd.Closed += call.OnClosed;

        // An ad that cannot go on screen sends no closed event; the caller's navigation must go on
        // all the same, or the player would be left on the win screen.
        interstitialAd.FailedToShow += call.OnFailedToShow;
        isShowAds = false;
    }

    /// <summary>Shows the loaded interstitial; the app-open ad skips the return from it.</summary>
    public void ShowAdsFull()
    {
        if (interstitialAd != null && interstitialAd.IsLoaded())
        {
            isShowOpenAds = false;
            interstitialAd.Show();
        }
    }

    public void RequestAndLoadInterstitialAd()
    {
        PrintStatus("Requesting Interstitial ad.");
        interstitialAd?.Destroy();
        InterstitialAd ad = _ads.CreateInterstitial(Config.def_ads_full);
        interstitialAd = ad;
        ad.Loaded += OnInterstitialLoaded;
        ad.FailedToLoad += OnInterstitialFailedToLoad;
        ad.Opened += OnInterstitialOpening;
        ad.Closed += OnInterstitialClosed;
        ad.ImpressionRecorded += OnInterstitialImpression;
        ad.FailedToShow += OnInterstitialFailedToShow;
        ad.Paid += OnInterstitialPaid;
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>Runs the close callback of the last interstitial put on screen, if any.</summary>
    public void CloseErrorAds()
    {
        currentCloseAdsAction?.Invoke();
    }

    /// <summary>Frees the interstitial; the field keeps the destroyed handle.</summary>
    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
    }

    // The logging handlers run on the network's thread, where they are raised.
    private void OnInterstitialLoaded() => PrintStatus("Interstitial ad loaded.");

    private void OnInterstitialFailedToLoad(AdError error) => PrintStatus("Interstitial ad failed to load with error: " + error.Message);

    private void OnInterstitialOpening() => PrintStatus("Interstitial ad opening.");

    private void OnInterstitialClosed() => PrintStatus("Interstitial ad closed.");

    private void OnInterstitialImpression() => PrintStatus("Interstitial ad recorded an impression.");

    private void OnInterstitialFailedToShow(AdError error) => PrintStatus("Interstitial ad failed to show.");

    private static void OnInterstitialPaid(AdValue value)
    {
        // The ad's value is not used.
    }

    /// <summary>
    /// One gate call that put an ad on screen: its close callback and the action queued to the main
    /// thread when the ad goes, built once. The ad's handlers keep it alive.
    /// </summary>
    private sealed class InterstitialCall
    {
        private readonly AdsController _controller;
        private readonly Action? _onCloseAds;
        private Action? _closeAction;
        private int _queued;

        public InterstitialCall(AdsController controller, Action? onCloseAds)
        {
            _controller = controller;
            _onCloseAds = onCloseAds;
        }

        public void OnClosed() => Queue();

        public void OnFailedToShow(AdError error) => Queue();

        // Raised on the network's thread. A close and a failure to show both end the call, once.
        private void Queue()
        {
            if (Interlocked.Exchange(ref _queued, 1) == 1)
            {
                return;
            }

            _closeAction ??= Close;
            _controller._ads.Executor.Post(_closeAction);
        }

        private void Close()
        {
            _controller.RequestAndLoadInterstitialAd();
            _onCloseAds?.Invoke();
            _controller.StopAllRoutines();
        }
    }
}
