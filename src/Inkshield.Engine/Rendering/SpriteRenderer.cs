using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// Draws one of the game's vector sprites at its object's pose. The sprite is its own pattern: a
/// <see cref="Renderer.textureOffset"/> slides the drawing round inside its bounds, and a
/// <see cref="size"/> repeats it as a tile over a larger rectangle (water, sand, a brick wall).
/// </summary>
[Loadable]
public sealed class SpriteRenderer : Renderer
{
    /// <summary>A sprite path such as "Sprites/pup", optionally with a frame: "Sprites/pup#win".</summary>
    public string? sprite;

    /// <summary>
    /// Zero draws the sprite once, as drawn. Otherwise the sprite's bounds are one tile, repeated
    /// from the bottom-left corner of a rectangle this size (in the object's units) centred on the
    /// object, and cut off at its edges.
    /// </summary>
    public Vector2 size;

    /// <summary>Draw order among sprites, lines and particles: higher draws over lower.</summary>
    public int order;

    public bool flipX;

    public bool flipY;
}
