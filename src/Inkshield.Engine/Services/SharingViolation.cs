namespace Inkshield.Engine.Services;

/// <summary>Recognises the error of opening a file that another open holds locked.</summary>
internal static class SharingViolation
{
    // ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows. On Unix .NET reports a held flock
    // with the raw EWOULDBLOCK, which is 11 on Linux and 35 on the BSDs and macOS.
    public static bool Is(IOException ex) => OperatingSystem.IsWindows()
        ? (ex.HResult & 0xFFFF) is 32 or 33
        : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
}
