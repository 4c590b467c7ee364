using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// The root of an interface: every <see cref="Graphic"/> below it is laid out in canvas pixels,
/// relative to this object, origin bottom-left, y up. The canvas is authored for a
/// <see cref="referenceWidth"/> × <see cref="referenceHeight"/> surface and scaled uniformly by width
/// onto the screen, so a layout made for 540 × 960 fills the portrait render target exactly.
/// </summary>
[Loadable]
public sealed class Canvas : Component
{
    public float referenceWidth = 540f;

    public float referenceHeight = 960f;

    /// <summary>Canvases with a higher order draw over, and take the pointer before, lower ones.</summary>
    public int sortingOrder;

    /// <summary>Screen pixels per canvas pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            int width = Runtime.Screen.Width;
            return referenceWidth <= 0f || width <= 0 ? 1f : width / referenceWidth;
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to canvas pixels in this canvas's own space.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => Transform.InverseTransformPoint(screen / ScaleFactor);

    /// <summary>A point in this canvas's own space to screen pixels (origin bottom-left).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => Transform.TransformPoint(canvasPoint) * ScaleFactor;

    /// <summary>
    /// The axis-aligned rectangle <paramref name="graphic"/> covers, in this canvas's space. Scales
    /// up the hierarchy (a button's pop animation) grow it; rotations are not followed, as the
    /// interface lays out upright rectangles only.
    /// </summary>
    public CanvasRect RectOf(Graphic graphic)
    {
        Vector2 center = Transform.InverseTransformPoint(graphic.Transform.Position);
        Vector2 scale = graphic.Transform.LossyScale / NonZero(Transform.LossyScale);
        Vector2 size = Vector2.Abs(graphic.size * scale);
        return new CanvasRect(center - (size * 0.5f), center + (size * 0.5f));
    }

    private static Vector2 NonZero(Vector2 v) => new(v.X == 0f ? 1f : v.X, v.Y == 0f ? 1f : v.Y);
}
