using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Inkshield.Engine.Platform;

/// <summary>
/// The text of one analytics event as it lands in <c>analytics/&lt;service&gt;.jsonl</c>:
/// <c>{"time":"&lt;UTC ISO-8601&gt;","name":...,"params":{...}}</c> and a newline, as UTF-8 bytes,
/// with a <c>"context":{...}</c> after the parameters when the service adds one (who the user is,
/// which visit the event belongs to).
/// </summary>
/// <remarks>
/// An event reported without a parameter map is written with <c>"params":null</c>, so a reader can
/// tell it from one reported with an empty map. Floating-point values that JSON cannot hold (NaN and
/// the infinities) are written as the strings "NaN", "Infinity" and "-Infinity" rather than lost.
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
                    WriteValue(json, parameter.Key, parameter.Value);
                }

                json.WriteEndObject();
            }

            if (context is not null)
            {
                json.WriteStartObject("context");
                foreach (KeyValuePair<string, object?> entry in context)
                {
                    json.WritePropertyName(entry.Key);
                    WriteValue(json, entry.Key, entry.Value);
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

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case float f:
                json.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case double d:
                json.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case IReadOnlyDictionary<string, string> texts:
                json.WriteStartObject();
                foreach (KeyValuePair<string, string> text in texts)
                {
                    json.WriteString(text.Key, text.Value);
                }

                json.WriteEndObject();
                break;
            default:
                throw new ArgumentException(
                    $"the analytics parameter \"{key}\" holds a {value.GetType().Name}; use a string, bool, int, long, float or double",
                    nameof(value));
        }
    }
}
