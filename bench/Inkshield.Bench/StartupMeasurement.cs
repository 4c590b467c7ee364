using System.Diagnostics;
using Inkshield.Backends.Raylib;

namespace Inkshield.Bench;

/// <summary>
/// How long the game takes from the start of its process to the first drawn frame of the scene its
/// launch chose ("Menu" or "Game"), against a bare raylib program that opens a window and draws
/// one frame, both started the same way on the same display and timed from outside: from starting
/// the process to reading the window's line that the picture is shown. The game starts on a fresh
/// data folder, with no remote configuration address (its fetch fails at once), as on a first run.
/// Runs alternate between the two so that a change in the machine's load weighs on both alike.
/// The game timed by default is the Release build of src/Inkshield (run with dotnet), which that
/// build compiles ahead of time (ReadyToRun) as the published game is; a plain JIT build starts
/// some 70-130 ms later.
/// </summary>
internal static class StartupMeasurement
{
    public static readonly Goal Goal = new("<= 300", static v => v <= 300);
    public static readonly Goal RatioGoal = new("<= 1.3", static v => v <= 1.3);

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(30);

    /// <param name="game">The game program: an assembly run with dotnet, or a native or published executable.</param>
    public static StartupResult? Run(string game, int runs, out string? note)
    {
        note = DisplayCheck.Problem();
        if (note is not null)
        {
            note = $"startup figures skipped: {note}";
            return null;
        }

        if (!File.Exists(game))
        {
            note = $"startup figures skipped: no game program at {game} (build src/Inkshield, or pass --game)";
            return null;
        }

        var gameMs = new double[runs];
        var bareMs = new double[runs];
        for (int i = -1; i < runs; i++)
        {
            string dataDir = Directory.CreateTempSubdirectory("inkshield-bench-start-").FullName;
            try
            {
                double? g = TimeToPicture(GameStart(game, dataDir));
                double? b = TimeToPicture(ChildProcess.Of(BareWindow.ChildFlag));
                if (g is null || b is null)
                {
                    note = $"startup figures: the {(g is null ? "game" : "bare window")} showed no picture within {s_timeout.TotalSeconds:0} s";
                    return null;
                }

                if (i >= 0)
                {
                    gameMs[i] = g.Value;
                    bareMs[i] = b.Value;
                }
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }

        Array.Sort(gameMs);
        Array.Sort(bareMs);
        note = null;
        return new StartupResult(Percentile.OfSorted(gameMs, 50), Percentile.OfSorted(bareMs, 50), gameMs[0], gameMs[^1], bareMs[0], bareMs[^1], runs, game);
    }

    private static ProcessStartInfo GameStart(string game, string dataDir) =>
        GameProcess.StartInfo(game, ["play", "--verbose", "--data-dir", dataDir]);

    // Milliseconds from the process start to the window's line, or null when it never comes.
    private static double? TimeToPicture(ProcessStartInfo start)
    {
        var shown = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        long started = Stopwatch.GetTimestamp();
        using var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains(RaylibHost.NextSceneShownLine, StringComparison.Ordinal))
            {
                shown.TrySetResult(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        bool seen = shown.Task.Wait(s_timeout);
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
        return seen ? shown.Task.Result : null;
    }
}
