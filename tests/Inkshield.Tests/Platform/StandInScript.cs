using System.ComponentModel;
using System.Diagnostics;

namespace Inkshield.Tests.Platform;

/// <summary>
/// A shell script written by a test to stand in for a program the game starts (xdg-open).
/// </summary>
/// <remarks>
/// A file just written cannot be run while any process still holds it open for writing, and one
/// can: another test starting a process at the moment the file was open hands that child a copy
/// of the descriptor until it runs its own program. The start then fails with "text file busy",
/// though nothing is wrong. So the script answers a first run with "--ready" by exiting, and
/// <see cref="Write"/> runs it so until it starts: once it has, no writer is left, and every later
/// start succeeds.
/// </remarks>
internal static class StandInScript
{
    private const int TextFileBusy = 26;

    private static readonly TimeSpan s_readyWait = TimeSpan.FromSeconds(30);

    /// <summary>Writes <paramref name="body"/> as an executable script at <paramref name="path"/>, ready to start.</summary>
    public static string Write(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n[ \"$1\" = --ready ] && exit 0\n" + body);
        if (OperatingSystem.IsWindows())
        {
            return path;
        }

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using Process ready = Process.Start(new ProcessStartInfo(path, "--ready") { UseShellExecute = false })!;
                if (!ready.WaitForExit(s_readyWait))
                {
                    ready.Kill();
                    throw new InvalidOperationException($"{path} did not answer --ready within {s_readyWait.TotalSeconds} s");
                }

                return path;
            }
            catch (Win32Exception e) when (e.NativeErrorCode == TextFileBusy && clock.Elapsed < s_readyWait)
            {
                Thread.Sleep(5);
            }
        }
    }
}
