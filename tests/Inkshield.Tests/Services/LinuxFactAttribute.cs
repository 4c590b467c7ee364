namespace Inkshield.Tests.Services;

/// <summary>A test of what only Linux offers the game (a true append, its locks on it); skipped elsewhere.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the true append and its locks are Linux's";
        }
    }
}
