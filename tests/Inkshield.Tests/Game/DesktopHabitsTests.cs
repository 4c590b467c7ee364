/*
 * Drives the headless game by keys, clicks, pointer strokes and window focus, and checks how
 * pausing, restarting, moving on, muting and the settings panel respond. Launch brings a test half
 * a second into a level, Press turns a key into a full press and release, and PausePanel and
 * SettingsOpen search the current scene on each call, so they still work after a reload. Results
 * are read from the time scale, the recorded scene loads, the controller's flags and the saved
 * keys. The fixture's clock runs on unscaled time and keeps counting while the game is paused, so
 * a pause can itself be measured.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Platform;

namespace Inkshield.Tests.Game;

public sealed class DesktopHabitsTests
{
    private static GameFixture Launch(Action<GameFixture>? beforeLaunch = null)
    {
        var game = new GameFixture(new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy) });
        // Runs once the store exists but before the game starts, so a test can save a setting that
        // the launch will find.
        beforeLaunch?.Invoke(game);
        // The same level is listed twice so that a won level has a next one to go to.
        game.Launch(1, ["T", "T"]);
        game.RunUntil(0.5);
        return game;
    }

    /// <summary>Holds <paramref name="key"/> down for one frame, then lets it go for another.</summary>
    private static void Press(GameFixture game, Key key)
    {
        game.Runtime.Keyboard.Set(key, true);
        game.Frames(1);
        // The release gets a frame of its own; without it a second Press of the same key would
        // look like one long hold. A Press thus moves the clock by two frames.
        game.Runtime.Keyboard.Set(key, false);
        game.Frames(1);
    }

    private static Panel PausePanel(GameFixture game) => game.Runtime.Scene.FindObjectOfType<GamePause>()!.pausePanel!;

    /// <summary>
    /// Relies on the search passing over the Setting while its panel is closed. The pause panel is
    /// reached through GamePause instead, so it can be examined in either state.
    /// </summary>
    private static bool SettingsOpen(GameFixture game) => game.Runtime.Scene.FindObjectOfType<Setting>() is not null;

    [Fact]
    public void Esc_pauses_the_level_and_resumes_it_and_physics_stands_still_between()
    {
        using GameFixture game = Launch();
        Press(game, Key.Escape);
        Assert.True(PausePanel(game).IsOpen);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        double physics = game.Runtime.Time.FixedTime;
        // Two seconds of frames; the physics clock must read exactly the same afterwards, not
        // merely run slowly.
        game.Frames(120);
        Assert.Equal(physics, game.Runtime.Time.FixedTime);

        Press(game, Key.Escape);
        Assert.False(PausePanel(game).IsOpen);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        game.Frames(3);
        Assert.True(game.Runtime.Time.FixedTime > physics);
    }

    /// <summary>
    /// Panels close in reverse order of opening: the first Esc takes the settings, the second the
    /// prompt, and the third, with nothing left open, pauses. OpenRatePrompt wins the level on the
    /// way, so this also shows that Esc can still pause a won level.
    /// </summary>
    [Fact]
    public void Esc_closes_the_panel_on_top_before_it_pauses()
    {
        using GameFixture game = Launch();
        GameObject prompt = game.OpenRatePrompt();

        // The prompt takes every press, so the settings open here as the scene's own call would open them.
        game.Runtime.Scene.FindObjectOfType<KeyShortcuts>()!.setting!.GetComponent<Panel>()!.Open();
        Assert.True(SettingsOpen(game));

        Press(game, Key.Escape);
        Assert.False(SettingsOpen(game));
        Assert.True(prompt.ActiveSelf);
        Assert.False(PausePanel(game).IsOpen);

        Press(game, Key.Escape);
        Assert.False(prompt.ActiveSelf);
        Assert.False(PausePanel(game).IsOpen);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        Press(game, Key.Escape);
        Assert.True(PausePanel(game).IsOpen);
    }

    /// <summary>
    /// The paused case starts with the time scale at 0, so it fails if the restart's fade waits on
    /// frozen time.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_restarts_as_the_restart_button_does_even_from_the_pause_menu(bool paused)
    {
        using GameFixture game = Launch();
        if (paused)
        {
            Press(game, Key.Escape);
        }

        double pressed = game.Now;
        Press(game, Key.R);
        Assert.True(game.Controller.isRestart);
        game.RunUntil(pressed + 0.5);

        // The restart button's own 0.2 s fade, then a fresh attempt that runs in unfrozen time.
        double reload = Assert.Single(game.SceneLoadsOf(GameController.GameScene));
        // The upper bound leaves 0.06 s, between three and four frames, for the key to be read and
        // the load to be asked for. The launch's own load has a negative time on this clock, so
        // SceneLoadsOf leaves it out.
        Assert.InRange(reload - pressed, 0.2, 0.26);
        Assert.Equal(2, game.GameStarts.Count);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // The controller is looked up afresh here, after the reload, so the flag belongs to the
        // new attempt and must not carry over.
        Assert.False(game.Controller.isRestart);
    }

    [Theory]
    [InlineData("ButtonPauseRestart", GameController.GameScene)]
    [InlineData("ButtonPauseMenu", GameController.MenuScene)]
    public void The_pause_menus_way_out_resumes_and_leaves_after_the_usual_fade(string button, string scene)
    {
        using GameFixture game = Launch();
        game.Click("ButtonPause");
        // Without this check the test could pass on a menu that had not frozen the game, and the
        // time scale asserted at the end would prove nothing.
        Assert.True(PausePanel(game).IsOpen);

        double pressed = game.Now;
        game.Click(button);
        game.RunUntil(pressed + 0.5);

        Assert.InRange(Assert.Single(game.SceneLoadsOf(scene)) - pressed, 0.2, 0.26);
        Assert.Equal(scene, game.Runtime.Scene.Name);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Enter_takes_the_next_level_button_only_once_it_shows()
    {
        using GameFixture game = Launch();
        Press(game, Key.Enter);
        Assert.False(game.Controller.isNextLevel);

        game.Controller.Win();
        // The button appears some time after the win; 0.6 s is enough for it.
        game.RunUntil(game.Now + 0.6);
        Assert.True(game.Controller.btnNextLevel!.ActiveSelf);

        // Alt+Enter belongs to the window: it toggles fullscreen.
        game.Runtime.Keyboard.Set(Key.LeftAlt, true);
        Press(game, Key.Enter);
        // Alt stays down through both frames of the press, so neither the key going down nor its
        // release is seen as a plain Enter.
        game.Runtime.Keyboard.Set(Key.LeftAlt, false);
        Assert.False(game.Controller.isNextLevel);

        Press(game, Key.Enter);
        Assert.True(game.Controller.isNextLevel);
        // Level 1 was launched counting from 1, so index 1 is the second entry of the list.
        Assert.Equal(1, Config.levelIndex);
        Assert.Contains(SoundController.LevelNext, game.NamesOf("sound"));
    }

    /// <summary>
    /// Muting is saved by the presence of MuteKey: M adds the key, and a second M removes it. The
    /// switch in the panel has to agree with that state both when it opens after the change and
    /// when the key is pressed while it is showing.
    /// </summary>
    [Fact]
    public void M_switches_the_sound_through_the_settings_switch_whether_the_panel_is_open_or_not()
    {
        using GameFixture game = Launch();
        SoundController sound = SoundController.instances!;

        Press(game, Key.M);
        Assert.True(game.Store.HasKey(SoundController.MuteKey));
        Assert.True(sound.audioBGSource!.mute);

        game.Click("ButtonSettings");
        Setting setting = game.Runtime.Scene.FindObjectOfType<Setting>()!;
        Assert.True(setting.soundOff!.ActiveSelf);
        Press(game, Key.M);
        Assert.False(game.Store.HasKey(SoundController.MuteKey));
        Assert.False(sound.audioBGSource.mute);
        Assert.True(setting.soundOn!.ActiveSelf);
        Assert.False(setting.soundOff.ActiveSelf);
    }

    [Fact]
    public void The_keys_do_nothing_under_a_full_screen_advertisement()
    {
        using GameFixture game = Launch();
        // The fixture's default ad network never fills, so the inspector is used to put an overlay
        // on screen.
        game.Runtime.Ads.OpenAdInspector(null);
        Assert.True(game.Runtime.Ads.IsOverlayShown);

        Press(game, Key.Escape);
        Press(game, Key.R);
        Press(game, Key.M);

        Assert.False(PausePanel(game).IsOpen);
        Assert.False(game.Controller.isRestart);
        Assert.False(game.Store.HasKey(SoundController.MuteKey));
    }

    [Fact]
    public void In_the_level_grid_the_settings_open_from_their_button_or_Esc_Esc_closes_them_and_M_switches_the_sound()
    {
        using GameFixture game = Launch();
        game.Controller.GoTomenu();
        // Leaves time for the way out of the level and for the menu scene to load.
        game.RunUntil(game.Now + 1.5);
        Assert.Equal(GameController.MenuScene, game.Runtime.Scene.Name);

        game.Click("ButtonSettings");
        Assert.True(SettingsOpen(game));
        Press(game, Key.Escape);
        Assert.False(SettingsOpen(game));

        // Nothing to pause here: Esc brings the settings back, and takes them away again.
        Press(game, Key.Escape);
        Assert.True(SettingsOpen(game));
        Press(game, Key.Escape);
        Assert.False(SettingsOpen(game));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        Press(game, Key.M);
        Assert.True(game.Store.HasKey(SoundController.MuteKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stroke_held_through_a_pause_is_dropped_and_the_next_one_draws_as_usual(bool byFocus)
    {
        using GameFixture game = Launch();
        List<Line> Lines() => game.Runtime.Scene.FindObjectsOfType<Line>();
        // The stroke is made by hand because Draw would release the button, and this one must
        // still be held when the pause comes.
        game.PointAt(new Vector2(-2f, 2f));
        game.Host.Pointer.Down = true;
        game.Frames(1);
        game.PointAt(new Vector2(-1f, 2f));
        game.Frames(1);
        Assert.Single(Lines());

        if (byFocus)
        {
            game.Runtime.Focus.Report(false);
        }
        else
        {
            Press(game, Key.Escape);
        }

        // The button goes up while the game is paused, so the release is not there to be seen
        // after the resume. A stroke kept through the pause would go on following the pointer.
        game.Host.Pointer.Down = false;
        game.Frames(2);
        if (byFocus)
        {
            game.Runtime.Focus.Report(true);
        }

        // Needed in both cases: the focus coming back leaves the pause menu open, so Esc is what
        // resumes the game.
        Press(game, Key.Escape);

        // The pointer wanders with no button held: nothing follows it.
        game.PointAt(new Vector2(1f, 0f));
        game.Frames(3);
        Assert.Empty(Lines());

        game.Draw(new Vector2(-2f, 1f), new Vector2(0f, 1f));
        Line line = Assert.Single(Lines());
        // A body that is no longer kinematic shows that the new stroke was finished and handed to
        // physics.
        Assert.False(line.rigidBody!.IsKinematic);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_window_focus_pauses_the_level_with_its_menu_unless_switched_off(int? setting, bool pauses)
    {
        using GameFixture game = Launch(g =>
        {
            // Null leaves the key unsaved, which tests the default: pausing is on until a 0 is
            // stored.
            if (setting is int value)
            {
                g.Store.SetInt(GamePause.FocusPauseKey, value);
            }
        });

        game.Runtime.Focus.Report(false);
        game.Frames(1);
        Assert.Equal(pauses ? 0f : 1f, game.Runtime.Time.TimeScale);
        Assert.Equal(pauses, PausePanel(game).IsOpen);

        // Back in front, the player finds the pause menu and resumes from it.
        game.Runtime.Focus.Report(true);
        game.Frames(1);
        Assert.Equal(pauses ? 0f : 1f, game.Runtime.Time.TimeScale);
        if (pauses)
        {
            game.Click("ButtonResume");
        }

        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(PausePanel(game).IsOpen);
    }

    /// <summary>
    /// A won level is held just for as long as the focus is away and runs again by itself, unlike
    /// an undecided one, whose menu waits for the player.
    /// </summary>
    [Fact]
    public void Losing_the_focus_on_a_won_level_holds_it_without_the_pause_menu()
    {
        using GameFixture game = Launch();
        game.Controller.Win();
        game.Runtime.Focus.Report(false);
        game.Frames(1);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.False(PausePanel(game).IsOpen);

        game.Runtime.Focus.Report(true);
        game.Frames(1);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The pause made by hand comes first, so the focus leaving and returning must not be taken as
    /// the reason for it and undo it.
    /// </summary>
    [Fact]
    public void The_focus_coming_back_leaves_a_level_the_player_paused_paused()
    {
        using GameFixture game = Launch();
        Press(game, Key.Escape);
        game.Runtime.Focus.Report(false);
        game.Runtime.Focus.Report(true);
        game.Frames(2);
        Assert.True(PausePanel(game).IsOpen);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        game.Click("ButtonResume");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The reload is due 1.5 s of game time after the loss. About 0.5 s passes before the pause,
    /// and the 3 s pause outlasts the remaining second, so a timer on real time would reload during
    /// it and fail the empty check.
    /// </summary>
    [Fact]
    public void A_loss_paused_halfway_waits_and_then_reloads_the_level_as_late_as_the_pause_lasted()
    {
        using GameFixture game = Launch();
        double failed = game.Now;
        game.Controller.Fail();
        game.RunUntil(failed + 0.5);
        Press(game, Key.Escape);
        double pausedAt = game.Now;
        game.RunUntil(pausedAt + 3);
        Assert.Empty(game.SceneLoadsOf(GameController.GameScene));
        Press(game, Key.Escape);
        // Both ends are read one frame after the key took effect, since Press adds a release
        // frame, so the two delays cancel and the difference is the true length of the pause.
        double pauseLength = game.Now - pausedAt;

        game.RunUntil(failed + 1.5 + pauseLength + 0.1);
        double reload = Assert.Single(game.SceneLoadsOf(GameController.GameScene));
        // Allows three frames either way around 1.5 s.
        Assert.InRange(reload - failed - pauseLength, 1.45, 1.55);
    }

    [Fact]
    public void A_win_paused_before_its_pose_shows_the_next_level_button_only_after_the_resume()
    {
        using GameFixture game = Launch();
        game.Controller.Win();
        game.Click("ButtonPause");
        // Over three times the 0.6 s in which the button shows when nothing is paused.
        game.RunUntil(game.Now + 2);
        Assert.False(game.Controller.btnNextLevel!.ActiveSelf);

        game.Click("ButtonResume");
        game.RunUntil(game.Now + 0.6);
        Assert.True(game.Controller.btnNextLevel.ActiveSelf);
    }
}
