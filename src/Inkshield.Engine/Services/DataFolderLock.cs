namespace Inkshield.Engine.Services;

/// <summary>
/// Claims a data folder for one game process for as long as it runs. Each process keeps the whole
/// store in memory and writes it whole, so two on one folder would silently undo each other's
/// progress: the second is turned away instead.
/// </summary>
/// <remarks>
/// The claim is an exclusive lock on <c>&lt;folder&gt;/inkshield.lock</c> (an advisory <c>flock</c>
/// on Unix, a share-none open on Windows). The system drops it when the process ends, however it
/// ends, so a crash or a kill never leaves a folder claimed; the file itself stays and is harmless.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "inkshield.lock";

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>Claims <paramref name="folder"/>, which must exist.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds it.</exception>
    /// <exception cref="IOException">The lock file cannot be made (a read-only folder, say).</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FileStream file = ExclusiveLock.TryTake(Path.Combine(folder, FileName)) ?? throw new DataFolderInUseException(folder);
        return new DataFolderLock(folder, file);
    }

    public void Dispose() => _file.Dispose();
}
