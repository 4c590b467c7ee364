using System.Diagnostics;
using System.Globalization;
using Inkshield.Backends.Raylib;
using Inkshield.Engine.Services;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Platform.Ads;

namespace Inkshield.Bench;

/// <summary>
/// The window's CPU as a player's machine pays it: the game in a process of its own, paced by the
/// wall clock as when played, left in each <see cref="WindowCpuScenario"/> while the CPU time of the
/// whole process (every thread, the software GL driver's included) is read from
/// <c>/proc/PID/stat</c> over a span of seconds; and the same for <see cref="BareLoop"/>. Each is
/// counted with the driver's threads at the machine's default and held to one
/// (<c>LP_NUM_THREADS=1</c>).
/// </summary>
internal static class WindowCpuMeasurement
{
    public const string ChildFlag = "--window-cpu";

    public static readonly Goal RatioGoal = new("<= 1.5", static v => v <= 1.5);
    public static readonly Goal StillGoal = new("<= 0.05", static v => v <= 0.05);
    public static readonly Goal MenuShareGoal = new("<= 0.3", static v => v <= 0.3);

    private const string DriverThreadsVariable = "LP_NUM_THREADS";

    // Clock ticks of /proc's CPU times: USER_HZ, 100 on every Linux that .NET runs on.
    private const double TicksPerSecond = 100.0;

    public static WindowCpuResult? Run(bool quick, out string? note)
    {
        note = DisplayCheck.Problem();
        if (note is not null)
        {
            note = $"window CPU figures skipped: {note}";
            return null;
        }

        if (!File.Exists("/proc/self/stat"))
        {
            note = "window CPU figures skipped: no /proc to read a process's CPU time from";
            return null;
        }

        double seconds = quick ? 2.0 : 10.0;
        try
        {
            return new WindowCpuResult(Measure(null, seconds), Measure("1", seconds), seconds);
        }
        catch (InvalidOperationException e)
        {
            note = $"window CPU figures: {e.Message}";
            return null;
        }
    }

    /// <summary>The child: the game's window left in <paramref name="scenario"/> until the parent says stop.</summary>
    public static int RunChild(string scenario)
    {
        if (!Enum.TryParse(scenario, ignoreCase: true, out WindowCpuScenario chosen))
        {
            Console.Error.WriteLine($"unknown scenario '{scenario}'");
            return 2;
        }

        string? dataRoot = DataFolder.Find();
        if (dataRoot is null)
        {
            Console.Error.WriteLine("no data folder with Scenes/Game.json found above the program");
            return 1;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-cpu-").FullName;
        try
        {
            using RaylibHost host = WindowCpuChild.OpenWindow(dataRoot, userDir);
            LaunchBoot.Run(host.Runtime);
            host.Runtime.Store.SetInt(GameController.RateUsKey, 1);
            Config.levelIndex = 0;
            host.Runtime.LoadSceneNow(chosen == WindowCpuScenario.Menu ? "Menu" : GameController.GameScene);
            WindowCpuChild.StopSignal stop = WindowCpuChild.Listen();
            var clock = Stopwatch.StartNew();
            bool settled = false;
            while (!stop.Requested && clock.Elapsed.TotalSeconds < WindowCpuChild.WarmupSeconds && host.RunFrame())
            {
                if (!settled && clock.Elapsed.TotalSeconds >= WindowCpuChild.WarmupSeconds * 0.5)
                {
                    settled = true;
                    Settle(host, chosen);
                }
            }

            WindowCpuChild.SayReady();
            while (!stop.Requested && host.RunFrame())
            {
            }

            return 0;
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    // Half-way through the warm-up, once the scene stands: what the scenario does to it.
    private static void Settle(RaylibHost host, WindowCpuScenario scenario)
    {
        switch (scenario)
        {
            case WindowCpuScenario.Paused:
                host.Runtime.Scene.FindObjectOfType<GamePause>()?.Pause();
                break;
            case WindowCpuScenario.Unfocused:
                Raylib_cs.Raylib.SetWindowFocused();
                host.RunFrame();
                X11Focus.TakeAway();
                break;
            case WindowCpuScenario.Settings:
                host.Runtime.Scene.Find("ButtonSettings")?.GetComponent<Button>()?.OnPointerClick();
                break;
            case WindowCpuScenario.AdCard:
                ShowCard(host);
                break;
        }
    }

    // The network fills most loads, not all: a few are asked for, each given a second of frames.
    private static void ShowCard(RaylibHost host)
    {
        AdNetwork ads = host.Runtime.Ads;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            InterstitialAd card = ads.CreateInterstitial("bench/card");
            card.LoadAd(new AdRequest());
            for (int frame = 0; frame < 60 && card.State == AdState.Loading && host.RunFrame(); frame++)
            {
            }

            if (card.IsLoaded())
            {
                card.Show();
                return;
            }
        }

        throw new InvalidOperationException("no house-ad card filled in 20 loads");
    }

    private static WindowCpuFigures Measure(string? driverThreads, double seconds) => new(
        driverThreads ?? "default",
        CoresOf(seconds, driverThreads, ChildFlag, nameof(WindowCpuScenario.Level)),
        CoresOf(seconds, driverThreads, ChildFlag, nameof(WindowCpuScenario.Paused)),
        CoresOf(seconds, driverThreads, ChildFlag, nameof(WindowCpuScenario.Menu)),
        CoresOf(seconds, driverThreads, ChildFlag, nameof(WindowCpuScenario.Unfocused)),
        CoresOf(seconds, driverThreads, ChildFlag, nameof(WindowCpuScenario.Settings)),
        CoresOf(seconds, driverThreads, ChildFlag, nameof(WindowCpuScenario.AdCard)),
        CoresOf(seconds, driverThreads, BareLoop.ChildFlag));

    /// <summary>Starts a child, waits until it is ready, and counts its CPU over <paramref name="seconds"/>.</summary>
    internal static double CoresOf(double seconds, string? driverThreads, params string[] args)
    {
        ProcessStartInfo start = ChildProcess.Of(args);
        start.RedirectStandardInput = true;
        if (driverThreads is null)
        {
            start.Environment.Remove(DriverThreadsVariable);
        }
        else
        {
            start.Environment[DriverThreadsVariable] = driverThreads;
        }

        using Process child = Process.Start(start)!;
        Task<string> stderr = child.StandardError.ReadToEndAsync();
        try
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null && line != WindowCpuChild.Ready)
            {
            }

            if (line is null)
            {
                child.WaitForExit();
                string[] lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                throw new InvalidOperationException($"the child {string.Join(' ', args)} exited {child.ExitCode} before it was ready: {(lines.Length > 0 ? lines[^1] : "no message")}");
            }

            long before = CpuTicks(child.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            long after = CpuTicks(child.Id);
            double elapsed = wall.Elapsed.TotalSeconds;
            return (after - before) / TicksPerSecond / elapsed;
        }
        finally
        {
            child.StandardInput.WriteLine("stop");
            child.StandardInput.Close();
            if (!child.WaitForExit(10_000))
            {
                child.Kill();
            }
        }
    }

    // utime + stime of the whole process, fields 14 and 15 of /proc/PID/stat, counted after the
    // command's closing parenthesis because the command itself may hold spaces.
    private static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}
