using Inkshield.Engine.Rendering;
using Inkshield.Engine.Rendering.Raster;
using Inkshield.IconForge.Output;

namespace Inkshield.IconForge.Icons;

/// <summary>The game's desktop icons, in the hicolor theme's layout: PNGs of every usual size and a scalable SVG.</summary>
public static class IconSet
{
    /// <summary>The icon's name, the game's application id, as the desktop entry's Icon key names it.</summary>
    public const string Name = "dev.inkshield.game";

    /// <summary>The sprite the icons are drawn from, as the window's icon is, under the game's data folder.</summary>
    public const string Sprite = "Sprites/pup";

    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // The largest the scalable icon is expected to be shown (a store's banner); its curves are cut
    // finely enough for that, which serves every PNG as well.
    private const float LargestShown = 1024f;

    // As the stage's sprites are cut: a curve's chords stray at most a sixth of a shown pixel.
    private const float DetailPerShownPixel = 3f;

    /// <summary>Every icon file, by its path under the theme folder ("hicolor/16x16/apps/...").</summary>
    public static IReadOnlyList<(string Path, byte[] Bytes)> Render(string dataRoot)
    {
        string file = Path.Combine(dataRoot, Sprite + ".json");
        string json = File.ReadAllText(file);
        float detail = DetailPerShownPixel * IconLayout.PixelsPerUnit(VectorSprite.Parse(json, file).FirstFrame, LargestShown);
        VectorSpriteFrame frame = VectorSprite.Parse(json, file, detail).FirstFrame;
        var files = new List<(string, byte[])>();
        foreach (int size in Sizes)
        {
            files.Add(($"hicolor/{size}x{size}/apps/{Name}.png", PngWriter.Encode(size, size, SpriteRaster.Paint(frame, size))));
        }

        files.Add(($"hicolor/scalable/apps/{Name}.svg", SvgWriter.Write(frame)));
        return files;
    }
}
