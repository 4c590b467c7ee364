/*
 * Checks the cloud and social front ends that AnalyticsServices builds on top of the JSON line
 * files: sessions and user details in a line's context, the separate value to sum, and the
 * dependency check. Create wires the services to a temporary folder and to a clock that moves only
 * when a test advances it, so session time-outs need no waiting. Lines are read back once the
 * services have been disposed or flushed, and Context picks out the part that says who sent an
 * event.
 */
using System.Text.Json;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Threading;
using Inkshield.Platform;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Platform;

public sealed class CloudAnalyticsTests : IDisposable
{
    private static readonly TimeSpan s_flushWait = TimeSpan.FromSeconds(30);

    private readonly TemporaryDirectory _dir = new();
    private readonly LogCapture _log = new();
    private readonly FixedClock _clock = new(new DateTimeOffset(2026, 12, 22, 23, 0, 0, TimeSpan.Zero));

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// A null status leaves the dependency check to look at the real folder; any other value is
    /// meant to be returned in its place.
    /// </summary>
    private AnalyticsServices Create(CloudDependencyStatus? forced = null) =>
        new(_dir.Path, _log.Log, new EventTrace(() => 0) { Enabled = true }, new MainThreadQueue(), new PlatformOptions { Clock = _clock, CloudDependencies = forced });

    [Fact]
    public void A_visit_ends_after_the_time_out_without_events_and_each_line_says_who_sent_it()
    {
        using (AnalyticsServices services = Create())
        {
            CloudAnalytics cloud = services.Cloud;
            cloud.SetUserId("device-1");
            cloud.SetUserProperty(CloudAnalytics.SignUpMethodProperty, "Device");
            cloud.LogEvent("Level", "Level_Play", 1.0);
            // A pause of exactly 30 minutes keeps session 1 and one of 31 opens session 2. After
            // the limit is lowered to 5 minutes, a pause of 6 is enough for session 3.
            _clock.Now += TimeSpan.FromMinutes(30);
            cloud.LogEvent("Level", "Level_Fail", 1.0);
            _clock.Now += TimeSpan.FromMinutes(31);
            cloud.LogEvent("Rate", "", "");
            cloud.SetSessionTimeoutDuration(TimeSpan.FromMinutes(5));
            _clock.Now += TimeSpan.FromMinutes(6);
            cloud.LogEvent("Rate", "", "");

            // With collection off, the event is neither written nor counted towards a session: the
            // number stays 3, and the file has four lines, not five.
            cloud.SetAnalyticsCollectionEnabled(false);
            cloud.LogEvent("Dropped", "", "");
            Assert.Equal(3, cloud.Session);
        }

        string[] lines = File.ReadAllLines(Path.Combine(_dir.Path, "analytics", "cloud.jsonl"));
        Assert.Equal([1L, 1L, 2L, 3L], lines.Select(l => Context(l).GetProperty("session").GetInt64()));
        Assert.All(lines, l => Assert.Equal("device-1", Context(l).GetProperty("user_id").GetString()));
        Assert.Equal("""{"sign_up_method":"Device"}""", Context(lines[0]).GetProperty("user_properties").GetRawText());
        // An empty parameter name is legal and is kept as an empty JSON key.
        Assert.Contains("\"name\":\"Rate\",\"params\":{\"\":\"\"}", lines[2], StringComparison.Ordinal);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_social_log_keeps_a_value_to_sum_apart_from_the_parameters_and_writes_none_when_absent()
    {
        using (AnalyticsServices services = Create())
        {
            services.Social.LogAppEvent("Level_Play", null, new Dictionary<string, object?> { ["Level"] = 1f });
            services.Social.LogAppEvent("Purchase", 2.5f, null);
            Assert.True(services.SocialSink.Flush(s_flushWait));
        }

        string[] lines = File.ReadAllLines(Path.Combine(_dir.Path, "analytics", "social.jsonl"));
        // The line ends right after params, so without a value to sum there is no context at all,
        // not an empty one.
        Assert.EndsWith("\"name\":\"Level_Play\",\"params\":{\"Level\":1}}", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("\"name\":\"Purchase\",\"params\":null,\"context\":{\"value_to_sum\":2.5}}", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_dependency_check_reports_available_where_the_folder_can_be_written_and_other_where_it_cannot()
    {
        using (AnalyticsServices services = Create())
        {
            Assert.Equal(CloudDependencyStatus.Available, await services.Cloud.CheckAndFixDependenciesAsync());
            // The check may create the folder but must leave no file in it. GetFiles throws for a
            // missing folder, so this also shows that the folder exists.
            Assert.Empty(Directory.GetFiles(Path.Combine(_dir.Path, "analytics")));
        }

        using var blocked = new TemporaryDirectory();
        // A plain file with the folder's name keeps the folder from being created, whatever rights
        // the user has.
        File.WriteAllText(Path.Combine(blocked.Path, "analytics"), "a file where the folder belongs");
        using var services2 = new AnalyticsServices(blocked.Path, _log.Log, new EventTrace(() => 0), new MainThreadQueue(), new PlatformOptions());
        Assert.Equal(CloudDependencyStatus.Other, await services2.Cloud.CheckAndFixDependenciesAsync());

        using AnalyticsServices forced = Create(CloudDependencyStatus.UpdateRequired);
        // The folder is writable here, so only the forced status can give this answer.
        Assert.Equal(CloudDependencyStatus.UpdateRequired, await forced.Cloud.CheckAndFixDependenciesAsync());
    }

    private static JsonElement Context(string line) => JsonDocument.Parse(line).RootElement.GetProperty("context").Clone();
}
