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

    /// <summary>The alpha of <see cref="color"/>; what fades animate.</summary>
    public float opacity
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The nearest canvas at or above this object, or null when the graphic is outside any.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
}
