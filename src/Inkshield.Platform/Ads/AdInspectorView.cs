using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using static Inkshield.Platform.Ads.AdTemplatePieces;

namespace Inkshield.Platform.Ads;

/// <summary>
/// The ad inspector while it is open: an instance of <see cref="TemplatePath"/> with a row per ad
/// format, kept up to date with the state and unit of each format's latest ad. Its close button
/// closes it.
/// </summary>
internal sealed class AdInspectorView
{
    public const string TemplatePath = "Prefabs/AdInspector";

    private static readonly Color s_loaded = new(0.16f, 0.64f, 0.42f);
    private static readonly Color s_loading = new(0.95f, 0.65f, 0.07f);
    private static readonly Color s_failed = new(0.89f, 0.34f, 0.18f);
    private static readonly Color s_none = new(0.45f, 0.5f, 0.58f);
    private static readonly AdFormat[] s_formats = Enum.GetValues<AdFormat>();

    private readonly AdNetwork _ads;
    private readonly GameObject _root;
    private readonly Row[] _rows;

    public AdInspectorView(GameObject root, AdNetwork ads)
    {
        _ads = ads;
        _root = root;
        _rows = new Row[s_formats.Length];
        for (int i = 0; i < s_formats.Length; i++)
        {
            GameObject row = Piece<Image>(root, s_formats[i].ToString()).GameObject;
            _rows[i] = new Row(Piece<Image>(row, "State"), Piece<Text>(row, "Name"), Piece<Text>(row, "Status"), Piece<Text>(row, "Unit"));
            _rows[i].Name.text = FormatName(s_formats[i]);
        }

        Piece<Button>(root, "Close").AddListener(ads.CloseOverlay);
    }

    /// <summary>The inspector is on screen, taking the presses.</summary>
    public bool IsUp => _root.ActiveSelf;

    /// <summary>Shows and fills, or hides, the inspector as the network says; on the main thread, every frame.</summary>
    public void Sync()
    {
        // Under a full-screen ad the inspector cannot open; this keeps the two from ever showing together.
        bool open = _ads.IsInspectorOpen && _ads.OnScreen is null;
        _root.SetActive(open);
        if (!open)
        {
            return;
        }

        for (int i = 0; i < _rows.Length; i++)
        {
            Ad? ad = _ads.Latest(s_formats[i]);
            Row row = _rows[i];
            row.State.color = StateColour(ad);
            row.Status.text = ad is null ? "not requested" : StateName(ad.State);
            row.Unit.text = ad?.UnitId ?? "";
        }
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

    private static Color StateColour(Ad? ad) => ad?.State switch
    {
        AdState.Loaded or AdState.OnScreen => s_loaded,
        AdState.Loading or AdState.Idle => s_loading,
        AdState.FailedToLoad => s_failed,
        _ => s_none,
    };

    private readonly record struct Row(Image State, Text Name, Text Status, Text Unit);
}
