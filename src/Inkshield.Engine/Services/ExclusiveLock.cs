namespace Inkshield.Engine.Services;

/// <summary>
/// An exclusive lock on a whole file, between processes as between opens of one process: an
/// advisory <c>flock</c> on Unix, a share-none open on Windows. The system drops it when the open
/// file is closed or its process ends, however it ends, so a crash or a kill never leaves it taken.
/// </summary>
public static class ExclusiveLock
{
    /// <summary>
    /// Takes the lock on <paramref name="path"/> (made when missing, in a folder that must exist):
    /// the open file that holds it until disposed, or null while another open holds it.
    /// </summary>
    /// <exception cref="IOException">The file cannot be made or opened for another reason.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made or opened.</exception>
    public static FileStream? TryTake(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            // FileShare.None is the exclusive, non-blocking lock of the whole file on every system.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (SharingViolation.Is(ex))
        {
            return null;
        }
    }
}
