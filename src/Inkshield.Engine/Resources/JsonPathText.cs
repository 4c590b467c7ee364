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
                return $"{path}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";
            }
        }

        return name.Length == 0 ? $"{path}['']" : $"{path}.{name}";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";
}
