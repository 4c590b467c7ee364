using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.UI;

/// <summary>
/// Finds out whether the interface hides the whole picture: an image that is plain (no sprite,
/// square corners), fully opaque and over all of the screen, neither pressed nor under a mask. A
/// scene's opening cover is one; a host need not draw the world under it.
/// </summary>
public sealed class ScreenCover
{
    private readonly List<Canvas> _canvases = new();

    /// <summary>True when an active image of one of <paramref name="scene"/>'s canvases covers all of <paramref name="screen"/>.</summary>
    public bool HidesScreen(Scene scene, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(screen);
        _canvases.Clear();
        scene.FindObjectsOfType(_canvases);
        bool hidden = false;
        for (int i = 0; i < _canvases.Count && !hidden; i++)
        {
            Canvas canvas = _canvases[i];
            Vector2 a = canvas.ScreenToCanvasPoint(Vector2.Zero);
            Vector2 b = canvas.ScreenToCanvasPoint(new Vector2(screen.Width, screen.Height));
            hidden = Covers(canvas.GameObject, canvas, new CanvasRect(Vector2.Min(a, b), Vector2.Max(a, b)));
        }

        _canvases.Clear();
        return hidden;
    }

    private static bool Covers(GameObject obj, Canvas canvas, CanvasRect screen)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Image { IsRunning: true } image && IsPlainAndOpaque(image) && Contains(canvas.RectOf(image), screen)
                && obj.GetComponentInParent<Button>() is not { IsPressed: true })
            {
                return true;
            }
        }

        if (obj.GetComponent<RectMask>() is not null)
        {
            return false;
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (!child.IsDestroyed && child.ActiveInHierarchy && child.GetComponent<Canvas>() is null && Covers(child, canvas, screen))
            {
                return true;
            }
        }

        return false;
    }

    // A sprite may have holes or soft edges, and rounded corners leave the screen's corners bare.
    private static bool IsPlainAndOpaque(Image image) =>
        image.color.A >= 1f && string.IsNullOrEmpty(image.sprite) && image.cornerRadius <= 0f;

    private static bool Contains(CanvasRect rect, CanvasRect screen) =>
        rect.Min.X <= screen.Min.X && rect.Min.Y <= screen.Min.Y && rect.Max.X >= screen.Max.X && rect.Max.Y >= screen.Max.Y;
}
