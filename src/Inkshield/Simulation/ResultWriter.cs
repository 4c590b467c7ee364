/*
 * Serialises a simulation result into a single JSON string. ToJson writes the top-level fields in
 * a fixed order, calls WriteEvent for each trace event, and leaves free-form values to
 * JsonValueWriter under the shared style s_values. Absent values are written as null, so the
 * top-level keys are the same for every run.
 */
using System.Text.Json;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Json;

namespace Inkshield.Simulation;

/// <summary>Writes a <see cref="SimulationResult"/> as the one JSON object that <c>simulate</c> prints.</summary>
public static class ResultWriter
{
    // Four decimals are finer than a frame and keep two runs' outputs comparable as text.
    private static readonly JsonValueStyle s_values = new(Digits: 4, Nested: true);

    public static string ToJson(SimulationResult result)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream before that would give incomplete JSON.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("level", result.Level);
            WriteOrNull(json, "mode", result.Mode);
            json.WriteString("outcome", result.Outcome);
            WriteTime(json, "decidedAt", result.DecidedAt);
            WriteTime(json, "strokeEndedAt", result.StrokeEndedAt);
            json.WriteStartArray("events");
            foreach (TraceEvent e in result.Events)
            {
                WriteEvent(json, e);
            }

            json.WriteEndArray();
            json.WritePropertyName("config");
            JsonValueWriter.Write(json, "config", result.Config, s_values);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteEvent(Utf8JsonWriter json, TraceEvent e)
    {
        json.WriteStartObject();
        // Rounded like the other values: a frame time of 0.016666 is written as 0.0167.
        json.WriteNumber("t", Math.Round(e.Time, 4));
        json.WriteString("kind", e.Kind);

        // Each kind names its main value after what it is: a log line's text, a spawn's template.
        string nameKey = e.Kind switch
        {
            "log" => "text",
            "spawn" => "template",
            _ => "name",
        };
        // Fields are walked twice so that "service" lands ahead of the main value wherever it
        // stands in the event; the second pass skips it to avoid a duplicate key.
        foreach (KeyValuePair<string, object?> field in e.Fields)
        {
            if (field.Key == "service")
            {
                json.WritePropertyName(field.Key);
                JsonValueWriter.Write(json, field.Key, field.Value, s_values);
            }
        }

        json.WriteString(nameKey, e.Name);
        foreach (KeyValuePair<string, object?> field in e.Fields)
        {
            if (field.Key != "service")
            {
                json.WritePropertyName(field.Key);
                JsonValueWriter.Write(json, field.Key, field.Value, s_values);
            }
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// Undecided runs have no decidedAt, and null keeps that apart from a real time of 0.
    /// </summary>
    private static void WriteTime(Utf8JsonWriter json, string name, double? value)
    {
        if (value is { } v)
        {
            json.WriteNumber(name, Math.Round(v, 4));
        }
        else
        {
            json.WriteNull(name);
        }
    }

    private static void WriteOrNull(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }
}
