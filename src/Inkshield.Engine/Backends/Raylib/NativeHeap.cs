using System.Runtime.InteropServices;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>
/// Keeps large native blocks out of the C heap. glibc gives a block above its threshold pages of
/// its own and returns them when freed, but on each such free it raises the threshold to that
/// block's size. A software GL driver keeps textures in main memory, so once one full-size
/// picture is freed (the passes' copy, when a level without passes comes) every later one lands
/// in the heap, where freed space is seldom returned and the process keeps growing. A fixed
/// threshold keeps every texture-sized block in pages of its own.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3;

    // glibc's own starting threshold, here kept from moving.
    private const int Threshold = 128 * 1024;

    /// <summary>Fixes the threshold, before the window and its driver allocate; nothing elsewhere than on glibc.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThresholdOption, Threshold);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without mallopt has a heap of another kind; nothing to fix there.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
