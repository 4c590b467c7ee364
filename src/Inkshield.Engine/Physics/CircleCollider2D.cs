/*
 * Builds one circle around the transformed offset, its radius multiplied by PhysicsMath.MaxScale
 * of toBody, so it stays a circle under uneven scaling.
 */
using Inkshield.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Inkshield.Engine.Physics;

[Loadable]
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            // Negative input becomes 0, for which BuildShapes adds no shape.
            _radius = Math.Max(0f, value);
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        float r = _radius * PhysicsMath.MaxScale(toBody);
        if (r <= 0f)
        {
            return;
        }

        var circle = new CircleShape(r, 1f) { Position = PhysicsMath.ToAether(Apply(toBody, offset)) };
        shapes.Add(circle);
    }
}
