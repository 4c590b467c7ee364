using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Opens the window under its X11 class, which desktops match against a desktop entry's
/// StartupWMClass to group the window under the game's menu icon.
/// </summary>
internal static class WindowIdentity
{
    /// <exception cref="WindowUnavailableException">No window opened.</exception>
    public static void Open(int width, int height, string windowClass, string title)
    {
        // raylib offers no way to name the class, and its GLFW takes both parts of WM_CLASS from
        // the title the window is created with; the class is read when the window is mapped, so
        // the shown title replaces it only afterwards.
        RL.InitWindow(width, height, windowClass);

        // A display can answer and still give no GL window; every later call would use the missing one.
        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException($"the display gave the game no OpenGL window (see raylib's lines above); {DisplayCheck.Advice}");
        }

        if (title != windowClass)
        {
            RL.SetWindowTitle(title);
        }
    }
}
