/*
 * Drives the editor scene with a simulated pointer and keyboard and checks the document that
 * results: placing, selecting, moving, turning and undoing pieces, and editing the level's
 * settings in the inspector. World points are turned into pixels by the scene's camera and palette
 * or inspector positions by the canvas scale, then Drag and Tap feed them in frame by frame. The
 * editor works on a copy of a shipped level, made anew for each test, so saves can be read back
 * without touching the data folder.
 */
using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;
using Inkshield.Game.Editor;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Editor;

/// <summary>The "Editor" scene driven headless by pointer and keys, as a designer drives the window.</summary>
public sealed class EditorSceneTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    private readonly TemporaryDirectory _dir = new();
    private readonly HeadlessHost _host;
    private readonly string _levelFile;

    public EditorSceneTests()
    {
        string user = _dir.File("user");
        Directory.CreateDirectory(user);
        _levelFile = _dir.File("LevelMine.json");
        File.Copy(Path.Combine(s_dataRoot, "Levels", "LevelDrop.json"), _levelFile);
        _host = new HeadlessHost(new HeadlessHostOptions { DataRoot = s_dataRoot, UserDataDir = user, Registry = GameRegistry.Create() });
        // The session must know the level file before the scene is loaded; the two frames after
        // that let the editor settle before input arrives.
        EditorSession.Open(_host.Runtime, _levelFile);
        _host.Runtime.LoadSceneNow(EditorSession.EditorScene);
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private Runtime Runtime => _host.Runtime;

    /// <summary>
    /// Looked up in the current scene on each use, so no reference is kept from one scene to
    /// another.
    /// </summary>
    private LevelEditor Editor => Runtime.Scene.FindObjectOfType<LevelEditor>()!;

    [Fact]
    public void A_piece_dragged_from_the_palette_lands_on_the_grid_where_it_is_dropped()
    {
        int before = Editor.Document.Pieces.Count;

        // The drop is a little off on both axes, and the piece must land on the rounded place:
        // 1.03 becomes 1.0 and 3.97 becomes 4.0.
        Drag(PaletteCell(0), Screen(new Vector2(1.03f, 3.97f)));

        Assert.Equal(before + 1, Editor.Document.Pieces.Count);
        PiecePose pose = Editor.Document.Pieces[^1].Pose;
        Assert.Equal((1.0, 4.0), (pose.X, pose.Y));
        Assert.Equal("Ground", Editor.Document.Pieces[^1].Name);
    }

    [Fact]
    public void Click_selects_and_keys_turn_nudge_duplicate_delete_undo_redo_and_save()
    {
        // The place in the list is kept because it stays valid while the piece is turned, moved
        // and duplicated.
        int pup = Editor.Document.Pieces.ToList().FindIndex(p => p.Name == "Pup");
        Click(Screen(new Vector2(0, 2)));
        Assert.Equal([pup], Editor.Document.Selection);

        Tap(Key.Q);
        Tap(Key.Right);
        Tap(Key.D, Key.LeftControl);
        // These read the first pup, not its copy: one Q turns it 15 degrees, and one arrow key
        // moves it 0.1 from x = 0.
        Assert.Equal(15.0, Editor.Document.Pieces[pup].Pose.Rotation);
        Assert.Equal(0.1, Editor.Document.Pieces[pup].Pose.X);
        int count = Editor.Document.Pieces.Count;
        // The copy made by Ctrl+D is the selection now, so Delete removes that one piece.
        Tap(Key.Delete);
        Assert.Equal(count - 1, Editor.Document.Pieces.Count);
        Tap(Key.Z, Key.LeftControl);
        Assert.Equal(count, Editor.Document.Pieces.Count);
        Tap(Key.Y, Key.LeftControl);
        Assert.Equal(count - 1, Editor.Document.Pieces.Count);
        // Ctrl+Shift+Z is a redo, and nothing is left to redo, so the count stays. Were Shift
        // ignored, this would undo the deletion and the count would go up by one.
        Tap(Key.Z, Key.LeftControl, Key.LeftShift);
        Assert.Equal(count - 1, Editor.Document.Pieces.Count);

        Tap(Key.S, Key.LeftControl);
        EditorWrites.Finish(Runtime);
        Assert.Equal(Editor.Document.Save(), File.ReadAllText(_levelFile));
    }

    [Fact]
    public void A_box_dragged_over_empty_stage_selects_what_it_touches_Shift_adds_and_a_drag_moves_it_as_one_edit()
    {
        int left = Editor.Document.Pieces.ToList().FindIndex(p => p.Name == "LedgeLeft");
        int right = Editor.Document.Pieces.ToList().FindIndex(p => p.Name == "LedgeRight");
        Drag(Screen(new Vector2(-4.4f, -1f)), Screen(new Vector2(-1.6f, -1.6f)));
        Assert.Equal([left], Editor.Document.Selection);
        // Shift stays down through the whole drag, so the second box adds to the selection instead
        // of replacing it.
        Runtime.Keyboard.Set(Key.LeftShift, true);
        Drag(Screen(new Vector2(1.6f, -1f)), Screen(new Vector2(4.4f, -1.6f)));
        Runtime.Keyboard.Set(Key.LeftShift, false);
        Assert.Equal([left, right], Editor.Document.Selection);

        // The drag starts on the right ledge, which is already selected, so it moves both pieces
        // and draws no new box. The pointer goes 0.22 to the right, which snaps to 0.2: -3 becomes
        // -2.8 and 3 becomes 3.2.
        Drag(Screen(new Vector2(3, -1.5f)), Screen(new Vector2(3.22f, -0.5f)));

        Assert.Equal((-2.8, -0.5), (Editor.Document.Pieces[left].Pose.X, Editor.Document.Pieces[left].Pose.Y));
        Assert.Equal((3.2, -0.5), (Editor.Document.Pieces[right].Pose.X, Editor.Document.Pieces[right].Pose.Y));
        // The pointer moved in ten steps, yet a single undo must take the whole drag back.
        Assert.True(Editor.Document.Undo());
        Assert.Equal(-3.0, Editor.Document.Pieces[left].Pose.X);
    }

    [Fact]
    public void The_rotate_handle_turns_the_selection_about_its_centre_in_15_degree_steps_and_freely_with_Alt()
    {
        int pup = Editor.Document.Pieces.ToList().FindIndex(p => p.Name == "Pup");
        Click(Screen(new Vector2(0, 2)));
        (Vector2 knob, Vector2 centre) = Handle();
        // The knob stands straight above the centre of an unturned piece, so the difference in Y
        // is its full distance.
        float reach = knob.Y - centre.Y;

        // A quarter turn to the left, a little short: it lands on the step.
        Drag(Screen(knob), Screen(centre + reach * new Vector2(-MathF.Cos(0.1f), MathF.Sin(0.1f))));
        // The drag ends 0.1 radians short of a quarter turn, at about 84.3 degrees; the nearest
        // multiple of 15 is 90.
        Assert.Equal(90.0, Editor.Document.Pieces[pup].Pose.Rotation);
        Assert.True(Editor.Document.Undo());
        Assert.Equal(0.0, Editor.Document.Pieces[pup].Pose.Rotation);

        (knob, centre) = Handle();
        Runtime.Keyboard.Set(Key.LeftAlt, true);
        // Sine for X and cosine for Y measure the angle clockwise from straight up. Half a radian
        // is 28.6 degrees, negative because turns to the left count as positive.
        Drag(Screen(knob), Screen(centre + reach * new Vector2(MathF.Sin(0.5f), MathF.Cos(0.5f))));
        Runtime.Keyboard.Set(Key.LeftAlt, false);
        // A pixel of the pointer is a sixtieth of a metre, a degree at the knob's reach.
        Assert.Equal(-28.6, Editor.Document.Pieces[pup].Pose.Rotation, 1.0);
        Assert.NotEqual(0, Editor.Document.Pieces[pup].Pose.Rotation % LevelDocument.RotationStep);

        // The rope reaches up under the palette and the inspector: its knob hangs below it instead.
        Click(Screen(new Vector2(-3.5f, 3)));
        // The click on empty stage must clear the pup first, so that the next one shows what is
        // picked at the rope alone.
        Assert.Empty(Editor.Document.Selection);
        Click(Screen(new Vector2(0, 4)));
        Assert.Equal("Rope", Editor.Document.Pieces[Editor.Document.Selection.Single()].Name);
        (knob, centre) = Handle();
        Assert.True(knob.Y < centre.Y, $"the knob stands at {knob}, the rope's centre at {centre}");
    }

    [Fact]
    public void The_inspector_renames_the_level_by_keys_steps_a_setting_by_its_button_and_each_is_one_edit()
    {
        Inspector inspector = Runtime.Scene.FindObjectOfType<Inspector>()!;
        Assert.Equal(["Name", "Rule set", "Backdrop"], inspector.Rows.Select(r => r.Label));
        string before = Editor.Document.Save();

        Tap(Key.I);
        Tap(Key.Enter);
        // Twenty presses are meant to outlast the old name; the exact match below fails if a
        // letter of it is left.
        for (int i = 0; i < 20; i++)
        {
            Tap(Key.Backspace);
        }

        // Space, Esc and the letters the editor takes are the name's while it is typed.
        foreach (Key key in new[] { Key.O, Key.X, Key.Space, Key.E, Key.S, Key.Q, Key.Digit2 })
        {
            Tap(key);
        }

        Tap(Key.Minus, Key.LeftShift);
        Tap(Key.Enter);
        // Still in the editor: none of the typed keys left the scene, and none selected a piece.
        Assert.Equal("Editor", Runtime.Scene.Name);
        Assert.Equal("ox esq2_", inspector.Rows[0].Value);
        Assert.Empty(Editor.Document.Selection);

        Tap(Key.I);
        Tap(Key.Equal);
        // The focus has reached the second row, so the Equal key stepped the rule set and not the
        // name.
        Assert.Equal(1, inspector.Focus);
        string mode = inspector.Rows[1].Value;
        Assert.NotEqual("ActivePlayer", mode);

        // The backdrop's + button, pressed by the pointer.
        float scale = Runtime.Screen.Width / 1080f;
        // The button's position is in canvas units, 1080 to the screen's width, so it is scaled to
        // pixels before the click.
        GameObject up = inspector.rows!.FindChild("Backdrop")!.FindChild("Up")!;
        Click(up.Transform.Position * scale);
        Assert.Equal("day", inspector.Rows[2].Value);
        // The press belongs to the panel and must not also reach the stage behind it.
        Assert.Empty(Editor.Document.Selection);

        Tap(Key.S, Key.LeftControl);
        EditorWrites.Finish(Runtime);
        string saved = File.ReadAllText(_levelFile);
        Assert.Contains("\"levelName\": \"ox esq2_\"", saved, StringComparison.Ordinal);
        Assert.Contains($"\"gameMode\": \"{mode}\"", saved, StringComparison.Ordinal);
        Assert.Contains("Sprites/backdrop#day", saved, StringComparison.Ordinal);

        // Three undos for the name, the rule set and the backdrop. If each typed letter were an
        // edit of its own, they would not lead back to the first text.
        for (int i = 0; i < 3; i++)
        {
            Tap(Key.Z, Key.LeftControl);
        }

        Assert.Equal(before, Editor.Document.Save());
    }

    [Fact]
    public void A_click_on_the_stage_while_the_name_is_typed_leaves_the_name_and_gives_the_keys_back()
    {
        Inspector inspector = Runtime.Scene.FindObjectOfType<Inspector>()!;
        string name = inspector.Rows[0].Value;
        Tap(Key.I);
        Tap(Key.Enter);
        Tap(Key.X);
        Assert.True(inspector.HoldsKeys);

        // The click lands on the pup, so one press both ends the typing and selects.
        Click(Screen(new Vector2(0, 2)));
        Assert.Single(Editor.Document.Selection);
        Assert.False(inspector.HoldsKeys);
        // Enter and Q now go to the editor: Q turns the pup by 15 degrees instead of adding a
        // letter to the name.
        Tap(Key.Enter);
        Tap(Key.Q);

        Assert.Equal(15.0, Editor.Document.Pieces[Editor.Document.Selection.Single()].Pose.Rotation);
        // With nothing selected the inspector shows the level's own rows again, after a frame to
        // refresh them. The typed X is gone, as the click dropped the unfinished name.
        Editor.Document.ClearSelection();
        _host.RunFrames(1);
        Assert.Equal(name, inspector.Rows[0].Value);
    }

    // The rotate handle's knob and the centre of the selection it turns about, in world metres.
    private (Vector2 Knob, Vector2 Centre) Handle()
    {
        // Both marks are read where they stand now, so call this again after the selection has
        // moved, turned or changed.
        GameObject marks = Editor.GameObject.FindChild("Marks")!;
        return (marks.FindChild("RotateHandle")!.Transform.Position, marks.FindChild("Selected")!.Transform.Position);
    }

    private Vector2 Screen(Vector2 world)
    {
        Camera camera = Runtime.Scene.FindObjectOfType<Camera>()!;
        return camera.WorldToScreenPoint(world);
    }

    // The palette's cells stand in rows from its top-left corner, in canvas units of a 1080 x 1920 screen.
    private Vector2 PaletteCell(int index)
    {
        LevelEditor editor = Editor;
        float scale = Runtime.Screen.Width / 1080f;
        Vector2 corner = editor.paletteCells!.Transform.Position;
        // The half aims at the middle of a cell, the remainder gives the column and the whole
        // division the row, which is negative as rows go down. With three cells in a row, index 4
        // is column 1, row 1, so 1.5 widths right and 1.5 heights down.
        Vector2 cell = new((index % editor.cellsPerRow + 0.5f) * editor.cellSize.X, -(index / editor.cellsPerRow + 0.5f) * editor.cellSize.Y);
        return (corner + cell) * scale;
    }

    /// <summary>
    /// A press and release at one point: the pointer never moves, so it selects and drags nothing.
    /// </summary>
    private void Click(Vector2 at) => Drag(at, at);

    /// <summary>
    /// The pointer rests at the start for one frame before it goes down, so the press is seen
    /// there. It then moves in ten equal steps, one a frame, as a hand would, and two frames after
    /// the release let the editor finish the edit.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _host.Pointer.Position = from;
        _host.RunFrames(1);
        _host.Pointer.Down = true;
        _host.RunFrames(1);
        for (int i = 1; i <= 10; i++)
        {
            _host.Pointer.Position = Vector2.Lerp(from, to, i / 10f);
            _host.RunFrames(1);
        }

        _host.Pointer.Down = false;
        _host.RunFrames(2);
    }

    /// <summary>
    /// The held keys go down first and come up last. The second frame, with all keys up, separates
    /// this press from the next.
    /// </summary>
    private void Tap(Key key, params Key[] held)
    {
        foreach (Key h in held)
        {
            Runtime.Keyboard.Set(h, true);
        }

        Runtime.Keyboard.Set(key, true);
        _host.RunFrames(1);
        Runtime.Keyboard.Set(key, false);
        foreach (Key h in held)
        {
            Runtime.Keyboard.Set(h, false);
        }

        _host.RunFrames(1);
    }
}
