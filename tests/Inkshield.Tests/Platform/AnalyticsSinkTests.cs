/*
 * Checks the sink that appends analytics events as JSON lines to one file per service, from the
 * text of a line to its behaviour under load, on a failing disk and after disposal. Log hands an
 * event to a queue and a writer takes it from there, so a test must call Flush or dispose the sink
 * before it reads the file. WriterGate stops that writer at a known point, which makes queueing
 * and dropping repeatable. Break sets up a disk fault and returns the action that ends it, and
 * ReadLines parses the result. Files live in a temporary directory, and messages go to a
 * LogCapture.
 */
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using Inkshield.Engine.Diagnostics;
using Inkshield.Platform;
using Inkshield.Tests.Services;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Platform;

public sealed class AnalyticsSinkTests : IDisposable
{
    // Generous: a healthy disk takes these lines in milliseconds; the bound only stops a hung test.
    private static readonly TimeSpan s_flushWait = TimeSpan.FromSeconds(30);

    private readonly TemporaryDirectory _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The sink is given only the data folder; the analytics subfolder and the file name, made from
    /// the service name, are its own choice.
    /// </summary>
    private string SocialPath => Path.Combine(_dir.Path, "analytics", "social.jsonl");

    [Fact]
    public void Each_event_is_one_line_with_its_utc_time_name_and_params_in_order()
    {
        // The offset is two hours, so 23:15:30.250 local time must come out as 21:15:30.2500000Z.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 22, 23, 15, 30, 250, TimeSpan.FromHours(2)));
        using (var sink = new AnalyticsSink(AnalyticsService.Social, _dir.Path, _log.Log, clock: clock))
        {
            Assert.Equal(SocialPath, sink.FilePath);
            sink.Log("Level", new Dictionary<string, object?> { ["Level_Play"] = 1f });
            clock.Now = clock.Now.AddSeconds(1);
            sink.Log("Tap_To_Play", new Dictionary<string, object?> { ["Level"] = 5f, ["from"] = "menu" });
            clock.Now = clock.Now.AddSeconds(1);
            // Logging without a map and logging an empty one stay distinguishable: the first gives
            // null, the second {}.
            sink.Log("Rate");
            sink.Log("Shop_Click", new Dictionary<string, object?>());
            Assert.True(sink.Flush(s_flushWait));
        }

        string[] lines = File.ReadAllLines(SocialPath);
        Assert.Equal(
            [
                """{"time":"2026-12-22T21:15:30.2500000Z","name":"Level","params":{"Level_Play":1}}""",
                """{"time":"2026-12-22T21:15:31.2500000Z","name":"Tap_To_Play","params":{"Level":5,"from":"menu"}}""",
                """{"time":"2026-12-22T21:15:32.2500000Z","name":"Rate","params":null}""",
                """{"time":"2026-12-22T21:15:32.2500000Z","name":"Shop_Click","params":{}}""",
            ],
            lines);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The second column is raw JSON text. JSON has no number for NaN or the infinities, so those
    /// are expected as quoted strings, while é and + must stay unescaped.
    /// </summary>
    public static TheoryData<object?, string> ParameterValues => new()
    {
        { "Shop", "\"Shop\"" },
        { "line\nbreak \"quoted\" é+", "\"line\\nbreak \\\"quoted\\\" é+\"" },
        { true, "true" },
        { false, "false" },
        { 3, "3" },
        { -9_000_000_000L, "-9000000000" },
        { 3f, "3" },
        { 0.1f, "0.1" },
        { 2.5d, "2.5" },
        { double.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { double.NegativeInfinity, "\"-Infinity\"" },
        { null, "null" },
    };

    [Theory]
    [MemberData(nameof(ParameterValues))]
    public void Parameter_values_of_every_supported_type_are_written_as_json(object? value, string expectedJson)
    {
        // No Flush is needed before reading, because leaving the block disposes the sink, which
        // writes what is still queued.
        using (var sink = new AnalyticsSink(AnalyticsService.Engine, _dir.Path, _log.Log))
        {
            sink.Log("Value", new Dictionary<string, object?> { ["v"] = value });
        }

        string line = Assert.Single(File.ReadAllLines(Path.Combine(_dir.Path, "analytics", "engine.jsonl")));
        // Doubled braces stand for single ones in an interpolated string, so for true the line
        // must end in "params":{"v":true}}. Comparing the end leaves out the time, which comes
        // from the real clock here.
        Assert.EndsWith($"\"name\":\"Value\",\"params\":{{\"v\":{expectedJson}}}}}", line);
        using JsonDocument parsed = JsonDocument.Parse(line);
    }

    [Theory]
    [InlineData("date")]
    [InlineData("nested map")]
    [InlineData("decimal")]
    public void A_value_of_another_type_is_refused_at_the_call_and_nothing_is_written(string kind)
    {
        // Attribute arguments cannot hold a date, a map or a decimal, so the cases pass a label
        // and the value is made here.
        object value = kind switch
        {
            "date" => DateTime.UnixEpoch,
            "nested map" => new Dictionary<string, object?> { ["a"] = 1 },
            _ => 1.5m,
        };
        using (var sink = new AnalyticsSink(AnalyticsService.Cloud, _dir.Path, _log.Log))
        {
            // The exception must leave Log itself, on the caller's thread, and name the offending
            // key. A refusal on the writer's side would come too late for the caller to see.
            ArgumentException error = Assert.Throws<ArgumentException>(
                () => sink.Log("Bad", new Dictionary<string, object?> { ["v"] = value }));
            Assert.Contains("\"v\"", error.Message);
            // A valid event afterwards shows that the sink still works, and as the file's single
            // line it also shows that the refused one left nothing behind.
            sink.Log("Good");
        }

        string line = Assert.Single(File.ReadAllLines(Path.Combine(_dir.Path, "analytics", "cloud.jsonl")));
        Assert.Contains("\"Good\"", line);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../social")]
    [InlineData("Social")]
    [InlineData("a/b")]
    [InlineData("social\n")]
    public void A_service_name_that_is_not_a_plain_file_stem_is_refused(string service)
    {
        // The name becomes part of a path, so separators are refused, as are capitals and an empty
        // name. The case with a trailing newline matters because $ in a .NET regular expression
        // also matches just before a final newline.
        Assert.Throws<ArgumentException>(() => new AnalyticsSink(service, _dir.Path, _log.Log));
    }

    [Fact]
    public void The_map_is_read_during_the_call_so_the_caller_may_reuse_it()
    {
        var parameters = new Dictionary<string, object?> { ["Level"] = 1f };
        using (var sink = new AnalyticsSink(AnalyticsService.Social, _dir.Path, _log.Log))
        {
            // With the writer held, the map changes before the first line can be written. Were the
            // map read only at writing time, both lines would show 99.
            using var gate = new WriterGate(sink);
            sink.Log("Level", parameters);
            parameters["Level"] = 99f;
            sink.Log("Level", parameters);
            gate.Open();
        }

        Assert.Equal([1d, 99d], ReadLines(SocialPath).Select(l => l.GetProperty("params").GetProperty("Level").GetDouble()));
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_waiting_line_and_counts_it()
    {
        // With room for 3, events 1 to 3 fill the queue, 4 pushes out 1, and 5 pushes out 2. That
        // leaves 3, 4 and 5 waiting and a dropped count of 2.
        using var sink = new AnalyticsSink(AnalyticsService.Social, _dir.Path, _log.Log, capacity: 3);
        using var gate = new WriterGate(sink);

        // Event 0 is taken by the writer, which then waits at the gate; 1 to 5 queue up behind it.
        sink.Log(Name(0));
        // Event 0 must have left the queue before the rest arrive. If it still took up a place, it
        // would be pushed out too and the count would be 3.
        gate.WaitUntilWriterIsHeld();
        for (int i = 1; i <= 5; i++)
        {
            sink.Log(Name(i));
        }

        Assert.Equal(2, sink.DroppedCount);
        // The writer is still held, so Flush runs into its time limit and reports that by
        // returning false.
        Assert.False(sink.Flush(TimeSpan.FromMilliseconds(50)));

        gate.Open();
        Assert.True(sink.Flush(s_flushWait));
        Assert.Equal(["event-0", "event-3", "event-4", "event-5"], ReadLines(SocialPath).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(2, sink.DroppedCount);
        Assert.Equal(0, sink.FailedCount);

        static string Name(int i) => $"event-{i}";
    }

    [Fact]
    public void Events_logged_from_many_threads_all_land_whole_and_in_each_threads_order()
    {
        const int Threads = 8;
        const int PerThread = 400;
        // The queue can hold all 3200 events, so nothing is dropped even if the writer falls far
        // behind; the exact counts below depend on that.
        using (var sink = new AnalyticsSink(AnalyticsService.Cloud, _dir.Path, _log.Log, capacity: Threads * PerThread))
        {
            // The barrier lets the threads go together, so their calls really overlap.
            using var start = new Barrier(Threads);
            Thread[] workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < PerThread; i++)
                {
                    // Long lines make a torn write far more likely to show, were writes split.
                    sink.Log("Tick", new Dictionary<string, object?>
                    {
                        ["thread"] = t,
                        ["seq"] = i,
                        ["padding"] = new string((char)('a' + t), 300 + (i % 50)),
                    });
                }
            })).ToArray();
            foreach (Thread worker in workers)
            {
                worker.Start();
            }

            foreach (Thread worker in workers)
            {
                worker.Join();
            }

            Assert.True(sink.Flush(s_flushWait));
            Assert.Equal(0, sink.DroppedCount);
        }

        List<JsonElement> lines = ReadLines(Path.Combine(_dir.Path, "analytics", "cloud.jsonl"));
        Assert.Equal(Threads * PerThread, lines.Count);
        // Holds, for each thread, the seq expected next. Lines of different threads may interleave
        // freely, but a gap, repeat or swap within one thread breaks the comparison.
        var next = new int[Threads];
        foreach (JsonElement line in lines)
        {
            JsonElement p = line.GetProperty("params");
            int thread = p.GetProperty("thread").GetInt32();
            Assert.Equal(next[thread]++, p.GetProperty("seq").GetInt32());
            // The padding is rebuilt from the thread's own letter, so a character from another
            // thread's line would show.
            Assert.Equal(new string((char)('a' + thread), p.GetProperty("padding").GetString()!.Length), p.GetProperty("padding").GetString());
        }

        Assert.All(next, n => Assert.Equal(PerThread, n));
    }

    public enum Failure
    {
        AnalyticsFolderIsAFile,
        DiskFull,
    }

    // Both faults hold even for root, unlike a read-only folder. A full disk is played by /dev/full,
    // where the system has one.
    public static TheoryData<Failure> Failures()
    {
        var cases = new TheoryData<Failure> { Failure.AnalyticsFolderIsAFile };
        if (!OperatingSystem.IsWindows() && File.Exists("/dev/full"))
        {
            cases.Add(Failure.DiskFull);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_disk_costs_one_error_line_and_later_lines_land_once_it_recovers(Failure failure)
    {
        string analytics = Path.Combine(_dir.Path, "analytics");
        // The fault is in place before the sink exists, so none of the first three lines can land.
        Action recover = Break(failure, analytics);
        using var sink = new AnalyticsSink(AnalyticsService.Social, _dir.Path, _log.Log);

        sink.Log("lost-1");
        sink.Log("lost-2");
        sink.Log("lost-3");
        // True means that the queue has been worked through, not that the lines reached the disk:
        // all three have failed by now.
        Assert.True(sink.Flush(s_flushWait));
        Assert.Equal(3, sink.FailedCount);
        string error = Assert.Single(_log.Errors);
        Assert.Contains(SocialPath, error);

        recover();
        sink.Log("kept-1");
        sink.Log("kept-2");
        Assert.True(sink.Flush(s_flushWait));

        // Failed events are not kept for another try; after the recovery only new ones appear.
        Assert.Equal(["kept-1", "kept-2"], ReadLines(SocialPath).Select(l => l.GetProperty("name").GetString()));
        Assert.Single(_log.Errors);
        // The recovery is reported once writing works again, as information with the number lost,
        // and adds no second error.
        Assert.Contains(_log.Infos, line => line.Contains("3 events were lost", StringComparison.Ordinal));
        // The count is a running total, which a recovery does not reset.
        Assert.Equal(3, sink.FailedCount);
    }

    [UnixPermissionsFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_costs_one_error_line_and_no_exception()
    {
        string analytics = Path.Combine(_dir.Path, "analytics");
        Directory.CreateDirectory(analytics);
        // Read and execute allow the folder to be entered and listed, but no file can be created
        // in it.
        File.SetUnixFileMode(analytics, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var sink = new AnalyticsSink(AnalyticsService.Social, _dir.Path, _log.Log);

        sink.Log("a");
        sink.Log("b");
        Assert.True(sink.Flush(s_flushWait));
        Assert.Single(_log.Errors);
        Assert.Equal(2, sink.FailedCount);

        File.SetUnixFileMode(analytics, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        sink.Log("c");
        Assert.True(sink.Flush(s_flushWait));
        Assert.Equal(["c"], ReadLines(SocialPath).Select(l => l.GetProperty("name").GetString()));
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// The file is cut back to just after its last newline. In the third case the whole first line
    /// stays and the tail after it goes; in the fourth there is no newline, so nothing stays.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{\"time\":\"x\",\"name\":\"whole\",\"params\":null}\n", "{\"time\":\"x\",\"name\":\"whole\",\"params\":null}\n")]
    [InlineData("{\"time\":\"x\",\"name\":\"whole\",\"params\":null}\n{\"time\":\"x\",\"na", "{\"time\":\"x\",\"name\":\"whole\",\"params\":null}\n")]
    [InlineData("{\"time\":\"x\",\"na", "")]
    public void A_line_torn_by_an_earlier_run_is_cut_before_new_lines_are_appended(string before, string kept)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SocialPath)!);
        File.WriteAllText(SocialPath, before);
        using (var sink = new AnalyticsSink(AnalyticsService.Social, _dir.Path, _log.Log))
        {
            sink.Log("after");
        }

        string text = File.ReadAllText(SocialPath, Encoding.UTF8);
        Assert.StartsWith(kept, text, StringComparison.Ordinal);
        // What follows the kept part must parse as a single JSON value, which would fail if a
        // piece of the torn line were still in front of it.
        string appended = text[kept.Length..];
        Assert.EndsWith("\n", appended, StringComparison.Ordinal);
        using JsonDocument line = JsonDocument.Parse(appended);
        Assert.Equal("after", line.RootElement.GetProperty("name").GetString());
        // The lengths differ only in the two torn cases, so a message about a torn line is
        // expected there and must be absent from the others.
        Assert.Equal(before.Length != kept.Length, _log.Infos.Any(l => l.Contains("torn", StringComparison.Ordinal)));
    }

    [Fact]
    public void Dispose_writes_everything_queued_and_later_events_are_counted_as_dropped()
    {
        var sink = new AnalyticsSink(AnalyticsService.Engine, _dir.Path, _log.Log);
        // Holding the writer lets the 50 events pile up. The gate's block ends before the sink is
        // disposed, so the writer is free to empty the queue by then.
        using (var gate = new WriterGate(sink))
        {
            for (int i = 0; i < 50; i++)
            {
                sink.Log("e" + i);
            }

            gate.Open();
        }

        sink.Dispose();
        // Logging after disposal must not throw; the event only raises the dropped count. The
        // second Dispose must do no harm either.
        sink.Log("late");
        sink.Dispose();

        Assert.Equal(50, File.ReadAllLines(Path.Combine(_dir.Path, "analytics", "engine.jsonl")).Length);
        Assert.Equal(1, sink.DroppedCount);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Events_appear_in_the_runtimes_trace_with_their_service_and_params()
    {
        using var world = new TestWorld();
        // Tracing is switched on before the sinks log, and both write to the same trace, so the
        // service field is what tells their events apart.
        world.Runtime.Trace.Enabled = true;
        using (var social = new AnalyticsSink(AnalyticsService.Social, world.UserDataDir, world.Log, trace: world.Runtime.Trace))
        using (var engine = new AnalyticsSink(AnalyticsService.Engine, world.UserDataDir, world.Log, trace: world.Runtime.Trace))
        {
            social.Log("Level", new Dictionary<string, object?> { ["Level"] = 1f });
            engine.Log("ShopClick");
        }

        TraceEvent[] events = world.Runtime.Trace.Events.Where(e => e.Kind == "analytics").ToArray();
        Assert.Equal(2, events.Length);
        Assert.Equal("Level", events[0].Name);
        Assert.Equal("social", events[0].Fields["service"]);
        var parameters = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(events[0].Fields["params"]);
        // The trace carries the value as the caller passed it, still a float, not the JSON text
        // written to the file.
        Assert.Equal(1f, Assert.Single(parameters).Value);
        Assert.Equal("ShopClick", events[1].Name);
        Assert.Equal("engine", events[1].Fields["service"]);
        Assert.Null(events[1].Fields["params"]);
    }

    /// <summary>
    /// Sets up the fault at once and returns the action that removes it, so the caller decides when
    /// the disk recovers.
    /// </summary>
    private static Action Break(Failure failure, string analytics)
    {
        switch (failure)
        {
            case Failure.AnalyticsFolderIsAFile:
                File.WriteAllText(analytics, "not a folder");
                return () => File.Delete(analytics);
            default:
                Directory.CreateDirectory(analytics);
                string file = Path.Combine(analytics, "social.jsonl");
                // Opening /dev/full works but writing to it fails for lack of space, so the fault
                // strikes at the write. Deleting the link later leaves the device itself alone.
                File.CreateSymbolicLink(file, "/dev/full");
                return () => File.Delete(file);
        }
    }

    private static List<JsonElement> ReadLines(string path)
    {
        var lines = new List<JsonElement>();
        foreach (string line in File.ReadAllLines(path))
        {
            using JsonDocument document = JsonDocument.Parse(line);
            // The clone outlives the document, which is disposed at the end of each pass.
            lines.Add(document.RootElement.Clone());
        }

        return lines;
    }

    /// <summary>Holds the sink's writer before each write until <see cref="Open"/>.</summary>
    private sealed class WriterGate : IDisposable
    {
        private readonly ManualResetEventSlim _open = new(false);
        /// <summary>
        /// Set at the first write and never reset, so it tells only that the writer has reached the
        /// gate once.
        /// </summary>
        private readonly ManualResetEventSlim _held = new(false);
        private readonly AnalyticsSink _sink;

        public WriterGate(AnalyticsSink sink)
        {
            _sink = sink;
            // The hook blocks the sink's writer, not the thread that calls Log. Once the gate is
            // open it stays open, and later writes pass straight through.
            sink.BeforeWrite = () =>
            {
                _held.Set();
                _open.Wait();
            };
        }

        public void WaitUntilWriterIsHeld()
        {
            Assert.True(_held.Wait(s_flushWait), "the writer never took the first line");
        }

        public void Open()
        {
            _open.Set();
        }

        public void Dispose()
        {
            // Opening comes first so that a test that fails halfway does not leave the writer
            // blocked, which would stall the sink's own disposal.
            _open.Set();
            _sink.BeforeWrite = null;
        }
    }
}
