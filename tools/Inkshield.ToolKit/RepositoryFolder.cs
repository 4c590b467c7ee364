namespace Inkshield.ToolKit;

/// <summary>Finds the repository a content tool writes into, from where it is run or from where it was built.</summary>
public static class RepositoryFolder
{
    private const string Marker = "Inkshield.sln";

    /// <summary>The repository's root folder (holding Inkshield.sln and data/), or null when neither start is inside one.</summary>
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
