using System.Runtime.InteropServices;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Keeps large native blocks out of the C heap. glibc gives a block above its threshold pages of
/// its own and returns them when freed, but on each such free it raises the threshold to that
/// block's size. A software GL driver keeps textures in main memory, so once one full-size
/// picture is freed (a level's heat map, when a level without one comes) every later one lands
/// in the heap, where freed space is seldom returned and the process keeps growing. A fixed
/// threshold keeps every texture-sized block in pages of its own; what smaller blocks leave free
/// is handed back on request (<see cref="ReturnFreed"/>).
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

    /// <summary>
    /// Hands the C heap's free pages back to the system (glibc keeps them otherwise, in every
    /// thread's arena); nothing elsewhere than on glibc. Takes a moment: call it where a frame may
    /// be slow anyway, as after a scene load.
    /// </summary>
    public static void ReturnFreed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without malloc_trim returns free memory by its own rules.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
