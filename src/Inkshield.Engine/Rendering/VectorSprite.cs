using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Inkshield.Engine.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// A drawing made of coloured shapes, in sprite units (a world sprite draws one unit as one metre),
/// y up, origin at the object's position. A sprite may hold several named frames, one per pose.
/// </summary>
/// <remarks>
/// The file format, <c>data/Sprites/&lt;name&gt;.json</c> (comments and trailing commas allowed):
/// <code>
/// {
///   "frames": {
///     "idle": [
///       { "type": "circle",  "center": [0, 0], "radius": 0.5, "color": "#f4b860" },
///       { "type": "ellipse", "center": [0, 0.1], "radii": [0.3, 0.2], "rotation": 15, "color": "#ffffff" },
///       { "type": "rect",    "center": [0, -0.4], "size": [0.8, 0.3], "corner": 0.1, "rotation": 0, "color": "#3a2e39" },
///       { "type": "polygon", "points": [[-0.2, 0], [0.2, 0], [0, 0.4]], "color": "#e86a5c" },
///       { "type": "stroke",  "points": [[-0.2, -0.1], [0, -0.2], [0.2, -0.1]], "width": 0.05, "closed": false, "color": "#3a2e39" }
///     ],
///     "win": { "base": "idle", "shapes": [ ... ] }
///   }
/// }
/// </code>
/// A frame is a list of shapes drawn in order, or an object whose <c>base</c> frame (declared
/// earlier in the file) is drawn first, then its own <c>shapes</c>. A file with one pose may give
/// <c>"shapes": [ ... ]</c> instead of <c>frames</c>; that frame is named "default". The first frame
/// is the one drawn when a path names no frame ("Sprites/pup" rather than "Sprites/pup#win").
/// Colours are "#rrggbb" or "#rrggbbaa"; rotations are degrees counter-clockwise; polygons are
/// simple (convex or concave, no crossings); strokes have round joins and caps. Overlapping parts
/// of one translucent stroke blend twice, so give strokes opaque colours.
/// </remarks>
public sealed class VectorSprite
{
    public const string DefaultFrame = "default";

    private readonly Dictionary<string, VectorSpriteFrame> _frames;

    private VectorSprite(string name, Dictionary<string, VectorSpriteFrame> frames, VectorSpriteFrame first)
    {
        Name = name;
        _frames = frames;
        FirstFrame = first;
    }

    public string Name { get; }

    public VectorSpriteFrame FirstFrame { get; }

    public IReadOnlyCollection<string> FrameNames => _frames.Keys;

    /// <summary>The frame of that name, or the first frame when <paramref name="frame"/> is null or empty.</summary>
    public VectorSpriteFrame? Frame(string? frame) =>
        string.IsNullOrEmpty(frame) ? FirstFrame : _frames.GetValueOrDefault(frame);

    /// <summary>A sprite of one frame, "default", made by code rather than read from a file (a picture the game draws itself).</summary>
    public static VectorSprite Of(string name, VectorShape[] shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        var frame = new VectorSpriteFrame(DefaultFrame, shapes);
        return new VectorSprite(name, new Dictionary<string, VectorSpriteFrame>(StringComparer.Ordinal) { [DefaultFrame] = frame }, frame);
    }

    /// <summary>Reads a sprite file; every error names the file, the JSON path and what was expected.</summary>
    /// <param name="pixelsPerUnit">
    /// How finely curves are cut: the pixels one sprite unit will cover where it is drawn largest,
    /// supersampling included. The stage's scale by default; larger for a picture drawn larger, such as an icon.
    /// </param>
    /// <exception cref="FormatException">The text is not a valid sprite.</exception>
    public static VectorSprite Parse(string json, string fileName, float pixelsPerUnit = Tessellation.DetailPixelsPerUnit)
    {
        using JsonDocument doc = new JsonReader(fileName).Open(json);
        return FromRoot(doc.RootElement, fileName, pixelsPerUnit);
    }

