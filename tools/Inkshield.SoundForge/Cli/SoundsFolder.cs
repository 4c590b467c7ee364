using Inkshield.ToolKit;

namespace Inkshield.SoundForge.Cli;

/// <summary>Finds the repository's data/Sounds from where the tool is run or from where it was built.</summary>
public static class SoundsFolder
{
    public static string? Locate(string workingDirectory, string toolDirectory)
    {
        string? repository = RepositoryFolder.Locate(workingDirectory, toolDirectory);
        return repository is null ? null : Path.Combine(repository, "data", "Sounds");
    }
}
