using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Inkshield.Engine.Json;

namespace Inkshield.Platform;

/// <summary>
/// The text of one analytics event as it lands in <c>analytics/&lt;service&gt;.jsonl</c>:
/// <c>{"time":"&lt;UTC ISO-8601&gt;","name":...,"params":{...}}</c> and a newline, as UTF-8 bytes,
/// with a <c>"context":{...}</c> after the parameters when the service adds one (who the user is,
/// which visit the event belongs to).
/// </summary>
/// <remarks>
/// An event reported without a parameter map is written with <c>"params":null</c>, so a reader can
/// tell it from one reported with an empty map. Values are written by <see cref="JsonValueWriter"/>.
/// </remarks>
internal static class AnalyticsLine
{
    // The lines are read by tools, never embedded in a page, so there is no need to escape '+' or
    // non-ASCII letters; control characters (a newline above all) are still escaped.
    private static readonly JsonWriterOptions s_options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    // Numbers land exactly as reported, and only flat values: the services take nothing nested.
    private static readonly JsonValueStyle s_values = new(Digits: null, Nested: false);

    /// <exception cref="ArgumentException">A parameter's value is of a type analytics cannot carry.</exception>
    public static byte[] Format(
        DateTimeOffset time,
        string name,
        IReadOnlyDictionary<string, object?>? parameters,
        IReadOnlyDictionary<string, object?>? context = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer, s_options))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            if (parameters is null)
            {
                json.WriteNull("params");
            }
            else
            {
                json.WriteStartObject("params");
                foreach (KeyValuePair<string, object?> parameter in parameters)
                {
                    json.WritePropertyName(parameter.Key);
                    JsonValueWriter.Write(json, parameter.Key, parameter.Value, s_values);
                }

                json.WriteEndObject();
            }

            if (context is not null)
            {
                json.WriteStartObject("context");
                foreach (KeyValuePair<string, object?> entry in context)
                {
                    json.WritePropertyName(entry.Key);
                    JsonValueWriter.Write(json, entry.Key, entry.Value, s_values);
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }
}
