using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// The root of an interface: every <see cref="Graphic"/> below it is laid out in canvas pixels,
/// relative to this object, origin bottom-left, y up. The canvas is authored for a
/// <see cref="referenceWidth"/> × <see cref="referenceHeight"/> surface (1080 × 1920 by default, a
/// phone's portrait screen) and scaled uniformly by width onto the screen, so a layout made for the
/// reference fills the portrait render target exactly, whatever its pixel size.
/// </summary>
/// <remarks>
/// When the screen is not of the reference's shape the canvas shows more or less height than it
/// was authored for (<see cref="Size"/>); each element then keeps its distance to its
/// <see cref="Graphic.anchor"/>, a point of the canvas such as the top centre.
/// </remarks>
[Loadable]
public sealed class Canvas : Component
{
    public const float DefaultReferenceWidth = 1080f;
    public const float DefaultReferenceHeight = 1920f;

    public float referenceWidth = DefaultReferenceWidth;

    public float referenceHeight = DefaultReferenceHeight;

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

    /// <summary>The canvas pixels the screen shows: the reference width, and the height the screen's shape gives.</summary>
    public Vector2 Size
    {
        get
        {
            Rendering.Screen screen = Runtime.Screen;
            float scale = ScaleFactor;
            return new Vector2(screen.Width / scale, screen.Height / scale);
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
        Vector2 center = Transform.InverseTransformPoint(graphic.Transform.Position) + AnchorShift(graphic);
        Vector2 scale = graphic.Transform.LossyScale / NonZero(Transform.LossyScale);
        Vector2 size = Vector2.Abs(graphic.size * scale);
        return new CanvasRect(center - (size * 0.5f), center + (size * 0.5f));
    }

    /// <summary>
    /// How far the element moves to keep its distance to its anchor: the anchor of its outermost
    /// graphic below this canvas, so a panel's children move with the panel.
    /// </summary>
    public Vector2 AnchorShift(Graphic graphic)
    {
        Vector2 extra = Size - new Vector2(referenceWidth, referenceHeight);
        if (extra == Vector2.Zero)
        {
            return Vector2.Zero;
        }

        Vector2 anchor = graphic.anchor;
        for (Core.Transform? t = graphic.Transform.Parent; t is not null && t != Transform; t = t.Parent)
        {
            Graphic? outer = t.GameObject.GetComponent<Graphic>();
            if (outer is not null)
            {
                anchor = outer.anchor;
            }
        }

        return anchor * extra;
    }

    // The event system keeps the running canvases between hit tests.
    protected internal override void OnEnable() => Runtime.EventSystem.OnCanvasesChanged();

    protected internal override void OnDisable() => Runtime.EventSystem.OnCanvasesChanged();

    /// <summary>
    /// Puts <paramref name="canvases"/> (as the scene lists them) in the order they are drawn: by
    /// sorting order, and in the scene's order within one sorting order. Allocates nothing.
    /// </summary>
    public static void SortForDrawing(List<Canvas> canvases) => StableSort.ByKey(canvases, static c => c.sortingOrder);

    /// <summary>
    /// Whether a live canvas is on <paramref name="obj"/>: a nested canvas lays out and draws its own
    /// subtree, so the interface's walks stop there. Asked of every object below a canvas every frame,
    /// hence no generic lookup.
    /// </summary>
    public static bool IsOn(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas canvas && !canvas.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 NonZero(Vector2 v) => new(v.X == 0f ? 1f : v.X, v.Y == 0f ? 1f : v.Y);
}
