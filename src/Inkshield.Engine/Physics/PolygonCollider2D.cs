using Inkshield.Engine.Core;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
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
            Vector2 corner = Apply(toBody, offset + p);
            if (!(MathF.Abs(corner.X) <= MaxCoordinate && MathF.Abs(corner.Y) <= MaxCoordinate))
            {
                Refuse($"a point lies at {corner}, beyond ±{MaxCoordinate} m");
                return;
            }

            outline.Add(PhysicsMath.ToAether(corner));
        }

        // The decomposition of a concave outline recurses without end on one whose edges cross or
        // touch (a bow tie, a corner on another edge) and takes the process down with it; such an
        // outline has no proper inside anyway. Corners in a straight line go first: they are no
        // corners, and they are what makes a touch out of a harmless outline.
        outline = SimplifyTools.CollinearSimplify(outline);
        if (outline.Count < 3)
        {
            return;
        }

        if (!outline.IsSimple() || TouchesItself(outline))
        {
            Refuse("its edges cross or touch each other; list the corners in order round the outline");
            return;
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

    /// <summary>Corners further out than this are refused: the physics loses all precision long before.</summary>
    public const float MaxCoordinate = 100_000f;

    // Closer than this, a corner counts as lying on an edge (a tenth of a millimetre).
    private const float TouchTolerance = 1e-4f;

    // A corner on an edge that is not its own: the outline pinches itself there.
    private static bool TouchesItself(Vertices outline)
    {
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 corner = PhysicsMath.ToNumerics(outline[i]);
            for (int j = 0; j < n; j++)
            {
                int next = (j + 1) % n;
                if (j == i || next == i)
                {
                    continue;
                }

                if (DistanceToSegment(corner, PhysicsMath.ToNumerics(outline[j]), PhysicsMath.ToNumerics(outline[next])) <= TouchTolerance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        float t = length <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    // One line naming the object: the collider then has no shape and takes no part in physics.
    private void Refuse(string why) =>
        GameObject.Scene.Runtime.Log.Error($"PolygonCollider2D on '{GameObject.Name}' has no shape: {why}.");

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
