/*
 * Plays a small three-level game and checks what follows a win, a loss, a restart, a trip to the
 * menu and a press of Next. Play launches the fixture and runs it to time 1; a test then calls the
 * controller or clicks a button, advances the game's clock and compares the recorded verdicts,
 * haptics, sounds and scene loads with what it expects. Progress is read through the static
 * Config, which the tests preset after the launch and before the win. Levels are numbered from 1
 * when launched, but Config.levelIndex counts from 0.
 */
using Inkshield.Engine.Services;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

public sealed class OutcomeTests
{
    private const string Hero = """{"name": "Hero", "components": [{"type": "CharacterProbe"}]}""";

    /// <summary>
    /// The caller owns the returned game and must dispose it. With levels left null the list is A,
    /// B, C, so level 2 is the one named "Beta".
    /// </summary>
    private static GameFixture Play(int level = 1, string[]? levels = null, string? userDataDir = null)
    {
        var game = new GameFixture(
            new Dictionary<string, string>
            {
                ["Levels/LevelA.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Alpha"),
                ["Levels/LevelB.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Beta"),
                ["Levels/LevelC.json"] = GameFixture.LevelJson(GameMode.Destroy, Hero, "Gamma"),
            },
            userDataDir);
        game.Launch(level, levels ?? ["A", "B", "C"]);
        game.RunUntil(1);
        return game;
    }

