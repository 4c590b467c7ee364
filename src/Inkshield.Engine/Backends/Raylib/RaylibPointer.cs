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
    private readonly Screen _screen;

    public RaylibPointer(Screen screen)
    {
        _screen = screen;
    }

    /// <summary>Where the picture sits in the window, in the window's own units; the host updates it.</summary>
    public Letterbox Letterbox { get; set; }

    public PointerSample Sample()
    {
        bool touched = RL.GetTouchPointCount() > 0;
        Vector2 window = touched ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        bool down = touched || RL.IsMouseButtonDown(MouseButton.Left);
        return new PointerSample(Letterbox.WindowToScreen(window, _screen.Width, _screen.Height), down);
    }
}
