using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game;

/// <summary>
/// One player stroke as a physical object. Each accepted point extends the drawn polyline, gets a
/// disc collider of its own and extends the edge collider along the whole polyline; the body hangs
/// kinematic while drawn and becomes dynamic when the stroke ends.
/// </summary>
/// <remarks>
/// Points are world coordinates used unchanged as local renderer positions and collider offsets, so
/// the line object must sit at the world origin, unrotated and unscaled, when it is created.
/// </remarks>
[Loadable]
public sealed class Line : Component
{
    private const float DefaultPointsMinDistance = 0.1f;

    public LineRenderer? lineRenderer;

    public EdgeCollider2D? edgeCollider;

    public Rigidbody2D? rigidBody;

    /// <summary>The accepted points, in drawing order.</summary>
    public List<Vector2> points = new();

    public int pointsCount;

    /// <summary>The drawn length: the sum of the segments between the accepted points.</summary>
    public float length;

    private float pointsMinDistance = DefaultPointsMinDistance;

    private float circleColliderRadius;

    /// <summary>Offers one more point; one nearer than the minimum spacing to the last one is ignored entirely.</summary>
    public void AddPoint(Vector2 newPoint)
    {
        if (pointsCount >= 1 && Vector2.Distance(newPoint, GetLastPoint()) < pointsMinDistance)
        {
            return;
        }

        if (pointsCount >= 1)
        {
            length += Vector2.Distance(newPoint, points[pointsCount - 1]);
        }

        points.Add(newPoint);
        pointsCount++;

        CircleCollider2D disc = AddComponent<CircleCollider2D>();
        disc.offset = newPoint;
        disc.radius = circleColliderRadius;

        if (lineRenderer != null)
        {
            lineRenderer.positionCount = pointsCount;
            lineRenderer.SetPosition(pointsCount - 1, newPoint);
        }

        if (pointsCount >= 2 && edgeCollider != null)
        {
            // Handing the edge collider the whole list again would cost a copy and a comparison per
            // point on a long stroke; it already holds every earlier point, so the new one is
            // appended and only the new segment's shapes are built.
            if (pointsCount == 2 || edgeCollider.PointCount != pointsCount - 1)
            {
                edgeCollider.points = points.ToArray();
            }
            else
            {
                edgeCollider.AppendPoint(newPoint);
            }
        }
    }

    /// <summary>The last accepted point, read back from the renderer; needs at least one point.</summary>
    public Vector2 GetLastPoint()
    {
        if (lineRenderer == null)
        {
            return points[pointsCount - 1];
        }

        return lineRenderer.GetPosition(pointsCount - 1);
    }

    /// <summary>True lets gravity and contacts move the line; false holds it where it is drawn.</summary>
    public void UsePhysics(bool usePhysics)
    {
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = !usePhysics;
        }
    }

    public void SetLineColor(Gradient colorGradient)
    {
        if (lineRenderer != null)
        {
            lineRenderer.colorGradient = colorGradient;
        }
    }

    public void SetPointsMinDistance(float distance) => pointsMinDistance = distance;

    /// <summary>The stroke's width; the collision shape gets the same thickness, half of it either side.</summary>
    public void SetLineWidth(float width)
    {
        if (lineRenderer != null)
        {
            lineRenderer.startWidth = width;
            lineRenderer.endWidth = width;
        }

        circleColliderRadius = width * 0.5f;
        if (edgeCollider != null)
        {
            edgeCollider.edgeRadius = width * 0.5f;
        }
    }
}
