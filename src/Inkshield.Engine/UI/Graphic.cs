using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.UI;

/// <summary>
/// Something an interface draws: a rectangle of <see cref="size"/> canvas pixels centred on its
/// object's position, tinted by <see cref="color"/>. With <see cref="raycastTarget"/> it also takes
/// the pointer, for itself and for the handlers on it and above it.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    public bool raycastTarget = true;

    /// <summary>Width and height in canvas pixels.</summary>
    public Vector2 size = new(100f, 100f);

    /// <summary>
    /// The point of the canvas this element keeps its distance to when the screen shows more or
    /// less of the canvas than its reference: (0, 0) bottom-left, (0.5, 1) top centre, (1, 1)
    /// top-right. Only the outermost graphic of a group counts; the ones inside follow it.
    /// </summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    /// <summary>The alpha of <see cref="color"/>; what fades animate.</summary>
    public float opacity
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The nearest canvas at or above this object, or null when the graphic is outside any.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
}
