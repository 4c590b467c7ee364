using Inkshield.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Inkshield.Engine.Physics;

/// <summary>
/// An open polyline. With an edge radius it is a chain of capsules of that radius (a thick stroke);
/// without, a chain of thin two-sided edges.
/// </summary>
[Loadable]
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];
    private float _edgeRadius;

    // What the current fixtures were built from, so a polyline that only grew gets new pieces only.
    private Vector2[] _builtPoints = [];
    private int _builtCount;
    private Matrix3x2 _builtToBody;
    private float _builtRadius = -1f;
    private Vector2 _builtOffset;

    /// <summary>The polyline in the object's local space. Assigning copies the array; read it back to see the points.</summary>
    public Vector2[] points
    {
        get => _points;
        set
        {
            _points = value is null ? [] : (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    public float edgeRadius
    {
        get => _edgeRadius;
        set
        {
            _edgeRadius = Math.Max(0f, value);
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        _builtCount = 0;
        AddPieces(toBody, 0, shapes);
        Remember(toBody);
    }

    internal override bool TryBuildAppended(Matrix3x2 toBody, List<Shape> shapes)
    {
        if (_builtCount < 2 || _points.Length <= _builtCount || toBody != _builtToBody || _edgeRadius != _builtRadius || offset != _builtOffset)
        {
            return false;
        }

        for (int i = 0; i < _builtCount; i++)
        {
            if (_points[i] != _builtPoints[i])
            {
                return false;
            }
        }

        AddPieces(toBody, _builtCount - 1, shapes);
        Remember(toBody);
        return true;
    }

    private void Remember(Matrix3x2 toBody)
    {
        _builtPoints = _points;
        _builtCount = _points.Length;
        _builtToBody = toBody;
        _builtRadius = _edgeRadius;
        _builtOffset = offset;
    }

    // Adds the segments that start at point index `first` or later (and, with a radius, their end caps).
    private void AddPieces(Matrix3x2 toBody, int first, List<Shape> shapes)
    {
        if (_points.Length < 2)
        {
            return;
        }

        float r = _edgeRadius * PhysicsMath.MaxScale(toBody);
        for (int i = Math.Max(0, first); i + 1 < _points.Length; i++)
        {
            Vector2 a = Apply(toBody, offset + _points[i]);
            Vector2 b = Apply(toBody, offset + _points[i + 1]);
            if (r <= 0f)
            {
                if (Vector2.DistanceSquared(a, b) > 1e-10f)
                {
                    shapes.Add(new EdgeShape(PhysicsMath.ToAether(a), PhysicsMath.ToAether(b)));
                }

                continue;
            }

            if (i == 0)
            {
                shapes.Add(new CircleShape(r, 1f) { Position = PhysicsMath.ToAether(a) });
            }

            AddCapsuleBody(a, b, r, shapes);
            shapes.Add(new CircleShape(r, 1f) { Position = PhysicsMath.ToAether(b) });
        }
    }

    private static void AddCapsuleBody(Vector2 a, Vector2 b, float r, List<Shape> shapes)
    {
        Vector2 along = b - a;
        float length = along.Length();
        if (length <= 1e-5f)
        {
            return;
        }

        Vector2 side = new Vector2(-along.Y, along.X) / length * r;
        var quad = new Vertices(4)
        {
            PhysicsMath.ToAether(a - side),
            PhysicsMath.ToAether(b - side),
            PhysicsMath.ToAether(b + side),
            PhysicsMath.ToAether(a + side),
        };
        quad.ForceCounterClockWise();
        shapes.Add(new PolygonShape(quad, 1f));
    }
}
