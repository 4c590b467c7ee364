/*
 * Tests what contact does in a level: goal zones that decide it, a target that bursts when
 * touched, and the check mark's pop-in animation. Each test assembles a small stage from JSON
 * fragments, plays it through Play, advances the game to a chosen moment, then reads scene objects
 * and the fixture's recorded events. Times given to RunUntil are points on the game's clock, not
 * durations, so a wait relative to the present has to add to game.Now.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class GoalTests
{
    private const string ExplodeBlue = "Effects/ExplodeBlue";

    /// <summary>
    /// The stage fragment goes into level T, the only level in the list, so level 1 is the stage
    /// under test. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static GameFixture Play(string stage, GameMode mode = GameMode.Destroy)
    {
        var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(mode, stage) });
        game.Launch(1, ["T"]);
        return game;
    }

    /// <summary>
    /// Joins all recorded verdicts with commas, so a level decided twice reads "win,win" and fails
    /// a comparison with "win".
    /// </summary>
    private static string Verdict(GameFixture game)
    {
        List<string> verdicts = game.NamesOf(GameController.VerdictEventKind);
        return verdicts.Count == 0 ? "undecided" : string.Join(",", verdicts);
    }

    /// <summary>
    /// Centred at x = 1 and one unit wide, the trigger begins at x = 0.5. Moving or resizing it
    /// changes when a Flyer arrives, and the goal test's run to 0.6 s depends on that.
    /// </summary>
    private static string Zone(string component) =>
        $$"""{"name": "Goal", "position": [1, 0], "components": [{"type": "BoxCollider2D", "size": [1, 3], "isTrigger": true}, {"type": "{{component}}"}]}""";

    // An obstacle flying right into the zone at 3 units a second: it reaches the zone's edge in a third of a second.
    private static string Flyer(string tag) =>
        $$"""{"name": "Flyer", "tag": "{{tag}}", "position": [-0.7, 0], "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D", "radius": 0.2}, {"type": "Obtances", "obtanceType": "FlyObtances", "direction": [3, 0]}]}""";

    // A plain body already inside the zone, with no obstacle component.
    private static string Loose(string tag) =>
        $$"""{"name": "Loose", "tag": "{{tag}}", "position": [1, 0], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.2}]}""";

    /// <summary>
    /// LineWin answers to both "win" and "false" and stops an obstacle's flight even when the
    /// verdict already stands; a plain body still decides there, but logs one error. MatchObject
    /// answers only to "win" and leaves the flight alone.
    /// </summary>
    public static TheoryData<string, string, bool, string, string, bool, int> LineWinCases => new()
    {
        // zone, tag, an obstacle flies in (else a plain body), decided before, verdict, flight stopped, error lines
        { "LineWin", "win", true, "", "win", true, 0 },
        { "LineWin", "false", true, "", "fail", true, 0 },
        { "LineWin", "win", true, "fail", "fail", true, 0 },
        { "LineWin", "Untagged", true, "", "undecided", false, 0 },
        { "LineWin", "win", false, "", "win", false, 1 },
        { "LineWin", "false", false, "", "fail", false, 1 },
        { "MatchObject", "win", true, "", "win", false, 0 },
        { "MatchObject", "false", true, "", "undecided", false, 0 },
        { "MatchObject", "win", false, "", "win", false, 0 },
    };

    [Theory]
    [MemberData(nameof(LineWinCases))]
    public void A_goal_zone_decides_by_the_tag_of_what_enters(string zone, string tag, bool flies, string decidedBefore, string verdict, bool stopped, int errors)
    {
        using GameFixture game = Play(Zone(zone) + "," + (flies ? Flyer(tag) : Loose(tag)));
        game.Frames(1);
        if (decidedBefore == "fail")
        {
            // Decides the level before the flight begins, so a zone that decided it again would
            // show as "fail,win".
            game.Controller.Fail();
        }

        Obtances? flyer = game.Runtime.Scene.FindObjectOfType<Obtances>();
        // Null in the plain-body rows, where the body already sits inside the zone.
        flyer?.ActiveObtanes();
        game.RunUntil(0.6);

        Assert.Equal(verdict, Verdict(game));
        Assert.Equal(errors, game.ErrorLines().Count);
        if (flyer != null)
        {
            Assert.Equal(!stopped, flyer.isActiveObtances);
            // A stopped flyer shows by falling: its vertical velocity passes -0.5, while one still
            // on its horizontal course stays above that.
            Assert.Equal(stopped, flyer.rigidbody2D!.Velocity.Y < -0.5f);
        }
    }

    [Fact]
    public void Two_winning_objects_in_a_match_zone_win_the_level_once()
    {
        using GameFixture game = Play(Zone("MatchObject") + "," + Loose("win") + "," + Loose("win").Replace("Loose", "Second", StringComparison.Ordinal));
        game.RunUntil(0.5);

        Assert.Equal("win", Verdict(game));
        Assert.Single(game.TimesOf("sound", SoundController.LevelComplete));
    }

    private const string Target = """{"name": "Target", "position": [0, 1], "components": [{"type": "CircleCollider2D", "radius": 0.5, "isTrigger": true}, {"type": "Enemy"}]}""";

    [Fact]
    public void The_drawn_line_bursts_a_target_blue_and_vanishes_with_it_without_deciding_the_level()
    {
        using GameFixture game = Play(Target);
        game.RunUntil(1);
        GameObject target = game.Runtime.Scene.Find("Target")!;
        // The target covers x from -0.5 to 0.5 at y = 1; the stroke runs at that height from -1.5
        // to 1.5, so it crosses the whole circle.
        game.Draw(new Vector2(-1.5f, 1), new Vector2(-0.5f, 1), new Vector2(0.5f, 1), new Vector2(1.5f, 1));
        game.RunUntil(2);

        Assert.False(target.ActiveSelf);
        Assert.Single(game.TimesOf("spawn", ExplodeBlue));
        Assert.Null(game.Runtime.Scene.FindObjectOfType<Line>());
        Assert.Equal("undecided", Verdict(game));
    }

    /// <summary>
    /// Only the "linedestroy" tag bursts the target; a body merely tagged "Line" does nothing,
    /// although a drawn line does burst it.
    /// </summary>
    [Theory]
    [InlineData("linedestroy", 1)]
    [InlineData("Untagged", 0)]
    [InlineData("Line", 0)]
    public void Two_touches_in_one_step_burst_a_target_once_and_take_one_toucher(string tag, int bursts)
    {
        string touch(string name) => $$"""{"name": "{{name}}", "tag": "{{tag}}", "position": [0, 1], "components": [{"type": "Rigidbody2D", "gravityScale": 0}, {"type": "CircleCollider2D", "radius": 0.2}]}""";
        using GameFixture game = Play(Target + "," + touch("A") + "," + touch("B"));
        Enemy enemy = game.Runtime.Scene.FindObjectOfType<Enemy>()!;
        int told = 0;
        enemy.winAction = () => told++;
        GameObject level = game.Controller.levelController!.GameObject;
        game.RunUntil(0.5);

        Assert.Equal(bursts, game.TimesOf("spawn", ExplodeBlue).Count);
        Assert.Equal(bursts, told);
        Assert.Equal(bursts == 0, enemy.GameObject.ActiveSelf);
        // Counts the hidden touchers instead of naming one, because either A or B may be the one
        // taken with the target.
        int gone = (level.FindChild("A")!.ActiveSelf ? 0 : 1) + (level.FindChild("B")!.ActiveSelf ? 0 : 1);
        Assert.Equal(bursts, gone);
    }

    [Fact]
    public void The_check_mark_pops_in_after_a_pause_overshooting_and_starts_from_nothing_each_time()
    {
        using GameFixture game = Play("""{"id": "mark", "name": "Mark", "active": false, "scale": [0.5, 0.5], "components": [{"type": "Tick"}]}""");
        GameObject mark = game.Controller.levelController!.GameObject.FindChild("Mark")!;
        // The first showing starts from the authored scale of 0.5, the second from the zero that
        // hiding left behind.
        for (int showing = 0; showing < 2; showing++)
        {
            double shown = game.Now;
            mark.SetActive(true);
            // Stops one frame short of the 0.2 s pause, when the scale must not have moved yet.
            game.RunUntil(shown + 0.2 - GameFixture.FrameTime);
            Assert.Equal(showing == 0 ? 0.5f : 0f, mark.Transform.LocalScale.X);

            float peak = 0f;
            // Steps frame by frame to catch the peak, which a single run to the end would miss.
            // The small tolerance keeps rounding in the summed frame times from adding an extra
            // frame.
            while (game.Now < shown + 0.45 - 1e-6)
            {
                game.Frames(1);
                peak = MathF.Max(peak, mark.Transform.LocalScale.X);
            }

            Assert.True(peak > 1f, $"the pop should overshoot; it peaked at {peak}");
            Assert.Equal(Vector2.One, mark.Transform.LocalScale);

            mark.SetActive(false);
            Assert.Equal(Vector2.Zero, mark.Transform.LocalScale);
        }

        // Hidden halfway through a pop, it must not go on growing out of sight.
        mark.SetActive(true);
        // 0.3 s falls between the pause's end at 0.2 and the pop's end at 0.45; the further 0.5 s
        // outlasts what remained of the pop.
        game.RunUntil(game.Now + 0.3);
        mark.SetActive(false);
        game.RunUntil(game.Now + 0.5);
        Assert.Equal(Vector2.Zero, mark.Transform.LocalScale);
    }
}
