/*
 * Reads a tool's arguments in one left-to-right pass that stops at the first bad one. Parse is the
 * only way to get an instance; callers then query Help and Value.
 */
namespace Inkshield.ToolKit;

/// <summary>A content tool's command line: "--name value" options it names, and --help.</summary>
public sealed class ToolOptions
{
    /// <summary>
    /// Keyed by the option exactly as typed, dashes included.
    /// </summary>
    private readonly Dictionary<string, string> _values;

    private ToolOptions(Dictionary<string, string> values, bool help)
    {
        _values = values;
        Help = help;
    }

    public bool Help { get; }

    public string? Value(string option) => _values.GetValueOrDefault(option);

    /// <summary>Parses the arguments, or returns null with a one-line reason in <paramref name="error"/>.</summary>
    public static ToolOptions? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> valueOptions, out string? error)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        bool help = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] is "--help" or "-h")
            {
                // Parsing goes on, so a bad argument after --help still gives null.
                help = true;
            }
            else if (valueOptions.Contains(args[i]))
            {
                // Only a leading "--" counts as a missing value, so "-5" is accepted.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{args[i]} needs a value";
                    return null;
                }

                // Steps past the value so the loop won't read it as an option; a repeated option
                // keeps its last value.
                values[args[i]] = args[++i];
            }
            else
            {
                error = $"unknown argument '{args[i]}'";
                return null;
            }
        }

        return new ToolOptions(values, help);
    }
}
