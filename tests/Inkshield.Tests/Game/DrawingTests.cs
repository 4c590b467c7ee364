/*
 * Checks drawing from both ends: DrawingTests moves the pointer through a running level and
 * watches LinesDrawer accept, refuse and finish strokes, while LineTests feeds points straight to
 * a Line with no drawer or level. In the level, a press begins a line, accepted positions are
 * added to it, and the release of a line with enough points hands it to physics, locks drawing and
 * starts the level's check. Stage supplies the forbidden colliders that refusals depend on, so the
 * coordinates in the tests are tied to its numbers.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class DrawingTests
{
    // A forbidden block at the right, and a thin forbidden wall at x = 1 in the middle band.
    private const string Stage = """
        {"name": "Block", "layer": "CantDrawOver", "position": [3, 0], "components": [{"type": "BoxCollider2D", "size": [1, 1]}]},
        {"name": "Wall", "layer": "CantDrawOver", "position": [1, -3], "components": [{"type": "BoxCollider2D", "size": [0.04, 2]}]}
        """;

    /// <summary>
    /// Rescue is the default because its countdown sounds a tick, which lets a test see in the
    /// trace when the check began.
    /// </summary>
    private static GameFixture Play(GameMode mode = GameMode.Rescue)
    {
        var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(mode, Stage) });
        game.Launch(1, ["T"]);
        game.RunUntil(1);
        return game;
    }

    private static List<Line> Lines(GameFixture game) => game.Runtime.Scene.FindObjectsOfType<Line>();

    private static LinesDrawer Drawer(GameFixture game) => game.Runtime.Scene.FindObjectOfType<LinesDrawer>()!;

    /// <summary>
    /// A tap leaves one point, too few for a stroke. The second drawing shows that the discarded
    /// tap did not use up the player's turn.
    /// </summary>
    [Fact]
    public void A_tap_is_thrown_away_and_drawing_stays_open()
    {
        using GameFixture game = Play();
        game.Draw(new Vector2(-2f, 2f));
        game.Frames(1);
        Assert.Empty(Lines(game));
        Assert.False(Drawer(game).cantDraw);

        game.Draw(new Vector2(-2f, 2f), new Vector2(-1f, 2f));
        Assert.Single(Lines(game));
        Assert.True(Drawer(game).cantDraw);
    }

    [Fact]
    public void A_stroke_falls_starts_the_check_once_and_locks_drawing()
    {
        using GameFixture game = Play();
        double end = game.Draw(new Vector2(-2f, 2f), new Vector2(-1f, 2f), new Vector2(0f, 2f));
        Line line = Assert.Single(Lines(game));
        Assert.False(line.rigidBody!.IsKinematic);
        float startY = line.Transform.Position.Y;

        // Drawing is locked by now, so this stroke must leave no second line.
        game.Draw(new Vector2(-2f, 4f), new Vector2(2f, 4f));
        game.RunUntil(end + 2);
        Assert.Single(Lines(game));
        Assert.True(line.Transform.Position.Y < startY - 1f);

        // Rescue ticks as its countdown starts: one check, started in the frame of the release.
        Assert.Equal(Math.Round(end, 4), game.TimesOf("sound", SoundController.Tick)[0]);
        Assert.Single(game.TimesOf("sound", SoundController.Tick));
    }

    [Fact]
    public void Blocked_positions_add_nothing_while_the_haptic_still_ticks()
    {
        using GameFixture game = Play();
        // Thirty frames at the block's centre, half a second in all.
        var held = new Vector2[30];
        Array.Fill(held, new Vector2(3f, 0f));
        double end = game.Draw(held);

        // Nothing passed the test, so the release did not end the stroke: the empty line stays current.
        Line line = Assert.Single(Lines(game));
        Assert.Equal(0, line.pointsCount);
        Assert.False(Drawer(game).isDraw);
        List<double> ticks = game.TimesOf("haptic", "Selection");
        // With ticks at least 0.1 s, or six frames, apart, about five fit into thirty frames; four
        // still passes if the spacing slips to seven frames.
        Assert.True(ticks.Count >= 4, $"only {ticks.Count} ticks in half a second");
        for (int i = 1; i < ticks.Count; i++)
        {
            Assert.True(ticks[i] - ticks[i - 1] >= 0.1 - 1e-6, $"ticks {ticks[i - 1]} and {ticks[i]} are too close");
        }

        // The stroke never ended, so drawing is not locked and the check never started.
        Assert.Empty(game.TimesOf("sound", SoundController.Tick));
        Assert.True(end > 0);
    }

    [Fact]
    public void The_pointer_over_a_forbidden_area_shows_the_blocked_mark_there_and_sounds_once_each_time_it_gets_there()
    {
        // Two points clear, three over the block, one clear, two over it again: two refusals.
        using GameFixture game = Play();
        LinesDrawer drawer = Drawer(game);
        GameObject mark = drawer.blockedMark!;
        var shown = new List<bool>();
        // The block covers x from 2.5 to 3.5 and y from -0.5 to 0.5. The sound belongs to entering
        // it, at the third and seventh positions, not to each frame spent there.
        Vector2[] stroke = [new(1.5f, 2f), new(2f, 2f), new(3f, 0f), new(3.1f, 0.1f), new(3f, 0.2f), new(0f, 2f), new(3f, 0f), new(3.2f, 0f)];
        foreach (Vector2 p in stroke)
        {
            game.PointAt(p);
            game.Host.Pointer.Down = true;
            game.Frames(1);
            shown.Add(mark.ActiveSelf);
        }

        Assert.Equal([false, false, true, true, true, false, true, true], shown);
        // The mark follows the pointer inside the block instead of staying at (3, 0), where it
        // came in.
        Assert.True(Vector2.Distance(new Vector2(3.2f, 0f), mark.Transform.Position) < 1e-4f, $"the mark is at {mark.Transform.Position}");
        Assert.Equal(2, game.TimesOf("sound", SoundController.Refuse).Count);

        game.Host.Pointer.Down = false;
        game.Frames(1);
        Assert.False(mark.ActiveSelf);
        Assert.Equal(2, game.TimesOf("sound", SoundController.Refuse).Count);
    }

    /// <summary>
    /// The wall spans x from 0.98 to 1.02. After -1, -0.5 and 0 are taken, 1.5 and 2 lie on clear
    /// ground, but the step to them from 0 crosses the wall, so both are refused and 0 stays the
    /// last point. The step from 0 to 0.5 stops short of the wall and is taken.
    /// </summary>
    [Fact]
    public void From_the_third_point_a_step_across_a_guarded_collider_is_refused_until_the_way_is_clear()
    {
        // The block disposes of this game before the second one starts.
        using (GameFixture game = Play())
        {
            game.Draw(
                new Vector2(-1f, -3f), new Vector2(-0.5f, -3f), new Vector2(0f, -3f),
                new Vector2(1.5f, -3f), new Vector2(2f, -3f),
                new Vector2(0.5f, -3f));
            Line line = Assert.Single(Lines(game));
            Assert.Equal([-1f, -0.5f, 0f, 0.5f], line.points.ConvertAll(p => MathF.Round(p.X, 3)));
        }

        // With fewer than three points the step is not tested: a jump across the wall is taken.
        using GameFixture second = Play();
        second.Draw(new Vector2(0f, -3f), new Vector2(2f, -3f));
        Assert.Equal(2, Assert.Single(Lines(second)).pointsCount);
    }

    [Fact]
    public void A_fast_stroke_offers_every_position_it_passed_from_press_to_release()
    {
        // Pressed at x = -1, swept in one frame to x = 2 and released there: the frames saw three
        // positions, the pointer passed thirteen.
        using GameFixture game = Play();
        Camera camera = Camera.FindMain(game.Runtime.Scene)!;
        // Twelve positions from x = -0.75 to 2 in steps of 0.25, in screen coordinates because
        // that is what the pointer reports.
        Vector2[] swept = Enumerable.Range(1, 12).Select(i => camera.WorldToScreenPoint(new Vector2(-1f + (i * 0.25f), 2f))).ToArray();
        game.PointAt(new Vector2(-1f, 2f));
        game.Host.Pointer.Down = true;
        game.Frames(1);
        game.Host.Pointer.Position = swept[^1];
        // Position holds just the end of the sweep; the path carries what lay between. A drawer
        // that read the position alone would give a line of two points, -1 and 2.
        game.Host.Pointer.Path = swept;
        game.Frames(1);
        game.Host.Pointer.Down = false;
        game.Frames(1);

        Line line = Assert.Single(Lines(game));
        Assert.False(line.rigidBody!.IsKinematic);
        Assert.Equal(Enumerable.Range(0, 13).Select(i => -1f + (i * 0.25f)), line.points.ConvertAll(p => MathF.Round(p.X, 2)));
    }

    [Fact]
    public void A_press_over_an_interface_element_is_ignored()
    {
        using GameFixture game = Play();
        game.Click("ButtonHint");
        Assert.Empty(Lines(game));
        Assert.False(Drawer(game).cantDraw);
    }

    [Fact]
    public void The_drawing_tool_finds_the_forbidden_layer()
    {
        using GameFixture game = Play();
        Assert.Equal(game.Runtime.Layers.IndexOf("CantDrawOver"), Drawer(game).CantDrawOverLayerIndex);
        // Two lookups that failed in the same way would also be equal, so the index must be a real
        // one too.
        Assert.True(Drawer(game).CantDrawOverLayerIndex >= 0);
    }
}

/// <summary>
/// Tests a Line made from its prefab without launching a level. xUnit creates a new instance of the
/// class for each test case, so each starts with its own game and an empty line.
/// </summary>
public sealed class LineTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly Line _line;

    public LineTests()
    {
        Template template = _game.Host.Resources.LoadTemplate("Prefabs/Line");
        _line = template.Instantiate(_game.Runtime.Scene).GetComponent<Line>()!;
        // Physics is off so that the line stays where it was made while points are added and
        // probed.
        _line.UsePhysics(false);
        // The spacing of 0.5 and the width of 0.3 are the numbers the tests below reckon with.
        _line.SetPointsMinDistance(0.5f);
        _line.SetLineWidth(0.3f);
    }

    public void Dispose() => _game.Dispose();

    private List<CircleCollider2D> Discs()
    {
        var discs = new List<CircleCollider2D>();
        _line.GameObject.GetComponents(discs);
        return discs;
    }

    /// <summary>
    /// The same points are held by the line, its renderer, one disc per point and the edge
    /// collider, in the same order. The edge collider stays empty until there are two points, as
    /// one point makes no segment.
    /// </summary>
    private void AssertInvariants()
    {
        Assert.Equal(_line.points.Count, _line.pointsCount);
        Assert.Equal(_line.pointsCount, _line.lineRenderer!.positionCount);
        Assert.Equal(_line.points, _line.lineRenderer.Points.ToArray());
        List<CircleCollider2D> discs = Discs();
        Assert.Equal(_line.points, discs.ConvertAll(d => d.offset));
        Assert.Equal(_line.pointsCount >= 2 ? _line.points.ToArray() : [], _line.edgeCollider!.points);
    }

    [Fact]
    public void Points_closer_than_the_spacing_change_nothing_and_the_invariants_hold_after_every_point()
    {
        // Distance is measured from the last accepted point: (0.25, 0) is 0.25 away and (0.5, 0.4)
        // is 0.4 away, so both are refused, while (1, 1) is about 1.12 from (0.5, 0).
        Vector2[] offered = [new(0f, 0f), new(0.25f, 0f), new(0.5f, 0f), new(0.5f, 0.4f), new(1f, 1f), new(1f, 1.5f)];
        foreach (Vector2 p in offered)
        {
            _line.AddPoint(p);
            AssertInvariants();
        }

        // A point at exactly the spacing is taken; the two nearer ones are not.
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(1f, 1.5f) }, _line.points);
        Assert.Equal(new Vector2(1f, 1.5f), _line.GetLastPoint());
    }

    [Fact]
    public void The_width_sets_the_stroke_and_the_collision_thickness_and_earlier_discs_keep_theirs()
    {
        Assert.Equal(0.3f, _line.lineRenderer!.startWidth);
        Assert.Equal(0.3f, _line.lineRenderer.endWidth);
        Assert.Equal(0.15f, _line.edgeCollider!.edgeRadius);
        _line.AddPoint(Vector2.Zero);
        _line.SetLineWidth(1f);
        _line.AddPoint(new Vector2(2f, 0f));
        // A radius is half the width in force when the disc was made: 0.3 gives 0.15 and 1 gives
        // 0.5. The edge collider has a single radius for its whole length, so it takes the newest
        // width.
        Assert.Equal([0.15f, 0.5f], Discs().ConvertAll(d => d.radius));
        Assert.Equal(0.5f, _line.edgeCollider.edgeRadius);
    }

    [Fact]
    public void Each_point_adds_its_segment_to_the_edge_collider_and_keeps_the_shapes_built_before()
    {
        PhysicsWorld physics = _game.Runtime.Scene.Physics;
        _line.AddPoint(new Vector2(0f, 0f));
        _line.AddPoint(new Vector2(1f, 0f));
        _game.Runtime.Scene.ApplyStructuralChanges();
        // Copied into a list so that these very fixtures can be looked for after more points are
        // added.
        var firstShapes = new List<nkast.Aether.Physics2D.Dynamics.Fixture>(physics.FixturesOf(_line.edgeCollider!));
        Assert.NotEmpty(firstShapes);

        // For i = 2 the probe is at x = 1.5, out of reach of the discs at 1 and 2, whose radius is
        // 0.15. At half the width, 0.14 is inside the stroke and 0.16 is outside.
        for (int i = 2; i <= 5; i++)
        {
            _line.AddPoint(new Vector2(i, 0f));
            _game.Runtime.Scene.ApplyStructuralChanges();

            // Halfway along the new segment, near the stroke's edge: only the capsule covers it.
            Assert.Same(_line.edgeCollider, physics.OverlapPoint(new Vector2(i - 0.5f, 0.14f), LayerMask.Everything));
            Assert.Null(physics.OverlapPoint(new Vector2(i - 0.5f, 0.16f), LayerMask.Everything));
            Assert.All(firstShapes, f => Assert.Contains(f, physics.FixturesOf(_line.edgeCollider!)));
        }

        AssertInvariants();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Physics_off_holds_the_line_and_physics_on_lets_it_fall(bool usePhysics)
    {
        _line.AddPoint(new Vector2(-1f, 0f));
        _line.AddPoint(new Vector2(1f, 0f));
        _line.UsePhysics(usePhysics);
        // One second of frames, enough for a free line to fall more than one unit.
        _game.Frames(60);
        float y = _line.Transform.Position.Y;
        if (usePhysics)
        {
            Assert.True(y < -1f, $"the line only fell to {y}");
        }
        else
        {
            Assert.Equal(0f, y);
        }
    }
}
