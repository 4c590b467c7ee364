namespace Inkshield.Engine.Diagnostics;

/// <summary>
/// A recording of what the game did (sounds, scene loads, spawns, log lines, verdicts...), kept only
/// while enabled: headless runs print it and tests assert on it. Disabled, recording costs nothing.
/// </summary>
public sealed class EventTrace
{
    private static readonly IReadOnlyDictionary<string, object?> s_noFields = new Dictionary<string, object?>();

    private readonly List<TraceEvent> _events = new();
    private readonly Func<double> _clock;
    private readonly object _gate = new();

    internal EventTrace(Func<double> clock)
    {
        _clock = clock;
    }

    private bool _enabled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            EnabledChanged?.Invoke();
        }
    }

    /// <summary>Raised when <see cref="Enabled"/> changes, so that sources of events listen only while they are recorded.</summary>
    internal event Action? EnabledChanged;

    public IReadOnlyList<TraceEvent> Events
    {
        get
        {
            lock (_gate)
            {
                return _events.ToArray();
            }
        }
    }

    /// <summary>How many events are recorded; with <see cref="this[int]"/>, reads new events without copying the old.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _events.Count;
            }
        }
    }

    public TraceEvent this[int index]
    {
        get
        {
            lock (_gate)
            {
                return _events[index];
            }
        }
    }

    public void Record(string kind, string name, IReadOnlyDictionary<string, object?>? fields = null)
    {
        if (!Enabled)
        {
            return;
        }

        var e = new TraceEvent(_clock(), kind, name, fields ?? s_noFields);
        lock (_gate)
        {
            _events.Add(e);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _events.Clear();
        }
    }
}
