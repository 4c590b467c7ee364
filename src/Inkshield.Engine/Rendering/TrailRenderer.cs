using System.Numerics;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// Leaves the path its object travels as a line: once a frame, when the object has got at least
/// <see cref="minVertexDistance"/> from the trail's last point, its position is added to the
/// <see cref="LineRenderer"/> on the same object, which then keeps world points so the trail stays
/// where it was laid. The trail never fades; it goes with its object.
/// </summary>
[Loadable]
public sealed class TrailRenderer : Component
{
    /// <summary>How far the object must move before the trail gets another point.</summary>
    public float minVertexDistance = 0.05f;

    private LineRenderer? _line;

    protected internal override void OnEnable()
    {
        _line = GetComponent<LineRenderer>();
        if (_line == null)
        {
            Runtime.Log.Error($"TrailRenderer on '{Name}' needs a LineRenderer on the same object to draw its trail; add one.");
            return;
        }

        _line.useWorldSpace = true;
    }

    protected internal override void Update()
    {
        if (_line == null)
        {
            return;
        }

        Vector2 here = Transform.Position;
        int count = _line.positionCount;
        if (count > 0 && Vector2.Distance(here, _line.GetPosition(count - 1)) < minVertexDistance)
        {
            return;
        }

        _line.positionCount = count + 1;
        _line.SetPosition(count, here);
    }
}
