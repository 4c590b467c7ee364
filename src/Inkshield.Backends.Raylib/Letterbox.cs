using System.Numerics;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Where the fixed portrait picture sits in a window of any shape: as large as fits, centred, with
/// bars on the sides or above and below; and the way back from a window point to screen pixels.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    /// <summary>The largest rectangle of the picture's aspect centred in the window, in window pixels (y down).</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, int pictureWidth, int pictureHeight)
    {
        if (windowWidth <= 0f || windowHeight <= 0f || pictureWidth <= 0 || pictureHeight <= 0)
        {
            return new Letterbox(0f, 0f, 0f, 0f);
        }

        float scale = MathF.Min(windowWidth / pictureWidth, windowHeight / pictureHeight);
        float width = pictureWidth * scale;
        float height = pictureHeight * scale;
        return new Letterbox((windowWidth - width) * 0.5f, (windowHeight - height) * 0.5f, width, height);
    }

    /// <summary>
    /// A window point (pixels, y down from the top) to the picture's screen pixels (origin
    /// bottom-left, y up). Points on the bars land outside 0..width, 0..height, as they should: a
    /// press there is over nothing.
    /// </summary>
    public Vector2 WindowToScreen(Vector2 window, int pictureWidth, int pictureHeight)
    {
        if (Width <= 0f || Height <= 0f)
        {
            return Vector2.Zero;
        }

        float u = (window.X - X) / Width;
        float v = (window.Y - Y) / Height;
        return new Vector2(u * pictureWidth, (1f - v) * pictureHeight);
    }

    /// <summary>The inverse of <see cref="WindowToScreen"/>.</summary>
    public Vector2 ScreenToWindow(Vector2 screen, int pictureWidth, int pictureHeight) =>
        new(X + (screen.X / pictureWidth * Width), Y + ((1f - (screen.Y / pictureHeight)) * Height));
}
