using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// Makes its element clickable: a press and a release over the element (a graphic on it or on a
/// child) run the <see cref="onClick"/> calls wired in the scene file, in order, then <see cref="Clicked"/>.
/// The element needs a raycast-target <see cref="Graphic"/> for the pointer to find it.
/// </summary>
[Loadable]
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>A button that is not interactable still takes the pointer (nothing behind it reacts) but does nothing.</summary>
    public bool interactable = true;

    public MethodCall[] onClick = [];

    /// <summary>While pressed, the button and everything drawn on it are tinted by this colour...</summary>
    public Rendering.Color pressedTint = new(0.8f, 0.8f, 0.8f);

    /// <summary>...and shrunk about their centre by this factor, so a press is seen under the finger.</summary>
    public float pressedScale = 0.95f;

    /// <summary>Raised after the <see cref="onClick"/> calls.</summary>
    public event Action? Clicked;

    /// <summary>Held down by the pointer right now; the renderer darkens a pressed button.</summary>
    public bool IsPressed { get; private set; }

    public void AddListener(Action listener) => Clicked += listener;

    public void RemoveListener(Action listener) => Clicked -= listener;

    public void OnPointerDown() => IsPressed = interactable;

    public void OnPointerUp() => IsPressed = false;

    /// <summary>Runs the click as the pointer would; the headless driver presses buttons through this.</summary>
    public void OnPointerClick()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }

        MethodCall.InvokeAll(onClick, this, nameof(onClick));
        Clicked?.Invoke();
    }

    protected internal override void OnDisable() => IsPressed = false;
}
