namespace Inkshield.Tests.Support;

/// <summary>The checked-out repository the tests were built from, for tests that hold committed files to what the code makes.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    private static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Inkshield.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No Inkshield.sln above {AppContext.BaseDirectory}.");
    }
}
