using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Inkshield.Platform;

/// <summary>
/// The one shape remote configuration takes, on the wire and in <c>remote-config.json</c>: a JSON
/// object whose values are strings, numbers or booleans. Values are kept as <see cref="string"/>,
/// <see cref="double"/> or <see cref="bool"/>.
/// </summary>
internal static class RemoteConfigDocument
{
    /// <returns>Null when <paramref name="utf8"/> is such an object, else what is wrong with it.</returns>
    /// <remarks>
    /// The reasons name the position and kind of a faulty member, never its key or value: they go to
    /// the log, and the log never repeats what a server sent.
    /// </remarks>
    public static string? TryParse(ReadOnlyMemory<byte> utf8, out Dictionary<string, object> values)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);

        // The parser checks the structure, not the text inside strings; a key or value that is not
        // UTF-8 would only fail later, when read.
        if (!Utf8.IsValid(utf8.Span))
        {
            return "not UTF-8 text";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8);
        }
        catch (JsonException ex)
        {
            return $"not JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1})";
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"expected a JSON object, found {Kind(root.ValueKind)}";
            }

            int position = 0;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                position++;
                object? value = ValueOf(property.Value);
                if (value is null)
                {
                    return $"member {position} is {Kind(property.Value.ValueKind)}; values are strings, numbers or booleans";
                }

                if (!values.TryAdd(property.Name, value))
                {
                    // Which of the two was meant cannot be known; taking either would be a guess.
                    return $"member {position} repeats an earlier key";
                }
            }
        }

        return null;
    }

    public static string Serialize(IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, object> pair in values)
            {
                switch (pair.Value)
                {
                    case string s:
                        writer.WriteString(pair.Key, s);
                        break;
                    case double d:
                        writer.WriteNumber(pair.Key, d);
                        break;
                    case bool b:
                        writer.WriteBoolean(pair.Key, b);
                        break;
                    default:
                        throw new InvalidOperationException($"a remote value of type {pair.Value.GetType().Name} slipped past the checks");
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static object? ValueOf(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                // A number past double's range would read as infinity, which JSON cannot write back.
                return element.TryGetDouble(out double number) && double.IsFinite(number) ? number : null;
            default:
                return null;
        }
    }

    private static string Kind(JsonValueKind kind)
    {
        return kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.Null => "null",
            JsonValueKind.Number => "a number out of range",
            JsonValueKind.String => "a string",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            _ => "nothing",
        };
    }
}
