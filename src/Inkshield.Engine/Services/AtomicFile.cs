using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Inkshield.Engine.Services;

/// <summary>
/// Replaces a file so that, whatever moment the process or the machine dies, the file holds either
/// its old contents or its new contents, never a torn mix.
/// </summary>
public static partial class AtomicFile
{
    private const int ORdOnly = 0;

    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Called with the target path after the temporary file is on disk and before it is renamed over
    /// the target: a test throws here to play a process that dies at the worst moment.
    /// </summary>
    internal static Action<string>? AfterTempWritten;

    /// <summary>
    /// Forces a file or a directory, given by its open handle and its path, from the page cache to
    /// the disk. A write syncs through nothing else, so a test that wraps it sees what is synced and
    /// when against the rename: a process killed in a test cannot show a missing sync, since the
    /// page cache outlives it.
    /// </summary>
    internal static Action<SafeFileHandle, string> SyncToDisk = FlushToDisk;

    /// <summary>
    /// Deletes the temporary files that writes to <paramref name="path"/> left when their process died
    /// before the rename. Only for the folder's one writer (see <see cref="DataFolderLock"/>): any other
    /// could take a live write's file from under it. Never throws because of the disk.
    /// </summary>
    public static void DeleteLeftovers(string path)
    {
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is null || !Directory.Exists(directory))
        {
            return;
        }

        try
        {
            foreach (string leftover in Directory.EnumerateFiles(directory, Path.GetFileName(path) + ".*.tmp"))
            {
                File.Delete(leftover);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless: a leftover only takes room, and no write ever reads one.
        }
    }

    /// <summary>
    /// Writes <paramref name="contents"/> as UTF-8 to a temporary file of this writer's own beside
    /// <paramref name="path"/>, forces it to the disk,
    /// renames it over <paramref name="path"/> and forces the directory entry to the disk too.
    /// </summary>
    /// <exception cref="IOException">The write, the rename or the sync failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory or the file is not writable.</exception>
    public static void WriteAllText(string path, string contents)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(contents);

        // Named for this write alone: two writers that shared one name would truncate, rename or
        // delete each other's half-written file.
        string tempPath = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = s_utf8NoBom.GetBytes(contents);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush();

                // Without this the rename can reach the disk before the data does, and a power cut
                // leaves an empty file under the old name.
                SyncToDisk(stream.SafeFileHandle, tempPath);
            }

            AfterTempWritten?.Invoke(path);
            File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A name of its own is never reused, so a failed write would leave its file for good.
            TryDelete(tempPath);
            throw;
        }

        SyncDirectoryOf(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one to report.
        }
    }

    // The rename lives in the directory, not in the file: until the directory is synced a power cut
    // can bring back the old name. Windows offers no directory sync and commits renames on NTFS's
    // journal, so there is nothing to do there.
    private static void SyncDirectoryOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(directory))
        {
            return;
        }

        int fd = Open(directory, ORdOnly | DirectoryFlag());
        if (fd < 0)
        {
            // A directory we may write but not read cannot be opened; the rename has happened and
            // is as durable as the file system makes it on its own.
            return;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        SyncToDisk(handle, directory);
    }

    // Some file systems cannot sync a directory, or any file, at all and say so (EINVAL, ENOTSUP,
    // EROFS): the runtime's flush takes those as done, as there is nothing more to be had there.
    private static void FlushToDisk(SafeFileHandle handle, string path)
    {
        try
        {
            RandomAccess.FlushToDisk(handle);
        }
        catch (IOException e)
        {
            throw new IOException($"cannot sync {path}: {e.Message}", e);
        }
    }

    // O_DIRECTORY has a different value on each kernel and architecture.
    private static int DirectoryFlag()
    {
        if (OperatingSystem.IsMacOS())
        {
            return 0x100000;
        }

        if (OperatingSystem.IsLinux())
        {
            Architecture arch = RuntimeInformation.ProcessArchitecture;
            return arch is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le ? 0x4000 : 0x10000;
        }

        // Elsewhere open the directory without it: O_RDONLY alone opens a directory on every Unix.
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
