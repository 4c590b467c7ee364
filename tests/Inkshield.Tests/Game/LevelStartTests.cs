/*
 * Checks what happens when the game scene starts a level: the labels, the lifting of the cover,
 * the count of starts that triggers the rating popup, and the fallback to the menu when a level
 * has no template. Each test launches a GameFixture and steps its frames. The start count is kept
 * in the user folder, so fixtures on the same folder continue it.
 */
using Inkshield.Game;

namespace Inkshield.Tests.Game;

[Collection(GameStatics.Name)]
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
        Array.Fill(levels, "T");
        game.Launch(level, levels);
        GameController controller = game.Controller;
        Assert.Equal(label, controller.txtLevelIndex!.text);
        Assert.Equal(label, controller.txtWinLevelName!.text);
        Assert.Equal("Trial", controller.txtLevelName!.text);
        Assert.True(controller.splash!.GameObject.ActiveSelf);

        // Stopping one frame short of 0.4 s pins the lift to a single frame: the cover is still
        // active here and gone, with opacity 0, after the next.
        game.RunUntil(0.4 - GameFixture.FrameTime);
        Assert.True(controller.splash.GameObject.ActiveSelf);
        game.Frames(1);
        Assert.False(controller.splash.GameObject.ActiveSelf);
        Assert.Equal(0f, controller.splash.opacity);
    }

    /// <summary>
    /// Each launch makes 11 starts, the launch itself and ten restarts, so three launches reach 33
    /// and pass the last threshold. Starts 3 and 8 fall in the first launch, 15 in the second (12
    /// to 22) and 30 in the third (23 to 33).
    /// </summary>
    [Fact]
    public void The_rate_popup_opens_on_the_3rd_8th_15th_and_30th_start_counted_across_restarts_and_launches()
    {
        string userDir = Directory.CreateTempSubdirectory("inkshield-rate-").FullName;
        try
        {
            var shownAt = new List<int>();
            for (int launch = 0; launch < 3; launch++)
            {
                using var game = new GameFixture(s_levels, userDir);
                game.Launch(1, ["T"]);
                for (int attempt = 0; attempt < 11; attempt++)
                {
                    game.Frames(1);
                    var popup = LoadingController.instances!.puRates!;
                    if (popup.ActiveSelf)
                    {
                        shownAt.Add(Config.numberOpenApp);
                        // The popup belongs to a controller that survives restarts. Left open, it
                        // would be recorded again on the next pass.
                        popup.SetActive(false);
                    }

                    // The last pass does not restart, since that would begin a twelfth start which
                    // no pass looks at.
                    if (attempt < 10)
                    {
                        game.Controller.RestartLevel();
                        game.RunUntil(game.Now + 0.3);
                    }
                }
            }

            Assert.Equal([3, 8, 15, 30], shownAt);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    /// <summary>
    /// The stored count of 2 makes this launch the third start, one that would otherwise open the
    /// popup, so only the rating key can keep it closed.
    /// </summary>
    [Fact]
    public void Once_the_player_has_rated_the_popup_never_opens()
    {
        using var game = new GameFixture(s_levels);
        game.Store.SetInt(GameController.RateUsKey, 1);
        game.Store.SetInt(Config.NumberOpenAppKey, 2);
        game.Launch(1, ["T"]);
        game.Frames(1);
        Assert.Equal(3, Config.numberOpenApp);
        Assert.False(LoadingController.instances!.puRates!.ActiveSelf);
    }

    [Fact]
    public void A_launch_without_a_level_resumes_at_the_saved_level()
    {
        using var game = new GameFixture(s_levels);
        game.Store.SetInt(Config.SaveLevelKey, 2);
        Assert.Equal(GameController.GameScene, game.Boot(["T", "T", "T", "T"]));
        game.Frames(1);
        Assert.Equal(2, Config.levelIndex);
        Assert.Equal("Level 3", game.Controller.txtLevelIndex!.text);
    }

    /// <summary>
    /// The game scene opens first and only then gives way to the menu. The count of 0 shows that
    /// the failed start was not counted towards the rating popup.
    /// </summary>
    [Fact]
    public void A_level_name_without_a_template_costs_one_error_line_naming_the_file_and_opens_the_menu()
    {
        using var game = new GameFixture(s_levels);
        game.Launch(2, ["T", "Nope"]);
        game.Frames(3);

        var error = Assert.Single(game.ErrorLines());
        Assert.Contains("LevelNope.json", error.Name, StringComparison.Ordinal);
        Assert.Equal([GameController.GameScene, GameController.MenuScene], game.NamesOf("scene"));
        Assert.Equal(GameController.MenuScene, game.Runtime.Scene.Name);
        Assert.Equal(0, Config.numberOpenApp);
    }
}
