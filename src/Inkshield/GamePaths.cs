namespace Inkshield;

/// <summary>Where the packaged content lives: the data folder copied beside the program.</summary>
public static class GamePaths
{
    public static string DataRoot => Path.Combine(AppContext.BaseDirectory, "data");
}
