using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>Draws one of the game's vector sprites at its object's pose.</summary>
[Loadable]
public sealed class SpriteRenderer : Component
{
    /// <summary>A sprite path such as "Sprites/pup", optionally with a frame: "Sprites/pup#win".</summary>
    public string? sprite;

    /// <summary>Multiplies the sprite's own colours; the alpha fades it.</summary>
    public Color color = Color.White;

    /// <summary>Draw order among sprites, lines and particles: higher draws over lower.</summary>
    public int order;

    public bool flipX;

    public bool flipY;
}
