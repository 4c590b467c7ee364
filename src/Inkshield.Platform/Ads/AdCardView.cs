using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using static Inkshield.Platform.Ads.AdTemplatePieces;

namespace Inkshield.Platform.Ads;

/// <summary>
/// The card of the full-screen ad on screen: an instance of <see cref="TemplatePath"/>, filled from
/// the ad's creative when it goes up and hidden when it goes, its reward bar and words following
/// the watch of a rewarded format. Its close button closes the ad; so does its call to action once
/// no reward is at stake. Nothing it shows while up allocates.
/// </summary>
internal sealed class AdCardView
{
    public const string TemplatePath = "Prefabs/AdCard";

    // From the headline's last line to the body's first, beyond a line of the headline, as a share of the body's size.
    private const float BodyGap = 0.4f;

    private static readonly Color s_earned = new(0.16f, 0.64f, 0.42f);

    private readonly AdNetwork _ads;
    private readonly GameObject _root;
    private readonly Image _frame;
    private readonly Image _face;
    private readonly Image _glow;
    private readonly Image _art;
    private readonly Image _action;
    private readonly Button _actionButton;
    private readonly Text _actionLabel;
    private readonly Text _caption;
    private readonly Text _headline;
    private readonly Text _body;
    private readonly Image _rewardBar;
    private readonly Image _rewardFill;
    private readonly Text _reward;
    private readonly float _headlineFirstLine;
    private readonly string[] _countdown = new string[16];
    private FullScreenAd? _shown;

    // What the card on screen was filled from; an ad without a creative shows the plain house one.
    private HouseAdCreative _creative = new();

    public AdCardView(GameObject root, AdNetwork ads)
    {
        _ads = ads;
        _root = root;
        _frame = Piece<Image>(root, "Frame");
        _face = Piece<Image>(root, "Face");
        _glow = Piece<Image>(root, "Glow");
        _art = Piece<Image>(root, "Art");
        _action = Piece<Image>(root, "Action");
        _actionButton = Piece<Button>(root, "Action");
        _actionLabel = Piece<Text>(_action.GameObject, "Label");
        _caption = Piece<Text>(root, "Caption");
        _headline = Piece<Text>(root, "Headline");
        _body = Piece<Text>(root, "Body");
        _rewardBar = Piece<Image>(root, "RewardBar");
        _rewardFill = Piece<Image>(_rewardBar.GameObject, "Fill");
        _reward = Piece<Text>(root, "Reward");
        _headlineFirstLine = _headline.Transform.LocalPosition.Y;
        Piece<Button>(root, "Close").AddListener(ads.CloseOverlay);
        _actionButton.AddListener(OnAction);
    }

    /// <summary>The card is on screen, taking the presses.</summary>
    public bool IsUp => _root.ActiveSelf;

    /// <summary>Shows, fills or hides the card as the network's ad on screen says; on the main thread, every frame.</summary>
    public void Sync()
    {
        FullScreenAd? ad = _ads.OnScreen;
        if (!ReferenceEquals(ad, _shown))
        {
            _shown = ad;
            if (ad is null)
            {
                _root.SetActive(false);
                return;
            }

            _creative = ad.Creative ?? new HouseAdCreative();
            Fill(ad, _creative);
            _root.SetActive(true);
        }

        if (ad is null)
        {
            return;
        }

        _actionButton.interactable = !ad.GrantsReward || _ads.RewardEarned;
        if (ad.GrantsReward)
        {
            FollowReward(_creative);
        }
    }

    private void Fill(FullScreenAd ad, HouseAdCreative creative)
    {
        _frame.color = creative.Accent;
        _face.color = creative.Background;
        _glow.color = creative.Accent.WithAlpha(0.22f);
        _art.sprite = creative.Sprite;
        _art.GameObject.SetActive(creative.Sprite.Length > 0);
        _action.color = creative.Accent;
        _actionLabel.text = creative.Action;
        _actionLabel.color = creative.ActionInk;
        _caption.text = Caption(ad.Format);
        _caption.color = creative.Ink.WithAlpha(0.7f);
        _headline.text = creative.Headline;
        _headline.color = creative.Ink;
        _body.text = creative.Body;
        _body.color = creative.Ink.WithAlpha(0.85f);
        _reward.color = creative.Ink;
        _rewardBar.color = creative.Ink.WithAlpha(0.15f);
        _rewardBar.GameObject.SetActive(ad.GrantsReward);
        _reward.GameObject.SetActive(ad.GrantsReward);
        LayOutWords();
    }

    // The headline keeps its first line where the template puts it and grows downwards; the body follows it.
    private void LayOutWords()
    {
        float headlineLine = _headline.fontSize * _headline.lineSpacing;
        int headlineLines = _headline.Lines.Count;
        Place(_headline, _headlineFirstLine, headlineLines);
        float bodyFirstLine = _headlineFirstLine - (headlineLines * headlineLine) - (_body.fontSize * BodyGap);
        Place(_body, bodyFirstLine, _body.Lines.Count);
    }

    private static void Place(Text text, float firstLine, int lines)
    {
        float line = text.fontSize * text.lineSpacing;
        text.size = new System.Numerics.Vector2(text.size.X, lines * line);
        System.Numerics.Vector2 at = text.Transform.LocalPosition;
        text.Transform.LocalPosition = new System.Numerics.Vector2(at.X, firstLine - ((lines - 1) * line * 0.5f));
    }

    private void FollowReward(HouseAdCreative creative)
    {
        float progress = _ads.RewardSeconds <= 0f ? 1f : Math.Clamp(_ads.OnScreenSeconds / _ads.RewardSeconds, 0f, 1f);
        float width = _rewardBar.size.X;
        float height = _rewardBar.size.Y;
        float filled = MathF.Max(height, width * progress);
        _rewardFill.size = new System.Numerics.Vector2(filled, height);
        _rewardFill.Transform.LocalPosition = new System.Numerics.Vector2((filled - width) * 0.5f, 0f);
        _rewardFill.color = progress > 0f ? (_ads.RewardEarned ? s_earned : creative.Accent) : Color.Clear;
        _reward.text = RewardText();
    }

    private string RewardText()
    {
        if (_ads.RewardEarned)
        {
            return "Reward earned!";
        }

        int left = Math.Clamp((int)MathF.Ceiling(_ads.RewardSeconds - _ads.OnScreenSeconds), 1, _countdown.Length - 1);
        return _countdown[left] ??= $"Reward in {left} s";
    }

    private void OnAction()
    {
        if (_ads.OnScreen is { } ad && (!ad.GrantsReward || _ads.RewardEarned))
        {
            _ads.CloseOverlay();
        }
    }

    private static string Caption(AdFormat format) => format switch
    {
        AdFormat.AppOpen => "Welcome back! A word from us",
        AdFormat.Rewarded => "Watch to earn a reward",
        AdFormat.RewardedInterstitial => "A reward for watching",
        _ => "A word from us",
    };
}
