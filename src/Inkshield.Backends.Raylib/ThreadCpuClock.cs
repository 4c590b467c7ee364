using System.Runtime.InteropServices;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// CPU time the calling thread has used, in nanoseconds. Drawing is timed by it as well as by the
/// wall clock: a software GL driver rasterises on threads of its own, and the drawing thread's wait
/// for them is wall time the engine's drawing code did not spend. Reads 0 where the platform has no
/// such clock (then only the wall-clock figures mean anything).
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    public static long Nanoseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        return ClockGetTime(ThreadCpuTimeId, out TimeSpec now) == 0 ? (now.Seconds * 1_000_000_000L) + now.Nanoseconds : 0;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
