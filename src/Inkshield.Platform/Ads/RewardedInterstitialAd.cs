namespace Inkshield.Platform.Ads;

/// <summary>A full-screen ad between screens that grants a reward once watched; loaded by <see cref="AdNetwork.LoadRewardedInterstitial"/>.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private Action<Reward>? _onReward;

    internal RewardedInterstitialAd(AdNetwork network, string unitId)
        : base(network, AdFormat.RewardedInterstitial, unitId)
    {
    }

    internal override bool GrantsReward => true;

    /// <summary>Puts the ad on screen; <paramref name="onReward"/> is called, on the worker thread, once it has been watched.</summary>
    public void Show(Action<Reward>? onReward)
    {
        _onReward = onReward;
        Network.Show(this);
    }

    internal override void RaiseEarnedReward(Reward reward) => _onReward?.Invoke(reward);
}
