using System.Numerics;
using Inkshield.Engine.UI;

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

    /// <summary>Where the strip lies on a screen of that many pixels, centred on its edge (origin bottom-left, y up).</summary>
    public CanvasRect Strip(int screenWidth, int screenHeight)
    {
        AdSize size = Size.On(screenWidth);
        float x = (screenWidth - size.Width) * 0.5f;
        float y = Position == AdPosition.Bottom ? 0f : screenHeight - size.Height;
        return new CanvasRect(new Vector2(x, y), new Vector2(x + size.Width, y + size.Height));
    }
}
