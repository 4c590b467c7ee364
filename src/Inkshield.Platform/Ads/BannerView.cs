namespace Inkshield.Platform.Ads;

/// <summary>A strip along one edge of the screen; once loaded it stays there until destroyed.</summary>
public sealed class BannerView : Ad
{
    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position)
        : base(network, AdFormat.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);
}
