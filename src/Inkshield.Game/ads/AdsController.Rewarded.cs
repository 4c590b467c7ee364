using System.Globalization;
using Inkshield.Platform.Ads;

namespace Inkshield.Game;

/// <summary>The rewarded ad and the rewarded interstitial, ready for a reward button.</summary>
public sealed partial class AdsController
{
    /// <summary>The rewarded interstitial's unit: it has no setting of its own.</summary>
    public const string RewardedInterstitialUnitId = "inkshield-house/1005";

    private Action _rewardLoaded = null!;
    private Action _rewardClosed = null!;
    private Action _checkReward = null!;

    /// <summary>Makes sure a rewarded ad is loaded or loading.</summary>
    public void CheckRewardAds()
    {
        _ads.Executor.Post(_checkReward);
    }

    public void RequestAndLoadRewardedAd()
    {
        PrintStatus("Requesting Rewarded ad.");

        // The previous handle is let go, not destroyed.
        RewardedAd ad = _ads.CreateRewarded(Config.def_ads_reward);
        rewardedAd = ad;
        ad.Loaded += OnRewardLoadedRaised;
        ad.FailedToLoad += OnRewardFailedToLoad;
        ad.Opened += OnRewardOpening;
        ad.FailedToShow += OnRewardFailedToShow;
        ad.Closed += OnRewardClosedRaised;
        ad.UserEarnedReward += OnRewardEarnedRaised;
        ad.ImpressionRecorded += OnRewardImpression;
        ad.LoadAd(CreateAdRequest());
    }

    public bool IsRewardLoaded() => rewardedAd != null && rewardedAd.IsLoaded();

    /// <summary>
    /// Shows the rewarded ad. Once it has closed, <paramref name="onShowRewardedAd"/> is called on
    /// the main thread if the reward was earned; at most once per call.
    /// </summary>
    public void ShowRewardedAd(Action? onShowRewardedAd)
    {
        var call = new RewardedCall(this, onShowRewardedAd);
        if (rewardedAd == null)
        {
            PrintStatus("Rewarded ad is not ready yet.");
            return;
        }

        // The loaded flag is not tested: the network decides whether a handle still loading shows.
        isShowAds = true;
        rewardedAd.Closed += call.OnClosed;

        // A show that fails sends no closed event; without this the busy guard would stay set and
        // the interstitial gate would drop every call for the rest of the run.
        rewardedAd.FailedToShow += call.OnFailedToShow;
        rewardedAd.Show();
        isShowOpenAds = false;
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        PrintStatus("Requesting Rewarded Interstitial ad.");
        _ads.LoadRewardedInterstitial(RewardedInterstitialUnitId, CreateAdRequest(), OnRewardedInterstitialLoaded);
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd == null)
        {
            PrintStatus("Rewarded Interstitial ad is not ready yet.");
            return;
        }

        rewardedInterstitialAd.Show(reward =>
            PrintStatus("Rewarded Interstitial ad Rewarded : " + reward.Amount.ToString(CultureInfo.InvariantCulture)));
    }

    private void CheckRewardOnMainThread()
    {
        if (rewardedAd == null || !rewardedAd.IsLoaded())
        {
            RequestAndLoadRewardedAd();
        }
    }

    // Raised on the network's thread: the state changes hop to the main thread.
    private void OnRewardLoadedRaised() => _ads.Executor.Post(_rewardLoaded);

    private void OnRewardClosedRaised() => _ads.Executor.Post(_rewardClosed);

    private void OnRewardEarnedRaised(Reward reward) => _ads.Executor.Post(() => OnRewardEarned(reward));

    private void OnRewardLoaded()
    {
        PrintStatus("Reward ad loaded.");
        isEarnReward = false;
        onRewardChange?.Invoke();
    }

    private void OnRewardClosed()
    {
        onRewardChange?.Invoke();
        PrintStatus("Reward ad closed.");
    }

    private void OnRewardEarned(Reward reward)
    {
        PrintStatus("User earned Reward ad reward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        isEarnReward = true;
    }

    private void OnRewardFailedToLoad(AdError error) => PrintStatus("Reward ad failed to load.");

    private void OnRewardOpening() => PrintStatus("Reward ad opening.");

    private void OnRewardFailedToShow(AdError error) => PrintStatus("Reward ad failed to show with error: " + error.Message);

    private void OnRewardImpression() => PrintStatus("Reward ad recorded an impression.");

    // Runs where the network raises it, touching only the rewarded-interstitial field.
    private void OnRewardedInterstitialLoaded(RewardedInterstitialAd? ad, AdError? error)
    {
        if (error is not null)
        {
            PrintStatus("Rewarded Interstitial ad load failed with error: " + error);
            return;
        }

        rewardedInterstitialAd = ad;
        PrintStatus("Rewarded Interstitial ad loaded.");
        ad!.Opened += () => PrintStatus("Rewarded Interstitial ad presented.");
        ad.Closed += () =>
        {
            PrintStatus("Rewarded Interstitial ad dismissed.");
            rewardedInterstitialAd = null;
        };
        ad.FailedToShow += e =>
        {
            PrintStatus("Rewarded Interstitial ad failed to present with error: " + e.Message);
            rewardedInterstitialAd = null;
        };
        ad.ImpressionRecorded += () => PrintStatus("Rewarded Interstitial ad recorded an impression.");
    }

    /// <summary>One call of <see cref="ShowRewardedAd"/>: its reward callback and its close action, built once.</summary>
    private sealed class RewardedCall
    {
        private readonly AdsController _controller;
        private readonly Action? _onShowRewardedAd;
        private Action? _closeAction;
        private Action? _failedAction;
        private int _queued;

        public RewardedCall(AdsController controller, Action? onShowRewardedAd)
        {
            _controller = controller;
            _onShowRewardedAd = onShowRewardedAd;
        }

        public void OnClosed()
        {
            if (Interlocked.Exchange(ref _queued, 1) == 0)
            {
                _closeAction ??= () => Close(rewarded: true);
                _controller._ads.Executor.Post(_closeAction);
            }
        }

        // A failed show ends the call as its close would, but grants nothing: nothing was watched,
        // whatever a previous view left in isEarnReward.
        public void OnFailedToShow(AdError error)
        {
            if (Interlocked.Exchange(ref _queued, 1) == 0)
            {
                _failedAction ??= () => Close(rewarded: false);
                _controller._ads.Executor.Post(_failedAction);
            }
        }

        private void Close(bool rewarded)
        {
            AdsController c = _controller;
            if (rewarded && c.isEarnReward && _onShowRewardedAd is not null)
            {
                _onShowRewardedAd();
            }

            c.rewardedAd = null;
            c.RequestAndLoadRewardedAd();
            c.StopAllRoutines();
            c.isShowAds = false;
        }
    }
}
