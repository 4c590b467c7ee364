using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// What sprite and line renderers share as their look's settings: a tint over their own colours and
/// the offset of their pattern, which wraps round like a repeating texture (see each renderer for
/// what its pattern is), so a component can scroll or recolour any renderer.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Multiplies the renderer's own colours; the alpha fades it.</summary>
    public Color color = Color.White;

    /// <summary>
    /// Where the pattern is read from, in pattern sizes: an offset of (0.25, 0) shows the pattern
    /// moved a quarter of its width to the left, and whole numbers look the same as zero.
    /// </summary>
    public Vector2 textureOffset;
}
