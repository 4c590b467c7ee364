using System.Globalization;

namespace Inkshield.Platform;

/// <summary>
/// The layers that answer a read of remote configuration, the first that has the key winning: the
/// active values, then the in-app defaults. Fetched values wait beside them, unread, until they are
/// activated, so values do not shift under the game in the middle of a launch.
/// </summary>
/// <remarks>
/// Values are <see cref="string"/>, <see cref="double"/> or <see cref="bool"/>. Thread-safe: each
/// layer is replaced whole, never changed in place.
/// </remarks>
internal sealed class RemoteConfigValues
{
    private static readonly IReadOnlyDictionary<string, object> s_empty = new Dictionary<string, object>();

    private readonly object _gate = new();
    private IReadOnlyDictionary<string, object> _active = s_empty;
    private IReadOnlyDictionary<string, object> _defaults = s_empty;
    private Dictionary<string, object>? _pending;

    /// <summary>Replaces the in-app defaults.</summary>
    /// <exception cref="ArgumentException">A value is not a string, bool or number, or a number is not finite.</exception>
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        var copy = new Dictionary<string, object>(defaults.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, object> pair in defaults)
        {
            copy[pair.Key] = Normalize(pair.Key, pair.Value);
        }

        lock (_gate)
        {
            _defaults = copy;
        }
    }

    /// <summary>The values saved by an earlier launch's activation, active from the start.</summary>
    public void Restore(Dictionary<string, object> saved)
    {
        lock (_gate)
        {
            _active = saved;
        }
    }

    /// <summary>Fetched values, waiting for <see cref="TryActivate"/>; they replace any that waited before.</summary>
    public void SetPending(Dictionary<string, object> fetched)
    {
        lock (_gate)
        {
            _pending = fetched;
        }
    }

    /// <summary>Makes the waiting values the active ones.</summary>
    /// <returns>False when none were waiting.</returns>
    public bool TryActivate(out IReadOnlyDictionary<string, object> activated)
    {
        lock (_gate)
        {
            activated = _pending ?? s_empty;
            if (_pending is null)
            {
                return false;
            }

            _active = _pending;
            _pending = null;
            return true;
        }
    }

    /// <summary>The value of <paramref name="key"/> as text: strings as they are, numbers in invariant form, booleans as "true" or "false".</summary>
    public bool TryGetString(string key, out string value)
    {
        switch (Find(key))
        {
            case string s:
                value = s;
                return true;
            case double d:
                value = d.ToString(CultureInfo.InvariantCulture);
                return true;
            case bool b:
                value = b ? "true" : "false";
                return true;
            default:
                value = string.Empty;
                return false;
        }
    }

    /// <summary>The value of <paramref name="key"/> as a number: numbers, and strings that hold one in invariant form.</summary>
    public bool TryGetNumber(string key, out double value)
    {
        switch (Find(key))
        {
            case double d:
                value = d;
                return true;
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) && double.IsFinite(parsed):
                value = parsed;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>The value of <paramref name="key"/> as a boolean: booleans, and the strings "true" and "false" in any case.</summary>
    public bool TryGetBool(string key, out bool value)
    {
        switch (Find(key))
        {
            case bool b:
                value = b;
                return true;
            case string s when bool.TryParse(s, out bool parsed):
                value = parsed;
                return true;
            default:
                value = false;
                return false;
        }
    }

    private object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_active.TryGetValue(key, out object? value))
            {
                return value;
            }

            return _defaults.TryGetValue(key, out value) ? value : null;
        }
    }

    private static object Normalize(string key, object value)
    {
        object? normalized = value switch
        {
            string s => s,
            bool b => b,
            double d => d,
            float f => (double)f,
            int i => (double)i,
            long l => (double)l,
            short s => (double)s,
            byte b => (double)b,
            decimal m => (double)m,
            _ => null,
        };
        if (normalized is null)
        {
            throw new ArgumentException($"the default \"{key}\" holds a {value?.GetType().Name ?? "null"}; use a string, bool or number", nameof(value));
        }

        if (normalized is double number && !double.IsFinite(number))
        {
            throw new ArgumentException($"the default \"{key}\" is not a finite number", nameof(value));
        }

        return normalized;
    }
}
