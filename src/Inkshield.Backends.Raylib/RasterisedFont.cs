using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// A font's glyphs rasterised and packed into a mipmapped atlas image in main memory, by raylib's own
/// allocator, not yet on the GPU: what a worker thread can make before the window exists.
/// </summary>
internal readonly record struct RasterisedFont(string File, int BaseSize, int GlyphPadding, nint Glyphs, nint Recs, int GlyphCount, Image Atlas)
{
    /// <summary>
    /// The font raylib's loading would have made of these glyphs, the atlas as its texture, but
    /// without a picture of each glyph in main memory: drawing text reads only the texture and the
    /// glyphs' places in it, and raylib's own loading would keep megabytes of copies cut from the
    /// atlas. On the window's thread; the atlas image and the rasterised glyphs are freed.
    /// </summary>
    public unsafe Font Upload()
    {
        var glyphs = (GlyphInfo*)Glyphs;
        var recs = (Rectangle*)Recs;
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = RL.LoadTextureFromImage(Atlas),
        };
        for (int i = 0; i < GlyphCount; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        RL.UnloadImage(Atlas);
        return font;
    }
}
