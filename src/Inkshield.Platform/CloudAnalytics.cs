namespace Inkshield.Platform;

/// <summary>
/// The cloud analytics service on the desktop: a dependency check, a collection switch, the user's
/// id and properties, visits that end after a time of inactivity, and events of one parameter each,
/// written as lines of <c>analytics/cloud.jsonl</c>.
/// </summary>
/// <remarks>
/// Each line carries, beside the event, a context of who sent it: the user id, the user properties
/// and the number of the visit. A visit starts with the first event and again with every event
/// that comes more than <see cref="SessionTimeout"/> after the one before. While collection is off,
/// events are dropped. Meant for the main thread, except <see cref="CheckAndFixDependenciesAsync"/>.
/// </remarks>
public sealed class CloudAnalytics
{
    /// <summary>The predefined user property that says how the user signed up.</summary>
    public const string SignUpMethodProperty = "sign_up_method";

    public static readonly TimeSpan DefaultSessionTimeout = TimeSpan.FromMinutes(30);

    private readonly AnalyticsSink _sink;
    private readonly TimeProvider _clock;
    private readonly CloudDependencyStatus? _forcedStatus;
    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private DateTimeOffset _lastEventAt;
    private long _session;

    internal CloudAnalytics(AnalyticsSink sink, TimeProvider clock, CloudDependencyStatus? forcedStatus)
    {
        _sink = sink;
        _clock = clock;
        _forcedStatus = forcedStatus;
    }

    /// <summary>Events are kept while true (the default) and dropped while false.</summary>
    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>The id events are reported under; null until one is set.</summary>
    public string? UserId { get; private set; }

    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    /// <summary>Inactivity after which the next event starts a new visit.</summary>
    public TimeSpan SessionTimeout { get; private set; } = DefaultSessionTimeout;

    /// <summary>The number of the current visit; 0 before the first event.</summary>
    public long Session => _session;

    /// <summary>
    /// Checks, off the main thread, that the service can work here: on the desktop, that its folder
    /// in the data folder can be written. Nothing is fixed that the check cannot fix itself (it
    /// creates the folder).
    /// </summary>
    public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync()
    {
        // A forced answer needs no looking, so it is there at once.
        if (_forcedStatus is CloudDependencyStatus forced)
        {
            return Task.FromResult(forced);
        }

        return Task.Run(CheckFolder);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
    }

    /// <summary>Sets a user property; null removes it.</summary>
    public void SetUserProperty(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (value is null)
        {
            _userProperties.Remove(name);
        }
        else
        {
            _userProperties[name] = value;
        }
    }

    /// <summary>Sets the id later events are reported under; null clears it.</summary>
    public void SetUserId(string? id)
    {
        UserId = id;
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        SessionTimeout = timeout;
    }

    /// <summary>Reports an event with one numeric parameter.</summary>
    public void LogEvent(string eventName, string parameterName, double value)
    {
        Log(eventName, parameterName, value);
    }

    /// <summary>Reports an event with one text parameter (both may be empty, for an event with none).</summary>
    public void LogEvent(string eventName, string parameterName, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Log(eventName, parameterName, value);
    }

    private void Log(string eventName, string parameterName, object value)
    {
        ArgumentNullException.ThrowIfNull(parameterName);
        if (!CollectionEnabled)
        {
            return;
        }

        DateTimeOffset now = _clock.GetUtcNow();
        if (_session == 0 || now - _lastEventAt > SessionTimeout)
        {
            _session++;
        }

        _lastEventAt = now;
        var parameters = new Dictionary<string, object?>(1) { [parameterName] = value };
        var context = new Dictionary<string, object?>(3)
        {
            ["user_id"] = UserId,
            ["user_properties"] = new Dictionary<string, string>(_userProperties, StringComparer.Ordinal),
            ["session"] = _session,
        };
        _sink.Log(eventName, parameters, context);
    }

    private CloudDependencyStatus CheckFolder()
    {
        string folder = Path.GetDirectoryName(_sink.FilePath)!;
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(Path.Combine(folder, ".check"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return CloudDependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return CloudDependencyStatus.PermissionDenied;
        }
        catch (IOException)
        {
            return CloudDependencyStatus.Other;
        }
    }
}
