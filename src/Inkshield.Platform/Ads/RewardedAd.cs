namespace Inkshield.Platform.Ads;

/// <summary>A full-screen ad that the player watches for a reward.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string unitId)
        : base(network, AdFormat.Rewarded, unitId)
    {
    }

    /// <summary>The ad has been watched long enough; raised before <see cref="FullScreenAd.Closed"/>.</summary>
    public event Action<Reward>? UserEarnedReward;

    internal override bool GrantsReward => true;

    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);

    public void Show() => Network.Show(this);

    internal override void RaiseEarnedReward(Reward reward) => UserEarnedReward?.Invoke(reward);
}