    /// <summary>
    /// The mixed rows tell the guard from the haptic: after a loss, a win still adds "Success"
    /// although the verdict stays "fail", while a second loss adds no second "Failure".
    /// </summary>
    public static TheoryData<string[], string, string[]> Sequences => new()
    {
        // calls, verdict, haptics in order
        { ["win", "fail"], "win", ["Success"] },
        { ["fail", "win"], "fail", ["Failure", "Success"] },
        { ["win", "win"], "win", ["Success", "Success"] },
        { ["fail", "fail"], "fail", ["Failure"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_first_verdict_stands_and_the_success_haptic_plays_before_the_guard(string[] calls, string verdict, string[] haptics)
    {
        using GameFixture game = Play();
        foreach (string call in calls)
        {
            if (call == "win")
            {
                game.Controller.Win();
            }
            else
            {
                game.Controller.Fail();
            }
        }

        game.Frames(1);
        // A single entry is expected for two calls, so the later call must not record a verdict.
        // The sounds follow the verdict too: fail then win gives one FailSound and no
        // LevelComplete.
        Assert.Equal([verdict], game.NamesOf(GameController.VerdictEventKind));
        Assert.Equal(haptics, game.NamesOf("haptic"));
        Assert.Equal(verdict == "win" ? 1 : 0, game.TimesOf("sound", SoundController.LevelComplete).Count);
        Assert.Equal(verdict == "fail" ? 1 : 0, game.TimesOf("sound", SoundController.FailSound).Count);
    }

    [Fact]
    public void A_win_flashes_the_check_mark_then_poses_the_character_and_shows_the_next_button_half_a_second_later()
    {
        using GameFixture game = Play();
        GameController controller = game.Controller;
        Inkshield.Engine.Core.GameObject tick = controller.levelController!.tick!;
        double won = game.Now;
        controller.Win();

        Assert.True(tick.ActiveSelf);
        Assert.False(controller.btnHint!.ActiveSelf);
        Assert.True(controller.vfxComplete!.IsPlaying);
        // Stopping one frame short of the half second and then running a single frame pins the
        // change to that exact frame, neither earlier nor later.
        game.RunUntil(won + 0.5 - GameFixture.FrameTime);
        Assert.True(tick.ActiveSelf);
        Assert.False(controller.btnNextLevel!.ActiveSelf);

        game.Frames(1);
        Assert.False(tick.ActiveSelf);
        Assert.True(controller.btnNextLevel.ActiveSelf);
        Assert.Equal([Math.Round(won + 0.5, 4)], game.TimesOf("probe", "Hero.SetWin"));
    }

    [Fact]
    public void A_loss_covers_the_screen_and_replays_the_same_level_one_and_a_half_seconds_later()
    {
        using GameFixture game = Play(level: 2);
        double failed = Math.Round(game.Now, 4);
        game.Controller.Fail();
        game.RunUntil(failed + 1);
        Assert.True(game.Controller.splash!.GameObject.ActiveSelf);

        game.RunUntil(failed + 3);
        Assert.Equal([Math.Round(failed + 1.5, 4)], game.SceneLoadsOf(GameController.GameScene));
        // One start comes from the launch and one from the replay. Index 1 is still level 2, so a
        // loss leaves the progress where it was.
        Assert.Equal(2, game.GameStarts.Count);
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal("Beta", game.Controller.levelController!.levelName);
        Assert.False(game.Controller.isGameOver);
    }

    [Fact]
    public void Restart_reloads_once_after_a_short_fade_and_menu_repeats_on_every_press()
    {
        using GameFixture game = Play();
        game.Click("ButtonRestart");
        double pressed = game.Now;
        // The second request arrives while the first one's fade is still pending, and must add
        // neither a scene load nor a haptic.
        game.Controller.RestartLevel();
        game.RunUntil(pressed + 1);
        Assert.Equal([Math.Round(pressed + 0.2, 4)], game.SceneLoadsOf(GameController.GameScene));
        Assert.Equal(["SoftImpact"], game.NamesOf("haptic"));

        game.RunUntil(game.Now + 1);
        game.Controller.GoTomenu();
        game.Controller.GoTomenu();
        game.RunUntil(game.Now + 0.5);
        Assert.Equal(2, game.SceneLoadsOf(GameController.MenuScene).Count);
    }

    /// <summary>
    /// A win saves the next index but never lowers the saved one: from 0, level 1 saves 1; a saved
    /// 2 survives winning level 2; and level 3, the last, saves 2 and not 3.
    /// </summary>
    public static TheoryData<int, int, int> WinsSavedAtOnce => new()
    {
        // level won (1-based), saved level before, saved level on disk before Next is pressed
        { 1, 0, 1 },
        { 2, 2, 2 },
        { 3, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(WinsSavedAtOnce))]
    public void A_win_unlocks_the_next_level_on_disk_before_next_is_pressed(int level, int savedBefore, int savedOnDisk)
    {
        using GameFixture game = Play(level);
        Config.saveLevel = savedBefore;
        game.Controller.Win();

        // A second store opened on the same directory sees what was written to disk, not what the
        // game's own store holds in memory.
        var store = new PersistentStore(game.UserDataDir, new Logger(null, null));
        Assert.Equal(savedOnDisk, store.GetInt(Config.SaveLevelKey));
        Assert.Equal(level - 1, Config.levelIndex);
    }

    /// <summary>
    /// In the second row a replayed level 1 leaves the saved 2 alone. In the last, the index moves
    /// to 3, one past the end of the three levels, which opens the menu while the saved level stays
    /// 2.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Advances => new()
    {
        // level played (1-based), saved level before, levelIndex after, saved level after, scene opened
        { 1, 0, 1, 1, GameController.GameScene },
        { 1, 2, 1, 2, GameController.GameScene },
        { 2, 1, 2, 2, GameController.GameScene },
        { 3, 2, 3, 2, GameController.MenuScene },
    };

    [Theory]
    [MemberData(nameof(Advances))]
    public void Next_level_advances_the_progress_once_and_the_last_level_leads_to_the_menu(
        int level, int savedBefore, int indexAfter, int savedAfter, string scene)
    {
        using GameFixture game = Play(level);
        Config.saveLevel = savedBefore;
        game.Controller.Win();
        // The button appears half a second after the win, so the click has to wait longer than
        // that.
        game.RunUntil(game.Now + 0.6);
        game.Click("ButtonNext");
        // Repeats the request the click has already made; a second advance would show in the
        // index, the sound and the scene loads.
        game.Controller.NextLevel();
        game.RunUntil(game.Now + 0.5);

        Assert.Equal(indexAfter, Config.levelIndex);
        Assert.Equal(savedAfter, Config.saveLevel);
        Assert.Single(game.TimesOf("sound", SoundController.LevelNext));
        Assert.Single(game.SceneLoadsOf(scene));
        if (scene == GameController.GameScene)
        {
            Assert.Equal(2, game.GameStarts.Count);
            Assert.Equal("Level " + (indexAfter + 1), game.Controller.txtLevelIndex!.text);
        }
    }
}
