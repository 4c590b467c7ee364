using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Inkshield.Cli;

/// <summary>
/// The game's own program, started again as a process of its own with a command line of its own:
/// the natively compiled game is its executable; a game run by the .NET runtime is the launcher
/// beside its assembly (<c>dotnet run</c>) or the <c>dotnet</c> host that runs the assembly (the
/// published <c>dotnet inkshield.dll</c>, and any other program that carries the game's assembly
/// in its folder, as the tests and the bench do).
/// </summary>
public static class ThisProgram
{
    /// <summary>A start of the game's program with <paramref name="args"/>, each one argument, through no shell; stdin, stdout and stderr redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        string assembly = Path.Combine(AppContext.BaseDirectory, typeof(ThisProgram).Assembly.GetName().Name + ".dll");
        string? process = Environment.ProcessPath;
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            // Compiled natively, the game has no assembly file: this process is the game.
            start.FileName = process ?? throw new InvalidOperationException("the game cannot tell where its program is");
        }
        else if (process is not null && NameOf(process) == NameOf(assembly))
        {
            start.FileName = process;
        }
        else
        {
            start.FileName = process is not null && NameOf(process) == "dotnet" ? process : DotnetHost();
            start.ArgumentList.Add(assembly);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    private static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);

    // The host of the runtime this process runs on, <root>/shared/Microsoft.NETCore.App/<version>/,
    // so the game runs on the same runtime; the one on the PATH when that layout is not there.
    private static string DotnetHost()
    {
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
