/*
 * Turns the properties of one JSON object into typed values, and throws a TemplateException naming
 * the file and the key's path when a value is missing or of the wrong form. The typed readers look
 * keys up through TryGet, which records the name asked for whether or not it is present. A caller
 * reads the keys it understands first and calls RefuseUnknownKeys last, since that check compares
 * the object's properties with the names recorded so far.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Inkshield.Engine.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Rendering;

/// <summary>Reads the keys of one shape object of a sprite file, remembering which it used so that a misspelt key is an error.</summary>
internal sealed class ShapeReader
{
    /// <summary>
    /// Must be a JSON object, since TryGetProperty throws on other kinds, and its JsonDocument must
    /// stay undisposed while this reader is in use.
    /// </summary>
    private readonly JsonElement _shape;
    private readonly string _file;
    private readonly string _path;
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);

    public ShapeReader(JsonElement shape, string file, string path)
    {
        _shape = shape;
        _file = file;
        _path = path;
    }

    public string Text(string key)
    {
        JsonElement value = Required(key, "a string");
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(key, "a string");
    }

    /// <summary>
    /// The fallback stands in only for an absent key; a value that is present but unusable still
    /// throws. Without a fallback the key is required.
    /// </summary>
    public float Number(string key, float? fallback = null)
    {
        if (!TryGet(key, out JsonElement value))
        {
            return fallback ?? throw Error(key, "a number");
        }

        return JsonReader.TryNumber(value, out float number) ? number : throw Error(key, "a finite number");
    }

    public bool Flag(string key)
    {
        // An absent key means false, but an explicit null is an error, because the key is then
        // found with a kind that is neither True nor False.
        if (!TryGet(key, out JsonElement value))
        {
            return false;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(key, "true or false"),
        };
    }

    public Vector2 Vector(string key, Vector2? fallback = null)
    {
        if (!TryGet(key, out JsonElement value))
        {
            return fallback ?? throw Error(key, "an [x, y] pair");
        }

        return JsonReader.TryPair(value, out Vector2 v) ? v : throw Error(key, "an [x, y] pair of finite numbers");
    }

    public Vector2[] Points(string key, int minimum)
    {
        JsonElement value = Required(key, "a list of [x, y] points");
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < minimum)
        {
            throw Error(key, string.Create(CultureInfo.InvariantCulture, $"a list of at least {minimum} [x, y] points"));
        }

        // Every point makes at least one corner: a list beyond the frame's limit is refused before
        // its triangles are cut, which for a polygon costs the square of its points.
        if (value.GetArrayLength() > InputLimits.MaxSpriteVertices)
        {
            throw Error(key, string.Create(CultureInfo.InvariantCulture, $"at most {InputLimits.MaxSpriteVertices} points, the limit for a sprite; it has {value.GetArrayLength()}"));
        }

        var points = new Vector2[value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement p in value.EnumerateArray())
        {
            if (!JsonReader.TryPair(p, out points[i]))
            {
                // Names the failing element by its zero-based index, so a bad third point under
                // key "points" is reported at "points[2]" below the shape's path.
                throw VectorSprite.Error(_file, string.Create(CultureInfo.InvariantCulture, $"{_path}.{key}[{i}]"), "an [x, y] pair of finite numbers");
            }

            i++;
        }

        return points;
    }

    public Color Colour(string key)
    {
        JsonElement value = Required(key, "a colour \"#rrggbb\" or \"#rrggbbaa\"");
        return value.ValueKind == JsonValueKind.String && Color.TryParse(value.GetString(), out Color color)
            ? color
            : throw Error(key, "a colour \"#rrggbb\" or \"#rrggbbaa\"");
    }

    /// <summary>
    /// Call after the last read: a key that is valid but not yet asked for would be refused here.
    /// It stops at the first unknown key.
    /// </summary>
    public void RefuseUnknownKeys()
    {
        foreach (JsonProperty property in _shape.EnumerateObject())
        {
            if (!_used.Contains(property.Name))
            {
                throw Error(property.Name, "no such key on this shape (misspelt?)");
            }
        }
    }

    private JsonElement Required(string key, string expected) =>
        TryGet(key, out JsonElement value) ? value : throw Error(key, expected);

    private bool TryGet(string key, out JsonElement value)
    {
        // Recorded before the lookup and compared ordinally, so "Width" in the file does not match
        // a read of "width" and is refused as unknown.
        _used.Add(key);
        return _shape.TryGetProperty(key, out value);
    }

    private TemplateException Error(string key, string expected) => VectorSprite.Error(_file, $"{_path}.{key}", expected);
}
