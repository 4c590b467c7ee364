using System.Text;
using System.Text.Json;
using Inkshield.Game.Editor;

namespace Inkshield.Analysis;

/// <summary>
/// The editor's analysis as its own process tells it on stdout: one JSON object a line, each
/// answer as soon as it is known. A level's figures come first, <c>{"figures": {...}}</c>, then
/// its likeness, <c>{"likeness": null}</c> or <c>{"likeness": {"number": 3, "name": "Drop",
/// "similarity": 0.85}}</c>; a measurement of the shipped levels ends with <c>{"shipped": 30}</c>,
/// the count of levels measured.
/// </summary>
public static class AnalysisAnswers
{
    public static string Figures(LevelFigures figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        return Line(w =>
        {
            w.WriteStartObject("figures");
            w.WriteNumber("played", figures.Played);
            w.WriteNumber("wins", figures.Wins);
            w.WriteNumber("winShare", figures.WinShare);
            AnalysisJson.WriteNumberOrNull(w, "robustness", figures.Robustness);
            w.WriteNumber("shifts", figures.Shifts);
            w.WriteBoolean("bypassed", figures.Bypassed);
            w.WriteEndObject();
        });
    }

    public static string Likeness(ShippedLikeness? likeness) => Line(w =>
    {
        if (likeness is null)
        {
            w.WriteNull("likeness");
            return;
        }

        w.WriteStartObject("likeness");
        w.WriteNumber("number", likeness.Number);
        w.WriteString("name", likeness.Name);
        w.WriteNumber("similarity", likeness.Similarity);
        w.WriteEndObject();
    });

    public static string Shipped(int levels) => Line(w => w.WriteNumber("shipped", levels));

    /// <summary>Hands the answer on <paramref name="line"/> to the one of the three that takes it.</summary>
    /// <exception cref="FormatException">The line is not one of the answers.</exception>
    public static void Read(string line, Action<LevelFigures> figures, Action<ShippedLikeness?> likeness, Action<int> shipped)
    {
        ArgumentNullException.ThrowIfNull(line);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.TryGetProperty("figures", out JsonElement f))
            {
                JsonElement robustness = f.GetProperty("robustness");
                figures(new LevelFigures(
                    f.GetProperty("played").GetInt32(),
                    f.GetProperty("wins").GetInt32(),
                    f.GetProperty("winShare").GetDouble(),
                    robustness.ValueKind == JsonValueKind.Null ? null : robustness.GetInt32(),
                    f.GetProperty("shifts").GetInt32(),
                    f.GetProperty("bypassed").GetBoolean()));
            }
            else if (root.TryGetProperty("likeness", out JsonElement l))
            {
                likeness(l.ValueKind == JsonValueKind.Null ? null
                    : new ShippedLikeness(l.GetProperty("number").GetInt32(), l.GetProperty("name").GetString()!, l.GetProperty("similarity").GetDouble()));
            }
            else if (root.TryGetProperty("shipped", out JsonElement s))
            {
                shipped(s.GetInt32());
            }
            else
            {
                throw new FormatException(Unreadable(line));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException(Unreadable(line), e);
        }
    }

    // A process that prints something else is not ours or is broken: a little of it says which.
    private static string Unreadable(string line) =>
        $"it answered \"{(line.Length <= 60 ? line : line[..60] + "…")}\", which is no analysis";

    private static string Line(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
