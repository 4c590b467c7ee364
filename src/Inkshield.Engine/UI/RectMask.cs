using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// Clips everything below its object to the rectangle of the object's own <see cref="Graphic"/>:
/// children are drawn only inside it, and the pointer reaches them only there, so a scrolled list
/// neither shows nor takes presses past its viewport. Masks inside masks clip to their overlap.
/// </summary>
[Loadable]
public sealed class RectMask : Component
{
    /// <summary>The rectangle children are clipped to, in <paramref name="canvas"/> pixels; false when the object has no running graphic.</summary>
    public bool TryGetClip(Canvas canvas, out CanvasRect clip)
    {
        Graphic? graphic = GetComponent<Graphic>();
        if (graphic is null || !IsActiveAndEnabled)
        {
            clip = default;
            return false;
        }

        clip = canvas.RectOf(graphic);
        return true;
    }

    /// <summary>
    /// The live mask on <paramref name="obj"/>, if any. The interface's walks (hit tests, drawing,
    /// the cover search) ask it of every object below a canvas every frame; written for this sealed
    /// type, it spares them a generic component lookup.
    /// </summary>
    public static RectMask? On(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask mask && !mask.IsDestroyed)
            {
                return mask;
            }
        }

        return null;
    }
}
