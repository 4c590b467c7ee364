using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>
/// A label: <see cref="text"/> in the game's font, <see cref="fontSize"/> canvas pixels high, in
/// <see cref="Lines"/> <see cref="lineSpacing"/> apart, the block of them centred vertically in its
/// rectangle and each line placed across it by <see cref="alignment"/>.
/// </summary>
[Loadable]
public sealed class Text : Graphic
{
    public string text = "";

    public float fontSize = 32f;

    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Also break lines between words, so none is wider than the rectangle; the text's own line breaks always count.</summary>
    public bool wrap;

    /// <summary>From one line to the next, as a multiple of <see cref="fontSize"/>.</summary>
    public float lineSpacing = 1.15f;

    private readonly List<string> _lines = new(1);
    private string? _laidText;
    private float _laidSize;
    private float _laidWidth;
    private bool _laidWrap;
    private ITextMeasure? _laidMeasure;

    /// <summary>
    /// The lines the text is drawn in (see <see cref="TextLines"/>), measured with the runtime's
    /// <see cref="ITextMeasure"/>; laid out again only when the text, its size, its width or
    /// <see cref="wrap"/> changed, so a label that stays the same costs nothing to ask.
    /// </summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            ITextMeasure measure = Runtime.Services.Find<ITextMeasure>() ?? EstimatedTextMeasure.Instance;
            string current = text ?? "";
            float width = size.X;
            if (!ReferenceEquals(current, _laidText) || fontSize != _laidSize || (wrap && width != _laidWidth) || wrap != _laidWrap || !ReferenceEquals(measure, _laidMeasure))
            {
                _lines.Clear();
                TextLines.Break(current, fontSize, wrap ? width : null, measure, _lines);
                _laidText = current;
                _laidSize = fontSize;
                _laidWidth = width;
                _laidWrap = wrap;
                _laidMeasure = measure;
            }

            return _lines;
        }
    }

    /// <summary>The height of the block of <see cref="Lines"/>, in canvas pixels: what a layout leaves for it.</summary>
    public float LinesHeight => Lines.Count * fontSize * lineSpacing;
}
