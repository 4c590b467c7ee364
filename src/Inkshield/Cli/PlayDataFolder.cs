using Inkshield.Engine.Services;

namespace Inkshield.Cli;

/// <summary>
/// The data folder of the game window. A folder that cannot be made or claimed does not stop the
/// game: the player plays on with progress kept in memory, told so on stderr here and on screen by
/// the store. Only a folder that another game holds ends the start, as letting both write would lose
/// progress.
/// </summary>
public static class PlayDataFolder
{
    /// <returns>The claim to hold while the window runs; null when playing on without the folder.</returns>
    /// <exception cref="UsageException">Another process holds the folder.</exception>
    public static DataFolderLock? Claim(string folder, TextWriter stderr)
    {
        string full;
        try
        {
            full = DataFolder.Create(folder, "play");
        }
        catch (UsageException ex)
        {
            stderr.WriteLine($"inkshield {ex.Message}; playing on without saving");
            return null;
        }

        try
        {
            return DataFolderLock.Acquire(full);
        }
        catch (DataFolderInUseException ex)
        {
            throw new UsageException($"play: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder where even the lock file cannot be made takes no saves from any process.
            stderr.WriteLine($"inkshield play: cannot use the data folder {full}: {ex.Message}; playing on without saving");
            return null;
        }
    }
}
