using System.Numerics;
using System.Text.Json;
using Inkshield.Engine.Resources;

namespace Inkshield.Engine.Json;

/// <summary>
/// The one way data files are read: opened with the format's allowances (a BOM, comments, trailing
/// commas), then checked value by value, every failure a <see cref="TemplateException"/> that names
/// the file, the JSON path and what was expected there.
/// </summary>
/// <remarks>One reader per file and thread: it keeps the file's name for its errors and a set it reuses for key checks.</remarks>
public sealed class JsonReader
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private readonly HashSet<string> _seenKeys = new(StringComparer.Ordinal);

    public JsonReader(string file)
    {
        File = file;
    }

    /// <summary>The file as its errors name it.</summary>
    public string File { get; }

    /// <summary>Parses UTF-8 text; malformed text is an error by line and position, since no JSON path exists yet.</summary>
    public JsonDocument Open(ReadOnlyMemory<byte> utf8)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (utf8.Span.StartsWith(bom))
        {
            utf8 = utf8[bom.Length..];
        }

        try
        {
            return JsonDocument.Parse(utf8, s_options);
        }
        catch (JsonException e)
        {
            throw SyntaxError(e);
        }
    }

    /// <inheritdoc cref="Open(ReadOnlyMemory{byte})"/>
    public JsonDocument Open(string text)
    {
        try
        {
            return JsonDocument.Parse(text.StartsWith('\uFEFF') ? text.AsMemory(1) : text.AsMemory(), s_options);
        }
        catch (JsonException e)
        {
            throw SyntaxError(e);
        }
    }

    public TemplateException Error(string path, string expected) => new(File, path, expected);

    public void ExpectKind(JsonElement value, JsonValueKind kind, string path, string expected)
    {
        if (value.ValueKind != kind)
        {
            throw Error(path, expected);
        }
    }

    // JsonDocument keeps repeated keys; a file that sets a key twice is a mistake, not a choice of the last.
    public void CheckKeysUnique(JsonElement obj, string path)
    {
        _seenKeys.Clear();
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            if (!_seenKeys.Add(property.Name))
            {
                throw Error(JsonPathText.Property(path, property.Name), $"each key once; '{property.Name}' is given twice");
            }
        }
    }

    /// <summary>Each key once, and only the <paramref name="allowed"/> ones.</summary>
    public void CheckKeys(JsonElement obj, string path, params string[] allowed)
    {
        CheckKeysUnique(obj, path);
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw Error(JsonPathText.Property(path, property.Name), $"one of the keys {string.Join(", ", allowed)}; '{property.Name}' is not one");
            }
        }
    }

    /// <summary>A finite number that fits a float, for readers that word their own error.</summary>
    public static bool TryNumber(JsonElement value, out float number)
    {
        number = 0f;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number);
    }

    /// <summary>An array of two numbers that <see cref="TryNumber"/> takes, for readers that word their own error.</summary>
    public static bool TryPair(JsonElement value, out Vector2 pair)
    {
        pair = default;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2 || !TryNumber(value[0], out float x) || !TryNumber(value[1], out float y))
        {
            return false;
        }

        pair = new Vector2(x, y);
        return true;
    }

    public float Number(JsonElement value, string path, string expected) =>
        TryNumber(value, out float number) ? number : throw Error(path, expected);

    /// <summary>An array of two finite numbers.</summary>
    public Vector2 Pair(JsonElement value, string path, string expected)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            throw Error(path, expected);
        }

        return new Vector2(Number(value[0], JsonPathText.Index(path, 0), "a number"), Number(value[1], JsonPathText.Index(path, 1), "a number"));
    }

    public bool Flag(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, "true or false"),
    };

    public string NonEmptyString(JsonElement value, string path, string expected)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return string.IsNullOrEmpty(text) ? throw Error(path, expected) : text;
    }

    private TemplateException SyntaxError(JsonException e) => TemplateException.Syntax(
        File, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, JsonSyntaxError.Reason(e), e);
}