    private static VectorSprite FromRoot(JsonElement root, string file, float detail)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, "$", "an object with \"frames\" or \"shapes\"");
        }

        var frames = new Dictionary<string, VectorSpriteFrame>(StringComparer.Ordinal);
        VectorSpriteFrame? first = null;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "shapes":
                    first ??= AddFrame(frames, DefaultFrame, ReadShapes(property.Value, file, "$.shapes", null, detail), file, "$.shapes");
                    break;
                case "frames":
                    if (property.Value.ValueKind != JsonValueKind.Object)
                    {
                        throw Error(file, "$.frames", "an object of named frames");
                    }

                    foreach (JsonProperty frame in property.Value.EnumerateObject())
                    {
                        string framePath = $"$.frames.{frame.Name}";
                        VectorSpriteFrame added = AddFrame(frames, frame.Name, ReadFrame(frames, frame.Value, file, framePath, detail), file, framePath);
                        first ??= added;
                    }

                    break;
                default:
                    throw Error(file, JsonPathText.Property(JsonPathText.Root, property.Name), "only the keys \"frames\" and \"shapes\"");
            }
        }

        if (first is null)
        {
            throw Error(file, "$", "at least one frame");
        }

        return new VectorSprite(Path.GetFileNameWithoutExtension(file), frames, first);
    }

    private static VectorSpriteFrame AddFrame(Dictionary<string, VectorSpriteFrame> frames, string name, List<VectorShape> shapes, string file, string path)
    {
        var frame = new VectorSpriteFrame(name, shapes.ToArray());

        // Drawn every frame it is shown: a frame beyond the limit would slow every one of them.
        if (frame.VertexCount > InputLimits.MaxSpriteVertices)
        {
            throw Error(file, path, string.Create(CultureInfo.InvariantCulture, $"a frame of at most {InputLimits.MaxSpriteVertices} vertices, the limit for a sprite; the frame '{name}' has {frame.VertexCount}"));
        }

        frames[name] = frame;
        return frame;
    }

    private static List<VectorShape> ReadFrame(Dictionary<string, VectorSpriteFrame> frames, JsonElement value, string file, string path, float detail)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            return ReadShapes(value, file, path, null, detail);
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, path, "a list of shapes, or {\"base\": frame, \"shapes\": [...]}");
        }

        List<VectorShape>? inherited = null;
        JsonElement shapes = default;
        foreach (JsonProperty property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "base":
                    string? baseName = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    if (baseName is null || !frames.TryGetValue(baseName, out VectorSpriteFrame? baseFrame))
                    {
                        throw Error(file, $"{path}.base", "the name of a frame declared earlier in the file");
                    }

                    inherited = new List<VectorShape>(baseFrame.Shapes);
                    break;
                case "shapes":
                    shapes = property.Value;
                    break;
                default:
                    throw Error(file, JsonPathText.Property(path, property.Name), "only the keys \"base\" and \"shapes\"");
            }
        }

        return shapes.ValueKind == JsonValueKind.Undefined ? inherited ?? [] : ReadShapes(shapes, file, $"{path}.shapes", inherited, detail);
    }

    private static List<VectorShape> ReadShapes(JsonElement array, string file, string path, List<VectorShape>? into, float detail)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw Error(file, path, "a list of shapes");
        }

        into ??= new List<VectorShape>();
        int i = 0;
        foreach (JsonElement shape in array.EnumerateArray())
        {
            into.Add(ReadShape(shape, file, string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"), detail));
            i++;
        }

        return into;
    }

    private static VectorShape ReadShape(JsonElement shape, string file, string path, float detail)
    {
        if (shape.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, path, "a shape object with a \"type\"");
        }

        var reader = new ShapeReader(shape, file, path);
        string type = reader.Text("type");
        var triangles = new List<Vector2>();
        switch (type)
        {
            case "circle":
                float radius = reader.Number("radius");
                Tessellation.Ellipse(triangles, reader.Vector("center", Vector2.Zero), new Vector2(radius, radius), 0f, detail);
                break;
            case "ellipse":
                Tessellation.Ellipse(triangles, reader.Vector("center", Vector2.Zero), reader.Vector("radii"), reader.Number("rotation", 0f), detail);
                break;
            case "rect":
                Tessellation.RoundedRect(triangles, reader.Vector("center", Vector2.Zero), reader.Vector("size"), reader.Number("corner", 0f), reader.Number("rotation", 0f), detail);
                break;
            case "polygon":
                Tessellation.Polygon(triangles, reader.Points("points", 3));
                break;
            case "stroke":
                Tessellation.Stroke(triangles, reader.Points("points", 1), reader.Number("width"), reader.Flag("closed"), detail);
                break;
            default:
                throw Error(file, $"{path}.type", "one of \"circle\", \"ellipse\", \"rect\", \"polygon\", \"stroke\"");
        }

        Color color = reader.Colour("color");
        reader.RefuseUnknownKeys();
        return new VectorShape(color, triangles.ToArray());
    }

    internal static TemplateException Error(string file, string path, string expected) => new(file, path, expected);
}
