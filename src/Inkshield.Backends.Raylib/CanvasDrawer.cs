using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Draws the interface over the world: canvases by sorting order (then creation order), each
/// element after its parent and siblings in order, the same order the pointer's raycast uses in
/// reverse. A pressed button, and everything on it, is tinted and shrunk about its centre. The
/// children of a <see cref="RectMask"/> are clipped to its rectangle by the GPU's scissor test.
/// </summary>
internal sealed class CanvasDrawer
{
    private readonly SpriteLibrary _sprites;
    private readonly TriangleBatch _batch;
    private readonly GameFont _font;
    private readonly LabelCache _labels = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Vector2> _scratch = new();
    private readonly FreshShapeFill _fresh = new();

    // While set, graphics are passed over until this one: they are under it.
    private Image? _hiddenUntil;

    // The scissor rectangle in force, in picture pixels (origin top-left), when any mask clips.
    private bool _clipping;
    private Vector2 _clipMin;
    private Vector2 _clipMax;

    public CanvasDrawer(SpriteLibrary sprites, TriangleBatch batch, GameFont font)
    {
        _sprites = sprites;
        _batch = batch;
        _font = font;
    }

    /// <param name="cover">
    /// An image over the whole picture (<see cref="ScreenCover"/>): what is drawn before it would be
    /// hidden, so drawing starts with it.
    /// </param>
    public void Draw(Runtime runtime, float pictureScale, Image? cover)
    {
        _hiddenUntil = cover;
        _labels.BeginPass();
        _canvases.Clear();
        _canvases.AddRange(runtime.EventSystem.RunningCanvases);
        Canvas.SortForDrawing(_canvases);
        float pictureHeight = runtime.Screen.Height * pictureScale;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            float scale = canvas.ScaleFactor * pictureScale;
            Matrix3x2 toPicture = canvas.Transform.LocalToWorld * Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0f, pictureHeight);
            DrawObject(canvas.GameObject, canvas, toPicture, scale);
        }

        _batch.Flush();
        _canvases.Clear();
        if (_clipping)
        {
            EndScissor();
            _clipping = false;
        }
    }

    private void DrawObject(GameObject obj, Canvas canvas, in Matrix3x2 toPicture, float scale)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsRunning && graphic.color.A > 0f)
            {
                if (_hiddenUntil is not null)
                {
                    if (!ReferenceEquals(graphic, _hiddenUntil))
                    {
                        continue;
                    }

                    _hiddenUntil = null;
                }

                if (_batch.Trace.Piece())
                {
                    DrawGraphic(graphic, canvas, toPicture, scale);
                }
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        bool wasClipping = _clipping;
        Vector2 outerMin = _clipMin;
        Vector2 outerMax = _clipMax;
        CanvasRect clip = default;
        RectMask? mask = RectMask.On(obj);
        bool masks = mask is not null && mask.TryGetClip(canvas, out clip);
        if (masks)
        {
            BeginClip(clip, toPicture);
        }
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (child.IsDestroyed || !child.ActiveInHierarchy || Canvas.IsOn(child))
            {
                continue;
            }

            DrawObject(child, canvas, toPicture, scale);
        }

        if (masks)
        {
            EndClip(wasClipping, outerMin, outerMax);
        }
    }

    /// <summary>Narrows the scissor to <paramref name="clip"/> (canvas pixels) within any clip already in force.</summary>
    private void BeginClip(CanvasRect clip, in Matrix3x2 toPicture)
    {
        Vector2 a = Vector2.Transform(clip.Min, toPicture);
        Vector2 b = Vector2.Transform(clip.Max, toPicture);
        Vector2 min = Vector2.Min(a, b);
        Vector2 max = Vector2.Max(a, b);
        if (_clipping)
        {
            min = Vector2.Max(min, _clipMin);
            max = Vector2.Max(min, Vector2.Min(max, _clipMax));
        }

        // What is batched so far was drawn under the old scissor.
        _batch.Flush();
        _clipping = true;
        _clipMin = min;
        _clipMax = max;
        ApplyScissor();
    }

    private void EndClip(bool wasClipping, Vector2 outerMin, Vector2 outerMax)
    {
        _batch.Flush();
        _clipping = wasClipping;
        _clipMin = outerMin;
        _clipMax = outerMax;
        if (_clipping)
        {
            ApplyScissor();
        }
        else
        {
            EndScissor();
        }
    }

    private void EndScissor()
    {
        if (!_batch.Trace.Active)
        {
            _batch.Scissor.Unclip();
        }
    }

    // Whole pixels that cover the rectangle, so a clip edge on a pixel's middle keeps that pixel.
    private void ApplyScissor()
    {
        int x = (int)MathF.Floor(_clipMin.X);
        int y = (int)MathF.Floor(_clipMin.Y);
        int width = Math.Max(0, (int)MathF.Ceiling(_clipMax.X) - x);
        int height = Math.Max(0, (int)MathF.Ceiling(_clipMax.Y) - y);

        // A clip moved or resized changes what shows of the pieces under it, within its old and new rectangles.
        PictureTrace trace = _batch.Trace;
        trace.Piece();
        if (trace.Active)
        {
            trace.Add(x);
            trace.Add(y);
            trace.Add(width);
            trace.Add(height);
            trace.Cover(new Vector2(x, y), new Vector2(x + width, y + height));
            return;
        }

        _batch.Scissor.Clip(x, y, width, height);
    }

    private void DrawGraphic(Graphic graphic, Canvas canvas, in Matrix3x2 toPicture, float scale)
    {
        CanvasRect rect = canvas.RectOf(graphic);
        Color color = graphic.color;
        Matrix3x2 transform = toPicture;
        float press = 1f;
        Button? button = graphic.GameObject.GetComponentInParent<Button>();
        if (button is not null && button.IsPressed)
        {
            Graphic? face = button.GetComponent<Graphic>();
            Vector2 pivot = face is null ? rect.Center : canvas.RectOf(face).Center;
            press = button.pressedScale;
            color *= button.pressedTint;
            transform = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(press) * Matrix3x2.CreateTranslation(pivot) * toPicture;
        }

        switch (graphic)
        {
            case Image image:
                DrawImage(image, rect, transform, scale * press, color);
                break;
            case Text text:
                DrawText(text, rect, transform, scale * press, color);
                break;
        }
    }

    private void DrawImage(Image image, CanvasRect rect, in Matrix3x2 transform, float scale, Color color)
    {
        VectorSpriteFrame? frame = _sprites.Find(image.sprite);
        if (frame is not null)
        {
            Vector2 frameSize = Vector2.Max(frame.Size, new Vector2(1e-4f));
            Vector2 fit = rect.Size / frameSize;
            if (image.preserveAspect)
            {
                fit = new Vector2(MathF.Min(fit.X, fit.Y));
            }

            Vector2 frameCenter = (frame.BoundsMin + frame.BoundsMax) * 0.5f;
            Matrix3x2 place = Matrix3x2.CreateTranslation(-frameCenter) * Matrix3x2.CreateScale(fit) * Matrix3x2.CreateTranslation(rect.Center) * transform;
            WorldDrawer.DrawFrame(_batch, frame, place, color);
            return;
        }

        _scratch.Clear();
        Tessellation.RoundedRect(_scratch, rect.Center, rect.Size, image.cornerRadius, 0f, Tessellation.DetailAt(scale));
        _fresh.Fill(_batch, _scratch, transform, color);
    }

    private void DrawText(Text text, CanvasRect rect, in Matrix3x2 transform, float scale, Color color)
    {
        if (string.IsNullOrEmpty(text.text))
        {
            return;
        }

        IReadOnlyList<string> lines = text.Lines;
        float size = text.fontSize * scale;
        float spacing = size * _font.Spacing;
        float lineHeight = size * text.lineSpacing;
        Vector2 anchor = text.alignment switch
        {
            TextAlignment.Left => new Vector2(rect.Min.X, rect.Center.Y),
            TextAlignment.Right => new Vector2(rect.Max.X, rect.Center.Y),
            _ => rect.Center,
        };
        Vector2 at = Vector2.Transform(anchor, transform);
        float firstLine = at.Y - (lineHeight * (lines.Count - 1) * 0.5f);

        // The panel under the label must be on the picture before the glyphs go over it.
        _batch.Flush();
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            LabelCache.Entry label = _labels.For(text, i, lines[i], _font.Font, size, spacing);
            float x = text.alignment switch
            {
                TextAlignment.Left => at.X,
                TextAlignment.Right => at.X - label.Size.X,
                _ => at.X - (label.Size.X * 0.5f),
            };
            var position = new Vector2(x, firstLine + (i * lineHeight) - (label.Size.Y * 0.5f));
            _font.Draw(_batch, label.Utf8, position, label.Size, size, spacing, color);
        }
    }
}
