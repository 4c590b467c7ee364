using Inkshield.Engine.Services;

namespace Inkshield.Cli;

/// <summary>
/// The player data folder of a headless or screenshot run: the one given with --data-dir, or a fresh
/// temporary one that is removed afterwards, so such a run never touches a player's saved progress.
/// A given folder is claimed for the run (see <see cref="DataFolderLock"/>): a run beside a game
/// that already uses it is refused rather than played on a copy, since a tool pointed at a folder
/// means to read and change that folder's progress.
/// </summary>
public sealed class RunDataDir : IDisposable
{
    private readonly bool _temporary;
    private readonly DataFolderLock _lock;

    /// <param name="command">The command's name, for its messages and its temporary folder's name.</param>
    /// <exception cref="UsageException">The folder cannot be made, or another process holds it.</exception>
    public RunDataDir(string? given, string command)
    {
        _temporary = given is null;
        Path = given is null ? Directory.CreateTempSubdirectory($"inkshield-{command}-").FullName : DataFolder.Create(given, command);
        try
        {
            _lock = DataFolder.Claim(Path, command);
        }
        catch
        {
            DeleteIfTemporary();
            throw;
        }
    }

    public string Path { get; }

    public void Dispose()
    {
        _lock.Dispose();
        DeleteIfTemporary();
    }

    private void DeleteIfTemporary()
    {
        if (!_temporary)
        {
            return;
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless; the run's result matters more.
        }
    }
}
