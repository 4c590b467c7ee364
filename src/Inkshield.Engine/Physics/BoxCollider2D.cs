/*
 * Builds a rectangle centred on the collider's offset, as one four-corner polygon in the body's
 * space. Setting the size only marks the shape dirty; the corners are computed when BuildShapes
 * next runs.
 */
using Inkshield.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Inkshield.Engine.Physics;

[Loadable]
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            _size = Vector2.Abs(value);
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        // A zero width or height adds no shape, since a polygon needs an area.
        if (_size.X <= 0f || _size.Y <= 0f)
        {
            return;
        }

        Vector2 h = _size / 2f;
        var vertices = new Vertices(4)
        {
            PhysicsMath.ToAether(Apply(toBody, offset + new Vector2(-h.X, -h.Y))),
            PhysicsMath.ToAether(Apply(toBody, offset + new Vector2(h.X, -h.Y))),
            PhysicsMath.ToAether(Apply(toBody, offset + new Vector2(h.X, h.Y))),
            PhysicsMath.ToAether(Apply(toBody, offset + new Vector2(-h.X, h.Y))),
        };
        // A mirroring toBody (negative scale on one axis) reverses the corner order, which the
        // polygon needs counter-clockwise.
        vertices.ForceCounterClockWise();
        shapes.Add(new PolygonShape(vertices, 1f));
    }
}
