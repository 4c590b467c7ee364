using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Tests.Platform;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Game;

/// <summary>
/// What the game hands to the world outside it: analytics lines, the log, the store page's opener.
/// Whole runs of the program, as a player's machine would run it.
/// </summary>
public sealed class ReachOutTests : IDisposable
{
    /// <summary>
    /// The searches look for this text alone, so a body without it could leak unnoticed.
    /// </summary>
    private const string Marker = "BODY-MARKER-7f3a";

    private readonly TemporaryDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The oversized body beats the cap whatever its value: the marker has 16 characters, the
    /// division loses fewer than 16 bytes, and the ten extra copies add 160.
    /// </summary>
    public static TheoryData<string, string> Bodies => new()
    {
        // what the server answers, in words; the body (every one carries the marker)
        { "values with the marker in keys and values", $$"""{"time_between_ad": "45", "{{Marker}}": "{{Marker}}", "note": "{{Marker}} {{Marker}}"}""" },
        { "broken JSON", $$"""{"time_between_ad": "45", "{{Marker}}": """ },
        { "wrong types", $$$"""{"time_between_ad": {"{{{Marker}}}": ["{{{Marker}}}"]}}""" },
        { "a body over the cap", "{\"pad\": \"" + string.Concat(Enumerable.Repeat(Marker, (RemoteConfig.MaxBodyBytes / Marker.Length) + 10)) + "\"}" },
        { "a page that is no JSON", $"<html><body>{Marker}</body></html>" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_full_simulate_run_logs_no_remote_body_and_writes_no_raw_machine_id(string what, string body)
    {
        using var server = new LoopbackHttpServer(new Reply(200, Encoding.UTF8.GetBytes(body)), maxRequests: 4);
        string dataDir = Directory.CreateDirectory(_dir.File("user")).FullName;

        (int code, string stdout, string stderr) = Simulate(server.Address("/config"), dataDir);

        Assert.True(code == 0, $"{what}: exit {code}: {stderr}");
        Assert.Equal(1, server.Answered);

        // The body was read and judged, whether the fetch won the launch's race or ended later; and
        // the log file, the console and the printed events hold no part of it.
        string log = File.ReadAllText(Path.Combine(dataDir, "inkshield.log"));
        Assert.Matches(@"remote configuration: (fetched \d+ values from|refused the answer from|the answer from) 127\.0\.0\.1", log);
        Assert.DoesNotContain(Marker, log, StringComparison.Ordinal);
        Assert.DoesNotContain(Marker, stderr, StringComparison.Ordinal);
        Assert.DoesNotContain(Marker, stdout, StringComparison.Ordinal);

        // Every analytics file: the device is named by the game's own hash of the machine id, never by the id.
        string machineId = RawMachineId();
        string deviceId = DeviceIdentity.GetUniqueId(AppIdentity.ApplicationId);
        string[] files = Directory.GetFiles(Path.Combine(dataDir, "analytics"), "*.jsonl");
        Assert.Equal(3, files.Length);
        string analytics = string.Concat(files.Select(File.ReadAllText));
        Assert.Contains(deviceId, analytics, StringComparison.Ordinal);
        foreach (string file in files)
        {
            string text = File.ReadAllText(file);
            Assert.DoesNotContain(machineId, text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(Marker, text, StringComparison.Ordinal);
        }

        foreach (string file in Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            Assert.DoesNotContain(machineId, File.ReadAllText(file), StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void A_fetch_that_loses_the_launchs_race_still_ends_with_its_line_in_the_runs_log()
    {
        TimeSpan late = RemoteConfigControler.FetchRace + TimeSpan.FromSeconds(1);
        using var server = new LoopbackHttpServer(Reply.Json("""{"time_between_ad": "45"}""") with { Delay = late }, maxRequests: 1);
        string dataDir = Directory.CreateDirectory(_dir.File("user")).FullName;

        (int code, string stdout, string stderr) = Simulate(server.Address("/config"), dataDir);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        string[] lines = File.ReadAllLines(Path.Combine(dataDir, "inkshield.log"));
        int timeOut = Array.IndexOf(lines, "[info] " + RemoteConfigControler.TimeOutText);
        int fetched = Array.IndexOf(lines, "[info] remote configuration: fetched 1 values from 127.0.0.1");
        Assert.True(timeOut >= 0 && fetched > timeOut, string.Join('\n', lines));

        // The launch went on with the default, as it does when the fetch is late.
        using JsonDocument result = JsonDocument.Parse(stdout);
        Assert.Equal(60, result.RootElement.GetProperty("config").GetProperty("time_between_ad").GetDouble());
    }

    [UnixFact]
    public void The_rate_prompt_hands_the_store_page_to_the_platform_opener_as_its_one_argument()
    {
        // A stand-in for xdg-open that writes down how many arguments it got, and each.
        string record = _dir.File("arguments");
        string opener = StandInScript.Write(_dir.File("opener"), $"printf '%s\\n' \"$#\" \"$@\" > '{record}'\n");

        using var log = new LogCapture();
        using var game = new GameFixture(
            new Dictionary<string, string> { ["Levels/LevelT.json"] = GameFixture.LevelJson(GameMode.Destroy) },
            opener: new OsOpener(log.Log, opener, TimeSpan.FromSeconds(30)));

        game.Launch(1, ["T"]);
        game.OpenRatePrompt();
        game.Click("ButtonRateUs");

        Assert.Equal(["1", "https://inkshield.dev/"], File.ReadAllText(record).Split('\n')[..^1]);
        Assert.Empty(log.Lines);
    }

    private (int Code, string Out, string Err) Simulate(Uri remote, string dataDir)
    {
        string stroke = _dir.File("stroke.json");
        // The solution file contains comments, which JsonDocument rejects unless told to skip
        // them. The "solution" value is copied out as raw text to serve as the stroke file.
        using (JsonDocument solutions = JsonDocument.Parse(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "Solutions", "Rescue.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }))
        {
            File.WriteAllText(stroke, solutions.RootElement.GetProperty("solution").GetRawText());
        }

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "inkshield.dll"));
        // Each entry of ArgumentList arrives as one argument, so paths with spaces need no
        // quoting.
        foreach (string arg in new[] { "simulate", "--level", "1", "--stroke", stroke, "--press", "next", "--seconds", "12", "--data-dir", dataDir })
        {
            start.ArgumentList.Add(arg);
        }

        // Set for the child process alone; the test's own environment stays as it was.
        start.Environment[RemoteConfig.UrlVariable] = remote.ToString();
        using Process process = Process.Start(start)!;
        // Both reads start before the wait. If nobody emptied the pipes, a full one would block
        // the child and the wait would run out.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            Assert.Fail("simulate did not end within a minute");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    // What DeviceIdentity hashes: the first machine-id file that holds one, else the machine's name.
    private static string RawMachineId()
    {
        // The order matters, because the first file with text in it wins. An empty or blank file
        // is passed over, and the text is trimmed so that its newline does not spoil the search.
        foreach (string file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id)
            {
                return id;
            }
        }

        return Environment.MachineName;
    }
}
