using System.Text;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Tests.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Inkshield.Tests.Game;

/// <summary>
/// The launch against a remote configuration server that misbehaves: whatever it does, the race
/// ends by 3 s on the launch's own clock, the game opens its first scene, it takes no more of an
/// endless or huge body than its cap and the sockets' buffers hold, and the ad interval changes
/// only for a value that reads as a number of seconds.
/// </summary>
public sealed class HostileRemoteConfigTests : IDisposable
{
    private static readonly Dictionary<string, string> s_levels = new()
    {
        ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy),
    };

    private readonly string _userDir = Directory.CreateTempSubdirectory("inkshield-hostile-").FullName;
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 23, 0, 0, 0, TimeSpan.Zero));
    private readonly TaskCompletionSource _never = new();

    public void Dispose()
    {
        _never.TrySetCanceled();
        Directory.Delete(_userDir, recursive: true);
    }

    public static TheoryData<string> Answers => new()
    {
        "never answers",
        "answers after the race",
        "trickles its body",
        "streams a body without end",
        "declares a huge body",
        "broken JSON",
        "an array",
        "an object for the value",
        "null for the value",
        "a boolean for the value",
        "a value that is no number",
        "a redirect to plain http elsewhere",
        "a redirect to a file",
        "a redirect to itself without end",
        "an error status",
        "the value 45",
    };

    private Reply Answer(string what, LoopbackHttpServer? self) => what switch
    {
        "never answers" => new Reply(200, Json("45"), Hold: _never.Task),
        "answers after the race" => new Reply(200, Json("45"), Hold: _never.Task),
        "trickles its body" => new Reply(200, Json("45"), StreamBytes: 1 << 20, TrickleDelay: TimeSpan.FromSeconds(2)),
        "streams a body without end" => new Reply(200, Encoding.UTF8.GetBytes("{\"pad\": \""), StreamBytes: 1L << 32, OmitLength: true),
        "declares a huge body" => new Reply(200, Json("45"), DeclaredLength: 1L << 40),
        "broken JSON" => Reply.Json("{\"time_between_ad\": \"45\""),
        "an array" => Reply.Json("[\"45\"]"),
        "an object for the value" => Reply.Json("{\"time_between_ad\": {\"seconds\": 45}}"),
        "null for the value" => Reply.Json("{\"time_between_ad\": null}"),
        "a boolean for the value" => Reply.Json("{\"time_between_ad\": true}"),
        "a value that is no number" => Reply.Json("{\"time_between_ad\": \"45 seconds\"}"),
        "a redirect to plain http elsewhere" => Reply.Redirect("http://203.0.113.7/config"),
        "a redirect to a file" => Reply.Redirect("file:///etc/passwd"),
        "a redirect to itself without end" => Reply.Redirect(self!.Address("/config").ToString()),
        "an error status" => new Reply(500, Json("45")),
        _ => new Reply(200, Json("45")),
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_launch_ends_its_race_by_three_seconds_and_only_a_number_of_seconds_changes_the_interval(string what)
    {
        LoopbackHttpServer? server = null;
        server = new LoopbackHttpServer(_ => Answer(what, server), maxRequests: 8);
        using (server)
        {
            using (var game = new GameFixture(s_levels, _userDir, platform: Platform(server)))
            {
                game.BeginLaunch(Levels());
                RemoteConfigControler remote = game.Runtime.Scene.FindObjectOfType<RemoteConfigControler>()!;
                game.RunUntilTrue(() => remote.isCloudInitialized);

                // The launch's clock moves to the end of the race and no further: the race is over by then.
                string scene = FinishWithin3Seconds(game, server, what);
                Assert.Equal(GameController.GameScene, scene);

                // A good value that wins the race is read only once its activation, not waited for,
                // has ended: this launch may see it or the default.
                Assert.Contains(Config.time_between_ad, what == "the value 45" ? new[] { 60f, 45f } : new[] { 60f });
                Assert.Empty(game.ExceptionLines());
                WaitForFetchToSettle(game, what);
                if (what is "the value 45" or "answers after the race")
                {
                    game.RunUntilTrue(() => File.Exists(Path.Combine(_userDir, RemoteConfig.FileName)));
                }

                // However much the server offers, the game reads no more than its cap: what left the
                // server beyond that sits in the loopback sockets' buffers, a few megabytes at most.
                // (The process's heap says nothing here: other tests allocate in it meanwhile.)
                Assert.True(server.BodyBytesSent < 16L << 20, $"{what}: the server got {server.BodyBytesSent} bytes out");
            }

            // What was fetched, if anything was, is read at the next launch: a good value that came
            // too late for its own launch counts at the next one.
            using var next = new GameFixture(s_levels, _userDir);
            next.Boot(Levels());
            Assert.Equal(what is "the value 45" or "answers after the race" ? 45f : 60f, Config.time_between_ad);
        }
    }

    // Answers that keep the fetch going past the race: only the race's 3 s can end the wait.
    private static bool Stalls(string what) => what is "never answers" or "answers after the race" or "trickles its body";

    private string FinishWithin3Seconds(GameFixture game, LoopbackHttpServer server, string what)
    {
        string scene;
        if (Stalls(what))
        {
            SpinWait.SpinUntil(() => server.Requests.Count > 0, TimeSpan.FromSeconds(10));
            game.Frames(10);
            Assert.Equal(Inkshield.GameLaunch.FirstScene, game.Runtime.Scene.Name);
            _clock.Advance(RemoteConfigControler.FetchRace);
            scene = game.FinishLaunch();
        }
        else
        {
            // The fetch ends by itself, refused or not, and the race's clock has not moved at all.
            scene = game.FinishLaunch();
        }

        Assert.True(server.Requests.Count > 0, $"{what}: the server was never asked");
        bool timedOut = game.Events.Any(e => e.Kind == "log" && e.Name == RemoteConfigControler.TimeOutText);
        Assert.True(timedOut == Stalls(what), $"{what}: TimeOut logged: {timedOut}");
        if (what == "answers after the race")
        {
            _never.SetResult();
        }

        return scene;
    }

    // A fetch that lost the race goes on in the background; the next launch must not meet it half done.
    private static void WaitForFetchToSettle(GameFixture game, string what)
    {
        if (Stalls(what) && what != "answers after the race")
        {
            return;
        }

        game.RunUntilTrue(() => game.Runtime.RemoteConfig.LastFetchStatus != RemoteFetchStatus.Pending);
        game.Frames(2);
    }

    private PlatformOptions Platform(LoopbackHttpServer server) => new()
    {
        Clock = _clock,
        Environment = name => name == RemoteConfig.UrlVariable ? server.Address("/config").ToString() : null,
    };

    private static byte[] Json(string interval) => Encoding.UTF8.GetBytes($$"""{"time_between_ad": "{{interval}}"}""");

    private static string[] Levels() => ["T", "T"];
}
