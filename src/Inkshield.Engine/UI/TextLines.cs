namespace Inkshield.Engine.UI;

/// <summary>
/// Breaks a text into the lines it is drawn in: at its own line breaks, and, given a width, between
/// words so that no line is wider than it. A word wider than the width on its own keeps a line of
/// its own rather than being cut; the spaces where a line breaks go with the break.
/// </summary>
public static class TextLines
{
    /// <summary>
    /// Adds the lines of <paramref name="text"/> at <paramref name="fontSize"/> to <paramref name="into"/>;
    /// with <paramref name="maxWidth"/> null only the text's own line breaks count. An empty text is
    /// one empty line. A text that is one line as it stands is added as itself, without allocating.
    /// </summary>
    public static void Break(string text, float fontSize, float? maxWidth, ITextMeasure measure, List<string> into)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(into);
        if (text.IndexOf('\n') < 0)
        {
            Paragraph(text, fontSize, maxWidth, measure, into);
            return;
        }

        foreach (string paragraph in text.Split('\n'))
        {
            Paragraph(paragraph.TrimEnd('\r'), fontSize, maxWidth, measure, into);
        }
    }

    private static void Paragraph(string paragraph, float fontSize, float? maxWidth, ITextMeasure measure, List<string> into)
    {
        if (maxWidth is not float width || measure.Width(paragraph, fontSize) <= width)
        {
            into.Add(paragraph);
            return;
        }

        int start = SkipSpaces(paragraph, 0);
        int fits = -1;
        int at = start;
        while (at < paragraph.Length)
        {
            int wordEnd = paragraph.IndexOf(' ', at);
            wordEnd = wordEnd < 0 ? paragraph.Length : wordEnd;
            if (fits > start && measure.Width(paragraph[start..wordEnd], fontSize) > width)
            {
                into.Add(paragraph[start..fits]);
                start = at;
                fits = -1;
                continue;
            }

            fits = wordEnd;
            at = SkipSpaces(paragraph, wordEnd);
        }

        into.Add(fits > start ? paragraph[start..fits] : "");
    }

    private static int SkipSpaces(string text, int from)
    {
        while (from < text.Length && text[from] == ' ')
        {
            from++;
        }

        return from;
    }
}
