namespace Inkshield.Platform.Ads;

/// <summary>A full-screen ad for the moment the app returns to the foreground; loaded by <see cref="AdNetwork.LoadAppOpen"/>.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdNetwork network, string unitId, AdOrientation orientation)
        : base(network, AdFormat.AppOpen, unitId)
    {
        Orientation = orientation;
    }

    public AdOrientation Orientation { get; }

    public void Show() => Network.Show(this);
}
