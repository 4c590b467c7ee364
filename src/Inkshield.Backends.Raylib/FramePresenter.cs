using Inkshield.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Inkshield.Engine.Rendering.Color;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Shows the drawn picture in the window, in its letterbox between bars of a deep shade of the
/// stage's colour, and reads the last frame's picture back at screen resolution (screenshots,
/// tests). A frame that was a flat colour (a cover with nothing over it) is shown and read as that
/// colour, without the picture.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    private readonly PictureTarget _target;
    private RenderTexture2D _capture;

    public FramePresenter(PictureTarget target)
    {
        _target = target;
    }

    public void Present(Letterbox box, Color stage, Color? flat)
    {
        RL.BeginDrawing();
        var shown = new Rectangle(box.X, box.Y, box.Width, box.Height);
        DrawBars(shown, BarColour(stage));
        if (flat is Color colour)
        {
            RL.DrawRectangleRec(shown, RaylibColor.From(colour));
        }
        else
        {
            _target.Show(shown, MathF.Max(1f, RL.GetWindowScaleDPI().Y), RL.GetRenderHeight());
        }

        RL.EndDrawing();
    }

    /// <summary>The last frame's picture at the size of <paramref name="screen"/> (RGBA, rows top to bottom).</summary>
    public unsafe byte[] CapturePixels(Screen screen, Color? flat, out int width, out int height)
    {
        Image image = CaptureImage(screen, flat);
        try
        {
            width = image.Width;
            height = image.Height;
            var pixels = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes the last frame's picture, at the size of <paramref name="screen"/>, as a PNG file.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SaveScreenshot(Screen screen, Color? flat, string path)
    {
        Image image = CaptureImage(screen, flat);
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!RL.ExportImage(image, full))
            {
                throw new IOException($"Cannot write the screenshot {full}.");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_capture.Id != 0)
        {
            RL.UnloadRenderTexture(_capture);
        }
    }

    // The bars take a deep shade of the stage's own colour, so the picture's edge does not glare.
    private static Raylib_cs.Color BarColour(Color stage) => RaylibColor.From(new Color(stage.R * 0.3f, stage.G * 0.3f, stage.B * 0.3f));

    // Only the bars beside the picture are painted, each a unit into its edge so that no seam of an
    // older frame shows where the picture's rounded place begins; the picture goes over the rest.
    // A clear of the whole window would cost a software driver a pass over every pixel, its depth
    // buffer's too, for a picture that covers them again.
    private static void DrawBars(Rectangle shown, Raylib_cs.Color colour)
    {
        float width = RL.GetScreenWidth();
        float height = RL.GetScreenHeight();
        float right = shown.X + shown.Width;
        float bottom = shown.Y + shown.Height;
        if (shown.X > 0f)
        {
            RL.DrawRectangleRec(new Rectangle(0f, 0f, shown.X + 1f, height), colour);
        }

        if (right < width)
        {
            RL.DrawRectangleRec(new Rectangle(right - 1f, 0f, width - right + 1f, height), colour);
        }

        if (shown.Y > 0f)
        {
            RL.DrawRectangleRec(new Rectangle(0f, 0f, width, shown.Y + 1f), colour);
        }

        if (bottom < height)
        {
            RL.DrawRectangleRec(new Rectangle(0f, bottom - 1f, width, height - bottom + 1f), colour);
        }
    }

    private Image CaptureImage(Screen screen, Color? flat)
    {
        if (flat is Color colour)
        {
            Image filled = RL.GenImageColor(screen.Width, screen.Height, RaylibColor.From(colour));
            RL.ImageFormat(ref filled, PixelFormat.UncompressedR8G8B8A8);
            return filled;
        }

        if (_capture.Id == 0 || _capture.Texture.Width != screen.Width || _capture.Texture.Height != screen.Height)
        {
            if (_capture.Id != 0)
            {
                RL.UnloadRenderTexture(_capture);
            }

            _capture = RL.LoadRenderTexture(screen.Width, screen.Height);
        }

        if (_target.Picture.Id == 0)
        {
            throw new InvalidOperationException("Nothing has been drawn yet: run a frame first.");
        }

        RL.BeginTextureMode(_capture);
        RL.ClearBackground(Raylib_cs.Color.Black);
        _target.DrawDown(_target.Picture.Texture, new Rectangle(0, 0, screen.Width, screen.Height));
        RL.EndTextureMode();
        Image image = RL.LoadImageFromTexture(_capture.Texture);
        RL.ImageFlipVertical(ref image);
        return image;
    }
}
