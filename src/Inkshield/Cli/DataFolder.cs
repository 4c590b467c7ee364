using Inkshield.Engine.Services;

namespace Inkshield.Cli;

/// <summary>Makes and claims the player data folder of a command, turning each failure into one line.</summary>
public static class DataFolder
{
    /// <summary>Creates <paramref name="folder"/> and its parents if missing; returns its full path.</summary>
    /// <exception cref="UsageException">It cannot be made: a file is in the way, a dangling link, a
    /// read-only file system, a name too long.</exception>
    public static string Create(string folder, string command)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(folder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{command}: '{folder}' is not a usable data folder: {ex.Message}");
        }

        try
        {
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{command}: cannot create the data folder {full}: {ex.Message}");
        }
    }

    /// <summary>Claims the existing <paramref name="folder"/> for this process.</summary>
    /// <exception cref="UsageException">Another process holds it, or its lock file cannot be made.</exception>
    public static DataFolderLock Claim(string folder, string command)
    {
        try
        {
            return DataFolderLock.Acquire(folder);
        }
        catch (DataFolderInUseException ex)
        {
            throw new UsageException($"{command}: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{command}: cannot use the data folder {folder}: {ex.Message}");
        }
    }
}
