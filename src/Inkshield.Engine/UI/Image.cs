using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>An interface sprite; without a sprite it draws a plain rectangle of its colour.</summary>
[Loadable]
public sealed class Image : Graphic
{
    /// <summary>A sprite path such as "Sprites/button", optionally with a frame: "Sprites/icons#star".</summary>
    public string? sprite;

    /// <summary>Fit the sprite inside the rectangle at its own aspect instead of stretching it.</summary>
    public bool preserveAspect;

    /// <summary>Radius in canvas pixels of the corners of a plain rectangle (no sprite); 0 is square.</summary>
    public float cornerRadius;
}
