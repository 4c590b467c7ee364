using System.Text;

namespace Inkshield.Analysis;

/// <summary>
/// The winning idea a solution file names in its comment, <c>// The idea: roof the pup below the
/// wind. ...</c>: the first sentence after "The idea:", which may run on over the next comment
/// lines. Two files name the same idea when the sentences match, ignoring case and spacing.
/// </summary>
public static class SolutionIdea
{
    private const string Marker = "The idea:";

    /// <summary>The idea named in the text of a solution file, in lower case with single spaces; null when it names none.</summary>
    public static string? Of(string text)
    {
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string comment = CommentOf(lines[i]) ?? "";
            if (!comment.StartsWith(Marker, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var sentence = new StringBuilder(comment[Marker.Length..]);
            for (int next = i + 1; !HasSentenceEnd(sentence) && next < lines.Length && CommentOf(lines[next]) is string more; next++)
            {
                sentence.Append(' ').Append(more);
            }

            string idea = Normalised(FirstSentence(sentence.ToString()));
            return idea.Length == 0 ? null : idea;
        }

        return null;
    }

    /// <summary>The idea named in a solution file; null when the file is missing or names none.</summary>
    public static string? OfFile(string path)
    {
        try
        {
            return File.Exists(path) ? Of(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? CommentOf(string line)
    {
        string trimmed = line.Trim();
        return trimmed.StartsWith("//", StringComparison.Ordinal) ? trimmed[2..].Trim() : null;
    }

    // A full stop ends the sentence only when a space or the end follows, so "0.5 m" stays whole.
    private static int SentenceEnd(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '.' && (i + 1 == s.Length || char.IsWhiteSpace(s[i + 1])))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool HasSentenceEnd(StringBuilder s) => SentenceEnd(s.ToString()) >= 0;

    private static string FirstSentence(string s) => SentenceEnd(s) is int end and >= 0 ? s[..end] : s;

    private static string Normalised(string s) =>
        string.Join(' ', s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)).ToLowerInvariant();
}
