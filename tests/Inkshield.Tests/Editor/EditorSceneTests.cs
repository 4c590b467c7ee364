using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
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

    private LevelEditor Editor => Runtime.Scene.FindObjectOfType<LevelEditor>()!;

    [Fact]
    public void A_piece_dragged_from_the_palette_lands_on_the_grid_where_it_is_dropped()
    {
        int before = Editor.Document.Pieces.Count;

        Drag(PaletteCell(0), Screen(new Vector2(1.03f, 3.97f)));

        Assert.Equal(before + 1, Editor.Document.Pieces.Count);
        PiecePose pose = Editor.Document.Pieces[^1].Pose;
        Assert.Equal((1.0, 4.0), (pose.X, pose.Y));
        Assert.Equal("Ground", Editor.Document.Pieces[^1].Name);
    }

    [Fact]
    public void Click_selects_and_keys_turn_nudge_duplicate_delete_undo_redo_and_save()
    {
        int pup = Editor.Document.Pieces.ToList().FindIndex(p => p.Name == "Pup");
        Click(Screen(new Vector2(0, 2)));
        Assert.Equal([pup], Editor.Document.Selection);

        Tap(Key.Q);
        Tap(Key.Right);
        Tap(Key.D, Key.LeftControl);
        Assert.Equal(15.0, Editor.Document.Pieces[pup].Pose.Rotation);
        Assert.Equal(0.1, Editor.Document.Pieces[pup].Pose.X);
        int count = Editor.Document.Pieces.Count;
        Tap(Key.Delete);
        Assert.Equal(count - 1, Editor.Document.Pieces.Count);
        Tap(Key.Z, Key.LeftControl);
        Assert.Equal(count, Editor.Document.Pieces.Count);
        Tap(Key.Y, Key.LeftControl);
        Assert.Equal(count - 1, Editor.Document.Pieces.Count);
        Tap(Key.Z, Key.LeftControl, Key.LeftShift);
        Assert.Equal(count - 1, Editor.Document.Pieces.Count);

        Tap(Key.S, Key.LeftControl);
        Assert.Equal(Editor.Document.Save(), File.ReadAllText(_levelFile));
    }

    [Fact]
    public void A_box_dragged_over_empty_stage_selects_what_it_touches_Shift_adds_and_a_drag_moves_it_as_one_edit()
    {
        int left = Editor.Document.Pieces.ToList().FindIndex(p => p.Name == "LedgeLeft");
        int right = Editor.Document.Pieces.ToList().FindIndex(p => p.Name == "LedgeRight");
        Drag(Screen(new Vector2(-4.4f, -1f)), Screen(new Vector2(-1.6f, -1.6f)));
        Assert.Equal([left], Editor.Document.Selection);
        Runtime.Keyboard.Set(Key.LeftShift, true);
        Drag(Screen(new Vector2(1.6f, -1f)), Screen(new Vector2(4.4f, -1.6f)));
        Runtime.Keyboard.Set(Key.LeftShift, false);
        Assert.Equal([left, right], Editor.Document.Selection);

        Drag(Screen(new Vector2(3, -1.5f)), Screen(new Vector2(3.22f, -0.5f)));

        Assert.Equal((-2.8, -0.5), (Editor.Document.Pieces[left].Pose.X, Editor.Document.Pieces[left].Pose.Y));
        Assert.Equal((3.2, -0.5), (Editor.Document.Pieces[right].Pose.X, Editor.Document.Pieces[right].Pose.Y));
        Assert.True(Editor.Document.Undo());
        Assert.Equal(-3.0, Editor.Document.Pieces[left].Pose.X);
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
        Vector2 cell = new((index % editor.cellsPerRow + 0.5f) * editor.cellSize.X, -(index / editor.cellsPerRow + 0.5f) * editor.cellSize.Y);
        return (corner + cell) * scale;
    }

    private void Click(Vector2 at) => Drag(at, at);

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
