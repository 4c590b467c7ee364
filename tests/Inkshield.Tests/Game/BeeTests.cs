/*
 * Checks how a bee moves from its release to the verdict, by running small made-up levels and
 * reading the bee's public state. Play turns strings of scene objects into one or two level files
 * and launches the first; BeeAt and PupAt write the objects, and Bees finds the live bees through
 * the scene. RunUntil takes a moment on the game's clock, not a duration, so a test adds to
 * game.Now when it wants a span. Bee.playerIndex is static and outlives a level, which the
 * turn-taking test reads across two levels.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class BeeTests
{
    /// <summary>
    /// A null second gives a one-level game; otherwise both names go into the launch list, so that
    /// NextLevel has LevelU to move on to. The caller disposes the returned game.
    /// </summary>
    private static GameFixture Play(string stage, string? second = null)
    {
        var files = new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy, stage) };
        if (second is not null)
        {
            files["Levels/LevelU.json"] = GameFixture.LevelJson(GameMode.Destroy, second);
        }

        var game = new GameFixture(files);
        game.Launch(1, second is null ? ["T"] : ["T", "U"]);
        return game;
    }

    /// <summary>
    /// Gives one object with no trailing comma; the caller joins several with commas to form the
    /// stage text.
    /// </summary>
    private static string BeeAt(float x, float y, string name = "Bee") =>
        $$"""{"template": "Prefabs/Bee", "name": "{{name}}", "position": [{{x}}, {{y}}]}""";

    private static string PupAt(float x, float y, string name = "Pup") =>
        $$"""{"template": "Prefabs/Pup", "name": "{{name}}", "position": [{{x}}, {{y}}]}""";

    private static List<Bee> Bees(GameFixture game) => game.Runtime.Scene.FindObjectsOfType<Bee>();

    /// <summary>
    /// The switch is pinned from both sides: one frame before the half second the bee must still be
    /// drifting, and at 0.55 it must be attacking.
    /// </summary>
    [Fact]
    public void A_bee_drifts_its_random_way_for_half_a_second_then_homes_in_on_the_character()
    {
        using GameFixture game = Play(BeeAt(0, 4) + "," + PupAt(0, -4) + "," + """{"name": "Spot", "position": [3, 0], "components": [{"type": "PoinSeePlayer"}]}""");
        Bee bee = Bees(game)[0];
        game.Frames(1);
        Vector2 start = bee.Transform.Position;
        Assert.InRange(bee.rdDirection.X, -1f, 1f);
        Assert.InRange(bee.rdDirection.Y, -1f, 1f);
        Assert.False(bee.isAttack);
        Assert.NotNull(bee.seePlayer);

        game.RunUntil(0.5 - GameFixture.FrameTime);
        Vector2 drift = bee.Transform.Position - start;
        Vector2 perSecond = new Vector2(bee.rdDirection.X, bee.rdDirection.Y) * bee.speed * Bee.DriftFactor;
        // Both vectors are cut to unit length, so this compares the heading alone and not the
        // distance drifted.
        Assert.Equal(0f, Vector2.Distance(drift / drift.Length(), perSecond / perSecond.Length()), 3);
        Assert.False(bee.isAttack);

        game.RunUntil(0.55);
        Assert.True(bee.isAttack);
        Assert.Same(game.Runtime.Scene.FindObjectOfType<Player>(), bee.targetPlayer);
        Vector2 before = bee.Transform.Position;
        game.RunUntil(1.05);
        Vector2 flown = bee.Transform.Position - before;
        Vector2 toPup = new Vector2(0, -4) - before;
        // From 0.55 to 1.05 is half a second, hence speed times 0.5, matched to one decimal place.
        Assert.Equal(bee.speed * 0.5f, flown.Length(), 1);
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.99 means within about 8 degrees of the pup.
        Assert.True(Vector2.Dot(flown / flown.Length(), toPup / toPup.Length()) > 0.99f);
    }

    /// <summary>
    /// Three bees over two characters take the cursor through 0, 1 and 0 and leave it at 1, so the
    /// third bee shares Left with the first.
    /// </summary>
    [Fact]
    public void Successive_bees_take_the_characters_in_turn_and_the_turn_carries_into_the_next_level()
    {
        using GameFixture game = Play(
            BeeAt(-1, 5, "B1") + "," + BeeAt(0, 5, "B2") + "," + BeeAt(1, 5, "B3") + "," + PupAt(-3, -4, "Left") + "," + PupAt(3, -4, "Right") + "," +
            """{"name": "Spot", "position": [0, 0], "components": [{"type": "PoinSeePlayer"}]}""",
            BeeAt(0, 5) + "," + PupAt(0, -4, "Only") + "," + """{"name": "Spot", "position": [0, 0], "components": [{"type": "PoinSeePlayer"}]}""");
        game.RunUntil(0.6);
        var targets = new List<string>();
        foreach (Bee bee in Bees(game))
        {
            targets.Add(bee.targetPlayer!.Name);
        }

        Assert.Equal(["Left", "Right", "Left"], targets);
        Assert.Equal(1, Bee.playerIndex);

        // The next level has one character: the cursor, left at 1, is wrapped before use.
        game.Controller.Win();
        game.RunUntil(1.5);
        game.Controller.NextLevel();
        game.RunUntil(3);
        Assert.Equal("Only", Bees(game)[0].targetPlayer!.Name);
        // With a single character the step on from 0 wraps straight back to 0.
        Assert.Equal(0, Bee.playerIndex);
    }

    /// <summary>
    /// The wall is 6 high and centred on y 0, so it reaches from -3 to 3 and cuts the straight line
    /// from the bee at (-2, 0) to the pup at (3, 0). The spot at (0, 4) lies one unit above its top
    /// edge and is the way round.
    /// </summary>
    [Fact]
    public void Ground_in_the_way_sends_the_bee_by_its_waypoint_before_it_homes_again()
    {
        using GameFixture game = Play(
            BeeAt(-2, 0) + "," + PupAt(3, 0) + "," +
            """
            {"name": "Wall", "tag": "ground", "layer": "Ground", "position": [0, 0], "components": [{"type": "BoxCollider2D", "size": [0.4, 6]}]},
            {"name": "Spot", "position": [0, 4], "components": [{"type": "PoinSeePlayer"}]}
            """);
        Bee bee = Bees(game)[0];
        game.RunUntil(0.6);
        Assert.True(bee.isMoveToCheckPoint);
        Assert.Contains("] ground", game.LogText, StringComparison.Ordinal);

        float closest = float.MaxValue;
        // Stepping by single frames catches the nearest approach to the spot, including the frame
        // that clears the flag. The 6 second cap ends the loop for a bee that never gets there,
        // and the assertion after it then fails.
        while (game.Now < 6 && bee.isMoveToCheckPoint)
        {
            game.Frames(1);
            closest = MathF.Min(closest, Vector2.Distance(bee.Transform.Position, new Vector2(0, 4)));
        }

        Assert.False(bee.isMoveToCheckPoint);
        Assert.True(closest < Bee.WaypointReach);
        game.RunUntil(game.Now + 0.2);
        Vector2 toPup = new Vector2(3, 0) - bee.Transform.Position;
        Assert.True(Vector2.Dot(new Vector2(bee.direction.X, bee.direction.Y), toPup / toPup.Length()) > 0.99f);
    }

    [Fact]
    public void A_touch_knocks_the_bee_back_for_a_quarter_second_and_the_verdict_freezes_it()
    {
        using GameFixture game = Play(BeeAt(0, 2) + "," + PupAt(0, -4) + "," +
            """
            {"name": "Shelf", "position": [0, 0], "components": [{"type": "BoxCollider2D", "size": [3, 0.3]}]},
            {"name": "Spot", "position": [4, 4], "components": [{"type": "PoinSeePlayer"}]}
            """);
        Bee bee = Bees(game)[0];
        // The moment of the touch depends on the random drift, so the test waits for the flag
        // instead of a fixed time, and gives up at 3 seconds.
        while (!bee.isReverse && game.Now < 3)
        {
            game.Frames(1);
        }

        double struck = game.Now;
        Assert.True(bee.isReverse);
        Vector2 knock = bee.rb2D!.Velocity;
        Assert.True(knock.Y > 0f, "the knock-back sends the bee away from the shelf it flew into");
        // The touch is only known to the frame, so the quarter second is checked one frame short
        // of its end and one frame past it.
        game.RunUntil(struck + 0.25 - GameFixture.FrameTime);
        Assert.True(bee.isReverse);
        game.RunUntil(struck + 0.25 + GameFixture.FrameTime);
        Assert.False(bee.isReverse);

        game.Controller.Win();
        game.Frames(2);
        Vector2 frozenAt = bee.Transform.Position;
        Assert.True(bee.isGameOver);
        Assert.True(bee.rb2D.IsKinematic);
        game.RunUntil(game.Now + 1);
        Assert.Equal(frozenAt, bee.Transform.Position);
    }

    /// <summary>
    /// Unlike a bee already flying at the verdict, whose body is made kinematic, this one keeps an
    /// ordinary body and simply stays where it was put, well past the half second after which it
    /// would attack.
    /// </summary>
    [Fact]
    public void A_bee_let_out_after_the_verdict_never_starts()
    {
        using GameFixture game = Play(PupAt(0, -4));
        game.Controller.Win();
        GameObject late = game.Runtime.Options.Resources!.LoadTemplate("Prefabs/Bee").Instantiate(game.Runtime.Scene, new Vector2(0, 3), 0f);
        game.RunUntil(1.5);

        Bee bee = late.GetComponent<Bee>()!;
        Assert.False(bee.isStartGame);
        Assert.True(bee.isGameOver);
        Assert.Equal(new Vector2(0, 3), late.Transform.Position);
        Assert.False(late.GetComponent<Rigidbody2D>()!.IsKinematic);
    }
}
