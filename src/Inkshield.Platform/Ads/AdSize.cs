namespace Inkshield.Platform.Ads;

/// <summary>A banner's size in screen pixels; a width of <see cref="FullWidth"/> spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The width that means "as wide as the screen".</summary>
    public const int FullWidth = -1;

    private const float AdaptiveHeightPerWidth = 0.15f;
    private const int MinAdaptiveHeight = 50;
    private const int MaxAdaptiveHeight = 90;

    /// <summary>
    /// The anchored adaptive size for <paramref name="width"/> in the current orientation: a height
    /// that grows with the width within the usual 50 to 90 pixels. Its height is 0 for
    /// <see cref="FullWidth"/> and is worked out from the screen when drawn.
    /// </summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) =>
        new(width, width == FullWidth ? 0 : AdaptiveHeight(width));

    /// <summary>The size on a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public AdSize On(int screenWidth)
    {
        int width = Width == FullWidth ? screenWidth : Math.Min(Width, screenWidth);
        return new AdSize(width, Height > 0 ? Height : AdaptiveHeight(width));
    }

    private static int AdaptiveHeight(int width) =>
        Math.Clamp((int)MathF.Round(width * AdaptiveHeightPerWidth), MinAdaptiveHeight, MaxAdaptiveHeight);
}
