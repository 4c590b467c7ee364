namespace Inkshield.Engine.UI;

/// <summary>
/// How wide one line of the game's font is, in the units of <paramref name="fontSize"/>: what a
/// <see cref="Text"/> that wraps lays its lines out with. A host with a window puts its font's in
/// the runtime's <see cref="Runtime.Services"/>; a runtime without one estimates
/// (<see cref="EstimatedTextMeasure"/>).
/// </summary>
public interface ITextMeasure
{
    /// <summary>The width of <paramref name="line"/> (no line breaks) at <paramref name="fontSize"/>; grows in proportion to it.</summary>
    float Width(string line, float fontSize);
}
