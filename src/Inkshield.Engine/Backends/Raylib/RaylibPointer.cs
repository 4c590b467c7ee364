using System.Numerics;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>
/// The primary pointer of the window: the first touch on a touch screen, else the mouse with its
/// left button; mapped back through the letterbox into the picture's screen pixels.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    /// <summary>The runtime's screen, whose pixels the pointer is given in; set once the runtime exists.</summary>
    public Screen Screen { get; set; } = new();

    /// <summary>Where the picture sits in the window, in the window's own units; the host updates it.</summary>
    public Letterbox Letterbox { get; set; }

    /// <summary>Set once the window is open; before that there is no pointer to read, and it is up.</summary>
    public bool WindowOpen { get; set; }

    public PointerSample Sample()
    {
        if (!WindowOpen)
        {
            return default;
        }

        bool touched = RL.GetTouchPointCount() > 0;
        Vector2 window = touched ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        bool down = touched || RL.IsMouseButtonDown(MouseButton.Left);
        return new PointerSample(Letterbox.WindowToScreen(window, Screen.Width, Screen.Height), down, RL.GetMouseWheelMove());
    }
}
