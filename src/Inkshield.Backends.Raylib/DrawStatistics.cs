using System.Diagnostics;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// What the window's drawing costs on its thread, frame by frame: wall and CPU time, the part of
/// each spent inside the GL driver handing over the triangles, the bytes allocated, and how many
/// pictures were shown. The benchmark and the window's tests read it.
/// </summary>
internal sealed class DrawStatistics
{
    private long _allocatedBefore;
    private long _started;
    private long _cpuStarted;

    /// <summary>CPU time, in <see cref="Stopwatch"/> ticks, that the last frame's drawing took.</summary>
    public long LastTicks { get; private set; }

    /// <summary>The part of <see cref="LastTicks"/> spent inside the GL driver handing over the triangles.</summary>
    public long LastDriverTicks { get; private set; }

    /// <summary>CPU time of the window's thread during the last frame's drawing, in nanoseconds (0 where unknown).</summary>
    public long LastCpuNanoseconds { get; private set; }

    /// <summary>The part of <see cref="LastCpuNanoseconds"/> spent inside the GL driver handing over the triangles.</summary>
    public long LastDriverCpuNanoseconds { get; private set; }

    /// <summary>Bytes the last frame's drawing allocated on the window's thread.</summary>
    public long LastAllocatedBytes { get; private set; }

    /// <summary>Frames drawn and shown so far; a frame that would show the picture already on screen is neither.</summary>
    public long PicturesShown { get; private set; }

    /// <summary>Starts measuring a frame's drawing, which hands its triangles over through <paramref name="batch"/>.</summary>
    public void Begin(TriangleBatch batch)
    {
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        batch.DriverTicks = 0;
        batch.DriverCpuNanoseconds = 0;
        _started = Stopwatch.GetTimestamp();
        _cpuStarted = ThreadCpuClock.Nanoseconds();
    }

    public void End(TriangleBatch batch)
    {
        LastCpuNanoseconds = ThreadCpuClock.Nanoseconds() - _cpuStarted;
        LastTicks = Stopwatch.GetTimestamp() - _started;
        LastDriverTicks = batch.DriverTicks;
        LastDriverCpuNanoseconds = batch.DriverCpuNanoseconds;
        LastAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
    }

    public void CountShown() => PicturesShown++;
}
