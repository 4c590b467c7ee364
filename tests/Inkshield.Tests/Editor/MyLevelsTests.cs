/*
 * Plays through the player's own level list in a headless game: listing, playing, sharing,
 * deleting, editing and dropping files in. Levels are written by a PlayerLevelStore that works on
 * the same user data folder as the game fixture, so what a test saves is what the scene finds. A
 * test boots the game, reaches the list from the menu or by a file drop, presses buttons through
 * the simulated pointer, and steps frames so that input and scene changes take effect. Results are
 * read from three places: the scene's components, the store's files and the saved game values.
 * Rows are looked up afresh each time, since the list is rebuilt when the scene is entered again.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Game.Editor;
using Inkshield.Tests.Game;

namespace Inkshield.Tests.Editor;

/// <summary>The "My levels" scene: the player's levels listed, played in the Game flow, edited, deleted, and dropped in.</summary>
public sealed class MyLevelsTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");
    /// <summary>
    /// Saved as it stands for a good level, and altered with Replace where a test needs a changed
    /// or bad one.
    /// </summary>
    private static readonly string s_drop = File.ReadAllText(Path.Combine(s_dataRoot, "Levels", "LevelDrop.json"));
    private static readonly string s_dropSolution = File.ReadAllText(Path.Combine(s_dataRoot, "Levels", "Solutions", "Drop.json"));

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own game. This
    /// initializer runs before the constructor body, which needs UserDataDir.
    /// </summary>
    private readonly GameFixture _game = new();
    private readonly PlayerLevelStore _store;

    public MyLevelsTests()
    {
        _store = new PlayerLevelStore(_game.UserDataDir, new ResourceStore(s_dataRoot, GameRegistry.Create(), LayerTable.LoadOrDefault(s_dataRoot)));
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_player_level_is_listed_with_its_picture_played_and_won_in_the_game_flow_and_keeps_its_stars_apart_from_the_campaign()
    {
        Assert.Null(_store.Save("Drop", s_drop, s_dropSolution));
        Assert.Null(_store.Save("Sketch", s_drop));
        _game.Boot();
        // Values that differ from an untouched save, so that a player level writing over campaign
        // progress would show up in the comparison after the win.
        _game.Store.SetInt("Stars1", 3);
        _game.Store.SetInt(Config.SaveLevelKey, 4);
        int levelIndex = Config.levelIndex;
        OpenFromMenu();
        Dictionary<string, int> before = Saved();

        Assert.Equal(["Drop", "Sketch"], Cells().Select(c => c.LevelName));
        // The saved solution alone makes the difference: both rows hold the same level text, but
        // only Drop was stored with a winning stroke.
        Assert.Equal(["Finished", "Draft"], Cells().Select(c => c.state!.text));
        VectorSpriteFrame picture = _game.Runtime.Services.Find<SpriteLibrary>()!.Find(Cell("Drop").picture!.sprite)!;
        Assert.True(picture.Shapes.Length > 10, "the picture holds the level's pieces over the backdrop");
        // The stage runs from (-4.5, -8) to (4.5, 8), 9 by 16 units; pieces reaching past it must
        // not widen the picture.
        Assert.True(Vector2.Distance(new Vector2(-4.5f, -8f), picture.BoundsMin) < 1e-3f && Vector2.Distance(new Vector2(4.5f, 8f), picture.BoundsMax) < 1e-3f, "the picture is the stage, cut at its edges");

        Press(Cell("Drop"), "ButtonPlay");
        _game.Frames(2);
        Assert.Equal(GameController.GameScene, _game.Runtime.Scene.Name);
        // The title comes from the level's own data, while the list shows the file name, Drop.
        Assert.Equal("Safe Landing", _game.Controller.levelController!.levelName);
        Assert.Equal((EditorReturn.LevelText, EditorReturn.CompleteText), (_game.Controller.txtLevelIndex!.text, _game.Controller.txtWinLevelName!.text));
        _game.Frames(60);
        // A flat stroke at y = -1 from x = -2 to 2, drawn after 60 frames; the 540 frames that
        // follow give the level time to reach its verdict.
        _game.Draw(new Vector2(-2, -1), new Vector2(-1, -1), new Vector2(0, -1), new Vector2(1, -1), new Vector2(2, -1));
        _game.Frames(60 * 9);
        Assert.True(_game.Controller.IsWon);
        _game.Tap(Key.Escape);

        // Escape after a win returns to the list rather than the menu, because the level was
        // started from there.
        Assert.Equal(MyLevelsList.SceneName, _game.Runtime.Scene.Name);
        Assert.Equal(before, Saved());
        Assert.Equal(levelIndex, Config.levelIndex);
        int stars = PlayerLevelStars.Of(_game.Store, "Drop");
        // The exact number of stars is left open; what matters is that the store, the row and the
        // save file agree on it.
        Assert.InRange(stars, 1, 3);
        Assert.Equal(stars, Cell("Drop").stars.Count(s => s.ActiveSelf));
        Assert.True(Cell("Drop").highlight!.ActiveSelf);
        Assert.Equal(0, Cell("Sketch").stars.Count(s => s.ActiveSelf));
        Assert.Contains($"\"{PlayerLevelStars.KeyOf("Drop")}\": {stars}", File.ReadAllText(_game.Store.FilePath));
    }

    [Fact]
    public void Share_Delete_and_Edit_act_on_their_row_and_Delete_asks_first()
    {
        Assert.Null(_store.Save("Drop", s_drop, s_dropSolution));
        Assert.Null(_store.Save("Sketch", s_drop));
        _game.Boot();
        OpenFromMenu();

        Press(Cell("Drop"), "ButtonShare");
        string shared = Path.Combine(_game.UserDataDir, MyLevelsList.SharedFolder, "Drop.json");
        // Share writes the same text that Export gives, into a folder under the user data, and the
        // status line tells the player where.
        Assert.Equal(_store.Export("Drop").Write(), File.ReadAllText(shared));
        Assert.Contains(shared, Scene<MyLevelsList>().status!.text);

        Press(Cell("Sketch"), "ButtonDelete");
        Assert.Contains("Delete \"Sketch\"?", Scene<MyLevelsList>().confirmText!.text);
        _game.Click("ButtonKeep");
        Assert.Equal(["Drop", "Sketch"], _store.Names());

        Press(Cell("Sketch"), "ButtonDelete");
        // Rows have a button of this name too, but with the question open the click lands on the
        // dialog's button and confirms.
        _game.Click("ButtonDelete");
        Assert.Equal(["Drop"], _store.Names());
        Assert.Equal(["Drop"], Cells().Select(c => c.LevelName));

        Press(Cell("Drop"), "ButtonDelete");
        // With the dialog open, Escape only closes it: the scene stays, and the level's files are
        // kept.
        _game.Tap(Key.Escape);
        Assert.False(Scene<MyLevelsList>().confirm!.IsOpen);
        Assert.True(File.Exists(_store.SolutionPath("Drop")));

        Press(Cell("Drop"), "ButtonEdit");
        _game.Frames(2);
        Assert.Equal(EditorSession.EditorScene, _game.Runtime.Scene.Name);
        Assert.Equal(_store.LevelPath("Drop"), EditorSession.Of(_game.Runtime).LevelFile);
        Assert.Equal(LevelDocument.Parse(s_drop).Pieces.Count, Scene<LevelEditor>().Document.Pieces.Count);

        // Leaving the editor comes back to where the level was opened from.
        _game.Tap(Key.Escape);
        Assert.Equal(MyLevelsList.SceneName, _game.Runtime.Scene.Name);
    }

    [Fact]
    public void A_level_picture_is_drawn_once_and_again_only_when_its_file_changes()
    {
        Assert.Null(_store.Save("Drop", s_drop));
        _game.Boot();
        OpenFromMenu();
        LevelThumbnails pictures = LevelThumbnails.Of(_game.Runtime);
        string first = Cell("Drop").picture!.sprite!;
        // Drawn counts the pictures made so far, so comparing it before and after a visit tells a
        // reused picture from one drawn again under the same name.
        int drawn = pictures.Drawn;

        _game.Click("ButtonMenu");
        _game.Frames(1);
        OpenFromMenu();
        Assert.Equal((first, drawn), (Cell("Drop").picture!.sprite, pictures.Drawn));

        Assert.Null(_store.Save("Drop", s_drop.Replace("\"position\": [3, -1.5]", "\"position\": [2, -1.5]")));
        // Two saves in quick succession could carry the same write time; moving it a minute ahead
        // makes the change certain to be noticed.
        File.SetLastWriteTimeUtc(_store.LevelPath("Drop"), DateTime.UtcNow.AddMinutes(1));
        _game.Click("ButtonMenu");
        _game.Frames(1);
        OpenFromMenu();
        Assert.NotEqual(first, Cell("Drop").picture!.sprite);
        Assert.Equal(drawn + 1, pictures.Drawn);
        // The outdated picture must also leave the sprite library, or each edit would leave
        // another one behind.
        Assert.Null(_game.Runtime.Services.Find<SpriteLibrary>()!.Find(first));
    }

    [Fact]
    public void A_dropped_level_ends_in_My_levels_marked_and_a_refused_one_is_named_with_its_problem_and_leaves_nothing()
    {
        _game.Boot();
        // The files lie beside the user data folder, as a dropped file would, and borrow its name
        // so that tests running at once do not collide. Being outside that folder, they are
        // deleted in the finally block.
        string good = Path.Combine(_game.UserDataDir, "..", Path.GetFileName(_game.UserDataDir) + "-Gift.json");
        string bad = Path.Combine(_game.UserDataDir, "..", Path.GetFileName(_game.UserDataDir) + "-Bad.json");
        try
        {
            File.WriteAllText(good, s_drop);
            File.WriteAllText(bad, s_drop.Replace("Sprites/thread", "/etc/passwd"));

            _game.Runtime.FileDrops.Report(Path.GetFullPath(bad));
            _game.Frames(2);
            Assert.Equal(MyLevelsList.SceneName, _game.Runtime.Scene.Name);
            string message = Scene<MyLevelsList>().status!.text;
            Assert.StartsWith("Not added: " + Path.GetFileName(bad) + ": $.objects[0].children[4].components[0].sprite: \"/etc/passwd\" is not one of the game's packaged resources", message);
            // Refusal comes before any writing, so not even the store's folder has been created.
            Assert.False(Directory.Exists(_store.Folder));

            // Files dropped together are answered together.
            _game.Runtime.FileDrops.Report(Path.GetFullPath(good));
            // Both drops are reported before a frame runs, so they are handled as one batch: one
            // status line per file, in the order dropped.
            _game.Runtime.FileDrops.Report(Path.GetFullPath(bad));
            _game.Frames(3);
            string name = Path.GetFileNameWithoutExtension(good);
            Assert.Equal([name], _store.Names());
            string[] lines = Scene<MyLevelsList>().status!.text.Split('\n');
            Assert.Equal($"Added \"{name}\"", lines[0]);
            Assert.StartsWith("Not added: " + Path.GetFileName(bad) + ": ", lines[1]);
            Assert.Equal(2, lines.Length);
            Assert.True(Cell(name).highlight!.ActiveSelf);
        }
        finally
        {
            File.Delete(good);
            File.Delete(bad);
        }
    }

    /// <summary>
    /// Works from any scene: it loads the menu unless the game is already there, as it is after a
    /// click on ButtonMenu.
    /// </summary>
    private void OpenFromMenu()
    {
        if (_game.Runtime.Scene.Name != GameController.MenuScene)
        {
            _game.Runtime.LoadScene(GameController.MenuScene);
            _game.Frames(2);
        }

        _game.Frames(60);
        _game.Click("ButtonMyLevels");
        _game.Frames(2);
        Assert.Equal(MyLevelsList.SceneName, _game.Runtime.Scene.Name);
    }

    private T Scene<T>() where T : Component => _game.Runtime.Scene.FindObjectOfType<T>()!;

    /// <summary>
    /// Rows without a level name are skipped. Sorting by name makes the result independent of the
    /// order in which the scene returns its objects, so these tests say nothing about the order on
    /// screen.
    /// </summary>
    private List<MyLevelCell> Cells() =>
        _game.Runtime.Scene.FindObjectsOfType<MyLevelCell>().Where(c => c.LevelName.Length > 0).OrderBy(c => c.LevelName, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Single throws when the name is missing or listed twice, so each lookup is also a check.
    /// </summary>
    private MyLevelCell Cell(string name) => Cells().Single(c => c.LevelName == name);

    // Presses the row's own button, where the player would click it.
    private void Press(MyLevelCell cell, string button)
    {
        Button target = cell.Transform.Children.Select(c => c.GameObject).Single(o => o.Name == button).GetComponent<Button>()!;
        Canvas canvas = target.GameObject.GetComponentInParent<Canvas>()!;
        _game.Host.Pointer.Position = canvas.CanvasToScreenPoint(canvas.RectOf(target.GetComponent<Graphic>()!).Center);
        // Press and release need a frame each, or the game would never see the pointer held down.
        _game.Host.Pointer.Down = true;
        _game.Frames(1);
        _game.Host.Pointer.Down = false;
        _game.Frames(1);
    }

    private Dictionary<string, int> Saved()
    {
        var values = new Dictionary<string, int>();
        foreach (string key in new[] { Config.SaveLevelKey, "Stars1", "NumberOpenApp", "LossStreak", "LossesInARow1", "Hint1" })
        {
            // The fallback of -1 tells a key that was never written from one stored as 0, so a key
            // that appears during play counts as a change.
            values[key] = _game.Store.GetInt(key, -1);
        }

        return values;
    }
}
