using Inkshield.Backends.Raylib;

namespace Inkshield.Tests.Window;

/// <summary>
/// Whether the window tests can run here: a display answers, or Xvfb is installed to start one.
/// Where neither holds (a fresh machine) they are skipped with the packages to install, so the test
/// command still passes; with <see cref="RequiredVariable"/> set to "1", as CI sets it, they are
/// never skipped and a missing display fails them instead.
/// </summary>
internal static class WindowTests
{
    public const string Packages = "xvfb xauth libgl1-mesa-dri libxtst6 fontconfig fonts-dejavu-core";

    public const string RequiredVariable = "INKSHIELD_WINDOW_TESTS_REQUIRED";

    // Asked once: every window test's attribute asks, and a check opens an X connection.
    private static readonly Lazy<string?> s_skipReason = new(FindSkipReason);

    /// <summary>Null where the window tests run; otherwise why they are skipped and what to install.</summary>
    public static string? SkipReason => s_skipReason.Value;

    private static string? FindSkipReason()
    {
        if (Environment.GetEnvironmentVariable(RequiredVariable) == "1" || DisplayCheck.Problem() is null || VirtualDisplay.FindXvfb() is not null)
        {
            return null;
        }

        return $"Window tests skipped: no display answers and Xvfb is not installed (apt-get install {Packages}, or run them on a desktop)";
    }
}

/// <summary>A test that needs the window: skipped, saying why, where <see cref="WindowTests"/> finds none can open.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = WindowTests.SkipReason;
    }

    /// <summary>
    /// Shows the reason as the test's name when it is skipped: the test command lists skipped tests
    /// by name only, and one of them saying why is enough.
    /// </summary>
    public bool NamesTheSkipReason
    {
        get => DisplayName is not null;
        set => DisplayName = value ? Skip : null;
    }
}

/// <summary>The table form of <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowTests.SkipReason;
    }
}
