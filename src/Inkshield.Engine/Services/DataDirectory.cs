namespace Inkshield.Engine.Services;

/// <summary>Finds the folder that holds the player's store, analytics and remote configuration.</summary>
public static class DataDirectory
{
    private const string AppFolder = "inkshield";

    /// <summary>
    /// The first of: <paramref name="commandLineDir"/> (<c>--data-dir</c>), <c>INKSHIELD_DATA_DIR</c>,
    /// <c>$XDG_DATA_HOME/inkshield</c>, then the platform's place for application data
    /// (<c>~/.local/share/inkshield</c>, <c>%LOCALAPPDATA%\inkshield</c>,
    /// <c>~/Library/Application Support/inkshield</c>). Empty values count as unset. The folder is not
    /// created here.
    /// </summary>
    /// <param name="getEnv">Reads an environment variable; tests hand in their own.</param>
    /// <returns>A full path.</returns>
    /// <exception cref="InvalidOperationException">No setting applies and the home folder is unknown.</exception>
    public static string Resolve(string? commandLineDir, Func<string, string?> getEnv)
    {
        ArgumentNullException.ThrowIfNull(getEnv);

        if (!string.IsNullOrEmpty(commandLineDir))
        {
            return Path.GetFullPath(commandLineDir);
        }

        string? fromEnvironment = getEnv("INKSHIELD_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdgDataHome = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.GetFullPath(Path.Combine(xdgDataHome, AppFolder));
        }

        return Path.GetFullPath(PlatformDefault(getEnv));
    }

    private static string PlatformDefault(Func<string, string?> getEnv)
    {
        if (OperatingSystem.IsWindows())
        {
            string localAppData = FirstSet(
                getEnv("LOCALAPPDATA"),
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
            return Path.Combine(localAppData, AppFolder);
        }

        string home = FirstSet(getEnv("HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", AppFolder);
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }

    private static string FirstSet(string? preferred, string fallback)
    {
        if (!string.IsNullOrEmpty(preferred))
        {
            return preferred;
        }

        if (!string.IsNullOrEmpty(fallback))
        {
            return fallback;
        }

        throw new InvalidOperationException(
            "cannot find a folder for the game's data: pass --data-dir DIR or set INKSHIELD_DATA_DIR");
    }
}
