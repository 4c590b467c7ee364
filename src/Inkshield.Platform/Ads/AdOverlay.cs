/*
 * Turns the current state of the ad network into drawing calls, and changes nothing in the
 * network: elapsed time, rewards and closing are AdNetwork's work. Draw chooses what a layer gets,
 * and the View it builds maps the layout's rectangles to picture pixels, with y flipped to run
 * downwards. From there sizes are fractions of the banner's height or of the card's width and
 * height, so the drawing scales with the screen. The small helpers paint through the painter that
 * Draw stores first, so they work only within a Draw call. Order matters throughout, because later
 * calls paint over earlier ones.
 */
using System.Numerics;
using System.Text;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Platform.Ads;

/// <summary>
/// What the ad network draws over the picture, with the host's overlay painter: the banner strip
/// along its edge under the interface, and, when one is up, the full-screen house-ad card (or the
/// ad inspector) over a dimmed game and everything else, each with its close button where
/// <see cref="AdOverlayLayout"/> puts it for the pointer. Wrapped and counted texts are kept, so
/// an ad that stays on screen costs no allocation.
/// </summary>
internal sealed class AdOverlay
{
    private static readonly Color s_dim = new(0.04f, 0.06f, 0.1f, 0.72f);
    private static readonly Color s_badge = new(1f, 0.82f, 0.25f);
    private static readonly Color s_badgeInk = new(0.23f, 0.16f, 0.06f);
    private static readonly Color s_closeFace = new(0.11f, 0.14f, 0.2f, 0.88f);
    private static readonly Color s_panel = new(0.106f, 0.141f, 0.2f);
    private static readonly Color s_panelLine = new(0.2f, 0.26f, 0.36f);
    private static readonly Color s_white = Color.White;
    private static readonly Color s_muted = new(0.72f, 0.78f, 0.86f);
    /// <summary>
    /// Doubles as the fill of the reward bar once the reward is earned.
    /// </summary>
    private static readonly Color s_loaded = new(0.16f, 0.64f, 0.42f);
    private static readonly Color s_loading = new(0.95f, 0.65f, 0.07f);
    private static readonly Color s_failed = new(0.89f, 0.34f, 0.18f);
    private static readonly Color s_none = new(0.45f, 0.5f, 0.58f);
    /// <summary>
    /// Kept because Enum.GetValues builds a new array at each call; its order is also the order of
    /// the inspector's rows.
    /// </summary>
    private static readonly AdFormat[] s_formats = Enum.GetValues<AdFormat>();

    private readonly AdNetwork _ads;
    /// <summary>
    /// Keyed by whole-pixel size and width, so a new screen size adds entries beside the old ones,
    /// which stay as long as the overlay does.
    /// </summary>
    private readonly Dictionary<(string Text, int Size, int Width), string[]> _wrapped = new();
    /// <summary>
    /// Indexed by the seconds left and filled on first use. RewardText clamps to 1..15, so slot 0
    /// stays null.
    /// </summary>
    private readonly string[] _rewardCountdown = new string[16];
    /// <summary>
    /// Null until the first Draw and replaced at each one; the drawing helpers and Wrap's measuring
    /// depend on it.
    /// </summary>
    private IOverlayPainter _painter = null!;

    public AdOverlay(AdNetwork ads)
    {
        _ads = ads;
    }

    /// <summary>Whether <see cref="Draw"/> would draw anything: a banner, an ad on screen or the inspector.</summary>
    public bool DrawsSomething => _ads.VisibleBanner is not null || _ads.OnScreen is not null || _ads.IsInspectorOpen;

    /// <summary>
    /// Draws the banner under the interface (a panel, the pause's dimming and a scene's cover lie
    /// over it, as over the rest of the game), and the full-screen ad or the inspector over all,
    /// laid out on <paramref name="screen"/>.
    /// </summary>
    public void Draw(OverlayLayer layer, IOverlayPainter painter, Screen screen)
    {
        _painter = painter;
        var layout = new AdOverlayLayout(screen.Width, screen.Height);
        var view = new View(painter.Scale, screen.Height);
        // The order of the branches below hides nothing: AdNetwork refuses to show an ad while the
        // inspector is open, and to open the inspector while an ad is up.
        if (layer == OverlayLayer.UnderInterface)
        {
            if (_ads.VisibleBanner is { } banner)
            {
                DrawBanner(banner, layout.Banner(banner), view);
            }
        }
        else if (_ads.OnScreen is { } ad)
        {
            DrawCard(ad, _ads, layout, view);
        }
        else if (_ads.IsInspectorOpen)
        {
            DrawInspector(_ads, layout, view);
        }
    }

