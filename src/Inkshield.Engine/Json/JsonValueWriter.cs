using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Inkshield.Engine.Json;

/// <summary>
/// Writes a loosely typed value (an event's parameter, a reported setting) as JSON: null, strings,
/// booleans, integers and fractional numbers as themselves, a map of strings as an object, and with
/// <see cref="JsonValueStyle.Nested"/> any map, list or other value too.
/// </summary>
/// <remarks>
/// Fractional numbers that JSON cannot hold (NaN and the infinities) are written as the strings "NaN",
/// "Infinity" and "-Infinity" rather than lost or left to throw halfway through a document.
/// </remarks>
public static class JsonValueWriter
{
    /// <exception cref="ArgumentException">
    /// The style is not nested and the value is of a type only a nested style writes; the message
    /// names <paramref name="key"/>.
    /// </exception>
    public static void Write(Utf8JsonWriter json, string key, object? value, JsonValueStyle style)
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
            case float f when !float.IsFinite(f):
                json.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case float f when style.Digits is { } digits:
                json.WriteNumberValue(Math.Round((double)f, digits));
                break;
            case float f:
                json.WriteNumberValue(f);
                break;
            case double d when !double.IsFinite(d):
                json.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case double d when style.Digits is { } digits:
                json.WriteNumberValue(Math.Round(d, digits));
                break;
            case double d:
                json.WriteNumberValue(d);
                break;
            case IReadOnlyDictionary<string, string> texts:
                json.WriteStartObject();
                foreach (KeyValuePair<string, string> text in texts)
                {
                    json.WriteString(text.Key, text.Value);
                }

                json.WriteEndObject();
                break;
            case not null when !style.Nested:
                throw new ArgumentException(
                    $"the parameter \"{key}\" holds a {value.GetType().Name}; use a string, bool, int, long, float or double",
                    nameof(value));
            case IEnumerable<KeyValuePair<string, object?>> map:
                json.WriteStartObject();
                foreach (KeyValuePair<string, object?> entry in map)
                {
                    json.WritePropertyName(entry.Key);
                    Write(json, entry.Key, entry.Value, style);
                }

                json.WriteEndObject();
                break;
            case IEnumerable items:
                json.WriteStartArray();
                foreach (object? item in items)
                {
                    Write(json, key, item, style);
                }

                json.WriteEndArray();
                break;
            default:
                json.WriteStringValue(value.ToString());
                break;
        }
    }
}
