using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Inkshield.Engine.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Backends.Headless;

/// <summary>
/// A scripted pointer stroke in world coordinates: the pointer goes down on the first point at
/// <see cref="Start"/> seconds, moves to the next point every frame, and is released on the frame
/// after the last point. In files: <c>{"start": 0.5, "points": [[x, y], ...]}</c>.
/// </summary>
public sealed record Stroke(double Start, IReadOnlyList<Vector2> Points)
{
    /// <summary>Reads a stroke file; every error names the file, the JSON path and what was expected.</summary>
    public static Stroke Load(string path)
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot be read ({e.Message}).", e);
        }

        return Parse(text, path);
    }

    /// <summary>The stroke as a stroke file holds it, which <see cref="Parse"/> reads back.</summary>
    public string ToJson()
    {
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{\"start\": {Start:R}, \"points\": [");
        for (int i = 0; i < Points.Count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ", ")}[{Points[i].X:R}, {Points[i].Y:R}]");
        }

        return text.Append("]}").ToString();
    }

    public static Stroke Parse(string json, string fileName)
    {
        var reader = new JsonReader(fileName);
        using JsonDocument doc = reader.Open(json);
        return FromJson(doc.RootElement, reader, "$");
    }

    /// <summary>Reads a stroke object at <paramref name="path"/> inside a larger document (level solutions hold two).</summary>
    public static Stroke FromJson(JsonElement element, JsonReader reader, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw reader.Error(path, "an object {\"start\": seconds, \"points\": [[x, y], ...]}");
        }

        double start = 0;
        IReadOnlyList<Vector2>? points = null;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                case "start":
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetDouble(out start) || !double.IsFinite(start) || start < 0)
                    {
                        throw reader.Error($"{path}.start", "a number of seconds, 0 or more");
                    }

                    break;
                case "points":
                    points = ReadPoints(property.Value, reader, $"{path}.points");
                    break;
                default:
                    throw reader.Error(JsonPathText.Property(path, property.Name), "only the keys \"start\" and \"points\"");
            }
        }

        if (points is null)
        {
            throw reader.Error($"{path}.points", "an array of [x, y] points");
        }

        return new Stroke(start, points);
    }

    private static List<Vector2> ReadPoints(JsonElement array, JsonReader reader, string path)
    {
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0)
        {
            throw reader.Error(path, "a non-empty array of [x, y] points");
        }

        var points = new List<Vector2>(array.GetArrayLength());
        int i = 0;
        foreach (JsonElement p in array.EnumerateArray())
        {
            if (!JsonReader.TryPair(p, out Vector2 point))
            {
                throw reader.Error(string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"), "a point [x, y] of two finite numbers");
            }

            if (MathF.Abs(point.X) > InputLimits.MaxStrokeCoordinate || MathF.Abs(point.Y) > InputLimits.MaxStrokeCoordinate)
            {
                throw reader.Error(string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"), string.Create(CultureInfo.InvariantCulture, $"a point within {InputLimits.MaxStrokeCoordinate} m of the stage's centre on each axis, the limit for a stroke"));
            }

            points.Add(point);
            i++;
        }

        return points;
    }
}
