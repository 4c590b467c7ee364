using System.Numerics;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The primary pointer of the window, the mouse with its left button, from the window's events in
/// the order they came; mapped back through the letterbox into the picture's screen pixels.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    private readonly Func<Vector2, Vector2> _toScreen;

    public RaylibPointer() => _toScreen = ToScreen;

    /// <summary>The runtime's screen, whose pixels the pointer is given in; set once the runtime exists.</summary>
    public Screen Screen { get; set; } = new();

    /// <summary>Where the picture sits in the window, in the window's own units; the host updates it.</summary>
    public Letterbox Letterbox { get; set; }

    /// <summary>Set once the window is open; before that there is no pointer to read, and it is up.</summary>
    public bool WindowOpen { get; set; }

    public PointerSample Sample() => WindowOpen ? WindowInput.Pointer.Take(_toScreen) : default;

    private Vector2 ToScreen(Vector2 window) => Letterbox.WindowToScreen(window, Screen.Width, Screen.Height);
}
