namespace Inkshield.Cli;

/// <summary>
/// The player data folder of a headless or screenshot run: the one given with --data-dir, or a fresh
/// temporary one that is removed afterwards, so such a run never touches a player's saved progress.
/// </summary>
public sealed class RunDataDir : IDisposable
{
    private readonly bool _temporary;

    public RunDataDir(string? given, string purpose)
    {
        _temporary = given is null;
        Path = given is null ? Directory.CreateTempSubdirectory($"inkshield-{purpose}-").FullName : System.IO.Path.GetFullPath(given);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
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
