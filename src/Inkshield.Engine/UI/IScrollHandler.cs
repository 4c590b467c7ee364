namespace Inkshield.Engine.UI;

/// <summary>
/// A component on an interface element, or above the element under the pointer, that hears the
/// mouse wheel turned over it.
/// </summary>
public interface IScrollHandler
{
    /// <summary><paramref name="notches"/> is positive when the wheel turns away from the player.</summary>
    void OnScroll(float notches);
}
