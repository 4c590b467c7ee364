using System.Numerics;
using Inkshield.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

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
            Matrix3x2 place = IconLayout.Place(frame, Size * Supersample);

            RL.BeginTextureMode(large);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            WorldDrawer.DrawFrame(batch, frame, place, Engine.Rendering.Color.White);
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
