using Inkshield.Backends.Raylib;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Window;

/// <summary>
/// A level file dropped onto the game window, as a file manager drops it: a sound one ends in
/// "My levels", shown and marked; a refused one is named with its problem and leaves nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelDropTests
{
    // The ring round the row of the level just added, on the list's first row.
    private static readonly (int R, int G, int B) s_mark = Picture.Hex("#ffb627");

    private readonly WindowFixture _window;

    public LevelDropTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void A_dropped_level_ends_in_My_levels_and_a_refused_one_leaves_nothing()
    {
        using var dir = new TemporaryDirectory();
        string drop = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "LevelDrop.json"));
        string gift = dir.File("A gift.json");
        string bad = dir.File("Bad.json");
        File.WriteAllText(gift, drop);
        File.WriteAllText(bad, drop.Replace("Sprites/thread", "/etc/passwd"));
        using var input = new FakeInput(_window.DisplayName);
        using var game = new GameProcess(_window.DisplayName, "--verbose");
        ulong window = game.WaitForWindow(input);
        Assert.True(window != 0, "the game opened no window");
        Assert.True(game.WaitForConsole(RaylibHost.NextSceneShownLine, TimeSpan.FromSeconds(60)), "the game showed no scene");
        string levels = Path.Combine(game.DataDir, "levels");

        Assert.True(input.DropFile(window, bad, TimeSpan.FromSeconds(20)), "the window did not take the drop");
        Assert.True(game.WaitForConsole("Not added to My levels: Bad.json: $.objects[0].children[4].components[0].sprite: \"/etc/passwd\" is not one of the game's packaged resources", TimeSpan.FromSeconds(20)), string.Join("\n", game.Console));
        Assert.False(Directory.Exists(levels) && Directory.EnumerateFileSystemEntries(levels).Any());

        Assert.True(input.DropFile(window, gift, TimeSpan.FromSeconds(20)), "the window did not take the drop");
        Assert.True(game.WaitForConsole("added to My levels as \"A gift\"", TimeSpan.FromSeconds(20)), string.Join("\n", game.Console));
        Assert.Equal(drop, File.ReadAllText(Path.Combine(levels, "A gift.json")));
        Assert.True(
            SpinWait.SpinUntil(() => Picture.Near(input.PixelAt(window, 34, 345), s_mark, 24), TimeSpan.FromSeconds(10)),
            $"My levels does not show the level marked: {input.PixelAt(window, 34, 345)}");
    }
}
