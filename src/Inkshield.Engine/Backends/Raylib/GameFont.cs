using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>
/// The typeface of every label: a bold sans-serif TrueType font of the machine, found through
/// fontconfig, rasterised large and mipmapped so it stays smooth at any size; raylib's built-in
/// font when fontconfig finds nothing. No font ships with the game.
/// </summary>
internal sealed class GameFont : IDisposable
{
    // Glyphs are rasterised this many pixels high; labels draw smaller or a little larger.
    private const int AtlasSize = 112;

    private readonly bool _owned;

    private GameFont(Font font, bool owned, string description)
    {
        Font = font;
        _owned = owned;
        Description = description;
    }

    public Font Font { get; }

    public string Description { get; }

    /// <summary>Space between letters, as a fraction of the font size.</summary>
    public float Spacing => _owned ? 0.01f : 0.1f;

    public static unsafe GameFont Load(Services.Logger log)
    {
        string? file = FindFontFile();
        if (file is not null)
        {
            // Basic Latin and Latin-1, so accented names in scene data still draw.
            int[] codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++)
            {
                codepoints[i] = 32 + i;
            }

            Font font = RL.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);

            if (RL.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                Texture2D texture = font.Texture;
                RL.GenTextureMipmaps(&texture);
                RL.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                return new GameFont(font, owned: true, file);
            }

            log.Info($"The font {file} could not be loaded; labels use raylib's built-in font.");
        }
        else
        {
            log.Info("fontconfig found no TrueType font (install fontconfig and fonts-dejavu-core); labels use raylib's built-in font.");
        }

        return new GameFont(RL.GetFontDefault(), owned: false, "raylib built-in");
    }

    public void Dispose()
    {
        if (_owned)
        {
            RL.UnloadFont(Font);
        }
    }

    private static string? FindFontFile()
    {
        foreach (string pattern in (string[])["sans-serif:style=Bold", "sans-serif"])
        {
            string? file = Ask(pattern);
            if (file is not null && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            {
                return file;
            }
        }

        return null;
    }

    private static string? Ask(string pattern)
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

            string output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(5000) && process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