    private void DrawBanner(BannerView banner, CanvasRect strip, in View view)
    {
        // CompleteLoad sets the creative before it marks an ad loaded, so the blank creative only
        // stands in should a banner have none.
        HouseAdCreative ad = banner.Creative ?? new HouseAdCreative();
        RectF r = view.Rect(strip);
        float h = r.Height;
        Fill(r, 0f, ad.Background);
        Fill(new RectF(r.X, r.Y, r.Width, h * 0.05f), 0f, ad.Accent);
        // The art spans 0.36 to 1.08 of the strip's height from the left edge, which is why the
        // words start at 1.22.
        DrawSprite(ad.Sprite, new RectF(r.X + (h * 0.36f), r.Y + (h * 0.14f), h * 0.72f, h * 0.72f));

        // A banner that offers nothing to press shows no button, and its words take the room.
        bool hasButton = ad.Action.Length > 0;
        float buttonWidth = hasButton ? h * 1.5f : 0f;
        // With no button the width is 0, yet this rectangle still counts: its X is the right-hand
        // limit of the text. On a 320 by 50 strip, X is 236 with a button and 311 without.
        var button = new RectF(r.Right - buttonWidth - (h * 0.18f), r.Y + (h * 0.22f), buttonWidth, h * 0.56f);
        if (hasButton)
        {
            Fill(button, button.Height * 0.5f, ad.Accent);
        }

        // Painted after the sprite because they overlap: the badge reaches to 0.41 of the height
        // from the left, and the sprite box starts at 0.36.
        Badge(new Vector2(r.X + (h * 0.08f), r.Y + (h * 0.14f)), h * 0.22f);

        float textLeft = r.X + (h * 1.22f);
        // Continuing the 320 by 50 strip: the text starts at 61 and has 236 - 61 - 7.5 = 167.5
        // pixels beside a button, or 242.5 without one.
        float textWidth = button.X - textLeft - (h * 0.15f);
        // One line, a little smaller if that is all it takes; two lines when it would shrink too far.
        float size = h * 0.27f;
        float oneLine = Width(ad.Headline, size);
        // At height 50 the size starts at 13.5 and may fall to 10.5. A headline 200 wide in a room
        // of 167.5 shrinks to about 11.3 and stays on one line; one 240 wide would need 9.4, so it
        // keeps 13.5 and is left to Wrap.
        if (oneLine > textWidth && size * textWidth / oneLine >= h * 0.21f)
        {
            size *= textWidth / oneLine;
        }

        string[] lines = Wrap(ad.Headline, size, textWidth);
        float lineHeight = size * 1.15f;
        // Centres the whole block of lines in the strip; each label is then placed at the middle
        // of its own line.
        float top = r.Y + ((h - (lines.Length * lineHeight)) * 0.5f);
        for (int i = 0; i < lines.Length; i++)
        {
            Label(lines[i], new Vector2(textLeft, top + (i * lineHeight) + (lineHeight * 0.5f)), size, ad.Ink, centred: false);
        }

        if (hasButton)
        {
            Label(ad.Action, button.Center, h * 0.28f, Readable(ad.Accent), centred: true);
        }
    }

