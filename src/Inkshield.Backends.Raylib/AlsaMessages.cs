using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// On a machine without a sound card, ALSA prints a dozen lines of its own while the sound device
/// is looked for; the game says "no audio device" once instead. Where ALSA is not there, nothing happens.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
            _ = set(&Ignore);
        }
    }

    // ALSA's handler takes printf-style arguments after these; ignoring them all is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
