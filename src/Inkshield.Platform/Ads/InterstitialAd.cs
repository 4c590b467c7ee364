namespace Inkshield.Platform.Ads;

/// <summary>A full-screen ad between two screens of the game.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId)
        : base(network, AdFormat.Interstitial, unitId)
    {
    }

    /// <summary>Starts the load; <see cref="Ad.Loaded"/> or <see cref="Ad.FailedToLoad"/> follows.</summary>
    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);

    /// <summary>Puts the ad on screen, or raises <see cref="FullScreenAd.FailedToShow"/>.</summary>
    public void Show() => Network.Show(this);
}
