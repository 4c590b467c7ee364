using System.Diagnostics;
using System.Numerics;
using Inkshield.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The typeface of every label: a bold sans-serif TrueType font of the machine, found through
/// fontconfig, rasterised large and mipmapped so it stays smooth at any size; raylib's built-in
/// font when fontconfig finds nothing. No font ships with the game.
/// </summary>
internal sealed class GameFont : IDisposable
{
    // Glyphs are rasterised this many pixels high; larger labels are drawn magnified from the
    // filtered atlas. Each pixel more of height costs the atlas about 1.5% more memory, which a
    // software driver keeps in main memory.
    private const int AtlasSize = 72;

    // Pixels around each glyph in the atlas, as raylib's own font loading leaves them.
    private const int GlyphPadding = 4;

    // How far a glyph's picture may reach beyond the measured text, as a fraction of the font size.
    private const float GlyphOverhang = 0.25f;

    // For all of fontconfig's answers together.
    // – — ‘ ’ “ ” …
    private static readonly int[] s_punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026];

    private static readonly TimeSpan s_fontconfigWait = TimeSpan.FromSeconds(5);

    private readonly Task<RasterisedFont?> _rasterised;
    private readonly Engine.Services.Logger _log;
    private Font _font;
    private bool _loaded;
    private bool _owned;
    private string _description = "";

    private GameFont(Task<RasterisedFont?> rasterised, Engine.Services.Logger log)
    {
        _rasterised = rasterised;
        _log = log;
    }

    /// <summary>The font, handed to the GPU on first use.</summary>
    public Font Font
    {
        get
        {
            EnsureLoaded();
            return _font;
        }
    }

    public string Description
    {
        get
        {
            EnsureLoaded();
            return _description;
        }
    }

    /// <summary>
    /// Draws the zero-terminated UTF-8 text <paramref name="utf8"/> from <paramref name="position"/>
    /// (its top-left; <paramref name="extent"/> is its measured size) in the current target, or,
    /// while <paramref name="batch"/>'s frame is traced, hands it to the trace instead.
    /// </summary>
    public unsafe void Draw(TriangleBatch batch, byte[] utf8, Vector2 position, Vector2 extent, float size, float spacing, Engine.Rendering.Color color)
    {
        if (batch.Trace.Active)
        {
            int end = Array.IndexOf(utf8, (byte)0);
            batch.Trace.Add(utf8.AsSpan(0, end < 0 ? utf8.Length : end));
            batch.Trace.Add(position);
            batch.Trace.Add(size);
            batch.Trace.Add(spacing);
            batch.Trace.Add(color);

            // Glyphs are drawn with the atlas's padding around them and may reach past their advance.
            var overhang = new Vector2((size * GlyphOverhang) + 2f);
            batch.Trace.Cover(position - overhang, position + extent + overhang);
            return;
        }

        fixed (byte* p = utf8)
        {
            RL.DrawTextEx(Font, (sbyte*)p, position, size, spacing, RaylibColor.From(color));
        }
    }

    /// <summary>Space between letters, as a fraction of the font size.</summary>
    public float Spacing
    {
        get
        {
            EnsureLoaded();
            return _owned ? 0.01f : 0.1f;
        }
    }

    /// <summary>
    /// Finds and rasterises the font on a worker thread: none of that needs the window, which takes
    /// as long again to open meanwhile. <see cref="Load"/> then only hands the atlas to the GPU. A
    /// font that cannot be used is reported to <paramref name="log"/> in one line, and the result
    /// is null.
    /// </summary>
    public static Task<RasterisedFont?> Rasterise(Engine.Services.Logger log) => Task.Run(() => RasteriseNow(log));

    /// <summary>
    /// The font of <paramref name="rasterised"/> (see <see cref="Rasterise"/>), for the window's
    /// thread. Its atlas goes to the GPU when a label first needs it, not before: the first picture
    /// of a launch is often a cover without a word on it, and the upload takes a software renderer
    /// some milliseconds.
    /// </summary>
    public static GameFont Load(Task<RasterisedFont?> rasterised, Engine.Services.Logger log) => new(rasterised, log);

    public void Dispose()
    {
        if (_loaded && _owned)
        {
            RL.UnloadFont(_font);
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        RasterisedFont? raster = _rasterised.GetAwaiter().GetResult();
        if (raster is { } r)
        {
            Font font = r.Upload();
            if (RL.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Use(font, owned: true, r.File);
                return;
            }

            RL.UnloadFont(font);
            _log.Warning($"The font {r.File} could not be loaded; labels use raylib's built-in font.");
        }

        Use(RL.GetFontDefault(), owned: false, "raylib built-in");
    }

    private void Use(Font font, bool owned, string description)
    {
        _font = font;
        _owned = owned;
        _description = description;
    }

    private static unsafe RasterisedFont? RasteriseNow(Engine.Services.Logger log)
    {
        string? file = FindFontFile(log);
        if (file is null)
        {
            return null;
        }

        byte[] data;
        try
        {
            if (new FileInfo(file).Length > FontFileCheck.MaxFileBytes)
            {
                log.Warning($"The font {file} is larger than {FontFileCheck.MaxFileBytes} bytes; labels use raylib's built-in font.");
                return null;
            }

            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The font {file} cannot be read ({e.Message}); labels use raylib's built-in font.");
            return null;
        }

        // The rasteriser trusts the file: a damaged one would take the process down with it.
        if (FontFileCheck.Problem(data) is { } problem)
        {
            log.Warning($"The font {file} is {problem}; labels use raylib's built-in font.");
            return null;
        }

        // Basic Latin and Latin-1, so accented names in scene data still draw, and the dashes,
        // curly quotes and ellipsis that written texts use.
        int[] codepoints = new int[224 + s_punctuation.Length];
        for (int i = 0; i < 224; i++)
        {
            codepoints[i] = 32 + i;
        }

        s_punctuation.CopyTo(codepoints, 224);

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = RL.LoadFontData(bytes, data.Length, AtlasSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);

        // The mipmap chain is made here, in main memory: the GPU's own mipmapping of an atlas this
        // large costs a software renderer about a tenth of a second on the window's thread. The
        // glyphs are later cut from the base level, which leads the image's data.
        RL.ImageMipmaps(&atlas);
        return new RasterisedFont(file, AtlasSize, GlyphPadding, (nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    private static string? FindFontFile(Engine.Services.Logger log)
    {
        var deadline = Stopwatch.StartNew();
        foreach (string pattern in (string[])["sans-serif:style=Bold", "sans-serif"])
        {
            string? file = Ask(pattern, s_fontconfigWait - deadline.Elapsed, log);
            if (file is not null && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            {
                return file;
            }

            if (deadline.Elapsed >= s_fontconfigWait)
            {
                return null;
            }
        }

        log.Warning("fontconfig found no TrueType font (install fontconfig and fonts-dejavu-core); labels use raylib's built-in font.");
        return null;
    }

    // The answer is read as it comes and waited for with a limit: a hung fc-match must not hold
    // the labels, which wait for the font, for as long as it hangs.
    private static string? Ask(string pattern, TimeSpan wait, Engine.Services.Logger log)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (wait <= TimeSpan.Zero || !process.WaitForExit(wait))
            {
                process.Kill(entireProcessTree: true);
                log.Warning($"fc-match gave no answer within {s_fontconfigWait.TotalSeconds:0} s; labels use raylib's built-in font.");
                return null;
            }

            string file = output.GetAwaiter().GetResult();
            return process.ExitCode == 0 && file.Length > 0 ? file.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No fc-match on this machine, or it ended just as it was stopped.
            return null;
        }
    }
}
