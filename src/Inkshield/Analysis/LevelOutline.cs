/*
 * Turns a scene's box, circle, polygon and edge colliders into world-space shapes, each tagged
 * with what it means in play. Read walks the colliders and converts their geometry, and KindOf
 * picks the tag that decides the colour on the sheet.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Game;

namespace Inkshield.Analysis;

/// <summary>The shapes of a level's colliders as it stands when a stroke would begin, for the contact sheet.</summary>
public static class LevelOutline
{
    public static IReadOnlyList<OutlineShape> Read(Scene scene)
    {
        int forbidden = scene.Runtime.Layers.IndexOf(LinesDrawer.CantDrawOverLayerName);
        var shapes = new List<OutlineShape>();
        foreach (Collider2D collider in scene.FindObjectsOfType<Collider2D>())
        {
            OutlineKind kind = KindOf(collider.GameObject, forbidden);
            Transform t = collider.Transform;
            // There is no default case, so a collider of another type adds no shape.
            switch (collider)
            {
                case BoxCollider2D box:
                    Vector2 half = box.size / 2;
                    // The corners run round the box in order, so the filled polygon does not cross
                    // itself.
                    shapes.Add(new OutlineShape(kind, box.isTrigger,
                    [
                        t.TransformPoint(box.offset + new Vector2(-half.X, -half.Y)),
                        t.TransformPoint(box.offset + new Vector2(half.X, -half.Y)),
                        t.TransformPoint(box.offset + new Vector2(half.X, half.Y)),
                        t.TransformPoint(box.offset + new Vector2(-half.X, half.Y)),
                    ]));
                    break;
                case CircleCollider2D circle:
                    // A mirrored object has a negative scale, hence Abs; the larger axis then
                    // sizes the circle: radius 0.5 at scale (-2, 1) gives 1.
                    Vector2 scale = Vector2.Abs(t.LossyScale);
                    shapes.Add(new OutlineShape(kind, circle.isTrigger, [t.TransformPoint(circle.offset)], circle.radius * MathF.Max(scale.X, scale.Y)));
                    break;
                case PolygonCollider2D polygon:
                    shapes.Add(new OutlineShape(kind, polygon.isTrigger, polygon.points.Select(p => t.TransformPoint(p + polygon.offset)).ToArray()));
                    break;
                case EdgeCollider2D edge:
                    // Open makes the sheet stroke the points as a line instead of filling them.
                    shapes.Add(new OutlineShape(kind, edge.isTrigger, edge.points.Take(edge.PointCount).Select(p => t.TransformPoint(p + edge.offset)).ToArray(), Open: true));
                    break;
            }
        }

        return shapes;
    }

    private static OutlineKind KindOf(GameObject obj, int forbiddenLayer)
    {
        // Starts at the object itself and climbs its parents, so a collider on a character's child
        // counts as the character, whatever its own tag.
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            GameObject o = t.GameObject;
            if (o.GetComponent<ILevelCharacter>() is not null)
            {
                return OutlineKind.Character;
            }
        }

        // The first match wins: an object with LineWin and the tag "trap" is a Goal, as in
        // LevelLandmarks.Read.
        return LevelLandmarks.IsGoal(obj) ? OutlineKind.Goal
            : LevelLandmarks.IsHazard(obj) ? OutlineKind.Hazard
            : obj.Layer == forbiddenLayer ? OutlineKind.Forbidden
            : OutlineKind.Solid;
    }
}
