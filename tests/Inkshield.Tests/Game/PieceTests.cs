/*
 * Puts level pieces such as the seesaw, spring pad, bomb and doors into a one-level game and
 * checks how bodies react to them. A test builds its stage as comma-separated JSON objects, partly
 * with Crate and Ball, and hands it to Play, which launches it as level "T". It then runs frames
 * and reads positions, velocities and component state through Child and Body, which look objects
 * up by name. The expected numbers follow from the stage's geometry, so moving a piece or resizing
 * a body means working them out again. The last two tests run many pieces together, for
 * repeatability and for memory use.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>The level pieces from their templates, each in a small stage whose floor's top is at y = -6.75.</summary>
public sealed class PieceTests
{
    /// <summary>
    /// The stage is inserted as the level's objects, so it must be a comma-separated list with no
    /// brackets of its own. The clock is not advanced past the launch here; each test runs the time
    /// it needs.
    /// </summary>
    private static GameFixture Play(string stage)
    {
        var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy, stage) });
        game.Launch(1, ["T"]);
        return game;
    }

    /// <summary>
    /// Finds the object by the name given in the stage, so names must be unique within a stage for
    /// a test to reach the piece it means.
    /// </summary>
    private static GameObject Child(GameFixture game, string name) => game.Controller.levelController!.GameObject.FindChild(name)!;

    private static Rigidbody2D Body(GameFixture game, string name) => Child(game, name).GetComponent<Rigidbody2D>()!;

    /// <summary>
    /// The position is the centre: with the default size 0.5, a crate at y = -6.5 has its lower
    /// edge at -6.75 and starts out resting on the floor.
    /// </summary>
    private static string Crate(string name, float x, float y, float mass = 1f, float size = 0.5f) =>
        $$"""{"name": "{{name}}", "position": [{{x}}, {{y}}], "components": [{"type": "Rigidbody2D", "mass": {{mass}}}, {"type": "BoxCollider2D", "size": [{{size}}, {{size}}]}]}""";

    /// <summary>
    /// The radius is 0.25, so a ball at rest has its centre that far above the surface it lies on.
    /// </summary>
    private static string Ball(string name, float x, float y, float mass = 1f) =>
        $$"""{"name": "{{name}}", "position": [{{x}}, {{y}}], "components": [{"type": "Rigidbody2D", "mass": {{mass}}}, {"type": "CircleCollider2D", "radius": 0.25}]}""";

    /// <summary>
    /// Positive angles turn anticlockwise, so a weight on the right, at x = 1.5, ends at -20 and
    /// one on the left at 20. The null row has no weight and must stay level.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(1.5f, -20f)]
    [InlineData(-1.5f, 20f)]
    public void The_seesaw_tips_down_to_its_stop_on_the_side_a_weight_lands(float? weightAt, float angle)
    {
        string weight = weightAt is { } x ? "," + Crate("Weight", x, -4.8f, mass: 3f) : "";
        using GameFixture game = Play("""{"template": "Prefabs/Seesaw", "name": "Seesaw", "position": [0, -5.6]}""" + weight);
        game.RunUntil(3);

        GameObject plank = Child(game, "Seesaw").FindChild("Plank")!;
        // Precision 0 compares whole degrees, which leaves room for the solver's small error at
        // the stop.
        Assert.Equal(angle, plank.Transform.Rotation, 0);
        Assert.True(Vector2.Distance(new Vector2(0, -5.6f), plank.Transform.Position) < 0.02f, "held on its pin");
    }

    [Fact]
    public void The_pendulum_swings_through_the_bottom_to_the_other_side_on_a_chain_that_holds_its_length()
    {
        using GameFixture game = Play("""{"template": "Prefabs/Pendulum", "name": "Pendulum", "position": [0, 3], "rotation": 60}""");
        // The pivot is at (0, 3), and the starting rotation holds the weight out to the right.
        // Reaching x below -1.5 later therefore proves that it passed under the pivot.
        GameObject weight = Child(game, "Pendulum").FindChild("Weight")!;
        Assert.True(weight.Transform.Position.X > 2f);

        float leftmost = float.MaxValue;
        float longest = 0f;
        for (int i = 0; i < 120; i++)
        {
            game.Frames(1);
            leftmost = MathF.Min(leftmost, weight.Transform.Position.X);
            // Keeps the greatest distance from the pivot over all frames, so a chain that
            // stretches for one frame, for instance at the bottom where the pull is strongest, is
            // caught.
            longest = MathF.Max(longest, Vector2.Distance(new Vector2(0, 3), weight.Transform.Position));
        }

        Assert.True(leftmost < -1.5f, $"reached {leftmost}, weight now at {weight.Transform.Position}");
        Assert.InRange(longest, 2.85f, 3.0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spring_pad_throws_what_lands_on_it_and_plain_ground_does_not(bool spring)
    {
        // The plain block is 0.5 high around y = -6.5, so its top is at -6.25 and the ball comes
        // to rest on it with its centre near -6. It serves as the control case for the spring.
        string pad = spring
            ? """{"template": "Prefabs/SpringPad", "name": "Pad", "position": [0, -6.5]}"""
            : """{"name": "Pad", "position": [0, -6.5], "components": [{"type": "BoxCollider2D", "size": [1.2, 0.5]}]}""";
        using GameFixture game = Play(pad + "," + Ball("Ball", 0, -5));
        Rigidbody2D ball = Body(game, "Ball");

        float highestAfterLanding = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            game.Frames(1);
            // Once set, the flag stays set. The ball starts at -5, so without it the starting
            // height would count as a bounce and the plain block would fail its limit of -5.6.
            landed |= ball.Position.Y < -5.7f;
            if (landed)
            {
                highestAfterLanding = MathF.Max(highestAfterLanding, ball.Position.Y);
            }
        }

        Assert.True(landed);
        if (spring)
        {
            // 9 m/s up rises about 4.1 m above the pad's top.
            Assert.InRange(highestAfterLanding, -6.25f + 3.5f, -6.25f + 4.5f);
            // At least one launch, not exactly one, because the ball may fall back onto the pad
            // within the 150 frames.
            Assert.True(Child(game, "Pad").GetComponent<SpringPad>()!.launches >= 1);
        }
        else
        {
            Assert.True(highestAfterLanding < -5.6f);
        }
    }

    /// <summary>
    /// The direction becomes the belt's x scale, so -1 mirrors the piece and its run must turn with
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_conveyor_carries_what_lies_on_it_the_way_it_runs_or_mirrored_the_other_way(float direction)
    {
        using GameFixture game = Play($$"""{"template": "Prefabs/Conveyor", "name": "Belt", "position": [0, -6.5], "scale": [{{direction}}, 1]}""" + "," + Crate("Crate", 0, -6));
        // The crate's lower edge starts at y = -6.25, level with a belt top of that height, so the
        // second is spent being carried and not falling.
        game.RunUntil(1);
        Rigidbody2D crate = Body(game, "Crate");

        // The belt runs at 2 units a second. The crate must have reached that speed, to within
        // 0.1, and have moved more than one unit the same way.
        Assert.True(MathF.Abs((2f * direction) - crate.Velocity.X) < 0.1f, $"velocity {crate.Velocity} turned {crate.Rotation}");
        Assert.True(crate.Position.X * direction > 1f);
    }

    [Fact]
    public void Wind_pushes_a_body_inside_it_once_per_step_and_leaves_one_outside_alone()
    {
        // The zone blows 6 N to +x; a 2 kg body with two colliders still gains 3 m/s a second.
        string twoColliders = """
            {"name": "Kite", "position": [0, 0], "components": [{"type": "Rigidbody2D", "mass": 2, "gravityScale": 0},
              {"type": "CircleCollider2D", "radius": 0.2}, {"type": "BoxCollider2D", "size": [0.3, 0.3], "offset": [0, 0.3]}]}
            """;
        string outside = """{"name": "Still", "position": [0, 4], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.2}]}""";
        using GameFixture game = Play("""{"template": "Prefabs/WindZone", "name": "Wind", "position": [0, 0], "scale": [3, 1]}""" + "," + twoColliders + "," + outside);
        game.RunUntil(1);

        // Rounded to a whole number. If the push were applied once for each collider, the two
        // colliders would double it and the speed would be 6.
        Assert.Equal(3f, Body(game, "Kite").Velocity.X, 0);
        Assert.Equal(0f, Body(game, "Kite").Velocity.Y, 2);
        // Without gravity or wind nothing acts on this body, so its velocity must be exactly zero
        // and not merely small.
        Assert.Equal(Vector2.Zero, Body(game, "Still").Velocity);
    }

    /// <summary>
    /// A value above 1 marks the sliding case and is the least distance the crate must cover. The
    /// smaller value selects the stopping case, whose limit of 2 units is set in the test.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Ice", 3.5f)]
    [InlineData("Prefabs/Conveyor", 0.5f)]
    public void On_ice_a_pushed_crate_slides_on_where_on_a_gripping_surface_it_stops(string surface, float beyond)
    {
        string stage = $$"""{"template": "{{surface}}", "name": "Floor2", "position": [-2, -6.5], "scale": [2, 1]}""" + "," + Crate("Crate", -4, -6);
        using GameFixture game = Play(stage);
        if (surface == "Prefabs/Conveyor")
        {
            // A belt standing still: a surface as gripping as the ground, which stops the crate.
            Child(game, "Floor2").GetComponent<BoxCollider2D>()!.surfaceSpeed = 0f;
        }

        // The crate first settles for half a second, then gets 4 units a second and one second to
        // slide. Without friction it would go from -4 to 0; on ice it must pass -0.5, on the
        // gripping surface it must stay short of -2.
        game.RunUntil(0.5);
        Body(game, "Crate").Velocity = new Vector2(4f, 0f);
        game.RunUntil(1.5);
        float x = Body(game, "Crate").Position.X;
        if (beyond > 1f)
        {
            Assert.True(x > -4f + beyond, $"stopped at {x}");
        }
        else
        {
            Assert.True(x < -4f + 2f, $"slid to {x}");
        }
    }

    [Fact]
    public void The_bomb_goes_off_once_at_a_hard_hit_and_throws_what_is_near_away()
    {
        using GameFixture game = Play(
            """{"template": "Prefabs/Bomb", "name": "Bomb", "position": [0, -6.35]}""" + "," +
            Crate("Near", 1.2f, -6.5f) + "," + Crate("Far", 4f, -6.5f) + "," +
            Ball("Rock", 0, -2, mass: 2f));
        // The component is fetched while the bomb is active and kept, since the test still uses it
        // after the explosion has switched the object off.
        Bomb bomb = Child(game, "Bomb").GetComponent<Bomb>()!;
        // The rock is still in the air at this point, so the bomb must not have gone off from
        // merely being placed on the floor.
        game.RunUntil(0.3);
        Assert.False(bomb.isExploded);

        game.RunUntil(1.2);
        Assert.True(bomb.isExploded);
        Assert.False(Child(game, "Bomb").ActiveSelf);
        // The near crate started at 1.2 and must have been thrown outwards; the far one, at 4,
        // must still be in place to two decimals.
        Assert.True(Body(game, "Near").Position.X > 1.5f);
        Assert.Equal(4f, Body(game, "Far").Position.X, 2);

        // A direct second call must do nothing: a single explosion effect is expected in the whole
        // run.
        bomb.Explode();
        game.RunUntil(3);
        Assert.Single(game.TimesOf("spawn", "Effects/ExplodePlayer"));
    }

    /// <summary>
    /// The counterpart of the rock: the lid starts just above the bomb instead of falling from y =
    /// -2, then bears down on it for three seconds. Weight alone must not count as a hit.
    /// </summary>
    [Fact]
    public void A_body_resting_on_the_bomb_does_not_set_it_off()
    {
        using GameFixture game = Play("""{"template": "Prefabs/Bomb", "name": "Bomb", "position": [0, -6.35]}""" + "," + Crate("Lid", 0, -5.7f, mass: 1f, size: 0.4f));
        game.RunUntil(3);
        Assert.False(Child(game, "Bomb").GetComponent<Bomb>()!.isExploded);
        Assert.Empty(game.TimesOf("spawn", "Effects/ExplodePlayer"));
    }

    /// <summary>
    /// The door slides up by 3. The gate goes down, and is only required to end below -3.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Door", 0f, 3f)]
    [InlineData("Prefabs/Gate", 0f, -3f)]
    public void The_button_opens_its_levels_door_once_when_a_body_lands_on_it(string door, float dx, float dy)
    {
        using GameFixture game = Play(
            """{"template": "Prefabs/FloorButton", "name": "Button", "position": [-2, -6.65]}""" + "," +
            $$"""{"template": "{{door}}", "name": "Door", "position": [2, 0]}""" + "," +
            Ball("First", -2, -5) + "," + Ball("Second", -2, -3));
        GameObject doorObject = Child(game, "Door");
        game.RunUntil(0.3);
        // Both balls are still falling, so the door must be exactly where the stage put it.
        Assert.Equal(new Vector2(2, 0), doorObject.Transform.Position);

        game.RunUntil(4);
        Vector2 opened = doorObject.Transform.Position;
        Assert.Equal(2f + dx, opened.X, 1);
        // The upward move has a fixed end and is checked to within 0.01; the downward one has just
        // an upper limit, so the gate may travel further than 3.
        Assert.True(dy > 0 ? MathF.Abs(opened.Y - dy) < 0.01f : opened.Y < dy, $"door at {opened}");
        Assert.True(doorObject.GetComponent<Door>()!.isOpen);
        // Two balls land on the button, but the second must not press it again, hence one sound.
        Assert.Single(game.TimesOf("sound", "Eff_Button"));

        Transform cap = Child(game, "Button").FindChild("Cap")!.Transform;
        // The cap sits at 0.1 in its parent's space and sinks by 0.12 when pressed, to -0.02.
        Assert.Equal(0.1f - 0.12f, cap.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Buttons_wired_to_doors_placed_in_the_level_each_open_only_their_own(bool pressLeft, bool pressRight)
    {
        // Reuses the template and overrides the door of its child "Cap" with a "#id" reference.
        // For the door rightDoor the value reads "#rightDoor".
        static string Button(string name, float x, string door) =>
            $$"""{"template": "Prefabs/FloorButton", "name": "{{name}}", "position": [{{x}}, -6.65], "children": [{"name": "Cap", "components": [{"type": "FloorButton", "door": "#{{door}}"}]}]}""";

        // Makes a ball above each button that is to be pressed. The list closes the stage after a
        // comma, so a row has to press at least one button.
        string balls = string.Join(",", new[] { (pressLeft, -3f), (pressRight, 3f) }.Where(b => b.Item1).Select(b => Ball("Ball" + b.Item2, b.Item2, -5)));
        using GameFixture game = Play(
            Button("LeftButton", -3, "rightDoor") + "," + Button("RightButton", 3, "leftDoor") + "," +
            """{"template": "Prefabs/Door", "id": "leftDoor", "name": "LeftDoor", "position": [-1, 0]},""" +
            """{"template": "Prefabs/Door", "id": "rightDoor", "name": "RightDoor", "position": [1, 0]},""" + balls);
        game.RunUntil(4);

        // Crossed wires: the left button opens the right door, and the other way round.
        Assert.Equal((pressRight, pressLeft), (Child(game, "LeftDoor").GetComponent<Door>()!.isOpen, Child(game, "RightDoor").GetComponent<Door>()!.isOpen));
        // An opened door has risen by 3 and the other has stayed at 0. For the row that presses
        // the left button, the pair is therefore (0, 3).
        Assert.Equal((pressRight ? 3f : 0f, pressLeft ? 3f : 0f), (MathF.Round(Child(game, "LeftDoor").Transform.Position.Y, 2), MathF.Round(Child(game, "RightDoor").Transform.Position.Y, 2)));
        Assert.Equal((pressLeft, pressRight), (PressedOf("LeftButton"), PressedOf("RightButton")));

        // The pressed state lives on the child "Cap", not on the button's root object.
        bool PressedOf(string button) => Child(game, button).FindChild("Cap")!.GetComponent<FloorButton>()!.isPressed;
    }

    /// <summary>
    /// Sets most pieces going by a body of their own: OnSeesaw starts 1.5 to the left of the pivot,
    /// and OnBomb drops onto the bomb with mass 2. The pendulum swings by itself from its rotation,
    /// and the door is opened through the button. Both tests below depend on these positions.
    /// </summary>
    private const string AllPieces = """
        {"template": "Prefabs/Seesaw", "name": "Seesaw", "position": [-2.2, -5.6]},
        {"template": "Prefabs/Pendulum", "name": "Pendulum", "position": [-2, 5], "rotation": 70},
        {"template": "Prefabs/SpringPad", "name": "Pad", "position": [2.5, -6.5]},
        {"template": "Prefabs/Conveyor", "name": "Belt", "position": [1.5, -1]},
        {"template": "Prefabs/WindZone", "name": "Wind", "position": [2.5, 3]},
        {"template": "Prefabs/Ice", "name": "Ice", "position": [-2, -2]},
        {"template": "Prefabs/Bomb", "name": "Bomb", "position": [0.5, -6.35]},
        {"template": "Prefabs/FloorButton", "name": "Button", "position": [3.8, -6.65]},
        {"template": "Prefabs/Door", "name": "Door", "position": [1.5, -4]},
        {"name": "OnSeesaw", "position": [-3.7, -5], "components": [{"type": "Rigidbody2D", "mass": 3}, {"type": "BoxCollider2D", "size": [0.5, 0.5]}]},
        {"name": "OnBelt", "position": [0.2, -0.5], "components": [{"type": "Rigidbody2D"}, {"type": "BoxCollider2D", "size": [0.5, 0.5]}]},
        {"name": "InWind", "position": [1.5, 3], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.2}]},
        {"name": "OnSpring", "position": [2.5, -4], "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D", "radius": 0.25}]},
        {"name": "OnButton", "position": [3.8, -5.5], "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D", "radius": 0.25}]},
        {"name": "OnBomb", "position": [0.5, -3.5], "components": [{"type": "Rigidbody2D", "mass": 2}, {"type": "CircleCollider2D", "radius": 0.25}]}
        """;

    [Fact]
    public void Every_piece_at_work_plays_the_same_way_twice()
    {
        // Each call plays a fresh game and disposes it before returning, so the second run starts
        // with nothing left from the first.
        static string Run()
        {
            using GameFixture game = Play(AllPieces);
            game.RunUntil(6);
            var poses = new System.Text.StringBuilder();
            foreach (string name in new[] { "OnSeesaw", "OnBelt", "InWind", "OnSpring", "OnButton", "OnBomb", "Door" })
            {
                Vector2 p = Child(game, name).Transform.Position;
                // The R format writes a float so that it can be read back unchanged, which lets
                // even the smallest drift between the runs show in the text.
                poses.Append($"{name} {p.X:R} {p.Y:R};");
            }

            poses.Append(string.Join(",", game.NamesOf("sound")));
            return poses.ToString();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Pieces_at_work_allocate_nothing_per_frame_outside_the_physics_library()
    {
        using GameFixture game = Play(AllPieces);

        // The bomb goes off and the button opens the door in the first second; then all moves on.
        game.RunUntil(1.5);
        // Makes sure the one-off events are over before counting begins; the memory they take is
        // not part of a steady frame.
        Assert.True(Child(game, "Bomb").GetComponent<Bomb>()!.isExploded);
        Assert.True(Child(game, "Door").GetComponent<Door>()!.isOpen);

        // The fixture's event journal is the test's, not the game's: it is not counted.
        game.Runtime.Trace.Enabled = false;
        // Counts what this thread allocates over 120 frames and subtracts the physics library's
        // share for the same frames. If the thread allocated 5000 bytes and the library's counter
        // rose by 5000, the result is 0.
        long bytes = SteadyAllocation.OfPass(() =>
        {
            long library = game.Runtime.Scene.Physics.LibraryAllocations.StepBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(120);
            return GC.GetAllocatedBytesForCurrentThread() - before - (game.Runtime.Scene.Physics.LibraryAllocations.StepBytes - library);
        });
        Assert.Equal(0, bytes);
    }
}
