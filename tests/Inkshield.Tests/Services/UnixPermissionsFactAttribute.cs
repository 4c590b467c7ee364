namespace Inkshield.Tests.Services;

/// <summary>
/// A test that needs a read-only directory to refuse writes. It is skipped where that does not hold:
/// on Windows, and for root, whom Unix permissions do not stop. Found by trying, not by guessing.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UnixPermissionsFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_skipReason = new(ProbeSkipReason);

    public UnixPermissionsFactAttribute()
    {
        if (s_skipReason.Value is string reason)
        {
            Skip = reason;
        }
    }

    private static string? ProbeSkipReason()
    {
        if (OperatingSystem.IsWindows())
        {
            return "Unix permissions do not apply on Windows";
        }

        using var directory = new TemporaryDirectory();
        File.SetUnixFileMode(directory.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(directory.File("probe"), "x");
            return "a read-only directory still accepts writes here (running as root?)";
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            return null;
        }
    }
}
