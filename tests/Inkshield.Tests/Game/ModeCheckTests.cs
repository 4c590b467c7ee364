/*
 * Checks what happens after the player's stroke in each game mode: which objects are released,
 * when the countdown ticks, which verdict falls and when. Play launches a stage of probe
 * components that record the calls made on them as "probe" events, and Draw returns the time the
 * stroke ended, from which the other times are measured. The remaining tests cover the countdown
 * label, levels decided before their check ends, and the "Try again" offer in the modes that have
 * no countdown.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class ModeCheckTests
{
    private static readonly Vector2[] s_stroke = [new(-2f, 2f), new(-1f, 2f), new(0f, 2f)];

    /// <summary>
    /// The order of the objects matters, since the release order is compared as a list. Only Hero's
    /// done flag differs between the rows, so it alone turns a "fail" into a "win" in the Bouble
    /// and Couple modes.
    /// </summary>
    private static string Stage(bool heroDone) => $$"""
        {"name": "Crate", "components": [{"type": "ObstacleProbe"}]},
        {"name": "Hero", "components": [{"type": "CharacterProbe", "done": {{(heroDone ? "true" : "false")}}}]},
        {"name": "Friend", "components": [{"type": "CharacterProbe"}]},
        {"name": "Web", "components": [{"type": "SpiderProbe"}]}
        """;

    private static GameFixture Play(GameMode mode, bool heroDone = false)
    {
        var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(mode, Stage(heroDone)) });
        game.Launch(1, ["T"]);

        // The opening cover takes the pointer until it has faded away.
        game.RunUntil(1);
        return game;
    }

    /// <summary>
    /// Ticks come a second apart with the verdict one second after the last: Water ticks at 0, 1
    /// and 2 and fails at 3. Rescue and ActivePlayer tick once at the stroke, pause until 3, then
    /// tick on to 6 and win at 7 although Hero is not done. A null verdict time means the stroke
    /// starts no timed check.
    /// </summary>
    public static TheoryData<GameMode, bool, string[], double[], string, double?> Modes => new()
    {
        // mode, hero done, released in order, tick times after the stroke, verdict, verdict time after the stroke
        { GameMode.Rescue, false, ["Crate.ActiveObtanes", "Hero.ActivePlayer", "Friend.ActivePlayer", "Web.Move"], [0, 3, 4, 5, 6], "win", 7 },
        { GameMode.ActivePlayer, false, ["Hero.ActivePlayer"], [0, 3, 4, 5, 6], "win", 7 },
        { GameMode.Bouble, false, ["Crate.ActiveObtanes"], [0, 1, 2, 3, 4, 5, 6], "fail", 7 },
        { GameMode.Bouble, true, ["Crate.ActiveObtanes"], [0, 1, 2, 3, 4, 5, 6], "win", 7 },
        { GameMode.Couple, false, ["Hero.ActivePlayer", "Friend.ActivePlayer"], [0, 1, 2, 3, 4, 5, 6], "fail", 7 },
        { GameMode.Couple, true, ["Hero.ActivePlayer", "Friend.ActivePlayer"], [0, 1, 2, 3, 4, 5, 6], "win", 7 },
        { GameMode.Water, false, [], [0, 1, 2], "fail", 3 },
        { GameMode.Destroy, false, [], [], "undecided", null },
        { GameMode.Rabit, false, [], [], "undecided", null },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_stroke_releases_what_the_mode_names_and_the_verdict_falls_on_time(
        GameMode mode, bool heroDone, string[] released, double[] ticks, string verdict, double? verdictAfter)
    {
        using GameFixture game = Play(mode, heroDone);
        double strokeEnd = game.Draw(s_stroke);
        // Runs two seconds past the latest verdict, at 7, so a second verdict or a stray tick
        // would be recorded and fail the test.
        game.RunUntil(strokeEnd + 9);

        // SetWin and SetLose are left out because they belong to the verdict, not to the release;
        // losses are checked separately below.
        Assert.Equal(released, game.NamesOf("probe").FindAll(n => !n.EndsWith(".SetWin", StringComparison.Ordinal) && !n.EndsWith(".SetLose", StringComparison.Ordinal)));
        // Rounding to four decimals removes the floating-point residue of subtracting two clock
        // times.
        Assert.Equal(ticks, game.TimesOf("sound", SoundController.Tick).ConvertAll(t => Math.Round(t - strokeEnd, 4)));

        List<TraceEvent> verdicts = game.Events.Where(e => e.Kind == GameController.VerdictEventKind).ToList();
        if (verdictAfter is double after)
        {
            TraceEvent only = Assert.Single(verdicts);
            Assert.Equal(verdict, only.Name);
            Assert.Equal(after, Math.Round(only.Time - strokeEnd, 4));
        }
        else
        {
            Assert.Empty(verdicts);
        }

        // A losing check plays the loss on every character, in the frame of the verdict.
        List<TraceEvent> losses = game.Events.Where(e => e.Kind == "probe" && e.Name.EndsWith(".SetLose", StringComparison.Ordinal)).ToList();
        if (verdict == "fail")
        {
            Assert.Equal(["Hero.SetLose", "Friend.SetLose"], losses.Select(e => e.Name));
            Assert.All(losses, e => Assert.Equal(verdicts[0].Time, e.Time));
        }
        else
        {
            Assert.Empty(losses);
        }
    }

    /// <summary>
    /// A null number marks a mode without a countdown, where the label must stay hidden throughout.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Rescue, "4")]
    [InlineData(GameMode.Couple, "4")]
    [InlineData(GameMode.Water, "1")]
    [InlineData(GameMode.Destroy, null)]
    public void The_countdown_label_shows_for_the_countdown_only(GameMode mode, string? lateNumber)
    {
        using GameFixture game = Play(mode, heroDone: true);
        var label = game.Controller.txtCountDown!;
        double strokeEnd = game.Draw(s_stroke);
        bool counts = lateNumber is not null;
        Assert.Equal(counts, label.GameObject.ActiveSelf);

        // Both moments lie midway between ticks, so the number is settled. Water's three-second
        // count has reached "1" at 2.5, and after the tick at 3 the seven-second modes show "4" at
        // 3.5.
        game.RunUntil(strokeEnd + (mode == GameMode.Water ? 2.5 : 3.5));
        Assert.Equal(counts, label.GameObject.ActiveSelf);
        if (counts)
        {
            Assert.Equal(lateNumber, label.text);
        }

        // Half a second after the longest countdown ends at 7, the label must be gone in every
        // mode tested.
        game.RunUntil(strokeEnd + 7.5);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_level_decided_during_the_countdown_stops_it_where_it_stands()
    {
        using GameFixture game = Play(GameMode.Rescue);
        double strokeEnd = game.Draw(s_stroke);
        // This falls in Rescue's pause between the ticks at 0 and 3, so exactly one tick has
        // sounded when the level is won.
        game.RunUntil(strokeEnd + 2.5);
        game.Runtime.Scene.FindObjectOfType<LevelController>()!.Win();
        game.RunUntil(strokeEnd + 9);

        Assert.Equal([0.0], game.TimesOf("sound", SoundController.Tick).ConvertAll(t => Math.Round(t - strokeEnd, 4)));
        Assert.Equal([Math.Round(strokeEnd + 2.5, 4)], game.TimesOf(GameController.VerdictEventKind, "win"));
        // Stopping the countdown early leaves the label as it was, with "5" still showing; hiding
        // it belongs to a countdown that runs to its end.
        Assert.True(game.Controller.txtCountDown!.GameObject.ActiveSelf);
        Assert.Equal("5", game.Controller.txtCountDown.text);
    }

    [Fact]
    public void A_check_that_ends_after_the_level_was_decided_changes_nothing()
    {
        using GameFixture game = Play(GameMode.Water);
        double strokeEnd = game.Draw(s_stroke);

        // Win stops the running check; drawing is locked, so the late check is started by hand.
        game.Controller.Win();
        game.Controller.CheckMode();
        // Left undecided, a Water check fails three seconds after it starts, so by 4 the late one
        // has ended and any loss it caused would show.
        game.RunUntil(strokeEnd + 4);

        Assert.Equal(["win"], game.NamesOf(GameController.VerdictEventKind));
        Assert.DoesNotContain(game.NamesOf("probe"), n => n.EndsWith(".SetLose", StringComparison.Ordinal));
        Assert.Empty(game.TimesOf("sound", SoundController.FailSound));
    }

    public static TheoryData<GameMode, string, bool> StillMisses => new()
    {
        // mode, what decides the level a second after the stroke, "Try again" offered
        { GameMode.Destroy, "nothing", true },
        { GameMode.Rabit, "nothing", true },
        { GameMode.Destroy, "win", false },
        { GameMode.Rabit, "fail", false },
    };

    [Theory]
    [MemberData(nameof(StillMisses))]
    public void A_goal_level_left_still_after_the_stroke_offers_Try_again_three_seconds_on_without_a_verdict(GameMode mode, string decided, bool offered)
    {
        using GameFixture game = Play(mode);
        GameController controller = game.Controller;
        GameObject button = controller.btnTryAgain!;
        double strokeEnd = game.Draw(s_stroke);
        // Starts at the stroke's end, so if nothing is ever seen moving, the later check that the
        // line moved for over half a second fails.
        double lastMoving = strokeEnd;
        double? shownAt = null;
        // Stops at the first sight of the button. Where no offer is expected, the loop has to run
        // the full eight seconds to show that.
        while (game.Now < strokeEnd + 8 && shownAt is null)
        {
            // Half a frame either way picks out the one frame nearest to a second after the
            // stroke, so the level is decided once. It is done before the frame advances, so that
            // frame already sees the decision.
            if (decided != "nothing" && Math.Abs(game.Now - (strokeEnd + 1)) < GameFixture.FrameTime / 2)
            {
                if (decided == "win")
                {
                    controller.Win();
                }
                else
                {
                    controller.Fail();
                }
            }

            game.Frames(1);
            if (game.Runtime.Scene.Physics.AnyBodyMoving(0.05f, 3f))
            {
                lastMoving = game.Now;
            }

            if (button.ActiveSelf)
            {
                shownAt = game.Now;
            }
        }

        Assert.Equal(offered, shownAt is not null);
        // Only the first verdict is compared, and with nothing decided the list must be empty.
        Assert.Equal(decided == "nothing" ? [] : [decided], game.NamesOf(GameController.VerdictEventKind).Take(1));
        if (shownAt is double shown)
        {
            // The falling line moved for a while; the offer comes three seconds after it came to rest.
            Assert.True(lastMoving > strokeEnd + 0.5, $"the line came to rest at once ({lastMoving - strokeEnd:0.00} s)");
            // The allowance of one frame early and two late covers movement and button being
            // sampled only once per frame.
            Assert.InRange(shown - lastMoving, GameController.StillSecondsBeforeTryAgain - GameFixture.FrameTime, GameController.StillSecondsBeforeTryAgain + 2 * GameFixture.FrameTime);

            // Taking the offer must start the level again without counting as a loss: one more
            // game start, no verdict and no "Level_Fail" event.
            int starts = game.GameStarts.Count;
            game.Click("ButtonTryAgain");
            game.RunUntil(game.Now + 0.4);
            Assert.Equal(starts + 1, game.GameStarts.Count);
            Assert.Empty(game.NamesOf(GameController.VerdictEventKind));
            Assert.DoesNotContain(game.Events, e => e.Kind == "analytics" && e.Name == "Level_Fail");
        }
    }
}
