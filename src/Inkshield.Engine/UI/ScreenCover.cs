using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.UI;

/// <summary>
/// Finds the image that hides the whole picture, if any: one that is plain (no sprite, square
/// corners), fully opaque and over all of the screen, neither pressed nor under a mask; of several,
/// the one drawn last. A scene's opening cover is one: a host need draw neither the world under it
/// nor the interface drawn before it.
/// </summary>
public sealed class ScreenCover
{
    private readonly List<Canvas> _canvases = new();

    /// <summary>The image of <paramref name="scene"/>'s canvases drawn last of those that cover all of <paramref name="screen"/>, or null.</summary>
    public Image? Find(Scene scene, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(screen);
        _canvases.Clear();
        scene.FindObjectsOfType(_canvases);
        Canvas.SortForDrawing(_canvases);
        Image? cover = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            Vector2 a = canvas.ScreenToCanvasPoint(Vector2.Zero);
            Vector2 b = canvas.ScreenToCanvasPoint(new Vector2(screen.Width, screen.Height));
            cover = LastCover(canvas.GameObject, canvas, new CanvasRect(Vector2.Min(a, b), Vector2.Max(a, b)), cover);
        }

        _canvases.Clear();
        return cover;
    }

    // In the order the canvas draws: an object's graphics, then its children's.
    private static Image? LastCover(GameObject obj, Canvas canvas, CanvasRect screen, Image? cover)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Image { IsRunning: true } image && IsPlainAndOpaque(image) && Contains(canvas.RectOf(image), screen)
                && obj.GetComponentInParent<Button>() is not { IsPressed: true })
            {
                cover = image;
            }
        }

        if (obj.GetComponent<RectMask>() is not null)
        {
            return cover;
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (!child.IsDestroyed && child.ActiveInHierarchy && child.GetComponent<Canvas>() is null)
            {
                cover = LastCover(child, canvas, screen, cover);
            }
        }

        return cover;
    }

    // A sprite may have holes or soft edges, and rounded corners leave the screen's corners bare.
    private static bool IsPlainAndOpaque(Image image) =>
        image.color.A >= 1f && string.IsNullOrEmpty(image.sprite) && image.cornerRadius <= 0f;

    private static bool Contains(CanvasRect rect, CanvasRect screen) =>
        rect.Min.X <= screen.Min.X && rect.Min.Y <= screen.Min.Y && rect.Max.X >= screen.Max.X && rect.Max.Y >= screen.Max.Y;
}
