/*
 * Checks star ratings and all that hangs on them: the ink gauge, hints, losses in a row and skips.
 * StarRatingTests calls the rating formula directly, while StarsTests plays a two-level game whose
 * first level has a solution file. Its helpers chain together: Play launches, DrawInk draws a line
 * of a chosen share of par, DrawAndWin wins with it, and Restart or Lose leads to the next
 * attempt. Progress is read through the static LevelRecord and Config as well as the game's own
 * store, so those reads belong to the game that is running.
 */
using System.Numerics;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Input;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Platform.Ads;

namespace Inkshield.Tests.Game;

public sealed class StarRatingTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: 1.15 still gives three stars and 1.16 gives two. A
    /// hint caps the result at two but takes nothing off a lower one, so 1.6 gives two with or
    /// without it.
    /// </summary>
    public static TheoryData<float, bool, int> Ratios => new()
    {
        // ink as a multiple of par, hint shown, stars
        { 1.0f, false, 3 },
        { 1.15f, false, 3 },
        { 1.16f, false, 2 },
        { 1.6f, false, 2 },
        { 1.61f, false, 1 },
        { 0.7f, false, 3 },
        { 4f, false, 1 },
        { 1.0f, true, 2 },
        { 1.6f, true, 2 },
        { 1.61f, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Ratios))]
    public void Ink_against_par_earns_three_stars_to_115_percent_two_to_160_and_one_beyond(float ratio, bool hinted, int stars)
    {
        // A par that is not a round number makes the limits go through real floating-point
        // products, so a ratio of exactly 1.15 or 1.6 must survive the rounding.
        const float par = 7.3f;
        Assert.Equal(stars, StarRating.For(ratio * par, par, hinted));
    }

    /// <summary>
    /// A par of 0 leaves nothing to measure against, and 0 stars means unrated, below the one star
    /// any rated win gets.
    /// </summary>
    [Fact]
    public void A_level_without_a_par_earns_no_rating() => Assert.Equal(0, StarRating.For(3f, 0f, hinted: false));
}

/// <summary>
/// Stars, hints and skips played through the real game on a level whose shipped solution is a
/// straight 4 m stroke, so its par is 4.
/// </summary>
public sealed class StarsTests
{
    private const float Par = 4f;
    private const float LineY = 2f;
    private const string Hero = """{"name": "Hero", "components": [{"type": "CharacterProbe"}]}""";

    /// <summary>
    /// The same points as in the solution file below. They run from x = -2 to x = 2 at one height,
    /// which gives the length of 4 used as par.
    /// </summary>
    private static readonly Vector2[] s_solution = [new(-2f, LineY), new(-0.5f, LineY), new(1f, LineY), new(2f, LineY)];

    private static Dictionary<string, string> Files() => new()
    {
        ["Levels/LevelA.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Alpha"),
        ["Levels/LevelB.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Beta"),
        ["Levels/Solutions/A.json"] = """
            {"solution": {"start": 0.5, "points": [[-2, 2], [-0.5, 2], [1, 2], [2, 2]]},
             "miss": {"start": 0.5, "points": [[-2, -3], [2, -3]]}}
            """,
    };

    private static readonly string[] s_levels = ["A", "B"];

    /// <summary>
    /// Plays to 1 s before handing over the game, so tests start on a level that is up and running.
    /// A null userDataDir or ads leaves the choice to the fixture.
    /// </summary>
    private static GameFixture Play(string? userDataDir = null, AdNetworkOptions? ads = null)
    {
        var game = new GameFixture(Files(), userDataDir, ads);
        game.Launch(1, s_levels);
        game.RunUntil(1);
        return game;
    }

    private static AdNetworkOptions Network(float fillRate, float rewardSeconds = 1.5f) => new()
    {
        FillRate = fillRate,
        RewardSeconds = rewardSeconds,
        AutoCloseSeconds = AdNetworkOptions.UnattendedCloseSeconds,
    };

    /// <summary>
    /// Looked up anew at each use, because a restart loads the scene again and a kept reference
    /// would belong to the old attempt.
    /// </summary>
    private static LevelScore Score(GameFixture game) => game.Controller.score!;

    /// <summary>Draws a straight line of <paramref name="ratio"/> × par, in steps of half a metre or less.</summary>
    private static void DrawInk(GameFixture game, float ratio)
    {
        float length = ratio * Par;
        // For a ratio of 1.61 the line is 6.44 m, which takes 13 steps and so 14 points, from x =
        // -3.22 to x = 3.22. Rounding up keeps each step at half a metre or less.
        int steps = (int)MathF.Ceiling(length / 0.5f);
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            points[i] = new Vector2(-length / 2f + (length * i / steps), LineY);
        }

