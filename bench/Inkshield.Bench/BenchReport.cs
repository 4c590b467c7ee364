using System.Runtime.InteropServices;

namespace Inkshield.Bench;

/// <summary>
/// Every figure of one run, each taken from its own measurement. A figure that could not be measured
/// is null, and <see cref="Notes"/> says why.
/// </summary>
internal sealed class BenchReport
{
    public required string Dotnet { get; init; }

    /// <summary>"native" for the natively compiled bench (the build players run), "jit" otherwise.</summary>
    public required string Build { get; init; }

    public required string Os { get; init; }

    public required int CpuCount { get; init; }

    public required bool Quick { get; init; }

    public required ulong Seed { get; init; }

    public required int Bodies { get; init; }

    public required int StaticColliders { get; init; }

    public required long Frames { get; init; }

    public required double GameSeconds { get; init; }

    public required int Rounds { get; init; }

    public required long Steps { get; init; }

    public required double? SimSpeedXRealtime { get; init; }

    public required double FrameMsP50 { get; init; }

    public required double FrameMsP99 { get; init; }

    public required double FrameMsMax { get; init; }

    public required double BareFrameMsP50 { get; init; }

    public required double BareFrameMsP99 { get; init; }

    public required double EngineFrameUs { get; init; }

    public required double BareFrameUs { get; init; }

    public required double? EngineOverheadRatio { get; init; }

    public required bool TimedWorldsIdentical { get; init; }

    public required double? AllocBytesPerFrameTotal { get; init; }

    public required double? AllocBytesPerFrameEngine { get; init; }

    public required string AllocMethod { get; init; }

    public required double? Gen0PerMinute { get; init; }

    /// <summary>Bytes the engine's timed runs allocated in all, for reading the collection counts against.</summary>
    public required long AllocatedDuringRun { get; init; }

    public required int Gen1DuringRun { get; init; }

    public required int Gen2DuringRun { get; init; }

    public required SceneActivity Activity { get; init; }

    /// <summary>The counted windows; the first gives the headline allocation figures.</summary>
    public required IReadOnlyList<WindowResult> Windows { get; init; }

    public required IReadOnlyList<string> Notes { get; init; }

    /// <summary>Every shipped level played headless with its solution: the headline frame, speed and allocation figures.</summary>
    public LevelPlayResult? Levels { get; set; }

    /// <summary>Every shipped level drawn in the window, and the memory after them.</summary>
    public WindowLevelsResult? Window { get; set; }

    /// <summary>The window's CPU in a level, paused, in the menu and unfocused, against a bare raylib loop.</summary>
    public WindowCpuResult? WindowCpu { get; set; }

    /// <summary>Process start to the first picture of the launch's scene, against a bare window.</summary>
    public StartupResult? Startup { get; set; }

    /// <summary>Loading the "Game" scene with each shipped level.</summary>
    public LevelLoadResult? LevelLoad { get; set; }

    /// <summary>The cost of a point on a 1000-point line over its cost on a 10-point line.</summary>
    public double? LinePointCostRatio { get; set; }

    /// <summary>One physics step of the 200-bee swarm level.</summary>
    public BeeSwarmResult? Bees { get; set; }

    public AnalyzeResult? Analyze { get; set; }

    /// <summary>The level grid of the "Menu" scene standing, gliding and dragged.</summary>
    public MenuGridResult? Menu { get; set; }

    /// <summary>The "My levels" list's pictures drawn, and the list standing, gliding and dragged.</summary>
    public MyLevelsResult? MyLevels { get; set; }

    /// <summary>The "Editor" scene's frames with a full stage, and its saves with their analysis.</summary>
    public EditorResult? Editor { get; set; }

    /// <summary>The drawing figures, when a display was there to draw on.</summary>
    public DrawResult? Draw { get; set; }

