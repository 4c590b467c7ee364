/*
 * Checks what a Logger sends to its three outputs: a log file, a console writer and the listeners
 * of its Written event. Most tests log through a using block and compare the outputs after it,
 * because disposing the logger completes the file; those that read the file while the logger lives
 * go through ReadWhileOpen or call Flush first. The console is a StringWriter that Lines cuts into
 * lines, and the file sits in a temporary directory made anew for each test. Two tests measure
 * allocations instead, so they attach no listener and send the console text to TextWriter.Null.
 */
using System.Collections.Concurrent;
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Services;

public sealed class LoggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests can reuse the name
    /// inkshield.log without seeing one another's lines.
    /// </summary>
    private readonly TemporaryDirectory _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
    }

    [Fact]
    public void LinesReachConsoleAndFileWithTheirLevelAndLaterLoggersAppend()
    {
        // Neither logs nor nested exists yet, so the logger has to create the directories before
        // it can open the file.
        string path = Path.Combine(_dir.Path, "logs", "nested", "inkshield.log");
        var console = new StringWriter();

        using (var log = new Logger(path, console))
        {
            log.Info("boot");
            log.Error("no sound card");
        }

        // A second logger on the same path stands for the next launch. It must add to the file, so
        // the first two lines are still expected in front of its own.
        using (var log = new Logger(path, console))
        {
            log.Info("second launch");
        }

        string[] expected = ["[info] boot", "[error] no sound card", "[info] second launch"];
        Assert.Equal(expected, File.ReadAllLines(path));
        Assert.Equal(expected, Lines(console));
    }

    [Fact]
    public void AnExceptionIsAnErrorLineOfItsOwnCategoryAndItsRepeatCountIsTheLoggersOwn()
    {
        var console = new StringWriter();
        var heard = new List<(LogLevel, LogCategory, string)>();
        // The exception is only constructed, not thrown, so it carries no stack trace.
        var thrown = new InvalidOperationException("boom");
        using (var log = new Logger(null, console))
        {
            // Only the first line of the text is kept, so whatever may follow the exception's type
            // and message does not affect the comparison.
            log.Written += (level, category, text) => heard.Add((level, category, text.Split('\n')[0]));
            // The wording imitates an exception line, yet the category expected below is Report:
            // it follows from the method called, not from the text.
            log.Error("Exception in a level's data: a made-up text");
            log.Exception("Bee.Update on 'Bee'", thrown);
            // The second identical exception is not raised as a line. It is counted until "next"
            // ends the run, and the count then goes out at the run's level, Error, but as Report,
            // since it is the logger's own remark.
            log.Exception("Bee.Update on 'Bee'", thrown);
            log.Info("next");
        }

        const string Line = "Exception in Bee.Update on 'Bee': System.InvalidOperationException: boom";
        Assert.Equal(
            [
                (LogLevel.Error, LogCategory.Report, "Exception in a level's data: a made-up text"),
                (LogLevel.Error, LogCategory.Exception, Line),
                (LogLevel.Error, LogCategory.Report, "(the line above came 1 more time)"),
                (LogLevel.Info, LogCategory.Report, "next"),
            ],
            heard);
        Assert.Contains("[error] " + Line, Lines(console));
    }

    [Fact]
    public void AQuietConsoleShowsWarningsAndErrorsWhileTheFileAndListenersGetEveryLine()
    {
        string path = _dir.File("inkshield.log");
        var console = new StringWriter();
        var heard = new List<LogLevel>();
        // The third argument is the lowest level the console shows; it limits neither the file nor
        // the listeners.
        using (var log = new Logger(path, console, LogLevel.Warning))
        {
            log.Written += (level, _, _) => heard.Add(level);
            log.Info("ground");
            log.Info("ground");
            log.Warning("no sound device");
            log.Warning("no sound device");
            log.Error("store unreadable");
        }

        // A count line has the level of the line it counts, so the count for "ground" stays off
        // the console with its info line, while the count for the warning is shown.
        Assert.Equal(["[warning] no sound device", "[warning] (the line above came 1 more time)", "[error] store unreadable"], Lines(console));
        Assert.Equal(
            ["[info] ground", "[info] (the line above came 1 more time)", "[warning] no sound device", "[warning] (the line above came 1 more time)", "[error] store unreadable"],
            File.ReadAllLines(path));
        // Five events for five calls is a coincidence: two calls were swallowed as repeats and two
        // count lines took their place, less one... each run gives its line and its count, and the
        // error comes last.
        Assert.Equal([LogLevel.Info, LogLevel.Info, LogLevel.Warning, LogLevel.Warning, LogLevel.Error], heard);
    }

    [Fact]
    public void ErrorLinesReachTheFileAtOnceAndInfoLinesOnFlush()
    {
        string path = _dir.File("inkshield.log");
        using var log = new Logger(path, console: null);

        log.Info("level 3 loaded");
        // An info line may wait in the buffer, so without this call the read below could find the
        // file empty.
        log.Flush();
        Assert.Equal(["[info] level 3 loaded"], ReadWhileOpen(path));

        log.Info("before the crash");
        // No Flush follows here. The error has to push out the buffered info line as well, and in
        // front of itself, so that a crash leaves the lines leading up to it on disk.
        log.Error("crash");
        Assert.Equal(["[info] level 3 loaded", "[info] before the crash", "[error] crash"], ReadWhileOpen(path));
    }

    [Fact]
    public void WrittenIsRaisedOnTheCallingThreadAfterTheLineWithTheBareText()
    {
        var console = new StringWriter();
        using var log = new Logger(logFilePath: null, console);
        var seen = new List<(LogLevel Level, string Text, int Thread, string ConsoleSoFar)>();
        // The listener copies the console's text at the moment it is called; that copy is what
        // shows whether the line was written before or after the event.
        log.Written += (level, _, text) => seen.Add((level, text, Environment.CurrentManagedThreadId, console.ToString()));

        log.Info("ad loaded");
        log.Error("ad failed");

        int thread = Environment.CurrentManagedThreadId;
        Assert.Equal(2, seen.Count);
        Assert.Equal((LogLevel.Info, "ad loaded", thread), (seen[0].Level, seen[0].Text, seen[0].Thread));
        Assert.Equal((LogLevel.Error, "ad failed", thread), (seen[1].Level, seen[1].Text, seen[1].Thread));
        // The copy taken during the first event ends with the first line, so the console already
        // had it and had nothing later. The event's text comes without the "[info] " prefix the
        // console shows.
        Assert.EndsWith("[info] ad loaded" + Environment.NewLine, seen[0].ConsoleSoFar);
        Assert.EndsWith("[error] ad failed" + Environment.NewLine, seen[1].ConsoleSoFar);
    }

    [Fact]
    public void WithoutConsoleOrFileListenersStillHearEveryLine()
    {
        using var log = new Logger(logFilePath: null, console: null);
        var seen = new List<string>();
        log.Written += (_, _, text) => seen.Add(text);

        log.Info("a");
        log.Error("b");

        Assert.Equal(["a", "b"], seen);
    }

    [Fact]
    public void AFileThatCannotBeOpenedCostsOneConsoleErrorAndLoggingGoesOn()
    {
        // A path below a regular file cannot be created, whoever runs the test.
        File.WriteAllText(_dir.File("blocker"), "");
        string path = Path.Combine(_dir.Path, "blocker", "inkshield.log");
        var console = new StringWriter();

        using (var log = new Logger(path, console))
        {
            log.Info("still here");
            log.Error("and here");
        }

        // One line reports the failed opening and names the path, then come the two logged lines.
        // A logger that retried and complained at each call would give more than three.
        string[] lines = Lines(console);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("[error] ", lines[0]);
        Assert.Contains(path, lines[0]);
        Assert.Equal(["[info] still here", "[error] and here"], lines[1..]);
    }

    [Fact]
    public void LinesFromManyThreadsArriveWholeAndAllOfThem()
    {
        const int Threads = 8;
        const int LinesPerThread = 500;
        string path = _dir.File("inkshield.log");
        var console = new StringWriter();
        var heard = new ConcurrentBag<string>();

        using (var log = new Logger(path, console))
        {
            log.Written += (_, _, text) => heard.Add(text);
            // The barrier holds the threads until the eighth has arrived, so they start logging
            // together and compete for the logger.
            using var start = new Barrier(Threads);
            var workers = new Thread[Threads];
            for (int t = 0; t < Threads; t++)
            {
                // The lambda captures variables, not values, and the for loop has one t for all
                // its rounds. Without this copy a thread could read a t that has already moved on,
                // and two threads would log the same id.
                int id = t;
                workers[t] = new Thread(() =>
                {
                    start.SignalAndWait();
                    for (int i = 0; i < LinesPerThread; i++)
                    {
                        if (i % 50 == 0)
                        {
                            log.Error($"thread {id} line {i}");
                        }
                        else
                        {
                            log.Info($"thread {id} line {i}");
                        }
                    }
                });
                workers[t].Start();
            }

            // The workers must end before the using block disposes the logger they write to.
            foreach (Thread worker in workers)
            {
                worker.Join();
            }
        }

        // The threads interleave freely, so the lines are compared as a set. Thread and line
        // number make each text unique, so none is counted as a repeat.
        var expected = new HashSet<string>();
        for (int t = 0; t < Threads; t++)
        {
            for (int i = 0; i < LinesPerThread; i++)
            {
                expected.Add($"{(i % 50 == 0 ? "[error]" : "[info]")} thread {t} line {i}");
            }
        }

        Assert.True(expected.SetEquals(File.ReadAllLines(path)), "the file lost or mangled lines");
        Assert.True(expected.SetEquals(Lines(console)), "the console lost or mangled lines");
        // A set hides duplicates, so the total is checked as well: 8 * 500 = 4000.
        Assert.Equal(Threads * LinesPerThread, File.ReadAllLines(path).Length);
        Assert.Equal(Threads * LinesPerThread, heard.Count);
    }

    [Fact]
    public void A_line_repeated_in_a_row_is_written_once_and_then_counted()
    {
        string path = _dir.File("inkshield.log");
        var console = new StringWriter();
        var heard = new List<string>();
        using (var log = new Logger(path, console))
        {
            log.Written += (level, _, text) => heard.Add($"{level} {text}");
            // The first "ground" is written and the other four are only counted; the error that
            // follows ends the run and brings out "4 more times".
            for (int i = 0; i < 5; i++)
            {
                log.Info("ground");
            }

            log.Error("boom");
            log.Error("boom");
            log.Info("ground");
            // Flush ends a run too. The "ground" after it is therefore written in full, not
            // counted, which is why the expected lines close with two of them.
            log.Flush();
            log.Info("ground");
        }

        string[] expected =
        [
            "[info] ground",
            "[info] (the line above came 4 more times)",
            "[error] boom",
            "[error] (the line above came 1 more time)",
            "[info] ground",
            "[info] ground",
        ];
        Assert.Equal(expected, File.ReadAllLines(path));
        Assert.Equal(expected, Lines(console));
        Assert.Equal(
            ["Info ground", "Info (the line above came 4 more times)", "Error boom", "Error (the line above came 1 more time)", "Info ground", "Info ground"],
            heard);
    }

    [Fact]
    public void InfoLinesWithoutListenersAllocateNothing()
    {
        using var log = new Logger(_dir.File("inkshield.log"), TextWriter.Null);
        // Warm-up: one-time costs of the first lines are paid before the measurement starts.
        for (int i = 0; i < 100; i++)
        {
            log.Info(i % 2 == 0 ? "warm up the buffers" : "until they are full");
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Two lines in turn, so each one is written rather than counted as a repeat.
            log.Info(i % 2 == 0 ? "a line the game logs often" : "and another one");
        }

        // The difference is taken before the assertion, whose own allocations would otherwise be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_new_log_file_allocates_nothing_from_its_first_line_on_through_flushes_and_ended_repeats()
    {
        string path = _dir.File("inkshield.log");
        using var log = new Logger(path, TextWriter.Null);
        // Measured straight after construction and without a warm-up, so whatever the logger needs
        // for its first line must already have been set up by its constructor.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            // A tag written twice in a row, then another line: a run of one repeat ends each time.
            log.Info("ground");
            log.Info("ground");
            log.Info("a line long enough that the file's buffer fills and is written out in play");
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        log.Flush();
        Assert.Equal(0, allocated);
        // Each of the 500 rounds leaves three lines: "ground", its count of one repeat, and the
        // long line.
        Assert.Equal(1500, File.ReadAllLines(path).Length);
    }

    private static string[] Lines(StringWriter writer)
    {
        // The text ends with a line break, which would give an empty last entry. Removing empty
        // entries drops it, but would hide a blank line as well.
        return writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    private static string[] ReadWhileOpen(string path)
    {
        // Shares reading and writing, because the logger still has the file open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
