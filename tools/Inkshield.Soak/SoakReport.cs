using System.Globalization;
using System.Text;

namespace Inkshield.Soak;

/// <summary>
/// What a soak found, and its judgement. The bound: after the warm-up, every attempt of a level
/// starts with exactly the counts that the level's first attempt after the warm-up started with,
/// and managed memory after a full collection ends within <see cref="SoakOptions.MemoryMarginBytes"/>
/// of where it stood just after the warm-up.
/// </summary>
public sealed class SoakReport
{
    public SoakReport(SoakOptions options, IReadOnlyList<SoakSnapshot> snapshots, IReadOnlyList<string> faults, IReadOnlyList<string> surprises, IReadOnlyDictionary<string, int> actions, long frames)
    {
        Surprises = surprises;
        Options = options;
        Snapshots = snapshots;
        Faults = faults;
        Actions = actions;
        Frames = frames;
        Growth = JudgeCounts();
        (MemoryAfterWarmup, MemoryAtEnd) = MemoryWindows();
        if (MemoryAtEnd - MemoryAfterWarmup > options.MemoryMarginBytes)
        {
            Growth = [.. Growth, $"managed memory rose from {Mib(MemoryAfterWarmup)} to {Mib(MemoryAtEnd)}, more than the {Mib(options.MemoryMarginBytes)} allowed"];
        }
    }

    public SoakOptions Options { get; }

    /// <summary>The counts at the start of every attempt played, in order.</summary>
    public IReadOnlyList<SoakSnapshot> Snapshots { get; }

    /// <summary>What went wrong in play: a stroke with the wrong outcome, a navigation that did not happen, an error line.</summary>
    public IReadOnlyList<string> Faults { get; }

    /// <summary>
    /// Strokes that did not decide their level as they do from a fresh start (a solution that did not
    /// win, a miss that won): the level's hazards drew other random numbers. Reported for the level's
    /// designer; they break no bound.
    /// </summary>
    public IReadOnlyList<string> Surprises { get; }

    /// <summary>Counts or memory beyond the bound.</summary>
    public IReadOnlyList<string> Growth { get; }

    /// <summary>How often each way out of an attempt was taken.</summary>
    public IReadOnlyDictionary<string, int> Actions { get; }

    public long Frames { get; }

    /// <summary>The highest managed memory at the start of an attempt in the first tenth after the warm-up.</summary>
    public long MemoryAfterWarmup { get; }

    /// <summary>The highest managed memory at the start of an attempt in the last tenth.</summary>
    public long MemoryAtEnd { get; }

    public bool Passed => Faults.Count == 0 && Growth.Count == 0 && Snapshots.Count == Options.Attempts;

    public string Describe()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"attempts played   {Snapshots.Count} of {Options.Attempts} (warm-up {Options.WarmupAttempts}), {Frames} frames ({Frames / 60.0 / 3600.0:0.00} h of game time)");
        text.Append("ways out         ");
        foreach (KeyValuePair<string, int> action in Actions.OrderBy(a => a.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $" {action.Key} {action.Value},");
        }

        text.Length--;
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"levels visited    {Snapshots.Select(s => s.Level).Distinct().Count()}");
        if (Snapshots.Count > 0)
        {
            text.AppendLine("counts at start   " + Range(s => s.WinSubscribers, "win subscribers") + Range(s => s.Bodies, "bodies") + Range(s => s.Objects, "objects")
                + Range(s => s.Components, "components") + Range(s => s.Routines, "routines") + Range(s => s.Tweens, "tweens")
                + Range(s => s.ScheduledCalls, "scheduled calls") + Range(s => s.MainThreadQueue, "queued").TrimEnd(',', ' '));
        }

        text.AppendLine($"managed memory    {Mib(MemoryAfterWarmup)} after the warm-up, {Mib(MemoryAtEnd)} at the end (margin {Mib(Options.MemoryMarginBytes)})");
        text.AppendLine(CultureInfo.InvariantCulture, $"faults            {Faults.Count}");
        foreach (string fault in Faults.Take(20))
        {
            text.AppendLine("  " + fault);
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"outcome surprises {Surprises.Count}");
        foreach (string surprise in Surprises.Take(20))
        {
            text.AppendLine("  " + surprise);
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"beyond the bound  {Growth.Count}");
        foreach (string growth in Growth.Take(20))
        {
            text.AppendLine("  " + growth);
        }

        text.AppendLine(Passed ? "PASS" : "FAIL");
        return text.ToString();
    }

    private string Range(Func<SoakSnapshot, int> count, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"{name} {Snapshots.Min(count)}-{Snapshots.Max(count)}, ");

    private List<string> JudgeCounts()
    {
        var growth = new List<string>();
        var firstAfterWarmup = new Dictionary<string, SoakSnapshot>(StringComparer.Ordinal);
        foreach (SoakSnapshot s in Snapshots)
        {
            if (s.Attempt < Options.WarmupAttempts)
            {
                continue;
            }

            if (!firstAfterWarmup.TryGetValue(s.Level, out SoakSnapshot? first))
            {
                firstAfterWarmup[s.Level] = s;
            }
            else if (s.Counts != first.Counts)
            {
                growth.Add($"attempt {s.Attempt + 1} of level {s.Level} started with {s.Counts}; attempt {first.Attempt + 1} with {first.Counts}");
            }
        }

        return growth;
    }

    private (long AfterWarmup, long AtEnd) MemoryWindows()
    {
        List<SoakSnapshot> after = Snapshots.Where(s => s.Attempt >= Options.WarmupAttempts).ToList();
        if (after.Count == 0)
        {
            return (0, 0);
        }

        int window = Math.Max(1, after.Count / 10);
        return (after.Take(window).Max(s => s.ManagedBytes), after.TakeLast(window).Max(s => s.ManagedBytes));
    }

    private static string Mib(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0 / 1024.0:0.00} MiB");
}
