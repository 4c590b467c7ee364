using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Engine.UI;

/// <summary>
/// Finds the image that hides the whole picture, if any: one that is plain (no sprite, square
/// corners), fully opaque and over all of the screen, neither pressed nor under a mask; of several,
/// the one drawn last. A scene's opening cover is one: a host need draw neither the world under it
/// nor the interface drawn before it, and, when nothing is drawn over it either, nothing but its
/// colour.
/// </summary>
public sealed class ScreenCover
{
    private readonly List<Canvas> _canvases = new();
    private Image? _cover;

    /// <summary>Whether the last <see cref="Find"/> saw interface drawn over the cover it found.</summary>
    public bool AnythingOver { get; private set; }

    /// <summary>The image of the running canvases drawn last of those that cover all of the runtime's screen, or null.</summary>
    public Image? Find(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Screen screen = runtime.Screen;
        _cover = null;
        AnythingOver = false;
        _canvases.Clear();
        _canvases.AddRange(runtime.EventSystem.RunningCanvases);
        Canvas.SortForDrawing(_canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            Vector2 a = canvas.ScreenToCanvasPoint(Vector2.Zero);
            Vector2 b = canvas.ScreenToCanvasPoint(new Vector2(screen.Width, screen.Height));
            Visit(canvas.GameObject, canvas, new CanvasRect(Vector2.Min(a, b), Vector2.Max(a, b)), masked: false);
        }

        _canvases.Clear();
        Image? cover = _cover;
        _cover = null;
        return cover;
    }

    // In the order the canvas draws: an object's graphics, then its children's.
    private void Visit(GameObject obj, Canvas canvas, CanvasRect screen, bool masked)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsRunning: true } graphic || graphic.color.A <= 0f)
            {
                continue;
            }

            if (!masked && graphic is Image image && IsPlainAndOpaque(image) && Contains(canvas.RectOf(image), screen)
                && obj.GetComponentInParent<Button>() is not { IsPressed: true })
            {
                _cover = image;
                AnythingOver = false;
            }
            else if (_cover is not null)
            {
                AnythingOver = true;
            }
        }

        bool maskedBelow = masked || RectMask.On(obj) is not null;
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (!child.IsDestroyed && child.ActiveInHierarchy && !Canvas.IsOn(child))
            {
                Visit(child, canvas, screen, maskedBelow);
            }
        }
    }

    // A sprite may have holes or soft edges, and rounded corners leave the screen's corners bare.
    private static bool IsPlainAndOpaque(Image image) =>
        image.color.A >= 1f && string.IsNullOrEmpty(image.sprite) && image.cornerRadius <= 0f;

    private static bool Contains(CanvasRect rect, CanvasRect screen) =>
        rect.Min.X <= screen.Min.X && rect.Min.Y <= screen.Min.Y && rect.Max.X >= screen.Max.X && rect.Max.Y >= screen.Max.Y;
}
