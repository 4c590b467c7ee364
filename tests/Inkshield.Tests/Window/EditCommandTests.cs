using System.Diagnostics;
using Inkshield.Game.Editor;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Window;

/// <summary>
/// The level editor in a process of its own, driven by the X server's pointer and keys as a
/// designer drives it: a piece dragged from the palette lands on the stage, Ctrl+S writes the
/// level file, and Ctrl+Z then Ctrl+S writes back the very bytes of the level before the drag; a
/// level test-played and won, or built from the palette, test-played and won, is saved with its
/// winning stroke; a killed editor's draft comes back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EditCommandTests
{
    private const uint ControlLeft = 0xFFE3;
    private const uint LetterS = 0x73;
    private const uint LetterZ = 0x7A;
    private const uint F5 = 0xFFC2;
    private const uint Escape = 0xFF1B;
    private const uint Return = 0xFF0D;
    private const uint LetterI = 0x69;
    private const uint EqualSign = 0x3D;

    // The toolbar's dark band along the top: the launch has gone on to the editor.
    private static readonly (int R, int G, int B) s_toolbar = (0x3c, 0x4e, 0x72);

    private readonly WindowFixture _window;

    public EditCommandTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void A_piece_dragged_from_the_palette_is_saved_and_undoing_it_saves_the_level_as_it_was()
    {
        using var dir = new TemporaryDirectory();
        string file = dir.File("LevelMine.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "LevelDrop.json"), file);
        string original = LevelDocument.Parse(File.ReadAllText(file)).Save();
        using var input = new FakeInput(_window.DisplayName);
        using var game = new GameProcess(_window.DisplayName, "edit", new Dictionary<string, string>(), passDataDir: true, "--level-file", file);
        ulong window = OpenedEditor(input, game);
        (int x, int y) = input.Origin(window);

        DragFirstPaletteCell(input, x, y);
        Chord(input, LetterS);
        Assert.True(Poll(() => File.ReadAllText(file) != File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "LevelDrop.json")), TimeSpan.FromSeconds(10)), "Ctrl+S wrote nothing");
        EditorPiece placed = LevelDocument.Parse(File.ReadAllText(file)).Pieces[^1];
        Assert.Equal("Ground", placed.Name);
        Assert.Equal((0.0, -3.0), (placed.Pose.X, placed.Pose.Y));

        Chord(input, LetterZ);
        Chord(input, LetterS);
        Assert.True(Poll(() => File.ReadAllText(file) == original, TimeSpan.FromSeconds(10)), "undoing the drop did not save the level as it was");
        input.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the editor did not close");
    }

    [WindowFact]
    public void A_level_test_played_and_won_with_the_X_pointer_is_saved_finished_with_its_stroke()
    {
        using var dir = new TemporaryDirectory();
        string file = dir.File("LevelMine.json");
        string solutionFile = dir.File("LevelMine.solution.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "LevelDrop.json"), file);
        using var input = new FakeInput(_window.DisplayName);
        using var game = new GameProcess(_window.DisplayName, "edit", new Dictionary<string, string>(), passDataDir: true, "--level-file", file);
        ulong window = OpenedEditor(input, game);
        (int x, int y) = input.Origin(window);
        input.MoveTo(x + 270, y + 480);
        Thread.Sleep(200);

        // F5 plays the level; once its cover has gone, a bar across the ledges (world y -1, 540 px
        // down) catches the pup, and the countdown of 7 s wins.
        Tap(input, F5);
        Thread.Sleep(2500);
        input.MoveTo(x + 150, y + 540);
        Thread.Sleep(100);
        input.Press();
        for (int step = 1; step <= 12; step++)
        {
            Thread.Sleep(30);
            input.MoveTo(x + 150 + (20 * step), y + 540);
        }

        input.Release();
        Thread.Sleep(10_000);
        Tap(input, Escape);
        Thread.Sleep(1000);
        Chord(input, LetterS);

        Assert.True(Poll(() => File.Exists(solutionFile), TimeSpan.FromSeconds(10)), "the won level was not saved with a solution");
        Assert.Contains("\"solution\"", File.ReadAllText(solutionFile));
        input.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the editor did not close");
    }

    [WindowFact]
    public void A_level_built_from_the_palette_by_the_X_pointer_is_test_played_won_and_saved_finished()
    {
        using var input = new FakeInput(_window.DisplayName);
        using var game = new GameProcess(_window.DisplayName, "edit", new Dictionary<string, string>(), passDataDir: true);
        ulong window = OpenedEditor(input, game);
        (int x, int y) = input.Origin(window);

        // Five pieces on an empty stage: the ground, the pup on it, a post either side of the pup
        // and a rock high above it.
        DragPiece(input, x, y, 0, 270, 852);
        DragPiece(input, x, y, 11, 270, 798);
        DragPiece(input, x, y, 6, 180, 738);
        DragPiece(input, x, y, 6, 360, 738);
        DragPiece(input, x, y, 15, 288, 300);

        // F5 plays it; a roof across the posts' tops (stage y -2.4) holds the rock off the pup until
        // the countdown of 7 s wins.
        Tap(input, F5);
        Thread.Sleep(2500);
        input.MoveTo(x + 138, y + 624);
        Thread.Sleep(100);
        input.Press();
        for (int px = 150; px <= 402; px += 12)
        {
            Thread.Sleep(30);
            input.MoveTo(x + px, y + 624);
        }

        input.Release();
        Thread.Sleep(10_000);
        Tap(input, Escape);
        Thread.Sleep(1000);
        Chord(input, LetterS);

        string levels = Path.Combine(game.DataDir, "levels");
        string solution = Path.Combine(levels, "My level.solution.json");
        Assert.True(Poll(() => File.Exists(solution), TimeSpan.FromSeconds(10)), "the level built and won was not saved finished");
        Assert.Contains("\"solution\"", File.ReadAllText(solution));
        LevelDocument saved = LevelDocument.Parse(File.ReadAllText(Path.Combine(levels, "My level.json")));
        Assert.Equal(["Tick", "Ground", "Pup", "PostLeft", "PostLeft", "Rock"], saved.Pieces.Select(p => p.Name));
        input.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the editor did not close");
    }

    [WindowFact]
    public void An_editor_killed_after_a_quiet_spell_offers_its_edits_back_at_the_next_start()
    {
        using var dir = new TemporaryDirectory();
        string file = dir.File("LevelMine.json");
        string dataDir = dir.File("data");
        Directory.CreateDirectory(dataDir);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "LevelDrop.json"), file);
        int pieces = LevelDocument.Parse(File.ReadAllText(file)).Pieces.Count;
        using var input = new FakeInput(_window.DisplayName);
        string[] options = ["--level-file", file, "--data-dir", dataDir];
        using (var first = new GameProcess(_window.DisplayName, "edit", new Dictionary<string, string>(), passDataDir: false, options))
        {
            ulong window = OpenedEditor(input, first);
            (int x, int y) = input.Origin(window);
            DragFirstPaletteCell(input, x, y);
            Assert.True(Poll(() => File.Exists(Path.Combine(dataDir, EditorDraft.FileName)), TimeSpan.FromSeconds(10)), "no draft was autosaved");
            Process.GetProcessById(first.Id).Kill();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(10)), "the editor did not die");
        }

        using var second = new GameProcess(_window.DisplayName, "edit", new Dictionary<string, string>(), passDataDir: false, options);
        OpenedEditor(input, second);
        Tap(input, Return);
        Chord(input, LetterS);

        Assert.True(Poll(() => LevelDocument.Parse(File.ReadAllText(file)).Pieces.Count == pieces + 1, TimeSpan.FromSeconds(10)), "the draft's piece was not brought back");
    }

    [WindowFact]
    public void The_inspector_changes_the_rule_set_by_the_X_pointer_and_the_backdrop_by_keys_and_both_are_saved()
    {
        using var dir = new TemporaryDirectory();
        string file = dir.File("LevelMine.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "LevelDrop.json"), file);
        string[] modes = Enum.GetNames<Inkshield.Game.GameMode>();
        string mode = modes[(Array.IndexOf(modes, "ActivePlayer") + 1) % modes.Length];
        using var input = new FakeInput(_window.DisplayName);
        using var game = new GameProcess(_window.DisplayName, "edit", new Dictionary<string, string>(), passDataDir: true, "--level-file", file);
        ulong window = OpenedEditor(input, game);
        (int x, int y) = input.Origin(window);

        // With nothing selected the inspector under the palette shows the level: its rule set's +
        // stands at the right of its first line, 181 px down the window.
        input.MoveTo(x + 518, y + 181);
        Thread.Sleep(200);
        input.Press();
        Thread.Sleep(100);
        input.Release();
        Thread.Sleep(200);

        // The click left the keys on the rule set: I goes on to the backdrop, = takes the next sky.
        Tap(input, LetterI);
        Tap(input, EqualSign);
        Chord(input, LetterS);

        Assert.True(Poll(() => File.ReadAllText(file).Contains("Sprites/backdrop#day", StringComparison.Ordinal), TimeSpan.FromSeconds(10)), "the backdrop was not saved");
        string saved = File.ReadAllText(file);
        Assert.Contains($"\"gameMode\": \"{mode}\"", saved, StringComparison.Ordinal);
        input.RequestClose(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the editor did not close");
    }

    private static ulong OpenedEditor(FakeInput input, GameProcess game)
    {
        ulong window = game.WaitForWindow(input);
        Assert.True(window != 0, "the editor opened no window");

        // Reading pixels of a window not yet shown at its size is an X error that ends the process.
        Assert.True(Poll(() => input.SizeOf(window) == (540, 960), TimeSpan.FromSeconds(20)), "the editor's window never took its size");
        Thread.Sleep(500);
        Assert.True(Poll(() => Near(input.PixelAt(window, 300, 8), s_toolbar), TimeSpan.FromSeconds(20)), "the editor did not open after the launch");
        (int x, int y) = input.Origin(window);
        input.MoveTo(x + 270, y + 480);
        Thread.Sleep(200);
        return window;
    }

    // The palette's first cell (the ground) is 30 px square at the window's top left, under the
    // toolbar; the stage's (0, -3) is 660 px down the middle of the window.
    private static void DragFirstPaletteCell(FakeInput input, int x, int y) => DragPiece(input, x, y, 0, 270, 660);

    // Palette cell i of the first row is 30 px square, centred at (15 + 30 i, 75) in the window;
    // the stage's point (sx, sy) in metres is at (270 + 60 sx, 480 - 60 sy).
    private static void DragPiece(FakeInput input, int x, int y, int cell, int toX, int toY)
    {
        int fromX = 15 + (30 * cell);
        input.MoveTo(x + fromX, y + 75);
        Thread.Sleep(200);
        input.Press();
        for (int step = 1; step <= 10; step++)
        {
            Thread.Sleep(30);
            input.MoveTo(x + fromX + ((toX - fromX) * step / 10), y + 75 + ((toY - 75) * step / 10));
        }

        Thread.Sleep(200);
        input.Release();
        Thread.Sleep(200);
    }

    private static void Tap(FakeInput input, uint key)
    {
        input.Key(key, true);
        Thread.Sleep(100);
        input.Key(key, false);
        Thread.Sleep(100);
    }

    private static void Chord(FakeInput input, uint key)
    {
        input.Key(ControlLeft, true);
        input.Key(key, true);
        Thread.Sleep(100);
        input.Key(key, false);
        input.Key(ControlLeft, false);
        Thread.Sleep(100);
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40;

    private static bool Poll(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (done())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return done();
    }
}
