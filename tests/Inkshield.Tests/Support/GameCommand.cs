using System.Diagnostics;

namespace Inkshield.Tests.Support;

/// <summary>
/// The built game run as a command in a process of its own, with stdout and stderr read as they
/// come. <see cref="Run"/> kills a run that outlives its limit, so a failed test leaks no process.
/// </summary>
internal static class GameCommand
{
    /// <param name="program">The game's main assembly; the tests' own build by default.</param>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, string? program = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // A test run started under nohup, or as a background job, hands its children the quit
        // signals ignored, and a game that honours that cannot show how it answers them. The game
        // starts as from a terminal instead; env execs it, so the process is still the game's.
        if (OperatingSystem.IsLinux())
        {
            start.FileName = "env";
            start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(program ?? Path.Combine(AppContext.BaseDirectory, "inkshield.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (KeyValuePair<string, string> variable in environment ?? new Dictionary<string, string>())
        {
            start.Environment[variable.Key] = variable.Value;
        }

        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    /// <summary>Runs the game to its end, within <paramref name="limit"/>.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, TimeSpan limit, IReadOnlyDictionary<string, string>? environment = null, string? program = null)
    {
        using Process run = Start(args, environment, program);
        return Finish(run, limit);
    }

    /// <summary>Waits for a started run to end within <paramref name="limit"/>, killing it otherwise.</summary>
    public static (int Code, string Out, string Err) Finish(Process run, TimeSpan limit)
    {
        Task<string> err = run.StandardError.ReadToEndAsync();
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(run.WaitForExit(limit), $"the game did not end within {limit.TotalSeconds} s");
            return (run.ExitCode, output.GetAwaiter().GetResult(), err.GetAwaiter().GetResult());
        }
        finally
        {
            Stop(run);
        }
    }

    /// <summary>Kills the run and what it started, if it is still running.</summary>
    public static void Stop(Process run)
    {
        if (!run.HasExited)
        {
            run.Kill(entireProcessTree: true);
            run.WaitForExit(5000);
        }
    }
}
