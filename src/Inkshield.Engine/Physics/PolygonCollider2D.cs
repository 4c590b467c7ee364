using Inkshield.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Inkshield.Engine.Physics;

/// <summary>A closed polygon, convex or not (a concave outline is split into convex pieces).</summary>
[Loadable]
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    /// <summary>The outline in the object's local space, in either winding.</summary>
    public Vector2[] points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        if (_points.Length < 3)
        {
            return;
        }

        var outline = new Vertices(_points.Length);
        foreach (Vector2 p in _points)
        {
            outline.Add(PhysicsMath.ToAether(Apply(toBody, offset + p)));
        }

        outline.ForceCounterClockWise();
        if (outline.GetArea() <= 1e-6f)
        {
            return;
        }

        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, 1f));
            return;
        }

        foreach (Vertices piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, discardAndFixInvalid: true, tolerance: 0.001f, skipSanityChecks: false))
        {
            AddConvex(piece, shapes);
        }
    }

    // A piece with more corners than a physics polygon takes is fanned into triangles.
    private static void AddConvex(Vertices piece, List<Shape> shapes)
    {
        if (piece.Count < 3 || piece.GetArea() <= 1e-6f)
        {
            return;
        }

        if (piece.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            shapes.Add(new PolygonShape(piece, 1f));
            return;
        }

        for (int i = 1; i + 1 < piece.Count; i++)
        {
            var triangle = new Vertices(3) { piece[0], piece[i], piece[i + 1] };
            if (triangle.GetArea() > 1e-6f)
            {
                shapes.Add(new PolygonShape(triangle, 1f));
            }
        }
    }
}
