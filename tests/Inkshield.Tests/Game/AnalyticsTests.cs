/*
 * Checks what the game's analytics front, LogEvent, sends to its social, cloud and engine
 * services, by launching the game on a headless fixture and reading the "analytics" events from
 * its trace. Describe turns an event into one line with service, name, values and value types, so
 * expectations pin the types as well. Launched gives the ordinary start; tests that need another
 * platform, saved counts or an earlier moment build the fixture themselves. LogEvent.instance is
 * static and is read after the game has begun to launch.
 */
using System.Globalization;
using System.Text.Json;
using Inkshield.Engine.Diagnostics;
using Inkshield.Game;
using Inkshield.Platform;

namespace Inkshield.Tests.Game;

public sealed class AnalyticsTests
{
    private static readonly Dictionary<string, string> s_levels = new()
    {
        ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy),
    };

    /// <summary>
    /// The single level file stands for every level of the list, since these tests care about the
    /// reported number and not about the content.
    /// </summary>
    private static GameFixture Launched(PlatformOptions? platform = null)
    {
        var game = new GameFixture(s_levels, platform: platform);
        game.Launch(1, ["T", "T"]);
        return game;
    }

    /// <summary>
    /// Level arguments count from 0 and are reported plus one, without rounding: 9 gives 10 and 1.5
    /// gives 2.5. The social service gets the operation as the event name, while the other two get
    /// a shared name with the operation as the parameter. The cloud's values are doubles, and its
    /// events without values carry one empty pair instead of no map.
    /// </summary>
    public static TheoryData<string, float?, string[]> Catalogue => new()
    {
        // operation, its level argument (none for the four without), and what each service receives:
        // "service: event name {parameter=value:type}", a map-less event as "service: name null".
        { "Level_Play", 0f, ["social: Level_Play {Level=1:Single}", "cloud: Level {Level_Play=1:Double}", "engine: Level {Level_Play=1:Single}"] },
        { "Level_Fail", 4f, ["social: Level_Fail {Level=5:Single}", "cloud: Level {Level_Fail=5:Double}", "engine: Level {Level_Fail=5:Single}"] },
        { "Level_Complete", 9f, ["social: Level_Complete {Level=10:Single}", "cloud: Level {Level_Complete=10:Double}", "engine: Level {Level_Complete=10:Single}"] },
        { "Clicked_PlayAgain", 1.5f, ["social: Clicked_PlayAgain {Level=2.5:Single}", "cloud: Level {Clicked_PlayAgain=2.5:Double}", "engine: Level {Clicked_PlayAgain=2.5:Single}"] },
        { "Tool_Select", 2f, ["social: Tool_Select {Shop=3:Single}", "cloud: Shop {Tool_Select=3:Double}", "engine: Shop {Tool_Select=3:Single}"] },
        { "Clicked_Start_Home", 4f, ["social: Tap_To_Play {Level=5:Single}"] },
        { "ShowRate", null, ["social: ShowRate null", "cloud: ShowRate {=:String}", "engine: ShowRate null"] },
        { "Rate", null, ["social: Rate null", "cloud: Rate {=:String}", "engine: Rate null"] },
        { "First_Play", null, ["social: First_Play null", "cloud: First_Play {=:String}", "engine: First_Play null"] },
        { "Shop_Click", null, ["social: Shop_Click null", "cloud: Shop_Click {=:String}", "engine: ShopClick null"] },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_event_operation_reports_its_names_and_values_to_its_services_in_order(string operation, float? level, string[] expected)
    {
        using GameFixture game = Launched();
        // The launch has already reported events of its own, so those are counted and skipped.
        int before = Analytics(game).Count;

        // Called by name through reflection so that the table can list operations as text; those
        // without a level get an empty argument list.
        typeof(LogEvent).GetMethod(operation)!.Invoke(LogEvent.instance, level is float l ? [l] : []);

        Assert.Equal(expected, Analytics(game).Skip(before).Select(Describe));
    }

    [Fact]
    public void Every_service_writes_its_own_line_and_the_cloud_line_says_who_and_which_visit()
    {
        // Declared outside the block so that the lines can be examined after the fixture is gone,
        // while the files are read before it is disposed.
        string cloudLine;
        string socialLine;
        string engineLine;
        using (GameFixture game = Launched())
        {
            LogEvent.instance!.Tool_Select(2f);
            // The host is shut down before the files are read, so that the last lines have been
            // written out.
            game.Host.Dispose();
            string folder = Path.Combine(game.UserDataDir, "analytics");
            cloudLine = File.ReadLines(Path.Combine(folder, "cloud.jsonl")).Last();
            socialLine = File.ReadLines(Path.Combine(folder, "social.jsonl")).Last();
            engineLine = File.ReadLines(Path.Combine(folder, "engine.jsonl")).Last();
        }

        // The two closing braces end the parameters and the record together, so nothing such as a
        // context follows on this line.
        Assert.Contains("\"name\":\"Tool_Select\",\"params\":{\"Shop\":3}}", socialLine, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"Shop\",\"params\":{\"Tool_Select\":3}}", engineLine, StringComparison.Ordinal);
        using JsonDocument cloud = JsonDocument.Parse(cloudLine);
        Assert.Equal(3.0, cloud.RootElement.GetProperty("params").GetProperty("Tool_Select").GetDouble());
        JsonElement context = cloud.RootElement.GetProperty("context");
        Assert.Equal(DeviceIdentity.GetUniqueId(AppIdentity.ApplicationId), context.GetProperty("user_id").GetString());
        Assert.Equal("Device", context.GetProperty("user_properties").GetProperty(CloudAnalytics.SignUpMethodProperty).GetString());
        Assert.Equal(1, context.GetProperty("session").GetInt64());
    }

    /// <summary>
    /// The good path, with the cloud's dependencies available; the test with a missing dependency
    /// is its counterpart and expects the same settings to be absent.
    /// </summary>
    [Fact]
    public void The_launch_activates_the_social_app_applies_the_cloud_settings_and_reports_each_level_start()
    {
        using GameFixture game = Launched();
        LogEvent front = LogEvent.instance!;
        CloudAnalytics cloud = game.Runtime.Analytics.Cloud;

        Assert.Equal(CloudDependencyStatus.Available, front.dependencyStatus);
        Assert.True(front.cloudInitialized);
        Assert.True(cloud.CollectionEnabled);
        Assert.Equal(DeviceIdentity.GetUniqueId(AppIdentity.ApplicationId), cloud.UserId);
        Assert.Equal("Device", cloud.UserProperties[CloudAnalytics.SignUpMethodProperty]);
        Assert.Equal(TimeSpan.FromMinutes(30), cloud.SessionTimeout);
        Assert.True(game.Runtime.Analytics.Social.IsInitialized);

        // The activation is a launch event; the level's start is reported in its first frame.
        List<TraceEvent> events = Analytics(game);
        Assert.True(events[0].Time < 0);
        Assert.Equal("social: activate_app null", Describe(events[0]));
        TraceEvent play = events.First(e => e.Name == "Level_Play");
        Assert.Equal(0.0, play.Time);
        Assert.Empty(game.ErrorLines());
    }

    [Fact]
    public void A_second_front_does_not_take_the_place_of_the_first()
    {
        using GameFixture game = Launched();
        LogEvent first = LogEvent.instance!;

        LogEvent second = game.Runtime.Scene.CreateObject("Another").AddComponent<LogEvent>();
        // One frame gives the new component its turn to start before the static is checked.
        game.Frames(1);

        Assert.NotSame(second, LogEvent.instance);
        Assert.Same(first, LogEvent.instance);
    }

    [Fact]
    public void A_failing_dependency_check_costs_one_error_line_skips_the_cloud_settings_and_still_leaves_loading()
    {
        using var game = new GameFixture(s_levels, platform: new PlatformOptions { CloudDependencies = CloudDependencyStatus.Missing });

        // Boot returns the scene that was reached, which shows that loading was left despite the
        // failure.
        Assert.Equal(GameController.GameScene, game.Boot(["T", "T"]));

        LogEvent front = LogEvent.instance!;
        CloudAnalytics cloud = game.Runtime.Analytics.Cloud;
        Assert.Equal(CloudDependencyStatus.Missing, front.dependencyStatus);
        Assert.False(front.cloudInitialized);
        Assert.Null(cloud.UserId);
        Assert.Empty(cloud.UserProperties);
        TraceEvent error = Assert.Single(game.ErrorLines());
        Assert.Equal(LogEvent.DependencyFailureText + "Missing", error.Name);
        // The remote configuration must count the cloud as dealt with even though the check
        // failed, as loading would otherwise have something left to wait for.
        Assert.True(game.Runtime.Scene.FindObjectOfType<RemoteConfigControler>()!.isCloudInitialized);

        // The events are still reported.
        game.Frames(1);
        Assert.Contains(Analytics(game), e => e.Name == "Level" && (string)e.Fields["service"]! == AnalyticsService.Cloud);
    }

    /// <summary>
    /// The argument of OnHideGame tells whether the game is shown. Hidden twice stays frozen at 0,
    /// shown again runs at 1, and shown while the player's own pause is held stays at 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 0f)]
    public void The_social_sdk_hiding_the_game_freezes_it_until_it_is_shown_unless_the_player_paused_meanwhile(
        bool shown, bool playerPaused, float timeScale)
    {
        using GameFixture game = Launched();
        object player = new();
        LogEvent.instance!.OnHideGame(false);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        if (playerPaused)
        {
            game.Runtime.Time.Pauses.Hold(player);
        }

        LogEvent.instance.OnHideGame(shown);
        Assert.Equal(timeScale, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void An_initialisation_callback_before_the_social_sdk_is_ready_logs_one_info_line_and_activates_nothing()
    {
        using var game = new GameFixture(s_levels);

        // The SDK completes its start within the launch's first frame: the callback comes before it.
        GameLaunch.Begin(game.Runtime, level: null);
        Assert.False(game.Runtime.Analytics.Social.IsInitialized);

        // Calls the callback by hand in the short time before the SDK is ready; the failure is
        // logged at info level and no event may be sent.
        LogEvent.instance!.InitCallback();

        Assert.Contains(game.Events, e => e.Kind == "log" && e.Name == LogEvent.SocialInitFailureText && (string)e.Fields["level"]! == "info");
        Assert.Empty(Analytics(game));
    }

    /// <summary>
    /// The stored number of starts is set before the launch, so that one row has the rate prompt
    /// due and the other not; neither may add or replace an event.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Level_Play" })]
    [InlineData(2, new[] { "Level_Play" })]
    public void A_level_start_reports_Level_Play_with_the_level_number_even_when_it_makes_the_rate_prompt_due(int startsBefore, string[] social)
    {
        using var game = new GameFixture(s_levels);
        game.Store.SetInt(Config.NumberOpenAppKey, startsBefore);
        game.Launch(2, ["T", "T", "T"]);

        // Launch events have negative times, so this drops the activation. Keeping one service
        // avoids seeing the same start three times.
        List<TraceEvent> started = Analytics(game).Where(e => e.Time >= 0 && (string)e.Fields["service"]! == AnalyticsService.Social).ToList();
        Assert.Equal(social, started.Select(e => e.Name));
        Assert.Equal("social: Level_Play {Level=2:Single}", Describe(started[^1]));
    }

    /// <summary>
    /// Fails the level twice in a row and expects one report. Running 1.4 seconds on covers the
    /// one-second delay and leaves time for a wrong second report to appear.
    /// </summary>
    [Fact]
    public void A_loss_reports_Level_Fail_once_a_second_after_it_with_the_level_played()
    {
        using GameFixture game = Launched();
        game.Frames(5);
        double failed = game.Now;
        game.Controller.Fail();
        game.Controller.Fail();
        game.RunUntil(failed + 1.4);

        // Just the social service uses this as an event name; the cloud reports it as a parameter
        // of "Level", which is checked separately.
        List<TraceEvent> fails = Analytics(game).Where(e => e.Name == "Level_Fail").ToList();
        TraceEvent fail = Assert.Single(fails);
        Assert.Equal(failed + 1, Math.Round(fail.Time, 4), 3);
        Assert.Equal("social: Level_Fail {Level=1:Single}", Describe(fail));
        Assert.Contains(Analytics(game), e => e.Name == "Level" && Describe(e) == "cloud: Level {Level_Fail=1:Double}");
    }

    private static List<TraceEvent> Analytics(GameFixture game) => game.Events.Where(e => e.Kind == "analytics").ToList();

    /// <summary>
    /// Gives, for example, "social: Level_Play {Level=1:Single}", or "null" in place of the braces
    /// when the event has no map. The invariant culture keeps 2.5 from turning into 2,5 on some
    /// machines. A null value inside a map would throw, as its type is read.
    /// </summary>
    private static string Describe(TraceEvent e)
    {
        string parameters = e.Fields["params"] is IReadOnlyDictionary<string, object?> map
            ? "{" + string.Join(", ", map.Select(p => $"{p.Key}={Convert.ToString(p.Value, CultureInfo.InvariantCulture)}:{p.Value!.GetType().Name}")) + "}"
            : "null";
        return $"{e.Fields["service"]}: {e.Name} {parameters}";
    }
}