    public static BenchReport From(
        BenchOptions options,
        SceneLayout layout,
        int bodies,
        int staticColliders,
        FrameTimingResult timing,
        IReadOnlyList<WindowResult> windows,
        SceneActivity activity)
    {
        var notes = new List<string>();
        if (options.Quick)
        {
            notes.Add("quick run: short and barely warmed up; the figures only show that the program works");
        }

        if (options.OnlyText is { } only)
        {
            notes.Add($"only {only} measured; the figures of the other sections are null" + (options.Runs("scene") ? "" : ", and the synthetic scene ran in its short form"));
        }

        notes.Add("frame times are Stopwatch readings around Runtime.Frame on the one thread that runs the frames, standing for the frame's CPU time");

        double[] engineSorted = Sorted(timing.EngineFrameMilliseconds);
        double[] bareSorted = Sorted(timing.BareFrameMilliseconds);

        double? ratio = null;
        if (timing.EngineSteps == timing.BareSteps)
        {
            ratio = timing.EngineMeanMilliseconds / timing.BareMeanMilliseconds;
        }
        else
        {
            notes.Add($"engine_overhead_ratio is null: the engine took {timing.EngineSteps} physics steps and the bare world {timing.BareSteps}, so their frames did not do the same work");
        }

        if (!timing.WorldsIdentical)
        {
            notes.Add("the bare world ended the timed runs with other poses than the engine's: it no longer holds exactly the engine's bodies, and the overhead ratio compares slightly different piles");
        }

        foreach (WindowResult w in windows)
        {
            if (!w.Allocation.StepsAgree)
            {
                notes.Add($"window '{w.Window.Name}': the engine took {w.Allocation.EngineSteps} steps and the bare world {w.Allocation.BareSteps}, so the engine's share of the bytes is null");
            }
            else if (!w.Allocation.WorldsIdentical)
            {
                notes.Add($"window '{w.Window.Name}': the bare world drifted from the engine's (different final poses), so subtracting its bytes is only an estimate of the physics library's share");
            }

            if (!w.PhasesMatchFrame)
            {
                notes.Add($"window '{w.Window.Name}': the phase breakdown did not reproduce Runtime.Frame (other steps or final poses): Runtime.Frame changed and PhaseProbe must follow; its figures do not describe the real frame");
            }
        }

        WindowResult headline = windows[0];
        notes.Add($"allocations are counted over the '{headline.Window.Name}' window, {headline.Window.Describe()} of a fresh scene, with {headline.Allocation.AwakeShare * 100:0}% of the bodies awake");

        double gameMinutes = timing.GameSeconds / 60.0;
        return new BenchReport
        {
            Dotnet = RuntimeInformation.FrameworkDescription,
            Build = System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "jit" : "native",
            Os = RuntimeInformation.OSDescription,
            CpuCount = Environment.ProcessorCount,
            Quick = options.Quick,
            Seed = layout.Seed,
            Bodies = bodies,
            StaticColliders = staticColliders,
            Frames = timing.EngineFrames,
            GameSeconds = timing.GameSeconds,
            Rounds = timing.Rounds,
            Steps = timing.EngineSteps,
            SimSpeedXRealtime = timing.EngineWallSeconds > 0 ? timing.GameSeconds / timing.EngineWallSeconds : null,
            FrameMsP50 = Percentile.OfSorted(engineSorted, 50),
            FrameMsP99 = Percentile.OfSorted(engineSorted, 99),
            FrameMsMax = engineSorted[^1],
            BareFrameMsP50 = Percentile.OfSorted(bareSorted, 50),
            BareFrameMsP99 = Percentile.OfSorted(bareSorted, 99),
            EngineFrameUs = timing.EngineMeanMilliseconds * 1000.0,
            BareFrameUs = timing.BareMeanMilliseconds * 1000.0,
            EngineOverheadRatio = ratio,
            TimedWorldsIdentical = timing.WorldsIdentical,
            AllocBytesPerFrameTotal = headline.Allocation.TotalPerFrame,
            AllocBytesPerFrameEngine = headline.EngineBytesPerFrame,
            AllocMethod = AllocationMeasurement.Method,
            Gen0PerMinute = gameMinutes > 0 ? timing.Gen0Collections / gameMinutes : null,
            AllocatedDuringRun = timing.EngineAllocatedBytes,
            Gen1DuringRun = timing.Gen1Collections,
            Gen2DuringRun = timing.Gen2Collections,
            Activity = activity,
            Windows = windows,
            Notes = notes,
        };
    }

    private static double[] Sorted(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted;
    }
}
