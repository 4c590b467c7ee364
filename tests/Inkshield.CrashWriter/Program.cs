using System.Globalization;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Tests.Platform;

namespace Inkshield.CrashWriter;

/// <summary>
/// Writes the player's files as fast as it can until it is killed: the saved store, the activated
/// remote values (fetched from a server of its own on the loopback address) and an analytics log.
/// The crash tests kill it at random moments and check what it leaves behind.
/// </summary>
/// <remarks>
/// Before the kills may begin it reads what the last run left, activates the remote values once and
/// prints <c>ready &lt;n&gt; &lt;s&gt;</c>, where n is the counter the store holds and s the first
/// level's stars, which each write of the counter follows with n mod 4, so the test can see that no
/// saved write went backwards and that the game's own keys are whole too. A file it finds torn is set aside with an error line on stderr.
/// It stops by itself when its standard input closes, so a test process that dies before its kill
/// (a hang timeout ends it) leaves no writer filling the temporary folder.
/// With <c>append DIR N ID</c> it is one of many writers of one file instead (see <see cref="Appender"/>).
/// </remarks>
internal static class Program
{
    private const string CounterKey = "counter";
    private const string StarsKey = LevelRecord.StarsKeyPrefix + "1";

    public static int Main(string[] args)
    {
        if (args[0] == "append")
        {
            return Appender.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args[3]);
        }

        var orphanWatch = new Thread(() =>
        {
            while (Console.In.Read() >= 0)
            {
            }

            Environment.Exit(2);
        })
        { IsBackground = true, Name = "stdin watch" };
        orphanWatch.Start();
        string dataDir = args[0];
        using var log = new Logger(Path.Combine(dataDir, "writer.log"), Console.Error);
        var store = new PersistentStore(dataDir, log);
        int counter = store.GetInt(CounterKey);

        // Each answer differs in value and length, so each activation rewrites a file of a few
        // kilobytes: long enough for a kill to land in the middle of writing it.
        int served = 0;
        using var server = new LoopbackHttpServer(
            _ =>
            {
                int n = Interlocked.Increment(ref served);
                return Reply.Json(string.Create(CultureInfo.InvariantCulture, $"{{\"time_between_ad\": \"{n}\", \"padding\": \"{new string('x', 2000 + (n % 7 * 500))}\"}}"));
            },
            maxRequests: int.MaxValue);
        string url = server.Address("/config").ToString();
        using var remote = new RemoteConfig(dataDir, log, name => name == RemoteConfig.UrlVariable ? url : null);
        using var sink = new AnalyticsSink(AnalyticsService.Social, dataDir, log);

        // One activation before the kills may begin, so every run rewrites the remote values at
        // least once, however loaded the machine and however early the kill.
        if (remote.FetchAsync().GetAwaiter().GetResult())
        {
            remote.Activate();
        }

        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {counter} {store.GetInt(StarsKey)}"));
        Console.Out.Flush();
        var parameters = new Dictionary<string, object?>();
        while (true)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            store.SetInt(StarsKey, counter % 4);
            parameters["Counter"] = counter;
            sink.Log("Counter", parameters);
            if (counter % 4 == 0 && remote.FetchAsync().GetAwaiter().GetResult())
            {
                remote.Activate();
            }
        }
    }
}
