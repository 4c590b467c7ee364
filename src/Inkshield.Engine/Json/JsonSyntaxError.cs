using System.Text.Json;

namespace Inkshield.Engine.Json;

/// <summary>
/// The reader's complaint about text that is not JSON, fit for a one-line error: without the
/// reader's own position suffix, and cut at a line break, since the reader quotes the offending
/// text and that text may run on over several lines (a comment, say).
/// </summary>
internal static class JsonSyntaxError
{
    public static string Reason(JsonException e)
    {
        string reason = e.Message;
        int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            reason = reason[..cut];
        }

        int lineBreak = reason.IndexOfAny(['\r', '\n']);
        return lineBreak >= 0 ? string.Concat(reason.AsSpan(0, lineBreak), "…") : reason;
    }
}
