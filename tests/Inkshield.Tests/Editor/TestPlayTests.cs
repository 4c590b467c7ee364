/*
 * Plays a level from the editor through the real Game scene, with keys and drawn lines fed to a
 * headless game, and checks what comes back to the editor. The tests open a copy of LevelDrop,
 * start a test play, draw, and let frames run until the verdict is in. A win leaves its stroke in
 * EditorSession, which outlives the change of scene, and a later save writes it beside the level.
 * The line from x = -2 to 2 at y = -1 wins this level, so the tests depend on its layout.
 */
using System.Numerics;
using Inkshield.Engine.Input;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Game;
using Inkshield.Game.Editor;
using Inkshield.Simulation;
using Inkshield.Tests.Game;

namespace Inkshield.Tests.Editor;

/// <summary>A level tried out from the editor in the real Game flow, and the way back.</summary>
public sealed class TestPlayTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_test_play_is_won_as_in_play_leaves_no_trace_in_the_progress_and_Esc_returns_to_the_editor_as_it_was()
    {
        _game.Boot();
        // Read while the loading scene is still up, because its controller is gone once the editor
        // opens.
        string firstLevel = _game.Runtime.Scene.FindObjectOfType<LoadingController>()!.levels[0];
        string file = Path.Combine(_game.UserDataDir, "LevelMine.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "LevelDrop.json"), file);
        EditorSession.Open(_game.Runtime, file);
        _game.Runtime.LoadScene(EditorSession.EditorScene);
        _game.Frames(2);
        LevelDocument document = Editor().Document;
        document.Select([0]);
        // The two moves cancel out, so the level is unchanged but has two steps to undo; with
        // piece 2 selected afterwards, both history and selection have something to lose.
        document.Move(0, 0.1, snap: true);
        document.Move(0, -0.1, snap: true);
        document.Select([2]);
        Dictionary<string, int> before = Saved();

        _game.Tap(Key.F5);
        _game.Frames(3);

        Assert.Equal(GameController.GameScene, _game.Runtime.Scene.Name);
        Assert.Equal("Safe Landing", _game.Controller.levelController!.levelName);
        _game.Frames(60);
        _game.Draw(new Vector2(-2, -1), new Vector2(-1, -1), new Vector2(0, -1), new Vector2(1, -1), new Vector2(2, -1));
        _game.Frames(60 * 9);
        Assert.True(_game.Controller.isGameOver);
        Assert.Contains(_game.Runtime.Trace.Events, e => e.Kind == GameController.VerdictEventKind && e.Name == "win");
        // The win does change the stored progress while the play lasts, so the equality after Esc
        // shows that it was put back.
        Assert.NotEqual(before, Saved());

        _game.Tap(Key.Escape);
        _game.Frames(2);

        Assert.Equal(EditorSession.EditorScene, _game.Runtime.Scene.Name);
        // The very same document, not one read again from the file, which would have lost its undo
        // steps.
        Assert.Same(document, Editor().Document);
        Assert.Equal([2], document.Selection);
        Assert.True(document.Undo() && document.Undo());
        Assert.Equal(before, Saved());
        // Level 0 must again load its own template, not the level that was tried out.
        Assert.Equal(LevelTemplates.PathOf(firstLevel), LevelTemplates.Load(_game.Runtime, 0, firstLevel).Path);
    }

    [Fact]
    public void Only_a_level_won_in_test_play_since_its_last_edit_is_saved_finished_and_its_stroke_wins_it_in_simulate()
    {
        string file = OpenEditor();
        // Removing the extension first puts the suffix before ".json": LevelMine, then the suffix,
        // then ".json".
        string solutionFile = Path.ChangeExtension(file, null) + PlayerLevelStore.SolutionSuffix + ".json";
        SaveAndShow();
        Assert.False(File.Exists(solutionFile));
        Assert.Contains("as a draft", Status());

        _game.Tap(Key.F5);
        _game.Frames(60);
        // A short line high up, at y = 3.4, does not win: the session then holds a miss and no
        // solution.
        _game.Draw(new Vector2(-1, 3.4f), new Vector2(-0.33f, 3.4f), new Vector2(0.33f, 3.4f), new Vector2(1, 3.4f));
        _game.Frames(60 * 9);
        Assert.NotNull(EditorSession.Of(_game.Runtime).Miss);
        Assert.Null(EditorSession.Of(_game.Runtime).Solution);
        _game.Tap(Key.Escape);
        _game.Tap(Key.F5);
        _game.Frames(60);
        _game.Draw(new Vector2(-2, -1), new Vector2(-1, -1), new Vector2(0, -1), new Vector2(1, -1), new Vector2(2, -1));
        _game.Frames(60 * 9);
        _game.Tap(Key.Escape);
        SaveAndShow();

        Assert.Contains("as finished", Status());
        string solutions = File.ReadAllText(solutionFile);
        Stroke solution = Stroke.Parse(System.Text.Json.JsonDocument.Parse(solutions).RootElement.GetProperty("solution").GetRawText(), solutionFile);
        // The earlier failed stroke is kept and written beside the winning one.
        Assert.Contains("\"miss\"", solutions);
        // The stroke is read back from the saved file and replayed by the simulation, so this
        // covers both its recording and its storing.
        SimulationResult replay = new SimulationRunner(new SimulationOptions { LevelFile = file, Stroke = solution, StopAtVerdict = true }, Path.Combine(AppContext.BaseDirectory, "data")).Run();
        Assert.Equal("win", replay.Outcome);

        // A single edit makes the win out of date: the next save is a draft again and removes the
        // solution file written before.
        Editor().Document.Select([0]);
        Editor().Document.Move(0, 0.1, snap: true);
        SaveAndShow();
        Assert.Contains("as a draft", Status());
        Assert.False(File.Exists(solutionFile));
    }

    [Fact]
    public void The_stroke_taken_down_is_the_one_that_fell_as_a_stroke_file_plays_it_after_a_tap_that_did_not()
    {
        OpenEditor();
        var played = new Stroke(1.0, [new(-2, -1), new(-1, -1), new(0, -1), new(1, -1), new(2, -1)]);
        bool opened = false;
        // The flag stops the loop below at the frame that opens the Game scene, so the frame count
        // that follows starts from the scene's beginning.
        _game.Runtime.SceneLoaded += name => opened |= name == GameController.GameScene;
        Editor().Play();
        while (!opened)
        {
            _game.Frames(1);
        }

        // Frame 0 is the scene's first, as in simulate; a tap at 0.75 s is thrown away by the drawing tool.
        var driver = new StrokeDriver(_game.Runtime, _game.Host.Pointer, played);
        // Ends at the verdict, or after 600 frames, ten seconds, if none comes.
        for (int frame = 0; frame < 60 * 10 && !_game.Controller.isGameOver; frame++)
        {
            // 45 / 60 = 0.75 s: the pointer goes down for one frame and up in the next, well
            // before the stroke starts at 1.0 s, frame 60.
            if (frame is 45 or 46)
            {
                _game.PointAt(new Vector2(3, 5));
                _game.Host.Pointer.Down = frame == 45;
            }

            // The driver sets the pointer for the coming frame, so it has to be called before that
            // frame runs.
            driver.BeforeFrame(frame * (double)HeadlessHost.FrameTime);
            _game.Frames(1);
        }

        _game.Frames(2);
        Assert.True(_game.Controller.IsWon);
        Stroke taken = EditorSession.Of(_game.Runtime).Solution!;
        // The start must match exactly: a stroke timed from the tap would start at 0.75. The
        // points are allowed 0.0001, as they come back through the pointer.
        Assert.Equal(played.Start, taken.Start);
        Assert.Equal(played.Points.Count, taken.Points.Count);
        for (int i = 0; i < played.Points.Count; i++)
        {
            Assert.True(Vector2.Distance(played.Points[i], taken.Points[i]) < 1e-4f, $"point {i}: {taken.Points[i]} for {played.Points[i]}");
        }
    }

    private string OpenEditor()
    {
        _game.Boot();
        string file = Path.Combine(_game.UserDataDir, "LevelMine.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "LevelDrop.json"), file);
        EditorSession.Open(_game.Runtime, file);
        _game.Runtime.LoadScene(EditorSession.EditorScene);
        _game.Frames(2);
        return file;
    }

    private string Status() => _game.Runtime.Scene.FindObjectOfType<LevelEditor>()!.status!.text;

    private LevelEditor Editor() => _game.Runtime.Scene.FindObjectOfType<LevelEditor>()!;

    // A save is written on the editor's worker and shown by the frame after.
    private void SaveAndShow()
    {
        Editor().Save();
        EditorWrites.Finish(_game.Runtime);
        _game.Frames(1);
    }

    /// <summary>
    /// A key that was never stored reads as -1, so a value first written by the test play shows up
    /// as a change too.
    /// </summary>
    private Dictionary<string, int> Saved()
    {
        var values = new Dictionary<string, int>();
        foreach (string key in new[] { Config.SaveLevelKey, "Stars1", "NumberOpenApp", "LossStreak" })
        {
            values[key] = _game.Store.GetInt(key, -1);
        }

        return values;
    }
}
