namespace Inkshield.Game;

/// <summary>
/// How many stars a win earns for its ink: the drawn line's length against the level's par, the
/// length of its shortest known winning stroke.
/// </summary>
public static class StarRating
{
    public const int MaxStars = 3;

    /// <summary>A win drawn with a hint shown was half the player's own: it earns at most this many.</summary>
    public const int MaxStarsWithHint = 2;

    /// <summary>Ink up to this multiple of par earns three stars.</summary>
    public const float ThreeStarRatio = 1.15f;

    /// <summary>Ink up to this multiple of par earns two stars; more earns one.</summary>
    public const float TwoStarRatio = 1.6f;

    // Lengths are summed from float points, so a stroke drawn exactly on a limit can come out a
    // hair over it; the player never sees that difference.
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The stars for a win with <paramref name="ink"/> against <paramref name="par"/>; 0 when the
    /// level has no par to judge by.
    /// </summary>
    public static int For(float ink, float par, bool hinted)
    {
        if (!(par > 0f))
        {
            return 0;
        }

        float ratio = ink / par;
        int stars = ratio <= ThreeStarRatio + Tolerance ? 3 : ratio <= TwoStarRatio + Tolerance ? 2 : 1;
        return hinted ? Math.Min(stars, MaxStarsWithHint) : stars;
    }
}
