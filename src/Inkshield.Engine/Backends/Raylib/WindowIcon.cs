using System.Numerics;
using Inkshield.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>The window's icon, drawn from one of the game's own vector sprites rather than shipped as an image.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    // Drawn this many times larger and filtered down: at 64 pixels a one-pixel fade alone leaves the
    // icon's small details blurred or stepped.
    private const int Supersample = 4;

    public static void Set(VectorSpriteFrame frame, TriangleBatch batch, PictureTarget target)
    {
        RenderTexture2D large = RL.LoadRenderTexture(Size * Supersample, Size * Supersample);
        RenderTexture2D small = RL.LoadRenderTexture(Size, Size);
        RL.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
        try
        {
            float extent = MathF.Max(MathF.Max(frame.Size.X, frame.Size.Y), 1e-4f);
            float scale = Size * Supersample * 0.92f / extent;
            Vector2 center = (frame.BoundsMin + frame.BoundsMax) * 0.5f;
            Matrix3x2 place = Matrix3x2.CreateTranslation(-center) * Matrix3x2.CreateScale(scale, -scale)
                * Matrix3x2.CreateTranslation(Size * Supersample * 0.5f, Size * Supersample * 0.5f);

            RL.BeginTextureMode(large);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            WorldDrawer.DrawFrame(batch, frame, place, Rendering.Color.White);
            batch.Flush();
            RL.EndTextureMode();

            RL.BeginTextureMode(small);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            target.DrawDown(large.Texture, new Rectangle(0, 0, Size, Size), keepAlpha: true);
            RL.EndTextureMode();

            Image icon = RL.LoadImageFromTexture(small.Texture);
            RL.ImageFlipVertical(ref icon);
            RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(icon);
            RL.UnloadImage(icon);
        }
        finally
        {
            RL.UnloadRenderTexture(small);
            RL.UnloadRenderTexture(large);
        }
    }
}
