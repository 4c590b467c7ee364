using System.Numerics;
using Inkshield.Engine.UI;

namespace Inkshield.Platform.Ads;

/// <summary>
/// Where the network's overlays sit on a screen, in screen pixels (origin bottom-left, y up): the
/// full-screen card with its close button, and the banner strip. The window draws them here and the
/// pointer is tested against the same rectangles.
/// </summary>
public readonly struct AdOverlayLayout
{
    private const float CardMarginX = 0.07f;
    private const float CardMarginY = 0.11f;
    private const float CloseSize = 0.12f;
    private const float CloseInset = 0.035f;
    private const float ActionInsetX = 0.12f;
    private const float ActionBottom = 0.065f;
    private const float ActionTop = 0.16f;

    public AdOverlayLayout(int screenWidth, int screenHeight)
    {
        float w = screenWidth;
        float h = screenHeight;
        Screen = new CanvasRect(Vector2.Zero, new Vector2(w, h));
        Card = new CanvasRect(new Vector2(w * CardMarginX, h * CardMarginY), new Vector2(w * (1f - CardMarginX), h * (1f - CardMarginY)));
        float close = w * CloseSize;
        float inset = w * CloseInset;
        Vector2 closeMax = new(Card.Max.X - inset, Card.Max.Y - inset);
        Close = new CanvasRect(closeMax - new Vector2(close), closeMax);
        Vector2 card = Card.Size;
        Action = new CanvasRect(
            new Vector2(Card.Min.X + (card.X * ActionInsetX), Card.Min.Y + (card.Y * ActionBottom)),
            new Vector2(Card.Max.X - (card.X * ActionInsetX), Card.Min.Y + (card.Y * ActionTop)));
    }

    public CanvasRect Screen { get; }

    /// <summary>The house-ad card of a full-screen ad, and the inspector's panel.</summary>
    public CanvasRect Card { get; }

    /// <summary>The close button in the card's top-right corner.</summary>
    public CanvasRect Close { get; }

    /// <summary>The card's call-to-action button along its bottom.</summary>
    public CanvasRect Action { get; }

    /// <summary>The strip of <paramref name="banner"/>, centred on its edge.</summary>
    public CanvasRect Banner(BannerView banner)
    {
        AdSize size = banner.Size.On((int)Screen.Size.X);
        float x = (Screen.Size.X - size.Width) * 0.5f;
        float y = banner.Position == AdPosition.Bottom ? 0f : Screen.Size.Y - size.Height;
        return new CanvasRect(new Vector2(x, y), new Vector2(x + size.Width, y + size.Height));
    }
}
