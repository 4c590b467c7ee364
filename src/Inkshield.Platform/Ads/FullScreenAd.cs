namespace Inkshield.Platform.Ads;

/// <summary>
/// An ad that covers the game while it is on screen: a house-ad card drawn over the picture with a
/// close button. It shows once. Like a phone, where the ad is a screen of its own, the app goes to
/// the background when it opens and comes back to the foreground when it closes.
/// </summary>
public abstract class FullScreenAd : Ad
{
    private protected FullScreenAd(AdNetwork network, AdFormat format, string unitId)
        : base(network, format, unitId)
    {
    }

    /// <summary>The ad went on screen (the app-open format calls it presented).</summary>
    public event Action? Opened;

    /// <summary>The player closed the ad (the app-open format calls it dismissed).</summary>
    public event Action? Closed;

    /// <summary>The ad could not go on screen; no <see cref="Closed"/> follows.</summary>
    public event Action<AdError>? FailedToShow;

    public event Action? ImpressionRecorded;

    /// <summary>The impression's value was reported.</summary>
    public event Action<AdValue>? Paid;

    internal void RaiseOpened() => Opened?.Invoke();

    internal void RaiseClosed() => Closed?.Invoke();

    internal void RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(error);

    internal void RaiseImpressionRecorded() => ImpressionRecorded?.Invoke();

    internal void RaisePaid(AdValue value) => Paid?.Invoke(value);

    /// <summary>The reward of the rewarded formats, once watched long enough; nothing for the others.</summary>
    internal virtual void RaiseEarnedReward(Reward reward)
    {
    }

    internal virtual bool GrantsReward => false;
}
