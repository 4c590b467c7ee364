/*
 * Checks that a StageView updated after edits to a LevelDocument matches one built from nothing.
 * The constructor shows LevelDrop once in an otherwise empty headless scene, so each later Show is
 * an update of existing objects. One test compares positions, bounds and draw order with a fresh
 * StageView made in the same scene; the other looks at which root objects survive an update. The
 * document does not reach the stage by itself: Show has to follow an edit before the two are
 * compared.
 */
using System.Numerics;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Game.Editor;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Editor;

/// <summary>The editor's stage after edits: what is kept, and that it always shows what a fresh build shows.</summary>
public sealed class StageViewTests : IDisposable
{
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    private readonly TemporaryDirectory _user = new();
    private readonly HeadlessHost _host;
    private readonly LevelDocument _document = LevelDocument.Parse(File.ReadAllText(Path.Combine(s_dataRoot, "Levels", "LevelDrop.json")));
    /// <summary>
    /// The updated and the fresh stage share this builder, so a difference between them comes from
    /// how Show reuses objects.
    /// </summary>
    private readonly PieceView _builder = new(static _ => null);
    private readonly StageView _stage;
    private readonly GameObject _parent;

    public StageViewTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { DataRoot = s_dataRoot, UserDataDir = _user.Path, Registry = GameRegistry.Create() });
        // The scene defines nothing of its own, so the stages' pieces are what fills it.
        _host.DefineScene("Stage", static _ => { });
        _host.Runtime.LoadSceneNow("Stage");
        _parent = Scene.CreateObject("Pieces");
        _stage = new StageView(_builder);
        _stage.Show(Scene, _parent.Transform, _document.Pieces);
    }

    public void Dispose()
    {
        // The host goes first, as it was given the folder that is deleted next.
        _host.Dispose();
        _user.Dispose();
    }

    private Scene Scene => _host.Runtime.Scene;

    public static TheoryData<string> Edits => ["move", "rotate", "nudge all", "delete", "delete then undo", "duplicate", "place", "undo to the start"];

    [Theory]
    [MemberData(nameof(Edits))]
    public void After_an_edit_the_stage_shows_what_a_fresh_build_shows_in_the_level_s_order(string edit)
    {
        // Taken before the edit, since deleting or duplicating changes the count.
        int last = _document.Pieces.Count - 1;
        Apply(edit, last);
        _stage.Show(Scene, _parent.Transform, _document.Pieces);
        _host.RunFrames(1);

        GameObject freshParent = Scene.CreateObject("Fresh");
        var fresh = new StageView(_builder);
        fresh.Show(Scene, freshParent.Transform, _document.Pieces);
        _host.RunFrames(1);

        Assert.Equal(_document.Pieces.Count, _stage.Count);
        // Objects left behind by a removed piece would show as extra children here, even with the
        // stage's own count right.
        Assert.Equal(_document.Pieces.Count, _parent.Transform.ChildCount);
        for (int i = 0; i < _stage.Count; i++)
        {
            Assert.Same(_document.Pieces[i], _stage[i].Piece);
            Assert.Equal(fresh[i].Root.Transform.Position, _stage[i].Root.Transform.Position);
            // Rotations are compared to four decimals and bounds within 0.0001, because an object
            // turned or moved in place need not match a rebuilt one to the last bit.
            Assert.Equal(fresh[i].Root.Transform.Rotation, _stage[i].Root.Transform.Rotation, 4);
            Assert.True(Vector2.Distance(fresh[i].Bounds.Min, _stage[i].Bounds.Min) < 1e-4f && Vector2.Distance(fresh[i].Bounds.Max, _stage[i].Bounds.Max) < 1e-4f, $"piece {i}: {_stage[i].Bounds} for {fresh[i].Bounds}");
        }

        // Sprites of one order draw in the order they were made: the stage's must follow the level's.
        Assert.Equal(DrawOrder(fresh), DrawOrder(_stage));
    }

    [Fact]
    public void A_move_keeps_every_piece_s_objects_and_a_changed_piece_is_built_afresh_with_those_after_it()
    {
        GameObject[] before = Roots();
        _document.Select([1]);
        // A move changes where a piece stands, not what it is made of, so the same root objects
        // must still be there, in the same order.
        _document.Move(0.5, 0, snap: true);
        _stage.Show(Scene, _parent.Transform, _document.Pieces);
        Assert.Equal(before, Roots());

        _document.Select([1]);
        _document.Delete();
        // Shown between the delete and the undo, so the stage really drops piece 1 and has to
        // build it again; without this it would see no change at all.
        _stage.Show(Scene, _parent.Transform, _document.Pieces);
        _document.Undo();
        _stage.Show(Scene, _parent.Transform, _document.Pieces);
        GameObject[] after = Roots();
        Assert.Equal(before[0], after[0]);
        // Covers index 1 to the last. The pieces after the restored one did not change, but
        // sprites draw in the order they were made, so keeping them would put them beneath the new
        // piece 1.
        Assert.All(Enumerable.Range(1, after.Length - 1), i => Assert.NotSame(before[i], after[i]));
    }

    /// <summary>
    /// Makes one named edit and leaves the last Show to the caller. The cases with undo also call
    /// Show midway, so that the undo is applied to a stage that has shown the edited level.
    /// </summary>
    private void Apply(string edit, int last)
    {
        switch (edit)
        {
            case "move":
                _document.Select([1]);
                _document.Move(0.3, -0.2, snap: true);
                break;
            case "rotate":
                _document.Select([last]);
                _document.Rotate(2);
                break;
            case "nudge all":
                _document.Select(Enumerable.Range(0, last + 1));
                _document.Move(-0.1, 0, snap: true);
                break;
            case "delete":
                _document.Select([1]);
                _document.Delete();
                break;
            case "delete then undo":
                _document.Select([1]);
                _document.Delete();
                _stage.Show(Scene, _parent.Transform, _document.Pieces);
                _document.Undo();
                break;
            case "duplicate":
                _document.Select([0, 1]);
                _document.Duplicate();
                break;
            case "place":
                _document.Place(_document.Pieces[1], 2, 2, snap: true);
                break;
            case "undo to the start":
                _document.Select([1]);
                _document.Move(1, 0, snap: true);
                _stage.Show(Scene, _parent.Transform, _document.Pieces);
                _document.Rotate(1);
                _stage.Show(Scene, _parent.Transform, _document.Pieces);
                // Two undos take back the rotation and then the move; && stops at a failed first
                // undo, and the assertion reports it.
                Assert.True(_document.Undo() && _document.Undo());
                break;
        }
    }

    private GameObject[] Roots() => [.. Enumerable.Range(0, _stage.Count).Select(i => _stage[i].Root)];

    // The piece index of every sprite of the stage, in the order the scene makes its sprites known.
    private int[] DrawOrder(StageView stage)
    {
        // Maps each piece's root to its index, so a sprite can be traced to its piece by climbing
        // its parents.
        var owner = new Dictionary<GameObject, int>();
        for (int i = 0; i < stage.Count; i++)
        {
            owner[stage[i].Root] = i;
        }

        var order = new List<int>();
        foreach (SpriteRenderer sprite in Scene.FindObjectsOfType<SpriteRenderer>())
        {
            Transform? t = sprite.GameObject.Transform;
            // Both stages live in one scene, so the search also meets the other stage's sprites.
            // Those climb past the top without finding an owner, end at null and are left out.
            // With two sprites in piece 0 and one in piece 1 the result is [0, 0, 1].
            while (t is not null && !owner.ContainsKey(t.GameObject))
            {
                t = t.Parent;
            }

            if (t is not null)
            {
                order.Add(owner[t.GameObject]);
            }
        }

        return [.. order];
    }
}
