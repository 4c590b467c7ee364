using System.ComponentModel;
using System.Diagnostics;
using Inkshield.Engine.Services;

namespace Inkshield.Platform;

/// <summary>
/// Opens an address (a store page, a web page) with whatever the operating system has for it:
/// <c>xdg-open</c> on Linux, <c>open</c> on macOS, <c>explorer.exe</c> on Windows.
/// </summary>
/// <remarks>
/// The address goes to the opener as one argument of its own, never through a shell, so no character
/// in it (<c>;</c>, <c>$(…)</c>, quotes, spaces) can become a command. Only absolute addresses are
/// opened, which also keeps one from passing for an option of the opener (<c>-a</c>), and never
/// <c>file:</c> ones, which would open or run local files. Nothing here throws: an address that cannot
/// be opened costs one info line and a false.
/// </remarks>
public sealed class OsOpener : IAddressOpener
{
    private const int MaxAddressLength = 2048;

    // Openers hand the address over and exit at once; one still running after this is showing it
    // (a browser started in the foreground) and has done its job. The wait is on the caller's thread,
    // so it is kept short.
    private static readonly TimeSpan s_defaultExitWait = TimeSpan.FromSeconds(2);

    private readonly Logger _log;
    private readonly TimeSpan _exitWait;

    public OsOpener(Logger log)
        : this(log, DefaultProgram(), s_defaultExitWait)
    {
    }

    /// <param name="program">The opener to run; tests point it at a program of their own.</param>
    internal OsOpener(Logger log, string program, TimeSpan exitWait)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(program);

        _log = log;
        Program = program;
        _exitWait = exitWait;
    }

    /// <summary>The opener program this instance runs.</summary>
    public string Program { get; }

    /// <returns>True when the opener took the address; false (with one info line) when the address is
    /// refused, the opener is missing, or it reports that nothing on this machine handles the address.</returns>
    public bool Open(string address)
    {
        string? refusal = Refusal(address);
        if (refusal is not null)
        {
            _log.Info($"Not opening {Quote(address)}: {refusal}");
            return false;
        }

        Process? process;
        try
        {
            process = Process.Start(CreateStartInfo(address));
        }
        catch (Win32Exception)
        {
            _log.Info($"No handler for {address} on this machine ({Program} cannot be started)");
            return false;
        }

        if (process is null)
        {
            _log.Info($"No handler for {address} on this machine ({Program} did not start)");
            return false;
        }

        using (process)
        {
            if (!process.WaitForExit(_exitWait))
            {
                return true;
            }

            if (process.ExitCode != 0)
            {
                _log.Info($"No handler for {address} on this machine ({Program} exited with {process.ExitCode})");
                return false;
            }
        }

        return true;
    }

    internal ProcessStartInfo CreateStartInfo(string address)
    {
        var startInfo = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        startInfo.ArgumentList.Add(address);
        return startInfo;
    }

    internal static string DefaultProgram()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }

    private static string? Refusal(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return "the address is empty";
        }

        if (address.Length > MaxAddressLength)
        {
            return $"the address is longer than {MaxAddressLength} characters";
        }

        foreach (char c in address)
        {
            if (char.IsControl(c))
            {
                return "the address holds a control character";
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || !address.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            return "it is not an absolute address such as https://… or market://…";
        }

        if (uri.IsFile || uri.IsUnc)
        {
            return "local files are not opened";
        }

        return null;
    }

    private static string Quote(string? address)
    {
        if (address is null)
        {
            return "(null)";
        }

        // Keep the line one line and short whatever was passed.
        var text = new System.Text.StringBuilder(Math.Min(address.Length, 120) + 2);
        text.Append('"');
        for (int i = 0; i < address.Length && i < 120; i++)
        {
            text.Append(char.IsControl(address[i]) ? '?' : address[i]);
        }

        text.Append(address.Length > 120 ? "…\"" : "\"");
        return text.ToString();
    }
}
