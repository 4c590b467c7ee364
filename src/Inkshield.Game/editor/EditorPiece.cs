using System.Text.Json.Nodes;

namespace Inkshield.Game.Editor;

/// <summary>
/// One piece of a level as the editor holds it: the object's pose, and everything else the file
/// says about it (its template or components, children, tag, layer) kept as the JSON it was read
/// from, so that a piece the editor only moves is written back with every setting untouched.
/// </summary>
/// <remarks>Immutable: an edit makes a new piece, so the undo history can hold pieces by reference.</remarks>
public sealed class EditorPiece
{
    private readonly JsonObject _body;

    // Which pose keys the file gives. A key is written where the file had it or where the pose is
    // not the default, so that edits which cancel out give back the file as it was. The prefabs
    // that levels place all stand at the default pose, so leaving a key out means the same there.
    private readonly PoseKeys _given;

    private EditorPiece(JsonObject body, PiecePose pose, PoseKeys given)
    {
        _body = body;
        Pose = pose;
        _given = given;
    }

    [Flags]
    private enum PoseKeys
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
    }

    public PiecePose Pose { get; }

    /// <summary>The prefab this piece instantiates ("Prefabs/Pup"), or null for an object written out in full.</summary>
    public string? Template => TextOf("template");

    /// <summary>The name a designer knows the piece by: its own name, else its prefab's.</summary>
    public string Name => TextOf("name") ?? (Template is { } t ? t[(t.LastIndexOf('/') + 1)..] : "GameObject");

    public string? Id => TextOf("id");

    /// <summary>The layer the file gives the piece, or null (a prefab's own, or "Default").</summary>
    public string? Layer => TextOf("layer");

    /// <summary>Whether the piece is shown when the level starts (a check mark waits hidden for a win).</summary>
    public bool Active => _body["active"] is not JsonValue v || !v.TryGetValue(out bool active) || active;

    /// <summary>The first sprite the piece draws, its own or its prefab's root's, for a palette's picture.</summary>
    public string? FirstSprite()
    {
        if (_body["components"] is JsonArray components)
        {
            foreach (JsonNode? component in components)
            {
                if (component is JsonObject c && c["type"] is JsonValue t && t.TryGetValue(out string? type) && type == "SpriteRenderer"
                    && c["sprite"] is JsonValue s && s.TryGetValue(out string? sprite))
                {
                    return sprite;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Only pieces that carry no body of their own and are not prefabs take a new size: a collider
    /// scales with its object, but a prefab's joints and a body's mass are tuned for the size drawn.
    /// </summary>
    public bool CanScale => Template is null && !HasComponent("Rigidbody2D");

    /// <summary>The object's JSON without its pose; a copy, so the piece stays as it is.</summary>
    public JsonObject Body => (JsonObject)_body.DeepClone();

    /// <summary>Reads a piece from an object of a level file, taking its pose out of the JSON.</summary>
    /// <exception cref="FormatException">The pose keys hold something other than numbers; the message names the key.</exception>
    public static EditorPiece FromJson(JsonObject obj, string where)
    {
        var body = (JsonObject)obj.DeepClone();
        PoseKeys given = (body.ContainsKey("position") ? PoseKeys.Position : 0)
            | (body.ContainsKey("rotation") ? PoseKeys.Rotation : 0)
            | (body.ContainsKey("scale") ? PoseKeys.Scale : 0);
        (double x, double y) = TakePair(body, "position", (0, 0), where);
        double rotation = TakeNumber(body, "rotation", 0, where);
        (double sx, double sy) = TakePair(body, "scale", (1, 1), where);
        return new EditorPiece(body, new PiecePose(x, y, rotation, sx, sy), given);
    }

    public EditorPiece WithPose(PiecePose pose) => new(_body, pose, _given);

    /// <summary>
    /// The same object, by reference, for pieces that differ at most in their poses (one made from
    /// the other by <see cref="WithPose"/>: a move, a turn, a resize), so that a view of one shows
    /// the other once posed; another object for a piece with other settings.
    /// </summary>
    public object Look => _body;

    /// <summary>The same piece with <paramref name="body"/> in place of its JSON (pose keys in it are ignored).</summary>
    public EditorPiece WithBody(JsonObject body)
    {
        var copy = (JsonObject)body.DeepClone();
        copy.Remove("position");
        copy.Remove("rotation");
        copy.Remove("scale");
        return new EditorPiece(copy, Pose, _given);
    }

    /// <summary>Every "id" the piece and its children declare.</summary>
    public IEnumerable<string> DeclaredIds() => LevelJson.DeclaredIds(_body);

    /// <summary>Whether any string of the piece (a component field) is "#<paramref name="id"/>".</summary>
    public bool Names(string id) => LevelJson.Mentions(_body, "#" + id);

    /// <summary>The piece as an object of a level file: identity first, then its pose, then the rest as read.</summary>
    public JsonObject ToJson()
    {
        var obj = new JsonObject();
        foreach (string key in LevelJson.LeadingKeys)
        {
            if (_body[key] is JsonNode value)
            {
                obj[key] = value.DeepClone();
            }
        }

        if (_given.HasFlag(PoseKeys.Position) || Pose.X != 0 || Pose.Y != 0)
        {
            obj["position"] = new JsonArray(Pose.X, Pose.Y);
        }

        if (_given.HasFlag(PoseKeys.Rotation) || Pose.Rotation != 0)
        {
            obj["rotation"] = Pose.Rotation;
        }

        if (_given.HasFlag(PoseKeys.Scale) || Pose.ScaleX != 1 || Pose.ScaleY != 1)
        {
            obj["scale"] = new JsonArray(Pose.ScaleX, Pose.ScaleY);
        }

        foreach (KeyValuePair<string, JsonNode?> entry in _body)
        {
            if (Array.IndexOf(LevelJson.LeadingKeys, entry.Key) < 0)
            {
                obj[entry.Key] = entry.Value?.DeepClone();
            }
        }

        return obj;
    }

    private bool HasComponent(string type)
    {
        if (_body["components"] is not JsonArray components)
        {
            return false;
        }

        foreach (JsonNode? component in components)
        {
            if (component is JsonObject c && c["type"] is JsonValue v && v.TryGetValue(out string? name) && name == type)
            {
                return true;
            }
        }

        return false;
    }

    private string? TextOf(string key) => _body[key] is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    private static double TakeNumber(JsonObject body, string key, double fallback, string where)
    {
        JsonNode? node = body[key];
        body.Remove(key);
        if (node is null)
        {
            return fallback;
        }

        return LevelJson.TryNumber(node, out double value) ? value : throw new FormatException($"{where}.{key}: expected a number");
    }

    private static (double, double) TakePair(JsonObject body, string key, (double, double) fallback, string where)
    {
        JsonNode? node = body[key];
        body.Remove(key);
        if (node is null)
        {
            return fallback;
        }

        if (node is JsonArray { Count: 2 } pair && LevelJson.TryNumber(pair[0], out double a) && LevelJson.TryNumber(pair[1], out double b))
        {
            return (a, b);
        }

        throw new FormatException($"{where}.{key}: expected an array of two numbers");
    }
}
