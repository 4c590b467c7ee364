using System.Diagnostics;
using System.Text.Json;
using Inkshield.Backends.Raylib;
using Inkshield.Engine;
using Inkshield.Engine.Input;
using Inkshield.Engine.Services;

namespace Inkshield.Bench;

/// <summary>
/// Every shipped level played with its solution in the real window, in a process of its own that
/// does nothing else, as a player's would, and the resident memory once all have been played; then
/// the level asked for (the heaviest of the headless run) played again, its sprites and shaders now
/// made, with the time of drawing each of its frames taken (see <see cref="WindowLevelFigures"/>).
/// </summary>
internal static class WindowLevelsMeasurement
{
    public const string ChildFlag = "--window-levels";

    public static readonly Goal RssGoal = new("<= 150", static v => v <= 150);

    private const int LaunchFrameLimit = 2000;

    /// <summary>Runs the child and reads its figures, or null with a note.</summary>
    public static WindowLevelsResult? Run(bool quick, string? level, out string? note)
    {
        note = DisplayCheck.Problem();
        if (note is not null)
        {
            note = $"window figures (draw_ms_p99, rss_mb) skipped: {note}";
            return null;
        }

        ProcessStartInfo start = ChildProcess.Of(ChildFlag, quick ? "--quick" : "--full", level ?? "");
        using Process child = Process.Start(start)!;
        Task<string> stderr = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            string[] lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            note = $"window figures: the child run exited {child.ExitCode}: {(lines.Length > 0 ? lines[^1] : "no message")}";
            return null;
        }

        note = null;
        return JsonSerializer.Deserialize<WindowLevelsResult>(output, WindowLevelsJson.Default.WindowLevelsResult);
    }

    /// <summary>The child: plays the levels in a window and prints its figures as one JSON line.</summary>
    public static int RunChild(bool quick, string? measured)
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null)
        {
            Console.Error.WriteLine("no data folder with Scenes/Game.json found above the program");
            return 1;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-window-").FullName;
        try
        {
            var pointer = new ScriptedPointer();
            using var host = new RaylibHost(new RaylibHostOptions
            {
                DataRoot = dataRoot,
                UserDataDir = userDir,
                Registry = GameRegistry.Create(),
                FixedFrameTime = 1f / 60f,
                Pointer = pointer,
                Silent = true,
                WorkAhead = GameLaunch.WorkAhead,
                IconSprite = GameLaunch.IconSprite,
                Log = new Logger(null, TextWriter.Null),
            });
            IReadOnlyList<ShippedLevel>? levels = ShippedLevels.Boot(host.Runtime, dataRoot, out string? note);
            if (levels is null)
            {
                Console.Error.WriteLine(note);
                return 1;
            }

            foreach (ShippedLevel level in levels)
            {
                Play(host, pointer, level, steadyFrames: quick ? 5 : 30);
            }

            double rssMb = Environment.WorkingSet / (1024.0 * 1024.0);
            double heapMb = GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
            ShippedLevel drawn = levels.FirstOrDefault(l => l.Name == measured) ?? levels[0];
            WindowLevelFigures figures = Play(host, pointer, drawn, steadyFrames: quick ? 30 : 300);
            var result = new WindowLevelsResult(figures, levels.Count, rssMb, heapMb);
            Console.Out.WriteLine(JsonSerializer.Serialize(result, WindowLevelsJson.Default.WindowLevelsResult));
            return 0;
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    private static WindowLevelFigures Play(RaylibHost host, ScriptedPointer pointer, ShippedLevel level, int steadyFrames)
    {
        LevelPlay play = LevelPlay.Open(host.Runtime, pointer, level);
        var engine = new List<double>();
        var total = new List<double>();
        var cpu = new List<double>();
        var engineCpu = new List<double>();
        long allocated = 0;
        for (int i = 0; play.FramesAfterStroke < steadyFrames && i < LaunchFrameLimit; i++)
        {
            play.BeforeFrame();
            host.RunFrame();

            // The first frame builds the level; its drawing is already a steady one.
            total.Add(host.Draws.LastTicks * 1000.0 / Stopwatch.Frequency);
            engine.Add((host.Draws.LastTicks - host.Draws.LastDriverTicks) * 1000.0 / Stopwatch.Frequency);
            cpu.Add(host.Draws.LastCpuNanoseconds / 1e6);
            engineCpu.Add((host.Draws.LastCpuNanoseconds - host.Draws.LastDriverCpuNanoseconds) / 1e6);
            allocated += host.Draws.LastAllocatedBytes;
        }

        double[] e = engine.ToArray();
        double[] t = total.ToArray();
        double[] c = cpu.ToArray();
        double[] ec = engineCpu.ToArray();
        Array.Sort(ec);
        Array.Sort(e);
        Array.Sort(t);
        Array.Sort(c);
        return new WindowLevelFigures(
            level.Name,
            e.Length,
            Percentile.OfSorted(e, 50),
            Percentile.OfSorted(e, 99),
            Percentile.OfSorted(t, 50),
            Percentile.OfSorted(t, 99),
            Percentile.OfSorted(c, 50),
            Percentile.OfSorted(c, 99),
            Percentile.OfSorted(ec, 50),
            Percentile.OfSorted(ec, 99),
            allocated / (double)e.Length);
    }
}
