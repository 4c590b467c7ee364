using System.Globalization;
using System.Text;

namespace Inkshield.Engine.Resources;

/// <summary>JSON paths as error messages show them: <c>$.objects[0].components[2].radius</c>.</summary>
internal static class JsonPathText
{
    public const string Root = "$";

    public static string Property(string path, string name)
    {
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '$')
            {
                return $"{path}['{Escape(name)}']";
            }
        }

        return name.Length == 0 ? $"{path}['']" : $"{path}.{name}";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";

    /// <summary>
    /// <paramref name="text"/> with its control characters written as <c>\uXXXX</c>: an error
    /// quoting a key or value from a file stays one line whatever the file holds.
    /// </summary>
    public static string OneLine(string text)
    {
        foreach (char c in text)
        {
            if (c < ' ')
            {
                return Escape(text, quote: false);
            }
        }

        return text;
    }

    // A key may hold anything, line breaks included; the path must stay on one line.
    private static string Escape(string name, bool quote = true)
    {
        var escaped = new StringBuilder(name.Length + 8);
        foreach (char c in name)
        {
            switch (c)
            {
                case '\'' when quote:
                    escaped.Append("\\'");
                    break;
                case '\\' when quote:
                    escaped.Append("\\\\");
                    break;
                case < ' ':
                    escaped.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    break;
                default:
                    escaped.Append(c);
                    break;
            }
        }

        return escaped.ToString();
    }
}
