namespace Inkshield.Engine.UI;

/// <summary>
/// A component on an interface element that hears the pointer go down over the element, or over a
/// child of it that has no pointer handlers of its own.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown();
}
