using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;

namespace Inkshield.Game;

/// <summary>
/// A bar in the HUD that fills with the ink of the line being drawn, marked where three and two
/// stars end, so the player can aim for a short line. It spans twice the level's par and takes the
/// colour of the stars the ink would earn; a level without a par shows no gauge.
/// </summary>
[Loadable]
public sealed class InkGauge : Component
{
    /// <summary>Par times this is a full bar.</summary>
    public const float FullBarRatio = 2f;

    public LinesDrawer? drawer;

    public LevelScore? score;

    /// <summary>The filling part; its left edge stays put while it grows to the right.</summary>
    public Image? fill;

    /// <summary>Marks at the three-star and the two-star limits, laid out along the bar.</summary>
    public GameObject? mark3;

    public GameObject? mark2;

    /// <summary>The bar's full length and height in canvas pixels; its left edge is at the object's x minus half the length.</summary>
    public Vector2 barSize = new(360f, 26f);

    public Color threeStarColor = new(0.16f, 0.64f, 0.42f, 1f);

    public Color twoStarColor = new(1f, 0.72f, 0.2f, 1f);

    public Color oneStarColor = new(0.89f, 0.34f, 0.18f, 1f);

    private float _shownInk = -1f;

    /// <summary>The filled share of the bar, 0 to 1.</summary>
    public float FillAmount { get; private set; }

    protected override void Start()
    {
        if (score == null || !(score.par > 0f))
        {
            GameObject.SetActive(false);
            return;
        }

        PlaceMark(mark3, StarRating.ThreeStarRatio);
        PlaceMark(mark2, StarRating.TwoStarRatio);
        Show(0f);
    }

    protected override void Update()
    {
        float ink = drawer != null ? drawer.inkUsed : 0f;
        if (ink != _shownInk)
        {
            Show(ink);
        }
    }

    private void Show(float ink)
    {
        _shownInk = ink;
        float par = score!.par;
        FillAmount = Math.Clamp(ink / (par * FullBarRatio), 0f, 1f);
        if (fill == null)
        {
            return;
        }

        float width = barSize.X * FillAmount;
        fill.size = new Vector2(width, barSize.Y);
        fill.Transform.LocalPosition = new Vector2((width - barSize.X) * 0.5f, 0f);
        int stars = StarRating.For(ink, par, hinted: false);
        fill.color = stars >= 3 ? threeStarColor : stars == 2 ? twoStarColor : oneStarColor;
    }

    private void PlaceMark(GameObject? mark, float ratio)
    {
        if (mark != null)
        {
            mark.Transform.LocalPosition = new Vector2(barSize.X * ((ratio / FullBarRatio) - 0.5f), 0f);
        }
    }
}
