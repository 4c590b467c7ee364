using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// Hears the pointer on its interface element and passes each event on: to the calls a scene file
/// wires to it, in order, then to the code that subscribed. It also makes the element a pointer
/// target by itself, so presses stop here instead of reaching a parent's handlers.
/// </summary>
[Loadable]
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public MethodCall[] onPointerDown = [];

    public MethodCall[] onPointerUp = [];

    public MethodCall[] onPointerClick = [];

    /// <summary>Raised after the <see cref="onPointerDown"/> calls.</summary>
    public event Action? PointerDown;

    /// <summary>Raised after the <see cref="onPointerUp"/> calls.</summary>
    public event Action? PointerUp;

    /// <summary>Raised after the <see cref="onPointerClick"/> calls.</summary>
    public event Action? PointerClick;

    public void OnPointerDown()
    {
        MethodCall.InvokeAll(onPointerDown, this, nameof(onPointerDown));
        PointerDown?.Invoke();
    }

    public void OnPointerUp()
    {
        MethodCall.InvokeAll(onPointerUp, this, nameof(onPointerUp));
        PointerUp?.Invoke();
    }

    public void OnPointerClick()
    {
        MethodCall.InvokeAll(onPointerClick, this, nameof(onPointerClick));
        PointerClick?.Invoke();
    }
}
