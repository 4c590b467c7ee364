/*
 * Parsing has two stages. The constructor walks the arguments once and stores the raw text of each
 * option by name, so an unknown, repeated or valueless option fails there. The typed getters
 * convert that text only when called, so a malformed number surfaces at its getter. They return
 * null for an absent option, which leaves the default to the caller.
 */
using System.Globalization;

namespace Inkshield.Cli;

/// <summary>
/// Reads "--name value" options and "--flag" switches of one command, refusing anything it was not
/// told about, so a typo is an error rather than silently ignored.
/// </summary>
public sealed class ArgumentReader
{
    private readonly string _command;
    /// <summary>
    /// A flag is stored with a null value, so only Has tells a given flag from an absent one;
    /// String returns null for both.
    /// </summary>
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);

    public ArgumentReader(string command, IReadOnlyList<string> args, IReadOnlyCollection<string> valueOptions, IReadOnlyCollection<string> flags)
    {
        _command = command;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (flags.Contains(arg))
            {
                Set(arg, null);
            }
            else if (valueOptions.Contains(arg))
            {
                // Two leading dashes mark the next option, so "--level --fullscreen" fails here. A
                // single dash passes: "--level -5" is stored and PositiveInt refuses it later.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"{command}: {arg} needs a value");
                }

                // The increment consumes the value, so the loop does not read it again as an
                // option.
                Set(arg, args[++i]);
            }
            else
            {
                throw new UsageException($"{command}: unknown option '{arg}' (see 'inkshield {command} --help')");
            }
        }
    }

    public bool Has(string option) => _values.ContainsKey(option);

    public string? String(string option) => _values.GetValueOrDefault(option);

    public int? PositiveInt(string option)
    {
        string? text = String(option);
        if (text is null)
        {
            return null;
        }

        // NumberStyles.None admits digits alone, so "+3", "-5" and " 3" fail, and so does a number
        // too large for int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1)
        {
            throw new UsageException($"{_command}: {option} takes a whole number from 1 up, not '{text}'");
        }

        return value;
    }

    public ulong? UnsignedLong(string option)
    {
        string? text = String(option);
        if (text is null)
        {
            return null;
        }

        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value))
        {
            throw new UsageException($"{_command}: {option} takes a whole number from 0 up, not '{text}'");
        }

        return value;
    }

    public double? PositiveSeconds(string option, double max)
    {
        string? text = String(option);
        if (text is null)
        {
            return null;
        }

        // Float style also accepts forms such as "1e2" and "NaN". The finite test is needed
        // because NaN would slip through both range comparisons.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value) || value <= 0 || value > max)
        {
            throw new UsageException($"{_command}: {option} takes a number of seconds above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        }

        return value;
    }

    /// <summary>
    /// The match is exact, case included, so "menu" is refused where "Menu" is allowed. An absent
    /// option passes as null.
    /// </summary>
    public string? OneOf(string option, params string[] allowed)
    {
        string? text = String(option);
        if (text is not null && Array.IndexOf(allowed, text) < 0)
        {
            throw new UsageException($"{_command}: {option} takes one of {string.Join(", ", allowed)}, not '{text}'");
        }

        return text;
    }

    private void Set(string option, string? value)
    {
        if (!_values.TryAdd(option, value))
        {
            throw new UsageException($"{_command}: {option} is given twice");
        }
    }
}
