using System.Numerics;
using System.Text;
using Inkshield.Engine;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.UI;
using RL = Raylib_cs.Raylib;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Draws the frame hooks' overlays (<see cref="IFrameHook.DrawOverlay"/>) into the picture that is
/// the target now: shapes through the fresh-shape fill, sprites as the world draws them, labels in
/// the game's font. The batch is flushed before a label that follows shapes, so the words lie over
/// them. Each shape, sprite and label is a piece of the picture's trace (<see cref="PictureTrace.Piece"/>),
/// left out where a region drawn again does not meet it. Texts are encoded once and kept, so an
/// overlay that stays on screen costs no allocation.
/// </summary>
internal sealed class OverlayPainter : IOverlayPainter
{
    // Its shapes are laid out in the picture's own pixels.
    private static readonly float s_pixelDetail = Tessellation.DetailAt(1f);

    private readonly SpriteLibrary _sprites;
    private readonly TriangleBatch _batch;
    private readonly GameFont _font;
    private readonly List<Vector2> _scratch = new();
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly FreshShapeFill _fresh = new();
    private bool _shapesPending;

    public OverlayPainter(SpriteLibrary sprites, TriangleBatch batch, GameFont font)
    {
        _sprites = sprites;
        _batch = batch;
        _font = font;
    }

    public float Scale { get; private set; } = 1f;

    /// <summary>True when a hook of <paramref name="runtime"/> would draw an overlay now.</summary>
    public static bool AnyOverlay(Runtime runtime)
    {
        IReadOnlyList<IFrameHook> hooks = runtime.FrameHooks;
        for (int i = 0; i < hooks.Count; i++)
        {
            if (hooks[i].HasOverlay)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws every hook's overlay on <paramref name="layer"/>; <paramref name="scale"/> picture pixels make a screen unit.</summary>
    public void Draw(Runtime runtime, OverlayLayer layer, float scale)
    {
        Scale = scale;
        IReadOnlyList<IFrameHook> hooks = runtime.FrameHooks;
        for (int i = 0; i < hooks.Count; i++)
        {
            if (hooks[i].HasOverlay)
            {
                hooks[i].DrawOverlay(layer, this, runtime.Screen);
            }
        }

        _batch.Flush();
        _shapesPending = false;
    }

    public void FillRoundedRect(Vector2 center, Vector2 size, float corner, Color color)
    {
        if (!_batch.Trace.Piece())
        {
            return;
        }

        _scratch.Clear();
        Tessellation.RoundedRect(_scratch, center, size, corner, 0f, s_pixelDetail);
        FillScratch(color);
    }

    public void FillDisc(Vector2 center, float radius, Color color)
    {
        if (!_batch.Trace.Piece())
        {
            return;
        }

        _scratch.Clear();
        Tessellation.Ellipse(_scratch, center, new Vector2(radius), 0f, s_pixelDetail);
        FillScratch(color);
    }

    public void FillSegments(ReadOnlySpan<Vector2> ends, float halfWidth, Color color)
    {
        if (!_batch.Trace.Piece())
        {
            return;
        }

        _scratch.Clear();
        for (int i = 0; i + 1 < ends.Length; i += 2)
        {
            Tessellation.Segment(_scratch, ends[i], ends[i + 1], halfWidth);
        }

        FillScratch(color);
    }

    public void DrawSprite(string sprite, Vector2 center, Vector2 size)
    {
        VectorSpriteFrame? frame = string.IsNullOrEmpty(sprite) ? null : _sprites.Find(sprite);
        if (!_batch.Trace.Piece() || frame is null)
        {
            return;
        }

        Vector2 frameSize = Vector2.Max(frame.Size, new Vector2(1e-4f));
        float fit = MathF.Min(size.X / frameSize.X, size.Y / frameSize.Y);
        Vector2 frameCenter = (frame.BoundsMin + frame.BoundsMax) * 0.5f;
        Matrix3x2 place = Matrix3x2.CreateTranslation(-frameCenter) * Matrix3x2.CreateScale(fit, -fit) * Matrix3x2.CreateTranslation(center);
        WorldDrawer.DrawFrame(_batch, frame, place, Color.White);
        _shapesPending = true;
    }

    public unsafe void DrawLabel(string text, Vector2 at, float size, Color color, bool centred)
    {
        if (!_batch.Trace.Piece() || text.Length == 0)
        {
            return;
        }

        if (_shapesPending)
        {
            _batch.Flush();
            _shapesPending = false;
        }

        byte[] utf8 = Utf8(text);
        float spacing = size * _font.Spacing;
        fixed (byte* p = utf8)
        {
            Vector2 measured = RL.MeasureTextEx(_font.Font, (sbyte*)p, size, spacing);
            float x = centred ? at.X - (measured.X * 0.5f) : at.X;
            _font.Draw(_batch, utf8, new Vector2(x, at.Y - (measured.Y * 0.5f)), measured, size, spacing, color);
        }
    }

    public unsafe float LabelWidth(string text, float size)
    {
        byte[] utf8 = Utf8(text);
        fixed (byte* p = utf8)
        {
            return RL.MeasureTextEx(_font.Font, (sbyte*)p, size, size * _font.Spacing).X;
        }
    }

    private void FillScratch(Color color)
    {
        _fresh.Fill(_batch, _scratch, Matrix3x2.Identity, color);
        _shapesPending = true;
    }

    private byte[] Utf8(string text)
    {
        if (!_utf8.TryGetValue(text, out byte[]? bytes))
        {
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            _utf8[text] = bytes;
        }

        return bytes;
    }
}
