using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.UI;
using static Inkshield.Platform.Ads.AdTemplatePieces;

namespace Inkshield.Platform.Ads;

/// <summary>
/// The strip of the banner on screen: an instance of <see cref="TemplatePath"/>, sized to the
/// banner on the runtime's screen, its pieces laid out in proportion to its height and filled from
/// the creative when the banner (or the screen) changes, and hidden while no banner is up.
/// </summary>
internal sealed class AdBannerStrip
{
    public const string TemplatePath = "Prefabs/AdBanner";

    // The headline is drawn on one line a little smaller, down to this share of its size, rather
    // than on two.
    private const float LeastShrink = 0.21f / 0.27f;

    private readonly AdNetwork _ads;
    private readonly Runtime _runtime;
    private readonly GameObject _root;
    private readonly Canvas _canvas;
    private readonly Image _strip;
    private readonly Image _edge;
    private readonly Image _art;
    private readonly Image _button;
    private readonly Text _buttonLabel;
    private readonly Image _badge;
    private readonly Text _badgeLabel;
    private readonly Text _headline;
    private BannerView? _shown;
    private CanvasRect _shownOn;

    public AdBannerStrip(GameObject root, AdNetwork ads, Runtime runtime)
    {
        _ads = ads;
        _runtime = runtime;
        _root = root;
        _canvas = root.GetComponent<Canvas>() ?? throw new InvalidOperationException($"The ad template {root.Name} has no Canvas.");
        _strip = Piece<Image>(root, "Strip");
        _edge = Piece<Image>(root, "Edge");
        _art = Piece<Image>(root, "Art");
        _button = Piece<Image>(root, "Button");
        _buttonLabel = Piece<Text>(_button.GameObject, "Label");
        _badge = Piece<Image>(root, "Badge");
        _badgeLabel = Piece<Text>(_badge.GameObject, "Label");
        _headline = Piece<Text>(root, "Headline");
    }

    /// <summary>Shows, fills or hides the strip as the network's visible banner says; on the main thread, every frame.</summary>
    public void Sync()
    {
        BannerView? banner = _ads.VisibleBanner;
        if (banner is null)
        {
            _shown = null;
            _root.SetActive(false);
            return;
        }

        CanvasRect on = banner.Strip(_runtime.Screen.Width, _runtime.Screen.Height);
        if (!ReferenceEquals(banner, _shown) || on != _shownOn)
        {
            _shown = banner;
            _shownOn = on;
            Fill(banner.Creative ?? new HouseAdCreative(), on);
        }

        _root.SetActive(true);
    }

    private void Fill(HouseAdCreative ad, CanvasRect onScreen)
    {
        float toCanvas = 1f / _canvas.ScaleFactor;
        Vector2 size = onScreen.Size * toCanvas;
        float w = size.X;
        float h = size.Y;
        _strip.Transform.LocalPosition = onScreen.Center * toCanvas;
        _strip.size = size;
        _strip.color = ad.Background;

        Set(_edge, new Vector2(0f, (h * 0.5f) - (h * 0.025f)), new Vector2(w, h * 0.05f), ad.Accent);
        _art.sprite = ad.Sprite;
        _art.GameObject.SetActive(ad.Sprite.Length > 0);
        Set(_art, new Vector2((-w * 0.5f) + (h * 0.72f), 0f), new Vector2(h * 0.72f), _art.color);

        // A banner that offers nothing to press shows no button, and its words take the room.
        bool hasButton = ad.Action.Length > 0;
        float buttonWidth = hasButton ? h * 1.5f : 0f;
        float buttonLeft = (w * 0.5f) - buttonWidth - (h * 0.18f);
        _button.GameObject.SetActive(hasButton);
        Set(_button, new Vector2(buttonLeft + (buttonWidth * 0.5f), 0f), new Vector2(buttonWidth, h * 0.56f), ad.Accent);
        _button.cornerRadius = h * 0.28f;
        SetText(_buttonLabel, ad.Action, h * 0.28f, _button.size, ad.ActionInk);

        Set(_badge, new Vector2((-w * 0.5f) + (h * 0.245f), h * 0.25f), new Vector2(h * 0.33f, h * 0.22f), _badge.color);
        _badge.cornerRadius = h * 0.055f;
        SetText(_badgeLabel, _badgeLabel.text, h * 0.154f, _badge.size, _badgeLabel.color);

        float textLeft = (-w * 0.5f) + (h * 1.22f);
        float textWidth = buttonLeft - textLeft - (h * 0.15f);
        _headline.Transform.LocalPosition = new Vector2(textLeft + (textWidth * 0.5f), 0f);
        SetText(_headline, ad.Headline, h * 0.27f, new Vector2(textWidth, h), ad.Ink);
        FitHeadline(textWidth);
    }

    // One line, a little smaller if that is all it takes; two lines when it would shrink too far.
    private void FitHeadline(float width)
    {
        _headline.wrap = false;
        float oneLine = (_runtime.Services.Find<ITextMeasure>() ?? EstimatedTextMeasure.Instance).Width(_headline.text, _headline.fontSize);
        if (oneLine <= width)
        {
            return;
        }

        float shrink = width / oneLine;
        if (shrink >= LeastShrink)
        {
            _headline.fontSize *= shrink;
        }
        else
        {
            _headline.wrap = true;
        }
    }

    private static void Set(Image image, Vector2 at, Vector2 size, Engine.Rendering.Color color)
    {
        image.Transform.LocalPosition = at;
        image.size = size;
        image.color = color;
    }

    private static void SetText(Text label, string text, float fontSize, Vector2 size, Engine.Rendering.Color color)
    {
        label.text = text;
        label.fontSize = fontSize;
        label.size = size;
        label.color = color;
    }
}
