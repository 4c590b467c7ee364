namespace Inkshield.Engine.UI;

/// <summary>
/// A component on the element that took a press; it hears the release wherever the pointer is by then.
/// </summary>
public interface IPointerUpHandler
{
    void OnPointerUp();
}
