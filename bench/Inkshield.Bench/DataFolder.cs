namespace Inkshield.Bench;

/// <summary>The game's packaged content: the repository's data folder, found upwards from the program.</summary>
internal static class DataFolder
{
    public static string? Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "Scenes", "Game.json")))
            {
                return candidate;
            }
        }

        return null;
    }
}
