/*
 * Plays small one-level stages to check minor hazards: fragile objects, stop zones, brittle glass
 * and the rescue spider. Each test writes its stage as JSON, hands it to Play, which launches it
 * as the only level, advances the game clock with RunUntil, and then reads the outcome from live
 * components and from recorded events. Distances and speeds in the stages are chosen so that the
 * contact under test falls well inside the time run. Fixtures are disposed by the test that asked
 * for them.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class MinorHazardTests
{
    private static GameFixture Play(string stage, GameMode mode = GameMode.Destroy)
    {
        var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(mode, stage) });
        game.Launch(1, ["T"]);
        return game;
    }

    /// <summary>
    /// Joins the verdict events instead of taking the first, so a level decided twice reads
    /// "win,win" and fails a comparison with "win".
    /// </summary>
    private static string Verdict(GameFixture game)
    {
        List<string> verdicts = game.NamesOf(GameController.VerdictEventKind);
        return verdicts.Count == 0 ? "undecided" : string.Join(",", verdicts);
    }

    /// <summary>
    /// Looks under the level's own object. Tests also use it on objects that a hazard has already
    /// deactivated, to assert that ActiveSelf is false.
    /// </summary>
    private static GameObject Child(GameFixture game, string name) => game.Controller.levelController!.GameObject.FindChild(name)!;

    /// <summary>
    /// The box is 0.4 high, so its top lies 0.2 above the given y. It has no Rigidbody2D, so it
    /// stays put while other things fall on it.
    /// </summary>
    private static string Block(string tag, float y, bool trigger = false) =>
        $$"""{"name": "Block", "tag": "{{tag}}", "position": [0, {{y}}], "components": [{"type": "BoxCollider2D", "size": [3, 0.4], "isTrigger": {{(trigger ? "true" : "false")}}}]}""";

    /// <summary>
    /// An "obtances" object breaks on either surface, while a "vase" survives the ground and breaks
    /// only on "linedestroy". In the row won first the burst still happens, but the verdict must
    /// stay a single "win".
    /// </summary>
    public static TheoryData<string, string, bool, string, int> Fragile => new()
    {
        // own tag, tag of what it falls on, level won first; verdict, bursts
        { "obtances", "ground", false, "fail", 1 },
        { "obtances", "linedestroy", false, "fail", 1 },
        { "obtances", "ground", true, "win", 1 },
        { "vase", "linedestroy", false, "fail", 1 },
        { "vase", "ground", false, "undecided", 0 },
    };

    [Theory]
    [MemberData(nameof(Fragile))]
    public void A_fragile_object_breaks_and_loses_by_its_own_tag_or_the_lines_touch(string own, string other, bool wonFirst, string verdict, int bursts)
    {
        using GameFixture game = Play($$"""{"name": "Vase", "tag": "{{own}}", "position": [0, 1], "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D", "radius": 0.3}, {"type": "AutoObtances"}]}""" + "," + Block(other, 0));
        // The win has to come before the clock runs, because the object starts only half a unit
        // above the block (bottom at 0.7, block top at 0.2) and soon touches it.
        if (wonFirst)
        {
            game.Controller.Win();
        }

        game.RunUntil(1);
        Assert.Equal(verdict, Verdict(game));
        Assert.Equal(bursts, game.TimesOf("spawn", "Effects/ExplodePlayer").Count);
        Assert.Equal(bursts == 0, Child(game, "Vase").ActiveSelf);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void A_stop_zone_holds_a_character_where_it_enters(string tag, bool stops)
    {
        using GameFixture game = Play($$"""
            {"name": "Runner", "tag": "{{tag}}", "position": [-3, 0], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.2}]},
            {"name": "Zone", "position": [1, 0], "components": [{"type": "BoxCollider2D", "size": [1, 2], "isTrigger": true}, {"type": "StopObtances"}]}
            """);
        // With no gravity, the velocity set here is the runner's whole motion. At 6 units a second
        // its front edge goes from -2.8 to the zone's left edge at 0.5 in 0.55 s, with its centre
        // then at 0.3, hence the range below. Unstopped, it would be near x = 6 after 1.5 s.
        Rigidbody2D runner = Child(game, "Runner").GetComponent<Rigidbody2D>()!;
        runner.Velocity = new Vector2(6, 0);
        game.RunUntil(1.5);

        Assert.Equal(stops, runner.IsKinematic);
        if (stops)
        {
            Assert.Equal(Vector2.Zero, runner.Velocity);
            Assert.InRange(runner.Transform.Position.X, 0.1f, 0.7f);
        }
        else
        {
            Assert.True(runner.Transform.Position.X > 2f);
        }
    }

    [Theory]
    [InlineData("linedestroy", true)]
    [InlineData("Player", false)]
    public void The_line_bursts_a_brittle_object_blue_and_play_goes_on(string tag, bool bursts)
    {
        using GameFixture game = Play($$"""
            {"name": "Glass", "position": [0, 0], "components": [{"type": "BoxCollider2D", "size": [1, 1], "isTrigger": true}, {"type": "ObjectDestroy"}]},
            {"name": "Touch", "tag": "{{tag}}", "position": [0, 1.2], "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D", "radius": 0.2}]}
            """);
        // The touching circle starts with its bottom at 1.0 and the glass top is at 0.5, so one
        // second is ample for the fall to reach it.
        game.RunUntil(1);

        Assert.Equal(!bursts, Child(game, "Glass").ActiveSelf);
        Assert.Equal(bursts ? 1 : 0, game.TimesOf("spawn", "Effects/ExplodeBlue").Count);
        Assert.Equal("undecided", Verdict(game));
    }

    /// <summary>
    /// The anchor is at y 5 and the spider at y 3, so the thread must span 2 units. The thread's Y
    /// scale serves as its length, and the "#" references point to the ids given here.
    /// </summary>
    private const string SpiderStage = """
        {"id": "anchor", "name": "Anchor", "position": [0, 5]},
        {"id": "thread", "name": "Thread", "position": [0, 5], "scale": [0.05, 1]},
        {"name": "Spider", "position": [0, 3], "components": [
          {"type": "Rigidbody2D", "bodyType": "Kinematic"}, {"type": "CircleCollider2D", "radius": 0.4},
          {"type": "Spider", "startLine": "#anchor", "line": "#thread"}]}
        """;

    /// <summary>
    /// Without gravity the prey waits at the origin, straight below the spider, so only being
    /// carried can lift it.
    /// </summary>
    private static string Prey(string tag) =>
        $$"""{"name": "Prey", "tag": "{{tag}}", "position": [0, 0], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.3}]}""";

    [Theory]
    [InlineData("Player", true)]
    [InlineData("linedestroy", true)]
    [InlineData("Untagged", false)]
    public void A_rescue_drops_the_spider_which_climbs_back_with_what_it_catches(string tag, bool carries)
    {
        using GameFixture game = Play(SpiderStage + "," + Prey(tag), GameMode.Rescue);
        Spider spider = game.Runtime.Scene.FindObjectOfType<Spider>()!;
        GameObject thread = Child(game, "Thread");
        game.RunUntil(1);
        Assert.Equal(2f, thread.Transform.LocalScale.Y, 4);

        double released = game.Draw(new Vector2(-3, -3), new Vector2(-2, -3), new Vector2(-1, -3));
        game.RunUntil(released + 0.5);
        Assert.True(spider.isMove);
        // The drop runs at 2 units a second: half a second after the release the spider is at 3 -
        // 1 = 2, compared to one decimal to allow for frame steps.
        Assert.Equal(3f - (2f * 0.5f), spider.Transform.Position.Y, 1);
        // The thread is stretched before the spider moves on, so it trails by one frame's drop.
        Assert.Equal(5f - spider.Transform.Position.Y - (2f * GameFixture.FrameTime), thread.Transform.LocalScale.Y, 3);

        // Three seconds cover the drop and the climb. The turn and the return to the start are
        // expected in every row; only the carrying depends on the prey's tag.
        game.RunUntil(released + 3);
        Assert.True(spider.isReverse);
        Assert.Equal(new Vector2(0, 3), spider.Transform.Position);
        GameObject prey = Child(game, "Prey");
        Assert.Equal(carries, prey.Transform.Parent == spider.Transform);
        // Touching distance is 0.4 + 0.3 = 0.7, so a caught prey ends about 0.7 below the spider,
        // near 2.3, while one left behind stays near 0.
        Assert.Equal(carries, prey.Transform.Position.Y > 1.5f);
        Assert.Equal("undecided", Verdict(game));
    }

    [Fact]
    public void Outside_a_rescue_the_spider_hangs_still_on_its_thread()
    {
        using GameFixture game = Play(SpiderStage + "," + Prey("Player"), GameMode.Bouble);
        // The same stroke as in the rescue test, followed by time enough for a drop to show, so
        // the game mode is what keeps the spider still.
        game.RunUntil(1);
        game.Draw(new Vector2(-3, -3), new Vector2(-2, -3), new Vector2(-1, -3));
        game.RunUntil(4);

        Spider spider = game.Runtime.Scene.FindObjectOfType<Spider>()!;
        Assert.False(spider.isMove);
        Assert.Equal(new Vector2(0, 3), spider.Transform.Position);
        Assert.Equal(2f, Child(game, "Thread").Transform.LocalScale.Y, 4);
    }
}
