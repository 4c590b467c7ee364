/*
 * Drives the settings panel and the rate prompt by clicking their buttons in a launched one-level
 * game, then checks the key store, the audio sources, the level clock, the toast and the web page
 * opener. Launch starts the game on a generated level and runs it for half a second; OpenSettings
 * or the fixture's OpenRatePrompt then brings up the panel under test. SoundController and
 * LoadingController are reached through static instances, so the tests read them only after Launch
 * has returned. WitnessOpener notes the rated state at the moment of opening, which lets a test
 * prove the order of two steps.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Tests.Platform;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Game;

public sealed class SettingsTests
{
    private const string StorePage = "https://inkshield.dev/";

    /// <summary>Keeps each address, with whether the player was already recorded as having rated at that moment.</summary>
    private sealed class WitnessOpener : IAddressOpener
    {
        /// <summary>
        /// Asked inside Open, so a test can plug in a check of the game's state that runs at the
        /// moment the page is opened. Until a test sets it, the recorded flag is false whatever the
        /// game holds.
        /// </summary>
        public Func<bool> RatedNow = () => false;

        /// <summary>What the opener answers: false as on a machine with nothing to open a web page.</summary>
        public bool Handled = true;

        public List<(string Address, bool RatedBefore)> Opened { get; } = new();

        public bool Open(string address)
        {
            Opened.Add((address, RatedNow()));
            return Handled;
        }
    }

    /// <summary>
    /// Builds the game and plays it to 0.5 s. The beforeLaunch action runs when the fixture and its
    /// store exist but the game has not started, which is the moment to hook up anything that needs
    /// the fixture itself. The caller owns the result and disposes it.
    /// </summary>
    private static GameFixture Launch(IAddressOpener? opener = null, Action<GameFixture>? beforeLaunch = null)
    {
        var game = new GameFixture(
            new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy) },
            opener: opener);
        beforeLaunch?.Invoke(game);
        game.Launch(1, ["T"]);
        game.RunUntil(0.5);
        return game;
    }

    /// <summary>
    /// Throws when the click brings up no panel, so a test stops here with a clear message and not
    /// later on a null reference.
    /// </summary>
    private static Setting OpenSettings(GameFixture game)
    {
        game.Click("ButtonSettings");
        return game.Runtime.Scene.FindObjectOfType<Setting>() ?? throw new InvalidOperationException("The settings panel did not open.");
    }

    /// <summary>
    /// Only the value 1 counts as vibration on. The last row holds 7: the panel shows the switch
    /// off and writes 0 back, just as it does for a missing key.
    /// </summary>
    public static TheoryData<bool, int?, bool, int> OpeningStates => new()
    {
        // "Mute" present, "Vibration" value (null: no key), vibration shown on, "Vibration" after opening
        { true, 1, true, 1 },
        { false, 0, false, 0 },
        { false, null, false, 0 },
        { true, 7, false, 0 },
    };

    /// <summary>
    /// The keys are changed after the launch, behind the controller's back, so the values checked
    /// below can only come from the panel reading the store as it opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpeningStates))]
    public void Opening_the_panel_shows_and_rewrites_what_the_store_holds(bool muted, int? vibration, bool vibrationShownOn, int vibrationAfter)
    {
        using GameFixture game = Launch();
        SoundController sound = SoundController.instances!;
        // Mute is stored as the presence of its key and not as a value, so the unmuted case writes
        // nothing.
        if (muted)
        {
            game.Store.SetInt(SoundController.MuteKey, 1);
        }

        if (vibration is int v)
        {
            game.Store.SetInt(SoundController.VibrationKey, v);
        }
        else
        {
            // A launch on an empty store leaves vibration at 1, so the key has to be deleted for
            // the panel to find none.
            game.Store.DeleteKey(SoundController.VibrationKey);
        }

        Setting setting = OpenSettings(game);

        Assert.Equal(!muted, setting.soundOn!.ActiveSelf);
        Assert.Equal(muted, setting.soundOff!.ActiveSelf);
        Assert.Equal(muted, game.Store.HasKey(SoundController.MuteKey));
        // The audio source follows the key as well: opening the panel applies the mute and does
        // not just draw the switch.
        Assert.Equal(muted, sound.audioBGSource!.mute);
        Assert.Equal(vibrationShownOn, setting.vibrationOn!.ActiveSelf);
        Assert.Equal(!vibrationShownOn, setting.vibrationOff!.ActiveSelf);
        Assert.Equal(vibrationAfter, game.Store.GetInt(SoundController.VibrationKey));

        // The auto-pause switch is on until the player turns it off, and is written as such.
        Assert.True(setting.focusPauseOn!.ActiveSelf);
        Assert.Equal(1, game.Store.GetInt(GamePause.FocusPauseKey));
    }

    [Fact]
    public void Pressing_the_shown_half_of_each_switch_flips_it_and_the_store_and_the_panel_holds_the_level_while_open()
    {
        using GameFixture game = Launch();
        Setting setting = OpenSettings(game);
        EventSystem events = game.Runtime.EventSystem;
        // An open panel stops the level's clock by setting its time scale to 0; closing it must
        // bring back 1, which the last line of the test checks.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        Assert.True(events.Click(setting.soundOn!));
        Assert.True(game.Store.HasKey(SoundController.MuteKey));
        Assert.True(SoundController.instances!.audioSource!.mute);
        Assert.True(setting.soundOff!.ActiveSelf);
        Assert.False(setting.soundOn!.ActiveSelf);
        // After the first click the "on" half is hidden, so the way back goes through the "off"
        // half. Unmuting removes the key and does not write 0.
        Assert.True(events.Click(setting.soundOff));
        Assert.False(game.Store.HasKey(SoundController.MuteKey));
        Assert.False(SoundController.instances.audioSource!.mute);

        Assert.True(events.Click(setting.vibrationOn!));
        Assert.Equal(0, game.Store.GetInt(SoundController.VibrationKey));
        Assert.True(setting.vibrationOff!.ActiveSelf);
        Assert.True(events.Click(setting.focusPauseOn!));
        Assert.Equal(0, game.Store.GetInt(GamePause.FocusPauseKey));
        Assert.True(setting.focusPauseOff!.ActiveSelf);

        game.Click("ButtonClose");
        Assert.Null(game.Runtime.Scene.FindObjectOfType<Setting>());
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Unlike the prompt's button, the panel's button leaves no record of a rating, so a second
    /// press opens the page again.
    /// </summary>
    [Fact]
    public void The_panels_rate_button_opens_the_store_page_at_every_press_and_never_counts_as_rated()
    {
        var opener = new WitnessOpener();
        using GameFixture game = Launch(opener);
        OpenSettings(game);

        game.Click("ButtonRate");
        game.Click("ButtonRate");

        // RatedNow is left at its default here, so these pairs show the address and the number of
        // openings; the two checks after them show that nothing was recorded.
        Assert.Equal([(StorePage, false), (StorePage, false)], opener.Opened);
        Assert.False(game.Store.HasKey(GameController.RateUsKey));
        Assert.Equal(0, RateEvents(game));
    }

    [Theory]
    [InlineData("ButtonRate", true, "Thank you!", "inkshield.dev opens in your browser")]
    [InlineData("ButtonRate", false, "No browser to open the page", "Rate us at inkshield.dev")]
    [InlineData("ButtonRestore", true, "Nothing to restore", "Inkshield has no purchases: all of it is yours")]
    public void The_panels_page_and_restore_buttons_answer_on_screen_for_a_while(string button, bool handled, string title, string detail)
    {
        var opener = new WitnessOpener { Handled = handled };
        using GameFixture game = Launch(opener);
        OpenSettings(game);
        // The toast is in the scene before it has anything to say, so it is found first and must
        // be hidden; otherwise the later check could pass on an older message.
        Toast toast = Toast.Find(game.Runtime.Scene)!;
        Assert.False(toast.Showing);

        game.Click(button);

        Assert.True(toast.Showing);
        Assert.Equal((title, detail), (toast.title!.text, toast.detail!.text));

        // The answer goes by itself in real time, whatever the paused level's clock does.
        game.RunUntil(game.Now + toast.showSeconds + 0.2);
        Assert.False(toast.Showing);
    }

    [Fact]
    public void The_prompts_rate_button_records_the_rating_before_opening_the_store_page_and_closes_the_prompt()
    {
        // The opener must exist before the launch and its check needs the game's store, so the
        // check is assigned in beforeLaunch. It is true only when the key is there and three
        // events are in, so recording after opening would give false.
        var opener = new WitnessOpener();
        using GameFixture game = Launch(opener, g => opener.RatedNow = () => g.Store.HasKey(GameController.RateUsKey) && RateEvents(g) == 3);
        GameObject popup = game.OpenRatePrompt();
        Assert.Equal(0, RateEvents(game));

        game.Click("ButtonRateUs");

        // The key and the "Rate" event, to each of the three services, are in before the page opens.
        Assert.Equal([(StorePage, true)], opener.Opened);
        Assert.Equal(1, game.Store.GetInt(GameController.RateUsKey));
        Assert.False(popup.ActiveSelf);
    }

    /// <summary>
    /// Counts trace entries and not ratings: one rating is reported to three services and gives 3.
    /// </summary>
    private static int RateEvents(GameFixture game) => game.Runtime.Trace.Events.Count(e => e.Kind == "analytics" && e.Name == "Rate");

    [Theory]
    [InlineData("ButtonLater")]
    [InlineData("ButtonCloseRate")]
    public void The_prompts_other_buttons_only_close_it(string button)
    {
        var opener = new WitnessOpener();
        using GameFixture game = Launch(opener);
        GameObject popup = game.OpenRatePrompt();

        game.Click(button);

        Assert.False(popup.ActiveSelf);
        Assert.Empty(opener.Opened);
        Assert.False(game.Store.HasKey(GameController.RateUsKey));
    }

    [Fact]
    public void The_prompt_takes_a_stroke_drawn_while_it_shows_and_the_stroke_after_answering_it_draws_the_line()
    {
        using GameFixture game = Launch();
        LoadingController.instances!.puRates!.SetActive(true);
        LinesDrawer drawer = game.Runtime.Scene.FindObjectOfType<LinesDrawer>()!;
        // The same four points are drawn twice, so the prompt being open or closed is the only
        // difference between the two attempts.
        Vector2[] stroke = [new(-1f, 1f), new(-0.5f, 1f), new(0f, 1f), new(0.5f, 1f)];

        game.Draw(stroke);
        Assert.True(LoadingController.instances!.puRates!.ActiveSelf);
        // cantDraw turns true once the level has accepted its line. Still false here, it shows
        // that the stroke over the prompt did not use up the attempt.
        Assert.False(drawer.cantDraw);
        Assert.Null(game.Runtime.Scene.FindObjectOfType<Line>());

        game.Click("ButtonLater");
        game.Draw(stroke);
        Assert.True(drawer.cantDraw);
        Assert.NotNull(game.Runtime.Scene.FindObjectOfType<Line>());
    }

    /// <summary>
    /// Needs a Unix shell, because the program being started is a small script written by the test.
    /// </summary>
    [UnixFact]
    public void The_store_page_reaches_the_OS_opener_as_its_one_argument()
    {
        using var dir = new TemporaryDirectory();
        using var log = new LogCapture();
        string record = dir.File("arguments");
        // The script writes the number of its arguments and then each argument on its own line, so
        // an address split in two or an extra option would show up in the file.
        string script = StandInScript.Write(dir.File("opener"), $"printf '%s\\n' \"$#\" \"$@\" > '{record}'\n");

        using GameFixture game = Launch(new OsOpener(log.Log, script, TimeSpan.FromSeconds(30)));
        game.OpenRatePrompt();

        game.Click("ButtonRateUs");

        // The file reads "1", the address and a final line break, and splitting on line breaks
        // turns the last one into an empty third item. It is read right after the click without
        // waiting, so the opener must have run the script to its end by then.
        Assert.Equal(["1", StorePage, ""], File.ReadAllText(record).Split('\n'));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// No opener is passed to Launch, so the game picks its own, which must be the one that only
    /// records.
    /// </summary>
    [Fact]
    public void Headless_runs_record_the_store_page_instead_of_starting_a_program()
    {
        using GameFixture game = Launch();
        game.OpenRatePrompt();

        game.Click("ButtonRateUs");

        var recording = Assert.IsType<RecordingOpener>(game.Runtime.Opener);
        Assert.Equal([StorePage], recording.Opened);
        Assert.Contains(StorePage, game.LogText, StringComparison.Ordinal);
    }
}
