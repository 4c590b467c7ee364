using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>Where a sprite sits in a square icon (the window's, the desktop's): centred, y turned down, its longer side filling most of the square.</summary>
public static class IconLayout
{
    // The desktop themes leave a little air around an icon's drawing.
    private const float Fill = 0.92f;

    /// <summary>Sprite units to icon pixels (or SVG user units) of a square <paramref name="size"/> wide.</summary>
    public static Matrix3x2 Place(VectorSpriteFrame frame, float size)
    {
        float scale = PixelsPerUnit(frame, size);
        Vector2 center = (frame.BoundsMin + frame.BoundsMax) * 0.5f;
        return Matrix3x2.CreateTranslation(-center) * Matrix3x2.CreateScale(scale, -scale)
            * Matrix3x2.CreateTranslation(size * 0.5f, size * 0.5f);
    }

    /// <summary>Icon pixels one sprite unit covers in a square <paramref name="size"/> wide.</summary>
    public static float PixelsPerUnit(VectorSpriteFrame frame, float size) =>
        size * Fill / MathF.Max(MathF.Max(frame.Size.X, frame.Size.Y), 1e-4f);
}
