using System.Numerics;

namespace Inkshield.Engine.UI;

/// <summary>
/// A component on an interface element (or above the element pressed) that follows the pointer
/// once a press has moved further than <see cref="EventSystem.DragThreshold"/>. From then on the
/// press belongs to the drag: the pressed element hears its release at once and no click follows.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(Vector2 screenPosition);

    /// <summary>The pointer moved by <paramref name="screenDelta"/> pixels (origin bottom-left, y up) since the last call.</summary>
    void OnDrag(Vector2 screenDelta);

    void OnEndDrag(Vector2 screenPosition);
}
