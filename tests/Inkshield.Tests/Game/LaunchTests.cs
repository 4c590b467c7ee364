/*
 * Tests the launch sequence: which scene opens first, in what order music, scene and ads start,
 * and how the remote ad interval is fetched, raced against a 3 s limit and kept for a later
 * launch. Tests about remote values point the game at a loopback server, or first activate values
 * in the user directory, and then boot a fixture over that same directory. Race time comes from a
 * fake clock that moves only when a test advances it, while the game itself runs in frames. Config
 * is static, so its values outlive a fixture and are read after the launch under test.
 */
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Tests.Platform;
using Inkshield.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Inkshield.Tests.Game;

public sealed class LaunchTests : IDisposable
{
    // The shipped level names over one small level, so the shipped chapter list finds its chapters.
    private static readonly Dictionary<string, string> s_levels = LevelList.Names.ToDictionary(
        name => $"Levels/Level{name}.json", _ => GameFixture.LevelJson(GameMode.Destroy));

    /// <summary>
    /// Handing the same directory to successive fixtures is how a test carries saved progress or
    /// activated values from one launch to the next. xUnit builds a new instance for each test
    /// case, so cases don't share it.
    /// </summary>
    private readonly string _userDir = Directory.CreateTempSubdirectory("inkshield-launch-").FullName;
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 22, 23, 0, 0, TimeSpan.Zero));

    public void Dispose()
    {
        // Runs after the test method has returned, when its using declarations have already
        // disposed the fixtures that worked in this directory.
        Directory.Delete(_userDir, recursive: true);
    }

    private static string[] Levels(int count) => LevelList.Names.Take(count).ToArray();

    /// <summary>
    /// The game opens only while the saved index is below the last one. With 30 levels the last
    /// index is 29, so 28 opens the game and 29 the menu; with a single level, 0 is already the
    /// last.
    /// </summary>
    public static TheoryData<int, int, string, int, string?> Decisions => new()
    {
        // levels in the list, saved level, first scene, levelIndex afterwards (17: left as it was),
        // the music of the level's chapter that the game scene takes over with (the menu keeps the launch's)
        { 30, 0, GameController.GameScene, 0, "meadow" },
        { 30, 28, GameController.GameScene, 28, "burrow" },
        { 30, 29, GameController.MenuScene, 17, null },
        { 1, 0, GameController.MenuScene, 17, null },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_launch_opens_the_game_at_the_saved_level_below_the_last_else_the_menu_between_the_music_and_the_ads(
        int count, int saved, string scene, int levelIndex, string? chapterMusic)
    {
        using var game = new GameFixture(s_levels);
        game.Store.SetInt(Config.SaveLevelKey, saved);
        // A marker that no game row expects, so an index left untouched by the menu path can be
        // told from one set to 0.
        Config.levelIndex = 17;

        Assert.Equal(scene, game.Boot(Levels(count)));
        // Boot returns once the first scene is open, and the ads must not have started by then;
        // the 30 frames that follow give them time to.
        Assert.False(game.Runtime.Ads.IsInitialized);
        game.Frames(30);

        Assert.Equal(levelIndex, Config.levelIndex);
        Assert.True(game.Runtime.Ads.IsInitialized);
        // Reduces the event log to music, scene changes and the banner request, so one list
        // comparison checks their whole order.
        List<string> order = game.Events
            .Where(e => e.Kind is "music" or "scene" || e.Name.StartsWith("Requesting Banner", StringComparison.Ordinal))
            .Select(e => $"{e.Kind} {e.Name}")
            .ToList();
        // Only the game scene switches to a chapter's music, so the menu rows have one entry
        // fewer.
        string[] expected = chapterMusic is null
            ? ["music storyblock", "scene " + scene, "log Requesting Banner ad."]
            : ["music storyblock", "scene " + scene, "music " + chapterMusic, "log Requesting Banner ad."];
        Assert.Equal(expected, order);
        Assert.Equal(60f, Config.time_between_ad);
    }

    [Fact]
    public void A_dependency_check_that_answers_at_once_lets_the_launch_open_its_first_scene_in_its_opening_frame_after_every_service_started()
    {
        using var game = new GameFixture(s_levels, platform: new PlatformOptions { CloudDependencies = CloudDependencyStatus.Available });
        game.Store.SetInt(Config.SaveLevelKey, 1);

        game.BeginLaunch(Levels(3));

        // The level list is read from the loading controller, which registers in its own Start: a
        // decision taken before it would have found no list and opened the menu.
        Assert.Equal(1, game.Runtime.Time.FrameCount);
        Assert.Equal(GameController.GameScene, game.Runtime.Scene.Name);
        // Saved index 1 is below the last index, 2, so it is taken over as the level to play.
        Assert.Equal(1, Config.levelIndex);
        Assert.True(LogEvent.instance!.cloudInitialized);
        Assert.Equal(
            ["music storyblock", "scene " + GameController.GameScene],
            game.Events.Where(e => e.Kind is "music" or "scene").Select(e => $"{e.Kind} {e.Name}"));
    }

    [Fact]
    public void A_level_chosen_on_the_command_line_is_the_saved_level_for_that_run_only()
    {
        using (var game = new GameFixture(s_levels, _userDir))
        {
            game.Store.SetInt(Config.SaveLevelKey, 1);
            // The command line counts levels from 1 and levelIndex from 0, so level 4 becomes
            // index 3. It overrides the saved 1, which alone would have given index 1.
            Assert.Equal(GameController.GameScene, game.Boot(Levels(5), level: 4));
            Assert.Equal(3, Config.levelIndex);

            // Progress made in that run stays in it.
            Config.saveLevel = 4;
            Assert.Equal(4, Config.saveLevel);
        }

        // Opens a new store over the directory after the fixture is disposed, so the value comes
        // from disk and not from the run's memory.
        Assert.Equal(1, new PersistentStore(_userDir, new Logger(null, null)).GetInt(Config.SaveLevelKey));
    }

    /// <summary>
    /// The two rows sit 0.1 s either side of the limit. After a timeout the interval stays 60, even
    /// though an activated 45 is there to read.
    /// </summary>
    [Theory]
    [InlineData(2.9, false, 45f)]
    [InlineData(3.1, true, 60f)]
    public void A_fetch_that_ends_within_three_seconds_sets_the_interval_from_the_active_value_a_later_one_logs_TimeOut(
        double answerSeconds, bool timedOut, float interval)
    {
        ActivateEarlier("""{"time_between_ad": "45"}""");

        // This launch's fetch fails: what it leaves to read is the value an earlier launch activated.
        var answer = new TaskCompletionSource();
        // The server holds its 503 until the test completes the answer, so the fetch stays pending
        // for as long as the test wants.
        using var server = new LoopbackHttpServer(new Reply(503, [], Hold: answer.Task), maxRequests: 1);
        using var game = new GameFixture(s_levels, _userDir, platform: Platform(server));
        RemoteConfigControler remote = BeginUntilFetching(game);

        AnswerAt(answerSeconds, answer);
        Assert.Equal(GameController.GameScene, game.FinishLaunch());

        Assert.Equal(interval, Config.time_between_ad);
        Assert.Equal(timedOut, game.Events.Any(e => e.Kind == "log" && e.Name == RemoteConfigControler.TimeOutText));
        Assert.True(remote.isCloudInitialized);
        Assert.Empty(game.ErrorLines());
    }

    [Fact]
    public void A_value_fetched_too_late_for_its_launch_is_activated_and_read_by_the_next()
    {
        var answer = new TaskCompletionSource();
        using (var server = new LoopbackHttpServer(new Reply(200, "{\"time_between_ad\": \"45\"}"u8.ToArray(), Hold: answer.Task), maxRequests: 1))
        using (var first = new GameFixture(s_levels, _userDir, platform: Platform(server)))
        {
            BeginUntilFetching(first);
            // The answer is still held when the clock reaches 3 s, so only the race's limit can
            // let this launch finish.
            _clock.Advance(TimeSpan.FromSeconds(3));
            Assert.Equal(GameController.GameScene, first.FinishLaunch());
            Assert.Equal(60f, Config.time_between_ad);

            answer.SetResult();
            // The activation saves off the main thread; the file appears whole, by a rename.
            first.RunUntilTrue(() => File.Exists(Path.Combine(_userDir, RemoteConfig.FileName)));
            // The active value is already 45 here, while the interval this launch settled on was
            // 60: activation alone doesn't change it.
            Assert.True(first.Runtime.RemoteConfig.TryGetString(RemoteConfigControler.IntervalKey, out string active));
            Assert.Equal("45", active);
        }

        // This fixture gets no server address, so the 45 can only come from the file the first
        // launch saved.
        using var next = new GameFixture(s_levels, _userDir);
        next.Boot(Levels(2));
        Assert.Equal(45f, Config.time_between_ad);
    }

    /// <summary>
    /// "NaN" and "-5" would both parse as floating-point numbers, so these rows show that parsing
    /// alone isn't enough. The error column may hold just part of the line, because it is matched
    /// with Contains.
    /// </summary>
    [Theory]
    [InlineData("12.5", 12.5f, null)]
    [InlineData("soon", 60f, "\"time_between_ad\" is \"soon\", not a number of seconds; the ad interval stays 60 s")]
    [InlineData("NaN", 60f, "\"time_between_ad\" is \"NaN\"")]
    [InlineData("-5", 60f, "\"time_between_ad\" is \"-5\"")]
    public void A_remote_value_that_is_no_number_of_seconds_keeps_the_interval_with_one_error_line_and_the_launch_goes_on(
        string value, float interval, string? error)
    {
        ActivateEarlier($$"""{"time_between_ad": "{{value}}"}""");
        using var game = new GameFixture(s_levels, _userDir);

        Assert.Equal(GameController.GameScene, game.Boot(Levels(2)));

        Assert.Equal(interval, Config.time_between_ad);
        List<TraceEvent> errors = game.ErrorLines();
        if (error is null)
        {
            Assert.Empty(errors);
        }
        else
        {
            // Single also checks the count: a second error line fails the test even if the first
            // matches.
            Assert.Contains(error, Assert.Single(errors).Name, StringComparison.Ordinal);
        }
    }

    private PlatformOptions Platform(LoopbackHttpServer server) => new()
    {
        Clock = _clock,
        Environment = name => name == RemoteConfig.UrlVariable ? server.Address("/config").ToString() : null,
    };

    // Up to the moment the fetch is under way and the 3 s race has started on the test's clock.
    private static RemoteConfigControler BeginUntilFetching(GameFixture game)
    {
        // With two levels and nothing saved, index 0 is below the last, so launches begun here go
        // on to the game scene.
        game.BeginLaunch(Levels(2));
        RemoteConfigControler remote = game.Runtime.Scene.FindObjectOfType<RemoteConfigControler>()!;
        game.RunUntilTrue(() => remote.isCloudInitialized);
        return remote;
    }

    // The race's delay fires as the clock passes 3 s; an answer before that wins it.
    private void AnswerAt(double seconds, TaskCompletionSource answer)
    {
        // The clock must move before the answer is released. At 3.1 the limit has then already
        // passed when the answer comes; at 2.9 it is 0.1 s away and, as the clock stops there,
        // can't fire.
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        answer.SetResult();
    }

    // What an earlier launch left: values fetched from a server and activated.
    private void ActivateEarlier(string body)
    {
        // Must run before the test creates its game, which then finds the values in the user
        // directory. The asserts make a failed setup show here and not as a wrong interval later.
        using var server = new LoopbackHttpServer(Reply.Json(body), maxRequests: 1);
        using var log = new LogCapture();
        using var earlier = new RemoteConfig(_userDir, log.Log, name => name == RemoteConfig.UrlVariable ? server.Address("/").ToString() : null);
        Assert.True(earlier.FetchAsync().GetAwaiter().GetResult());
        Assert.True(earlier.Activate());
    }
}
