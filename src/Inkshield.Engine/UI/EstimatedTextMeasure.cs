namespace Inkshield.Engine.UI;

/// <summary>
/// The width of a line without a font: an average letter's advance per character. A runtime with
/// no picture (a headless run) lays out its wrapping texts with it, so they break as they would,
/// give or take a word.
/// </summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    /// <summary>An average advance of a bold sans-serif letter, as a share of the font size.</summary>
    public const float Advance = 0.55f;

    public static readonly EstimatedTextMeasure Instance = new();

    private EstimatedTextMeasure()
    {
    }

    public float Width(string line, float fontSize) => line.Length * fontSize * Advance;
}
