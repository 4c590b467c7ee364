using System.Diagnostics;

namespace Inkshield.Bench;

/// <summary>Starts this bench program again in one of its child modes, as its own process.</summary>
internal static class ChildProcess
{
    /// <summary>A start of this program with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo Of(params string[] args)
    {
        string program = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Run through the dotnet host, the bench's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }
}
