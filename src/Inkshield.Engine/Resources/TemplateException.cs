namespace Inkshield.Engine.Resources;

/// <summary>
/// A data file that cannot be loaded (a template, a scene, an animator, a sprite, a stroke...), as
/// <see cref="Json.JsonReader"/> reports it, with the one line a level designer needs:
/// <c>"&lt;file&gt;: &lt;JSON path&gt;: expected &lt;what&gt;"</c>, such as
/// <c>Levels/LevelBees.json: $.objects[0].components[2].radius: expected a number</c>.
/// </summary>
public sealed class TemplateException : FormatException
{
    /// <param name="expected">What should have been there; a key or value quoted from the file keeps the message on one line.</param>
    public TemplateException(string file, string jsonPath, string expected, Exception? inner = null)
        : base($"{file}: {jsonPath}: expected {JsonPathText.OneLine(expected)}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Expected = JsonPathText.OneLine(expected);
    }

    private TemplateException(string file, int line, int position, string expected, Exception inner)
        : base($"{file}: line {line}, position {position}: expected {expected}", inner)
    {
        File = file;
        JsonPath = "$";
        Expected = expected;
        Line = line;
        Position = position;
    }

    /// <summary>The file as a resource path with its extension ("Prefabs/Bee.json"), or as given on the command line.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a JSON path ("$.objects[0].components[2].radius").</summary>
    public string JsonPath { get; }

    /// <summary>What the file should have held there.</summary>
    public string Expected { get; }

    /// <summary>For text that is not JSON at all: the 1-based line of the fault.</summary>
    public int? Line { get; }

    /// <summary>For text that is not JSON at all: the 1-based byte position in <see cref="Line"/>.</summary>
    public int? Position { get; }

    /// <summary>An error for malformed JSON, located by line and position since no JSON path exists yet.</summary>
    internal static TemplateException Syntax(string file, int line, int position, string reason, Exception inner) =>
        new(file, line, position, $"valid JSON; {reason}", inner);
}
