using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Inkshield.Backends.Raylib;

namespace Inkshield.Tests.Window;

/// <summary>
/// A display for the window tests: the one in DISPLAY when it answers, else an Xvfb of our own on a
/// free display number, stopped again when the tests are done.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private const string Install = $"install what they need (apt-get install {WindowTests.Packages}), or run them on a desktop";

    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(10);

    private Process? _xvfb;

    /// <param name="own">Always start an Xvfb of our own, which <see cref="Dispose"/> takes away.</param>
    public VirtualDisplay(bool own = false)
    {
        if (!own && DisplayCheck.Problem() is null)
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY")!;
            return;
        }

        string? xvfb = FindXvfb() ?? throw new InvalidOperationException($"The window tests need a display: none answers and Xvfb is not installed; {Install}.");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (TryStart(xvfb, out string name))
            {
                Name = name;

                // A display of a test's own is for that test alone: the others, running meanwhile,
                // keep the process's.
                if (!own)
                {
                    SetDisplay(name);
                }

                return;
            }
        }

        throw new InvalidOperationException($"The window tests could not start Xvfb; {Install}.");
    }

    public string Name { get; } = "";

    public void Dispose()
    {
        if (_xvfb is not null && !_xvfb.HasExited)
        {
            // A terminated Xvfb removes its lock file and socket; a killed one leaves them behind,
            // and a hundred runs later no display number is left.
            _ = kill(_xvfb.Id, SigTerm);
            if (!_xvfb.WaitForExit(5000))
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }

        _xvfb?.Dispose();
        _xvfb = null;
    }

    // A display number is free when no server holds it; the lock of a server that died without
    // cleaning up (killed, or its machine reset) is taken over.
    internal static bool IsFree(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        string socket = $"/tmp/.X11-unix/X{number}";
        if (!File.Exists(lockFile))
        {
            return !File.Exists(socket);
        }

        if (!int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) || IsAlive(pid))
        {
            return false;
        }

        try
        {
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsAlive(int pid)
    {
        string status = $"/proc/{pid}/status";
        if (!File.Exists(status))
        {
            return false;
        }

        try
        {
            foreach (string line in File.ReadLines(status))
            {
                if (line.StartsWith("State:", StringComparison.Ordinal))
                {
                    return !line.Contains("zombie", StringComparison.Ordinal);
                }
            }
        }
        catch (IOException)
        {
            return false; // it exited while we read
        }

        return true;
    }

    // Xvfb picks a free display number itself and writes it once it takes connections: tests, or
    // test runs, starting displays at the same moment are never handed the same one, as they could
    // be by looking for a free number first.
    private bool TryStart(string xvfb, out string name)
    {
        name = "";
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in (string[])["-displayfd", "1", "-screen", "0", "1600x1200x24", "-nolisten", "tcp", "-noreset"])
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException($"Xvfb did not start; {Install}.");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        string? number;
        try
        {
            number = process.StandardOutput.ReadLineAsync().WaitAsync(s_startLimit).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            number = null;
        }

        if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int display))
        {
            string started = string.Create(CultureInfo.InvariantCulture, $":{display}");
            if (DisplayCheck.Problem(variable => variable == "DISPLAY" ? started : Environment.GetEnvironmentVariable(variable)) is null)
            {
                _xvfb = process;
                name = started;
                return true;
            }
        }

        if (!process.HasExited)
        {
            _ = kill(process.Id, SigTerm);
            process.WaitForExit(5000);
        }

        process.Dispose();
        return false;
    }

    // Native code (Xlib inside raylib) reads the C environment, which Environment.SetEnvironmentVariable does not touch.
    private static void SetDisplay(string name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        _ = setenv("DISPLAY", name, 1);
    }

    public static string? FindXvfb()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private const int SigTerm = 15;

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