    /// <summary>
    /// Paints from back to front: dimmed game, frame, card, art, button, then the words. The action
    /// button is only a picture here, with no click handling.
    /// </summary>
    private void DrawCard(FullScreenAd ad, AdNetwork ads, in AdOverlayLayout layout, in View view)
    {
        HouseAdCreative creative = ad.Creative ?? new HouseAdCreative();
        Fill(view.Rect(layout.Screen), 0f, s_dim);
        RectF card = view.Rect(layout.Card);
        float w = card.Width;
        float corner = w * 0.07f;
        float frame = w * 0.018f;
        // The frame is a larger accent rectangle that the card then covers, leaving a rim. Its
        // corner radius grows by the same amount, so the rim is equally thick round the corners.
        Fill(card.Grow(frame), corner + frame, creative.Accent);
        Fill(card, corner, creative.Background);

        // A soft disc behind the art, in the accent, so every sprite sits on something.
        var art = new RectF(card.X + (w * 0.2f), card.Y + (card.Height * 0.12f), w * 0.6f, w * 0.6f);
        // The disc reaches a little past the art's box while the sprite is shrunk within it: on a
        // card 500 wide the box is 300, the disc 312 across and the sprite 240.
        Disc(art.Center, art.Width * 0.52f, creative.Accent.WithAlpha(0.22f));
        DrawSprite(creative.Sprite, art.Shrink(art.Width * 0.1f));

        RectF button = view.Rect(layout.Action);
        Fill(button, button.Height * 0.5f, creative.Accent);
        Badge(new Vector2(card.X + (w * 0.06f), card.Y + (w * 0.06f)), w * 0.07f);
        // The same test comes again below for the countdown text, so a further format with a
        // reward has to be added in both places, and in Caption.
        if (ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial)
        {
            DrawRewardBar(ads, new RectF(card.X + (w * 0.12f), button.Y - (card.Height * 0.07f), w * 0.76f, card.Height * 0.018f), creative);
        }

        CloseButton(view.Rect(layout.Close));

        // The words go on last, over every shape.
        float cx = card.Center.X;
        Label(Caption(ad.Format), new Vector2(cx, card.Y + (w * 0.095f)), w * 0.045f, creative.Ink.WithAlpha(0.7f), centred: true);
        float headlineSize = w * 0.085f;
        // From here y is the middle of the next line of text and moves down as lines are drawn, so
        // a headline that wraps pushes the body lower.
        float y = art.Bottom + (card.Height * 0.05f);
        foreach (string line in Wrap(creative.Headline, headlineSize, w * 0.84f))
        {
            Label(line, new Vector2(cx, y), headlineSize, creative.Ink, centred: true);
            y += headlineSize * 1.1f;
        }

        float bodySize = w * 0.052f;
        y += bodySize * 0.4f;
        foreach (string line in Wrap(creative.Body, bodySize, w * 0.8f))
        {
            Label(line, new Vector2(cx, y), bodySize, creative.Ink.WithAlpha(0.85f), centred: true);
            y += bodySize * 1.25f;
        }

        Label(creative.Action, button.Center, button.Height * 0.45f, Readable(creative.Accent), centred: true);
        if (ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial)
        {
            Label(RewardText(ads), new Vector2(cx, button.Y - (card.Height * 0.1f)), w * 0.045f, creative.Ink, centred: true);
        }
    }

