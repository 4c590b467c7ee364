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
        for (int number = 90; number < 190; number++)
        {
            if (!IsFree(number))
            {
                continue;
            }

            string name = string.Create(CultureInfo.InvariantCulture, $":{number}");
            if (TryStart(xvfb, name))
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

        throw new InvalidOperationException($"The window tests could not start Xvfb on any display from :90 to :189; {Install}.");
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

    private bool TryStart(string xvfb, string name)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in (string[])[name, "-screen", "0", "1600x1200x24", "-nolisten", "tcp", "-noreset"])
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException($"Xvfb did not start; {Install}.");
        process.ErrorDataReceived += static (_, _) => { };
        process.OutputDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        for (int attempt = 0; attempt < 100; attempt++)
        {
            if (process.HasExited)
            {
                break;
            }

            if (DisplayCheck.Problem(variable => variable == "DISPLAY" ? name : Environment.GetEnvironmentVariable(variable)) is null)
            {
                _xvfb = process;
                return true;
            }

            Thread.Sleep(50);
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
