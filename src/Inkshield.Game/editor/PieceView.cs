using System.Numerics;
using System.Text.Json.Nodes;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;

namespace Inkshield.Game.Editor;

/// <summary>
/// How the editor shows a piece: its sprites only, at their poses, with none of its behaviour (a
/// hive on the editor's stage lets out no bees), and the area a pointer picks it by: its colliders'
/// bounds, or a metre square about each drawn part that has none.
/// </summary>
public sealed class PieceView
{
    private readonly Func<string, JsonObject?> _prefabs;

    /// <param name="prefabs">The root object of a prefab by its path, or null when it cannot be read.</param>
    public PieceView(Func<string, JsonObject?> prefabs)
    {
        _prefabs = prefabs;
    }

    /// <summary>Builds the sprites of <paramref name="piece"/> under <paramref name="parent"/>.</summary>
    /// <returns>The piece's root object and its world bounds.</returns>
    public (GameObject Root, Rect Bounds) Build(Scene scene, Transform parent, EditorPiece piece)
    {
        GameObject root = scene.CreateObject(piece.Name, parent);
        PiecePose pose = piece.Pose;
        root.Transform.LocalPosition = new Vector2((float)pose.X, (float)pose.Y);
        root.Transform.LocalRotation = (float)pose.Rotation;
        root.Transform.LocalScale = new Vector2((float)pose.ScaleX, (float)pose.ScaleY);
        var bounds = Rect.Empty;
        Fill(scene, root, piece.Body, ref bounds, depth: 0);
        if (bounds.IsEmpty)
        {
            bounds = bounds.Add(root.Transform.TransformPoint(new Vector2(-0.5f, -0.5f))).Add(root.Transform.TransformPoint(new Vector2(0.5f, 0.5f)));
        }

        return (root, bounds);
    }

    private void Fill(Scene scene, GameObject obj, JsonObject node, ref Rect bounds, int depth)
    {
        if (depth > 16)
        {
            return;
        }

        if (node["template"] is JsonValue t && t.TryGetValue(out string? path) && _prefabs(path) is JsonObject prefab)
        {
            Fill(scene, obj, prefab, ref bounds, depth + 1);
        }

        if (node["components"] is JsonArray components)
        {
            foreach (JsonNode? c in components)
            {
                if (c is JsonObject component)
                {
                    AddComponent(obj, component, ref bounds);
                }
            }
        }

        if (node["children"] is JsonArray children)
        {
            foreach (JsonNode? c in children)
            {
                if (c is JsonObject child && (child["active"] is not JsonValue a || !a.TryGetValue(out bool active) || active))
                {
                    GameObject childObject = scene.CreateObject(Text(child, "name") ?? "Part", obj.Transform);
                    childObject.Transform.LocalPosition = Pair(child["position"], Vector2.Zero);
                    childObject.Transform.LocalRotation = LevelJson.TryNumber(child["rotation"], out double r) ? (float)r : 0f;
                    childObject.Transform.LocalScale = Pair(child["scale"], Vector2.One);
                    Fill(scene, childObject, child, ref bounds, depth + 1);
                }
            }
        }
    }

    private static void AddComponent(GameObject obj, JsonObject component, ref Rect bounds)
    {
        Transform at = obj.Transform;
        switch (Text(component, "type"))
        {
            case "SpriteRenderer":
                var sprite = obj.AddComponent<SpriteRenderer>();
                sprite.sprite = Text(component, "sprite");
                sprite.order = LevelJson.TryNumber(component["order"], out double order) ? (int)order : 0;
                sprite.size = Pair(component["size"], Vector2.Zero);
                sprite.flipX = component["flipX"] is JsonValue fx && fx.TryGetValue(out bool flipX) && flipX;
                sprite.flipY = component["flipY"] is JsonValue fy && fy.TryGetValue(out bool flipY) && flipY;
                if (Text(component, "color") is string color && Color.TryParse(color, out Color tint))
                {
                    sprite.color = tint;
                }

                if (bounds.IsEmpty)
                {
                    bounds = bounds.Add(at.TransformPoint(new Vector2(-0.5f, -0.5f))).Add(at.TransformPoint(new Vector2(0.5f, 0.5f)));
                }

                return;
            case "BoxCollider2D":
                Vector2 half = Pair(component["size"], Vector2.One) / 2;
                Vector2 offset = Pair(component["offset"], Vector2.Zero);
                bounds = bounds.Add(at.TransformPoint(offset - half)).Add(at.TransformPoint(offset + half))
                    .Add(at.TransformPoint(offset + new Vector2(half.X, -half.Y))).Add(at.TransformPoint(offset + new Vector2(-half.X, half.Y)));
                return;
            case "CircleCollider2D":
                float radius = LevelJson.TryNumber(component["radius"], out double rr) ? (float)rr : 0.5f;
                Vector2 centre = Pair(component["offset"], Vector2.Zero);
                bounds = bounds.Add(at.TransformPoint(centre - new Vector2(radius))).Add(at.TransformPoint(centre + new Vector2(radius)));
                return;
            case "PolygonCollider2D" or "EdgeCollider2D":
                if (component["points"] is JsonArray points)
                {
                    foreach (JsonNode? p in points)
                    {
                        bounds = bounds.Add(at.TransformPoint(Pair(p, Vector2.Zero)));
                    }
                }

                return;
        }
    }

    private static string? Text(JsonObject obj, string key) => obj[key] is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    private static Vector2 Pair(JsonNode? node, Vector2 fallback) =>
        node is JsonArray { Count: 2 } p && LevelJson.TryNumber(p[0], out double x) && LevelJson.TryNumber(p[1], out double y)
            ? new Vector2((float)x, (float)y)
            : fallback;
}
