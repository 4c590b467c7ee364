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
    // The first _count entries of _points are the polyline; AppendPoint fills the spare room, so a
    // stroke that grows one point at a time neither copies nor compares the points before.
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];
    private int _count = 2;
    private Vector2[]? _view;
    private float _edgeRadius;

    // What the current fixtures were built from, so a polyline that only grew gets new pieces only.
    // A replaced array is compared with the one built from; appends since the build need no check.
    private Vector2[] _builtPoints = [];
    private int _builtCount;
    private bool _onlyAppendedSinceBuild;
    private Matrix3x2 _builtToBody;
    private float _builtRadius = -1f;
    private Vector2 _builtOffset;

    /// <summary>
    /// The polyline in the object's local space. Assigning copies the array; reading gives an array of
    /// exactly the points, which no later change alters.
    /// </summary>
    public Vector2[] points
    {
        get => _view ??= _count == _points.Length ? _points : _points.AsSpan(0, _count).ToArray();
        set
        {
            _points = value is null ? [] : (Vector2[])value.Clone();
            _count = _points.Length;
            _view = null;
            _onlyAppendedSinceBuild = false;
            MarkShapeDirty();
        }
    }

    /// <summary>The number of points of the polyline.</summary>
    public int PointCount => _count;

    /// <summary>Adds a point at the end; the next structural update adds only the new segment's shapes.</summary>
    public void AppendPoint(Vector2 point)
    {
        if (_count == _points.Length)
        {
            // A fresh, larger array: arrays handed out or built from are never written again.
            var grown = new Vector2[Math.Max(4, _points.Length * 2)];
            _points.AsSpan(0, _count).CopyTo(grown);
            _points = grown;
        }

        _points[_count++] = point;
        _view = null;
        MarkShapeDirty();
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
        if (_builtCount < 2 || _count <= _builtCount || toBody != _builtToBody || _edgeRadius != _builtRadius || offset != _builtOffset)
        {
            return false;
        }

        if (!_onlyAppendedSinceBuild)
        {
            for (int i = 0; i < _builtCount; i++)
            {
                if (_points[i] != _builtPoints[i])
                {
                    return false;
                }
            }
        }

        AddPieces(toBody, _builtCount - 1, shapes);
        Remember(toBody);
        return true;
    }

    private void Remember(Matrix3x2 toBody)
    {
        _builtPoints = _points;
        _builtCount = _count;
        _onlyAppendedSinceBuild = true;
        _builtToBody = toBody;
        _builtRadius = _edgeRadius;
        _builtOffset = offset;
    }

    // Adds the segments that start at point index `first` or later (and, with a radius, their end caps).
    private void AddPieces(Matrix3x2 toBody, int first, List<Shape> shapes)
    {
        if (_count < 2)
        {
            return;
        }

        float r = _edgeRadius * PhysicsMath.MaxScale(toBody);
        for (int i = Math.Max(0, first); i + 1 < _count; i++)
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
