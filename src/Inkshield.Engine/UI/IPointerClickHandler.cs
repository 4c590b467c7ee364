namespace Inkshield.Engine.UI;

/// <summary>
/// A component on the element that took a press; it hears a click when the release comes back over
/// that same element.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