    private void DrawRewardBar(AdNetwork ads, RectF bar, HouseAdCreative creative)
    {
        // A reward time of zero or less counts as complete, which also avoids dividing by zero.
        // Otherwise 0.75 s of 1.5 s gives 0.5, and the clamp holds the bar at full while the ad
        // stays on.
        float progress = ads.RewardSeconds <= 0f ? 1f : Math.Clamp(ads.OnScreenSeconds / ads.RewardSeconds, 0f, 1f);
        Fill(bar, bar.Height * 0.5f, creative.Ink.WithAlpha(0.15f));
        if (progress > 0f)
        {
            // The filled part is never narrower than the bar is high, so its rounded ends keep
            // their shape at the start. The colour follows RewardEarned and not the progress, so
            // it changes when the network grants the reward.
            Fill(new RectF(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * progress), bar.Height), bar.Height * 0.5f, ads.RewardEarned ? s_loaded : creative.Accent);
        }
    }

    private string RewardText(AdNetwork ads)
    {
        if (ads.RewardEarned)
        {
            return "Reward earned!";
        }

        // Rounds up, so 1.1 s left reads as 2 and the last second as 1. The lower clamp avoids "0
        // s" when the time is up but the reward is not yet marked; the upper one keeps the index
        // inside the array, so longer waits read 15 until fewer remain.
        int left = Math.Clamp((int)MathF.Ceiling(ads.RewardSeconds - ads.OnScreenSeconds), 1, _rewardCountdown.Length - 1);
        return _rewardCountdown[left] ??= $"Reward in {left} s";
    }

    /// <summary>
    /// Goes over the formats twice, first for row shapes and then for words, so that text lies over
    /// every row. Both loops must use the same top and rowHeight to stay aligned.
    /// </summary>
    private void DrawInspector(AdNetwork ads, in AdOverlayLayout layout, in View view)
    {
        Fill(view.Rect(layout.Screen), 0f, s_dim);
        RectF card = view.Rect(layout.Card);
        float w = card.Width;
        Fill(card, w * 0.05f, s_panel);
        CloseButton(view.Rect(layout.Close));
        float rowHeight = card.Height * 0.1f;
        float top = card.Y + (card.Height * 0.2f);
        for (int i = 0; i < s_formats.Length; i++)
        {
            Ad? ad = ads.Latest(s_formats[i]);
            var row = new RectF(card.X + (w * 0.06f), top + (i * rowHeight), w * 0.88f, rowHeight * 0.86f);
            Fill(row, row.Height * 0.2f, s_panelLine);
            Disc(new Vector2(row.X + (row.Height * 0.4f), row.Center.Y), row.Height * 0.16f, StateColour(ad));
        }

        Label("Ad Inspector", new Vector2(card.Center.X, card.Y + (card.Height * 0.1f)), w * 0.08f, s_white, centred: true);
        for (int i = 0; i < s_formats.Length; i++)
        {
            Ad? ad = ads.Latest(s_formats[i]);
            float left = card.X + (w * 0.06f) + (rowHeight * 0.75f);
            float right = card.X + (w * 0.92f);
            // A row is 0.86 of rowHeight tall, so 0.43 is its middle; the name goes a little above
            // it and the state a little below.
            float y = top + (i * rowHeight) + (rowHeight * 0.43f);
            Label(FormatName(s_formats[i]), new Vector2(left, y - (rowHeight * 0.14f)), w * 0.042f, s_white, centred: false);
            Label(ad is null ? "not requested" : StateName(ad.State), new Vector2(left, y + (rowHeight * 0.17f)), w * 0.034f, s_muted, centred: false);
            if (ad is not null)
            {
                float size = w * 0.032f;
                // Labels are placed by their left end here, so the measured width is subtracted to
                // line the unit ids up on the right.
                Label(ad.UnitId, new Vector2(right - Width(ad.UnitId, size), y), size, s_muted, centred: false);
            }
        }

        Label("House-ad network: every event raised off the main thread", new Vector2(card.Center.X, card.Bottom - (card.Height * 0.07f)), w * 0.032f, s_muted, centred: true);
    }

    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "Banner",
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        _ => "App open",
    };

    private static string StateName(AdState state) => state switch
    {
        AdState.Idle => "created",
        AdState.Loading => "loading",
        AdState.Loaded => "loaded",
        AdState.FailedToLoad => "no fill",
        AdState.OnScreen => "on screen",
        AdState.Shown => "shown",
        _ => "destroyed",
    };

    /// <summary>
    /// A format with no ad yet gives a null state, which falls to the last case together with shown
    /// and destroyed ads.
    /// </summary>
    private static Color StateColour(Ad? ad) => ad?.State switch
    {
        AdState.Loaded or AdState.OnScreen => s_loaded,
        AdState.Loading or AdState.Idle => s_loading,
        AdState.FailedToLoad => s_failed,
        _ => s_none,
    };

    private static string Caption(AdFormat format) => format switch
    {
        AdFormat.AppOpen => "Welcome back! A word from us",
        AdFormat.Rewarded => "Watch to earn a reward",
        AdFormat.RewardedInterstitial => "A reward for watching",
        _ => "A word from us",
    };

    // Dark words on a light accent, white on a dark one.
    private static Color Readable(Color background)
    {
        // Weighs the channels by how bright they look, green most. The badge yellow (1, 0.82,
        // 0.25) comes to about 0.81 and gets dark words; the green (0.16, 0.64, 0.42) comes to
        // about 0.47 and gets white. Alpha plays no part.
        float luma = (0.299f * background.R) + (0.587f * background.G) + (0.114f * background.B);
        return luma > 0.62f ? new Color(0.1f, 0.1f, 0.14f) : s_white;
    }

    private void Badge(Vector2 topLeft, float height)
    {
        var r = new RectF(topLeft.X, topLeft.Y, height * 1.5f, height);
        Fill(r, height * 0.25f, s_badge);
        Label("Ad", r.Center, height * 0.7f, s_badgeInk, centred: true);
    }

    private void CloseButton(RectF r)
    {
        // The width alone sets the circle, so the rectangle is taken to be square.
        Disc(r.Center, r.Width * 0.5f, s_closeFace);
        float arm = r.Width * 0.2f;
        Vector2 c = r.Center;
        // The points are read in pairs, each pair one stroke of the cross, so their order matters.
        ReadOnlySpan<Vector2> cross =
        [
            c + new Vector2(-arm, -arm), c + new Vector2(arm, arm),
            c + new Vector2(-arm, arm), c + new Vector2(arm, -arm),
        ];
        _painter.FillSegments(cross, r.Width * 0.045f, s_white);
    }

    /// <summary>
    /// A creative without a sprite name simply leaves its place empty.
    /// </summary>
    private void DrawSprite(string sprite, RectF box)
    {
        if (!string.IsNullOrEmpty(sprite))
        {
            _painter.DrawSprite(sprite, box.Center, new Vector2(box.Width, box.Height));
        }
    }

    private void Fill(RectF r, float corner, Color color) => _painter.FillRoundedRect(r.Center, new Vector2(r.Width, r.Height), corner, color);

    private void Disc(Vector2 center, float radius, Color color) => _painter.FillDisc(center, radius, color);

    /// <summary>
    /// Skips empty text, so callers can pass a creative's words without checking them. With centred
    /// false, the point is the left end of the text, at mid-height.
    /// </summary>
    private void Label(string text, Vector2 at, float size, Color color, bool centred)
    {
        if (text.Length > 0)
        {
            _painter.DrawLabel(text, at, size, color, centred);
        }
    }

    private float Width(string text, float size) => _painter.LabelWidth(text, size);

    // Breaks a text into lines no wider than maxWidth at word boundaries, once per text and size:
    // the painter's font is the same from frame to frame.
    private string[] Wrap(string text, float size, float maxWidth)
    {
        // Size and width are cut to whole pixels, so sizes 11.3 and 11.9 share one entry, broken
        // for whichever came first.
        var key = (text, (int)size, (int)maxWidth);
        if (_wrapped.TryGetValue(key, out string[]? lines))
        {
            return lines;
        }

        var result = new List<string>();
        var line = new StringBuilder();
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            // The first word of a line is taken without a width test, so a word wider than the
            // limit gets a line to itself and is neither split nor preceded by an empty line.
            if (line.Length > 0 && Width(candidate, size) > maxWidth)
            {
                result.Add(line.ToString());
                line.Clear().Append(word);
            }
            else
            {
                line.Clear().Append(candidate);
            }
        }

        // Adds the last, unfinished line. Text that is empty or only spaces has none, and yields
        // an empty array that callers loop over without drawing.
        if (line.Length > 0)
        {
            result.Add(line.ToString());
        }

        lines = result.ToArray();
        _wrapped[key] = lines;
        return lines;
    }

    /// <summary>Screen pixels (y up) to picture pixels (y down, at the picture's scale).</summary>
    private readonly struct View
    {
        private readonly float _scale;
        private readonly float _screenHeight;

        public View(float scale, float screenHeight)
        {
            _scale = scale;
            _screenHeight = screenHeight;
        }

        /// <summary>
        /// The top edge in y-down terms is the distance from the screen's top to Max.Y. On a screen
        /// 1000 high at scale 0.5, a rectangle from (100, 800) to (300, 900) becomes X 50, Y 50,
        /// 100 wide and 50 high.
        /// </summary>
        public RectF Rect(CanvasRect r) =>
            new(r.Min.X * _scale, (_screenHeight - r.Max.Y) * _scale, r.Size.X * _scale, r.Size.Y * _scale);
    }

    /// <summary>A rectangle in picture pixels, y down.</summary>
    private readonly record struct RectF(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;

        public float Bottom => Y + Height;

        public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

        public RectF Grow(float by) => new(X - by, Y - by, Width + (2f * by), Height + (2f * by));

        /// <summary>
        /// There is no lower limit: shrinking by more than half a side would make that side
        /// negative.
        /// </summary>
        public RectF Shrink(float by) => Grow(-by);
    }
}
