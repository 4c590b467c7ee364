/*
 * Checks line breaking twice: directly through TextLines.Break, and through a Text label that lays
 * itself out with the measure registered in the runtime's services. Both use Monospace, whose
 * widths can be counted by hand, so the expected lines need no real font.
 */
using System.Numerics;
using Inkshield.Engine.UI;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class TextLinesTests
{
    /// <summary>
    /// A line may fill its width exactly: "fits in its width" is 17 letters. "the hive is" takes 11
    /// of 12, and "buzzing" would bring it to 19. A word wider than the limit is not split but gets
    /// a line to itself, and an empty text still gives one empty line.
    /// </summary>
    public static TheoryData<string, float?, string[]> Breaks => new()
    {
        // text, width (a letter is one unit wide at size 1), the lines
        { "one line as it stands", null, ["one line as it stands"] },
        { "own\nline breaks\r\nkept", null, ["own", "line breaks", "kept"] },
        { "fits in its width", 17f, ["fits in its width"] },
        { "the hive is buzzing", 12f, ["the hive is", "buzzing"] },
        { "breaks  drop   their spaces", 10f, ["breaks", "drop", "their", "spaces"] },
        { "a word-wider-than-the-width keeps its line", 12f, ["a", "word-wider-than-the-width", "keeps its", "line"] },
        { "  leading spaces go at a break", 10f, ["leading", "spaces go", "at a break"] },
        { "wrapped\nparagraphs each wrap", 12f, ["wrapped", "paragraphs", "each wrap"] },
        { "", 5f, [""] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_text_breaks_at_its_own_breaks_and_between_words_that_would_overflow(string text, float? width, string[] lines)
    {
        var into = new List<string>();
        TextLines.Break(text, 1f, width, new Monospace(), into);
        Assert.Equal(lines, into);
    }

    [Fact]
    public void A_text_that_is_one_line_as_it_stands_is_its_own_line()
    {
        const string text = "no allocation";
        var into = new List<string>();
        TextLines.Break(text, 1f, 100f, new Monospace(), into);
        // Compares references, not contents: the line must be the very string passed in, not a
        // copy.
        Assert.Same(text, Assert.Single(into));
    }

    [Fact]
    public void A_wrapping_label_is_laid_out_with_the_runtimes_measure_again_when_its_text_or_width_changes()
    {
        using var world = new TestWorld();
        Text label = world.Create("Label").AddComponent<Text>();
        label.fontSize = 10f;
        label.size = new Vector2(120f, 40f);
        label.text = "the hive is buzzing";
        // At size 10 the text is 190 wide in a label of 120, yet it stays whole because wrap is
        // still off.
        Assert.Equal(["the hive is buzzing"], label.Lines);

        label.wrap = true;
        // The measure is registered before Lines is read with wrapping on, so the next layout uses
        // these widths.
        world.Runtime.Services.Set<ITextMeasure>(new Monospace());
        // A width of 120 at size 10 holds 12 letters.
        Assert.Equal(["the hive is", "buzzing"], label.Lines);
        Assert.Equal(2 * 10f * label.lineSpacing, label.LinesHeight);

        label.size = new Vector2(60f, 40f);
        // Now 6 letters fit. "hive is" needs 7 and breaks; "buzzing" also needs 7, but it is one
        // word and overflows alone.
        Assert.Equal(["the", "hive", "is", "buzzing"], label.Lines);

        label.text = "a new text";
        Assert.Equal(["a new", "text"], label.Lines);
    }

    /// <summary>Every letter is as wide as the font is high.</summary>
    private sealed class Monospace : ITextMeasure
    {
        /// <summary>
        /// Counts spaces like letters and adds nothing between characters, so a width is simply
        /// length times size.
        /// </summary>
        public float Width(string line, float fontSize) => line.Length * fontSize;
    }
}