        game.Draw(points);
    }

    /// <summary>Draws, wins, and plays on until the stars have filled in; returns the stars shown.</summary>
    private static (int Stars, bool Best) DrawAndWin(GameFixture game, float ratio)
    {
        DrawInk(game, ratio);
        // The win is called directly, so the rating rests only on the ink just drawn and not on
        // how the level plays out.
        game.Controller.Win();
        game.RunUntil(game.Now + 2.5);
        WinStars stars = Score(game).winStars!;
        return (stars.filled, stars.best!.ActiveSelf);
    }

    private static void Restart(GameFixture game)
    {
        game.Controller.RestartLevel();
        game.RunUntil(game.Now + 1);
    }

    [Fact]
    public void The_best_stars_are_kept_across_attempts_and_launches_and_only_an_improvement_says_best()
    {
        string user = Directory.CreateTempSubdirectory("inkshield-stars-").FullName;
        try
        {
            using (GameFixture game = Play(user))
            {
                Assert.Equal(Par, Score(game).par, 4);
                // 1.61 × par earns one star, and as the first result it is also the best. One star
                // must play just the first star's sound.
                Assert.Equal((1, true), DrawAndWin(game, 1.61f));
                Assert.Equal(1, LevelRecord.Stars(0));
                Assert.Equal(
                    [WinStars.FirstStarSound],
                    game.NamesOf("sound").FindAll(n => n.StartsWith("Eff_Star", StringComparison.Ordinal)));

                Restart(game);
                Assert.Equal((3, true), DrawAndWin(game, 1.0f));
                Restart(game);
                // Two stars after three: the screen shows the new result without the best mark,
                // and the record stays at 3.
                Assert.Equal((2, false), DrawAndWin(game, 1.6f));
                Assert.Equal(3, LevelRecord.Stars(0));
            }

            using (var later = new GameFixture(Files(), user))
            {
                later.Launch(1, s_levels);
                // The store's key counts levels from 1 while LevelRecord counts from 0, so
                // "Stars1" and Stars(0) are the same level.
                Assert.Equal(3, later.Store.GetInt("Stars1"));
                Assert.Equal(3, LevelRecord.Stars(0));
                later.Runtime.LoadScene(GameController.MenuScene);
                later.Frames(2);
                Assert.Equal(3, later.Runtime.Scene.FindObjectOfType<StarTotal>()!.total);
                // Two levels at three stars each make 6 the most that can be had.
                Assert.Equal("3 / 6", later.Runtime.Scene.FindObjectOfType<StarTotal>()!.label!.text);
            }
        }
        finally
        {
            Directory.Delete(user, recursive: true);
        }
    }

    [Fact]
    public void The_ink_gauge_fills_while_drawing_and_marks_the_star_limits()
    {
        using GameFixture game = Play();
        InkGauge gauge = game.Runtime.Scene.FindObjectOfType<InkGauge>()!;
        Assert.Equal(0f, gauge.FillAmount);

        // Half drawn: 2 m of a 4 m par on a bar of twice the par.
        game.PointAt(new Vector2(-1f, LineY));
        game.Host.Pointer.Down = true;
        game.Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            game.PointAt(new Vector2(-1f + (i * 0.5f), LineY));
            game.Frames(1);
        }

        // Four moves of 0.5 m are 2 m of ink. The bar stands for twice the par, 8 m, so it is 2 /
        // 8 = 0.25 full.
        Assert.Equal(0.25f, gauge.FillAmount, 3);
        Assert.Equal(gauge.threeStarColor, gauge.fill!.color);
        float barLeft = -gauge.barSize.X / 2f;
        // Marks are placed from the bar's left end. As the bar spans two pars, the three-star
        // limit lies at 1.15 / 2 = 0.575 of its width and the two-star limit at 0.8.
        Assert.Equal(barLeft + (gauge.barSize.X * 1.15f / 2f), gauge.mark3!.Transform.LocalPosition.X, 3);
        Assert.Equal(barLeft + (gauge.barSize.X * 1.6f / 2f), gauge.mark2!.Transform.LocalPosition.X, 3);
        game.Host.Pointer.Down = false;
        game.Frames(1);
    }

    /// <summary>
    /// In the second row the ad closes after 2 s but its reward needs 5, so no hint is given. In
    /// the third no ad can be loaded and the player gets the hint without watching one.
    /// </summary>
    public static TheoryData<float, float, bool> HintViews => new()
    {
        // fill rate, seconds the ad must be watched for its reward (it closes itself after 2), hint given
        { 1f, 1.5f, true },
        { 1f, 5f, false },
        { 0f, 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(HintViews))]
    public void A_hint_is_given_for_a_watched_ad_or_when_none_is_loaded_and_shows_until_the_level_is_won(float fillRate, float rewardSeconds, bool given)
    {
        using GameFixture game = Play(ads: Network(fillRate, rewardSeconds));
        game.Click("ButtonHint");
        Assert.True(game.Controller.hintOffer!.panel!.IsOpen);
        game.Click("ButtonWatch");
        game.RunUntil(game.Now + 3);

        Assert.Equal(given, Score(game).Ghost != null);
        // Counted for a single service, so that one hint gives one event here.
        Assert.Equal(given ? 1 : 0, game.Events.Count(e => e.Kind == "analytics" && e.Name == nameof(LogEvent.Hint_Used) && Equals(e.Fields["service"], "social")));
        if (!given)
        {
            return;
        }

        // Kept across restarts of the level; the win it helps to is capped at 2 and ends it.
        Restart(game);
        Assert.NotNull(Score(game).Ghost);
        // The line matches par and would earn three stars without the hint. Winning ends the hint,
        // so the same line earns three on the next attempt.
        Assert.Equal((2, true), DrawAndWin(game, 1.0f));
        Restart(game);
        Assert.Null(Score(game).Ghost);
        Assert.Equal((3, true), DrawAndWin(game, 1.0f));
    }

    [Fact]
    public void The_hint_offer_opens_with_H_accepts_with_Enter_and_closes_with_Esc()
    {
        using GameFixture game = Play();
        Panel panel = game.Controller.hintOffer!.panel!;
        PressKey(game, Key.H);
        Assert.True(panel.IsOpen);
        PressKey(game, Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.Null(Score(game).Ghost);

        PressKey(game, Key.H);
        PressKey(game, Key.Enter);
        Assert.False(panel.IsOpen);
        Assert.NotNull(Score(game).Ghost);
    }

    [Fact]
    public void A_hint_offer_opened_mid_stroke_leaves_no_line_hanging()
    {
        using GameFixture game = Play();
        game.PointAt(new Vector2(-1f, LineY));
        game.Host.Pointer.Down = true;
        game.Frames(1);
        game.PointAt(new Vector2(0f, LineY));
        game.Frames(1);
        // The panel opens while the pointer is still down, and the release arrives while it is
        // open. The half-drawn line has to go and its ink must not count, or the next stroke would
        // start with ink already used.
        PressKey(game, Key.H);
        game.Host.Pointer.Down = false;
        game.Frames(1);
        PressKey(game, Key.Escape);

        Assert.Empty(game.Runtime.Scene.FindObjectsOfType<Line>());
        Assert.Equal(0f, Score(game).drawer!.inkUsed);
        DrawInk(game, 1f);
        Assert.Single(game.Runtime.Scene.FindObjectsOfType<Line>());
    }

    [Fact]
    public void The_ghost_traces_the_solution_files_points_with_the_fingertip()
    {
        using GameFixture game = Play();
        Score(game).GrantHint();
        HintGhost ghost = Score(game).Ghost!;
        Assert.Equal(s_solution, ghost.Points.ToArray());

        // Over one pass the fingertip comes by every point of the stroke, in order.
        int next = 0;
        // The index moves on only when the head comes near the point it is waiting for, so the
        // points must be reached in order. The limit of 150 frames makes a ghost that stalls fail
        // the test and not hang it.
        for (int frame = 0; frame < 150 && next < s_solution.Length; frame++)
        {
            Assert.Equal(ghost.Head, ghost.finger!.Transform.LocalPosition);
            // The head moves in steps from frame to frame and may not land exactly on a point,
            // hence the tolerance of 0.1.
            if (Vector2.Distance(ghost.Head, s_solution[next]) < 0.1f)
            {
                next++;
            }

            game.Frames(1);
        }

        Assert.Equal(s_solution.Length, next);
    }

    /// <summary>
    /// The press and the release each get a frame of their own, so a later press of the same key
    /// counts as a new one.
    /// </summary>
    private static void PressKey(GameFixture game, Key key)
    {
        game.Runtime.Keyboard.Set(key, true);
        game.Frames(1);
        game.Runtime.Keyboard.Set(key, false);
        game.Frames(1);
    }

    /// <summary>Loses the attempt and plays on for 3 s; returns whether the level started again.</summary>
    private static bool Lose(GameFixture game)
    {
        // A restart loads the same scene again, so a higher load count is what tells it from a
        // loss screen that stays up.
        int loads = game.SceneLoadsOf(GameController.GameScene).Count;
        game.Controller.Fail();
        game.RunUntil(game.Now + 3);
        bool restarted = game.SceneLoadsOf(GameController.GameScene).Count > loads;
        if (restarted)
        {
            // Gives the new attempt half a second to start before the caller acts on it.
            game.RunUntil(game.Now + 0.5);
        }

        return restarted;
    }

    /// <summary>
    /// Two losses, a win, then three losses. Had the win not cleared the count, the first loss
    /// after it would already be the third and would hold the screen.
    /// </summary>
    [Fact]
    public void Skip_is_offered_from_the_third_loss_in_a_row_and_a_win_starts_the_count_again()
    {
        using GameFixture game = Play();
        Assert.True(Lose(game));
        Assert.True(Lose(game));
        game.Controller.Win();
        game.RunUntil(game.Now + 1);
        Restart(game);

        Assert.True(Lose(game));
        Assert.False(game.Controller.btnSkip!.ActiveSelf);
        Assert.True(Lose(game));
        Assert.False(game.Controller.btnSkip!.ActiveSelf);

        // The third loss holds its screen: skip, or try again.
        Assert.False(Lose(game));
        Assert.True(game.Controller.btnSkip!.ActiveSelf);
        Assert.True(game.Controller.btnTryAgain!.ActiveSelf);
        game.Click("ButtonTryAgain");
        game.RunUntil(game.Now + 1);
        // Trying again does not clear the count, so the fourth loss in a row is held as well.
        Assert.False(Lose(game));
    }

    [Fact]
    public void The_held_loss_screen_takes_down_the_count_the_loss_cut_short()
    {
        var files = Files();
        // Only the mode of level A changes. In this mode a drawn line starts a countdown, which
        // the loss then has to interrupt.
        files["Levels/LevelA.json"] = GameFixture.LevelJson(GameMode.Rescue, Hero, "Alpha");
        using var game = new GameFixture(files);
        game.Launch(1, s_levels);
        // Puts the count one short of the limit, so a single loss brings up the skip offer. The
        // key's suffix counts levels from 1.
        game.Store.SetInt(LevelRecord.LossesKeyPrefix + "1", LevelRecord.LossesBeforeSkip - 1);
        game.RunUntil(1);
        DrawInk(game, 1f);
        game.RunUntil(game.Now + 1.5);
        Assert.True(game.Controller.txtCountDown!.GameObject.ActiveSelf);

        Assert.False(Lose(game));
        Assert.True(game.Controller.btnSkip!.ActiveSelf);
        Assert.False(game.Controller.txtCountDown.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The last of these losses is the one that is held, so the skip key is pressed while its
    /// screen is still up.
    /// </summary>
    [Fact]
    public void Skipping_saves_progress_as_a_win_would_without_stars_and_the_grid_marks_it()
    {
        using GameFixture game = Play();
        for (int i = 0; i < LevelRecord.LossesBeforeSkip; i++)
        {
            Lose(game);
        }

        PressKey(game, Key.S);
        game.RunUntil(game.Now + 1);

        // The skip moves both the saved progress and the current level on to index 1, which is why
        // the level now running is Beta.
        Assert.Equal((1, 1), (Config.saveLevel, Config.levelIndex));
        Assert.Equal("Beta", game.Controller.levelController!.levelName);
        // Stars and the skipped mark are separate records: a skipped level has no stars yet still
        // opens the way to the next one.
        Assert.Equal((0, true), (LevelRecord.Stars(0), LevelRecord.IsSkipped(0)));
        Assert.Equal(1, game.Store.GetInt("Skipped1"));

        game.Runtime.LoadScene(GameController.MenuScene);
        game.Frames(60);
        MenuGridLevel grid = game.Runtime.Scene.FindObjectOfType<MenuGridLevel>()!;
        ItemLevel first = grid.GetCellOfItem(0)!.itemLevel!;
        Assert.True(first.levelSkipped!.ActiveSelf);
        Assert.True(first.isUnLock);
        Assert.All(first.stars, star => Assert.False(star.ActiveSelf));

        // Coming back and winning it takes the mark off.
        Config.levelIndex = 0;
        game.Runtime.LoadScene(GameController.GameScene);
        game.RunUntil(game.Now + 1);
        // The level had no stars before, so this win is a best, and a real result replaces the
        // skipped mark.
        Assert.Equal((3, true), DrawAndWin(game, 1.0f));
        Assert.False(LevelRecord.IsSkipped(0));
    }
}
