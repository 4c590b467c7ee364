namespace Inkshield.IconForge.Cli;

/// <summary>Finds the repository (its data folder and its packaging folder) from where the tool is run or from where it was built.</summary>
public static class RepositoryFolder
{
    private const string Marker = "Inkshield.sln";

    public static string? Locate(string workingDirectory, string toolDirectory)
    {
        return FromAncestors(workingDirectory) ?? FromAncestors(toolDirectory);
    }

    private static string? FromAncestors(string start)
    {
        for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, Marker)) && Directory.Exists(Path.Combine(dir.FullName, "data")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
