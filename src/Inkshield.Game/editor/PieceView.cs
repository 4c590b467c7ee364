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

    // The points the piece is picked by, in world coordinates, while one is built.
    private readonly List<Vector2> _outline = new();

    /// <param name="prefabs">The root object of a prefab by its path, or null when it cannot be read.</param>
    public PieceView(Func<string, JsonObject?> prefabs)
    {
        _prefabs = prefabs;
    }

    /// <summary>Builds the sprites of <paramref name="piece"/> under <paramref name="parent"/>.</summary>
    public ShownPiece Build(Scene scene, Transform parent, EditorPiece piece)
    {
        // Built at rest, so that the outline comes out in the piece's own frame (a pose may scale
        // it to nothing, which no inverse undoes), then posed.
        GameObject root = scene.CreateObject(piece.Name, parent);
        _outline.Clear();
        Fill(scene, root, piece.Body, depth: 0);
        if (_outline.Count == 0)
        {
            _outline.Add(root.Transform.TransformPoint(new Vector2(-0.5f, -0.5f)));
            _outline.Add(root.Transform.TransformPoint(new Vector2(0.5f, 0.5f)));
        }

        var local = new Vector2[_outline.Count];
        for (int i = 0; i < local.Length; i++)
        {
            local[i] = root.Transform.InverseTransformPoint(_outline[i]);
        }

        ShownPiece.Place(root.Transform, piece.Pose);
        return new ShownPiece(piece, root, local);
    }

    private void Fill(Scene scene, GameObject obj, JsonObject node, int depth)
    {
        if (depth > 16)
        {
            return;
        }

        if (node["template"] is JsonValue t && t.TryGetValue(out string? path) && _prefabs(path) is not null)
        {
            // The template as this copy plays it: beside "template" stand settings, not objects.
            Fill(scene, obj, PieceSettings.Expand(node, _prefabs), depth + 1);
            return;
        }

        if (node["components"] is JsonArray components)
        {
            foreach (JsonNode? c in components)
            {
                if (c is JsonObject component)
                {
                    AddComponent(obj, component);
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
                    Fill(scene, childObject, child, depth + 1);
                }
            }
        }
    }

    private void AddComponent(GameObject obj, JsonObject component)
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

                if (_outline.Count == 0)
                {
                    _outline.Add(at.TransformPoint(new Vector2(-0.5f, -0.5f)));
                    _outline.Add(at.TransformPoint(new Vector2(0.5f, 0.5f)));
                }

                return;
            case "BoxCollider2D":
                Vector2 half = Pair(component["size"], Vector2.One) / 2;
                Vector2 offset = Pair(component["offset"], Vector2.Zero);
                _outline.Add(at.TransformPoint(offset - half));
                _outline.Add(at.TransformPoint(offset + half));
                _outline.Add(at.TransformPoint(offset + new Vector2(half.X, -half.Y)));
                _outline.Add(at.TransformPoint(offset + new Vector2(-half.X, half.Y)));
                return;
            case "CircleCollider2D":
                float radius = LevelJson.TryNumber(component["radius"], out double rr) ? (float)rr : 0.5f;
                Vector2 centre = Pair(component["offset"], Vector2.Zero);
                _outline.Add(at.TransformPoint(centre - new Vector2(radius)));
                _outline.Add(at.TransformPoint(centre + new Vector2(radius)));
                return;
            case "PolygonCollider2D" or "EdgeCollider2D":
                if (component["points"] is JsonArray points)
                {
                    foreach (JsonNode? p in points)
                    {
                        _outline.Add(at.TransformPoint(Pair(p, Vector2.Zero)));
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
