using System.Text.RegularExpressions;
using Inkshield.Engine.Rendering;
using Inkshield.Tests.Platform;

namespace Inkshield.Tests.Resources;

/// <summary>
/// Every sprite that a shipped data file names can be drawn. A misspelt frame ("plank#2.0x1.2") only
/// costs an error line in the window's log and draws nothing, which headless play never shows.
/// </summary>
public sealed partial class ShippedSpriteTests
{
    [Fact]
    public void Every_sprite_a_data_file_names_has_its_file_and_frame()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        using var log = new LogCapture();
        var sprites = new SpriteLibrary(data, log.Log);
        var missing = new List<string>();
        foreach (string file in Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            foreach (Match m in SpritePath().Matches(File.ReadAllText(file)))
            {
                string sprite = m.Groups[1].Value;
                if (sprites.Find(sprite) is null)
                {
                    missing.Add($"{Path.GetRelativePath(data, file)}: {sprite}");
                }
            }
        }

        Assert.Empty(missing);
    }

    [GeneratedRegex("\"(Sprites/[^\"]+)\"")]
    private static partial Regex SpritePath();
}
