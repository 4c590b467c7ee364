/*
 * Follows what happens when a level starts: labels, the opening cover, the count of starts that
 * makes the rate prompt due, resuming at the saved level, and a level whose template is missing.
 * The tests share one small level template, registered under the name T, and repeat it to build
 * lists of the length they need. Stored values are set on the fixture before the launch, because
 * the launch reads them. Time then moves by frames, and the tests compare controller state, stored
 * keys and recorded events.
 */
using Inkshield.Engine.Core;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class LevelStartTests
{
    private static readonly Dictionary<string, string> s_levels = new()
    {
        ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy, levelName: "Trial"),
    };

    [Theory]
    [InlineData(1, "Level 1")]
    [InlineData(10, "Level 10")]
    public void The_labels_show_the_level_number_and_name_and_the_cover_lifts(int level, string label)
    {
        using var game = new GameFixture(s_levels);
        string[] levels = new string[10];
        // Ten entries may name the same template, so level 10 exists while its title stays
        // "Trial". Number and title are thereby checked apart.
        Array.Fill(levels, "T");
        game.Launch(level, levels);
        GameController controller = game.Controller;
        Assert.Equal(label, controller.txtLevelIndex!.text);
        Assert.Equal(label + " complete!", controller.txtWinLevelName!.text);
        Assert.Equal("Trial", controller.txtLevelName!.text);
        Assert.Equal("Trial", controller.txtWinLevelTitle!.text);
        Assert.True(controller.splash!.GameObject.ActiveSelf);

        // Stops one frame short of 0.4 s, so the next two checks pin the cover's end to a single
        // frame.
        game.RunUntil(0.4 - GameFixture.FrameTime);
        Assert.True(controller.splash.GameObject.ActiveSelf);
        game.Frames(1);
        Assert.False(controller.splash.GameObject.ActiveSelf);
        Assert.Equal(0f, controller.splash.opacity);
    }

    /// <summary>
    /// Starts are counted from startsBefore + 1. In "wwffffffw" start 3 makes the prompt due but is
    /// lost, start 8 makes it due again while still lost, and the win at start 9 opens it once.
    /// With 28 before, "ffw" plays starts 29, 30 and 31: the 30th is lost and the 31st shows the
    /// prompt.
    /// </summary>
    public static TheoryData<int, string, int[]> RatePrompts => new()
    {
        // level starts before, each attempt (w: won and the win screen stays, q: won and restarted at
        // once, f: lost), the starts whose win screen opened the prompt
        { 0, "wwwwwwww", new[] { 3, 8 } },
        { 0, "wwfww", new[] { 4 } },
        { 0, "wwqww", new[] { 4 } },
        { 0, "wwffffffw", new[] { 9 } },
        { 13, "wwww", new[] { 15 } },
        { 28, "ffw", new[] { 31 } },
        { 0, "wwwf", new[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(RatePrompts))]
    public void The_3rd_8th_15th_and_30th_start_make_the_rate_prompt_due_and_the_next_win_screen_opens_it(
        int startsBefore, string attempts, int[] shownAt)
    {
        // The case gets a user directory of its own, so stored counts cannot pass between cases.
        // The game is disposed when the try block ends, before the finally block deletes the
        // directory.
        string userDir = Directory.CreateTempSubdirectory("inkshield-rate-").FullName;
        try
        {
            using var game = new GameFixture(s_levels, userDir);
            // Set before the launch, which adds the first start itself: 13 here makes the first
            // attempt start 14.
            game.Store.SetInt(Config.NumberOpenAppKey, startsBefore);
            game.Launch(1, ["T"]);
            GameObject prompt = LoadingController.instances!.puRates!;
            var shown = new List<int>();
            foreach (char attempt in attempts)
            {
                // Taken while the attempt is running, so the loop below can tell from a higher
                // count that the next one has begun.
                int starts = game.GameStarts.Count;
                game.RunUntil(game.Now + 0.5);
                int start = Config.numberOpenApp;
                Assert.False(prompt.ActiveSelf, $"start {start}: the prompt opened at the level start");
                GameController controller = game.Controller;
                if (attempt == 'f')
                {
                    controller.Fail();
                }
                else
                {
                    controller.Win();
                    // A "q" restarts 0.6 s after the win, before the prompt opens. Otherwise the
                    // wait covers the win screen's 0.5 s, the prompt's delay and 0.1 s to spare.
                    game.RunUntil(game.Now + (attempt == 'q' ? 0.6 : 0.5 + GameController.RatePromptDelaySeconds + 0.1));
                    if (prompt.ActiveSelf)
                    {
                        shown.Add(start);
                        // Closed by hand, because the checks on the way out and at the next start
                        // expect it shut.
                        prompt.SetActive(false);
                    }

                    controller.RestartLevel();
                }

                // The limit of 200 frames ends the wait if no new start ever comes.
                for (int frame = 0; frame < 200 && game.GameStarts.Count == starts; frame++)
                {
                    Assert.False(prompt.ActiveSelf, $"start {start}: the prompt opened on the way out");

                    // From the third loss in a row the loss screen waits for the player to try again.
                    if (controller.btnSkip!.ActiveSelf)
                    {
                        controller.RestartLevel();
                    }

                    game.Frames(1);
                }
            }

            Assert.Equal(shownAt, shown);
            // The analytics events must match the openings in number, so a prompt reported twice
            // fails even if it showed at the right starts.
            Assert.Equal(shownAt.Length, game.Events.Count(e => e.Kind == "analytics" && e.Name == "ShowRate" && (string)e.Fields["service"]! == "social"));
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    [Fact]
    public void Once_the_player_has_rated_the_prompt_is_never_due()
    {
        using var game = new GameFixture(s_levels);
        game.Store.SetInt(GameController.RateUsKey, 1);
        // Two earlier starts make this launch the third, which would otherwise make the prompt
        // due, so the rated flag alone keeps it away.
        game.Store.SetInt(Config.NumberOpenAppKey, 2);
        game.Launch(1, ["T"]);
        game.Controller.Win();
        game.RunUntil(game.Now + 3);
        Assert.Equal(3, Config.numberOpenApp);
        Assert.False(game.Store.HasKey(GameController.RateDueKey));
        Assert.False(LoadingController.instances!.puRates!.ActiveSelf);
    }

    [Fact]
    public void A_launch_without_a_level_resumes_at_the_saved_level()
    {
        using var game = new GameFixture(s_levels);
        // The saved level counts from 0, so 2 resumes at the level labelled "Level 3".
        game.Store.SetInt(Config.SaveLevelKey, 2);
        Assert.Equal(GameController.GameScene, game.Boot(["T", "T", "T", "T"]));
        game.Frames(1);
        Assert.Equal(2, Config.levelIndex);
        Assert.Equal("Level 3", game.Controller.txtLevelIndex!.text);
    }

    [Fact]
    public void A_level_name_without_a_template_costs_one_error_line_naming_the_file_and_opens_the_menu()
    {
        using var game = new GameFixture(s_levels);
        // Launch counts levels from 1, so 2 picks "Nope", for which the fixture holds no template.
        game.Launch(2, ["T", "Nope"]);
        game.Frames(3);

        var error = Assert.Single(game.ErrorLines());
        Assert.Contains("LevelNope.json", error.Name, StringComparison.Ordinal);
        Assert.Equal([GameController.GameScene, GameController.MenuScene], game.NamesOf("scene"));
        Assert.Equal(GameController.MenuScene, game.Runtime.Scene.Name);
        // A level that could not be built does not count as a start, so it brings no rate prompt
        // nearer.
        Assert.Equal(0, Config.numberOpenApp);
    }
}
