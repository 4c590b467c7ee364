using Inkshield.Engine.Services;

namespace Inkshield.Platform;

/// <summary>
/// The game's remote tuning values: fetched over HTTP(S) from the address in
/// <c>INKSHIELD_REMOTE_CONFIG_URL</c> (see <see cref="RemoteConfigFetcher"/>), held back until
/// <see cref="Activate"/>, then kept in <c>&lt;dataDir&gt;/remote-config.json</c> for the next launch
/// (see <see cref="JsonFileStore"/>).
/// </summary>
/// <remarks>
/// <para>
/// Two layers answer a read, the first that has the key winning (see <see cref="RemoteConfigValues"/>):
/// the active values (from the last <see cref="Activate"/>, this run or an earlier one), then the
/// in-app defaults of <see cref="SetDefaults"/>. A fetch never changes what is read until it is
/// activated, so values do not shift under the game in the middle of a launch.
/// </para>
/// <para>
/// What a server may send is narrow: a JSON object of strings, numbers and booleans, at most
/// <see cref="MaxBodyBytes"/> bytes, from an address <see cref="RemoteConfigAddress"/> allows, after at
/// most <see cref="MaxRedirects"/> redirects, within the timeout. Anything else is refused whole and the
/// values stay as they were. The log names the server's host only: the address's path and query may
/// carry a key, and the body is never repeated.
/// </para>
/// <para>
/// Thread-safe: the fetch runs on the thread pool; reads, defaults and activation may come from any
/// thread.
/// </para>
/// <para>
/// <see cref="Dispose"/> stops a fetch still under way and waits for it and for any activation to end,
/// so that their lines reach the log before it closes and a save is never cut off by the exit.
/// </para>
/// </remarks>
public sealed class RemoteConfig : IDisposable
{
    public const string UrlVariable = "INKSHIELD_REMOTE_CONFIG_URL";
    public const string FileName = "remote-config.json";
    public const int MaxBodyBytes = 64 * 1024;

    // The activated values of an answer of at most MaxBodyBytes, with room to spare.
    private const long MaxSavedBytes = 1024 * 1024;
    public const int MaxRedirects = 3;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly Task<bool> s_notFetched = Task.FromResult(false);

    private static readonly JsonFileWording s_wording = new(
        Prefix: "remote configuration: ",
        NotUsable: "is not usable",
        AfterSetAside: "starting from the defaults",
        AfterFailedSave: "the values are active for this run only");

    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly Logger _log;
    private readonly TimeProvider _clock;
    private readonly RemoteConfigFetcher _fetcher;
    private readonly RemoteConfigValues _values = new();
    private readonly JsonFileStore _file;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _closing = new();

    // Fetches and activations under way (guarded by _gate): the exit waits for them.
    private readonly HashSet<Task> _running = [];

    // Guarded by _gate.
    private RemoteFetchStatus _status = RemoteFetchStatus.Pending;
    private Dictionary<string, object>? _lastFetched;
    private DateTimeOffset _lastFetchedAt;

    /// <param name="dataDir">The game's data folder, holding <c>remote-config.json</c>.</param>
    /// <param name="log">Where fetch results and file problems are reported.</param>
    /// <param name="getEnv">Reads an environment variable; <see cref="Environment.GetEnvironmentVariable(string)"/> by default.</param>
    /// <param name="timeout">How long a whole fetch (redirects and body included) may take; <see cref="DefaultTimeout"/> by default.</param>
    /// <param name="clock">Tells the age of fetched values for a fetch's cache expiration; the system clock by default.</param>
    public RemoteConfig(string dataDir, Logger log, Func<string, string?>? getEnv = null, TimeSpan? timeout = null, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);

        TimeSpan limit = timeout ?? DefaultTimeout;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(limit, TimeSpan.Zero, nameof(timeout));
        _log = log;
        _timeout = limit;
        _clock = clock ?? TimeProvider.System;
        _fetcher = new RemoteConfigFetcher(getEnv ?? Environment.GetEnvironmentVariable, limit);
        _file = new JsonFileStore(Path.GetFullPath(dataDir), FileName, MaxSavedBytes, log, s_wording);
        if (_file.TryLoad<Dictionary<string, object>>(RemoteConfigDocument.TryParse, out Dictionary<string, object> saved))
        {
            _values.Restore(saved);
        }
    }

    /// <summary><c>&lt;dataDir&gt;/remote-config.json</c>, as a full path.</summary>
    public string FilePath => _file.FilePath;

    public RemoteFetchStatus LastFetchStatus
    {
        get
        {
            lock (_gate)
            {
                return _status;
            }
        }
    }

    /// <summary>
    /// Replaces the in-app defaults, read wherever the active values lack a key. Values are strings,
    /// booleans or numbers.
    /// </summary>
    /// <exception cref="ArgumentException">A value is of another type, or a number is not finite.</exception>
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        _values.SetDefaults(defaults);
    }

    /// <summary><see cref="SetDefaults"/> as a task, for callers written against an asynchronous service; it is done at once.</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        try
        {
            SetDefaults(defaults);
            return Task.CompletedTask;
        }
        catch (ArgumentException ex)
        {
            return Task.FromException(ex);
        }
    }

    /// <summary>
    /// A fetch that may be answered from this run's cache: values fetched less than
    /// <paramref name="cacheExpiration"/> ago are made pending again without asking the server.
    /// An expiration of zero always asks the server.
    /// </summary>
    /// <returns>As <see cref="FetchAsync(CancellationToken)"/>; true when the cache answered.</returns>
    public Task<bool> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheExpiration, TimeSpan.Zero);
        if (cacheExpiration > TimeSpan.Zero)
        {
            lock (_gate)
            {
                if (_lastFetched is not null && _clock.GetUtcNow() - _lastFetchedAt < cacheExpiration)
                {
                    _values.SetPending(_lastFetched);
                    _status = RemoteFetchStatus.Success;
                    return Task.FromResult(true);
                }
            }
        }

        return FetchAsync(cancellationToken);
    }

    /// <summary>
    /// Fetches the values from the address in <c>INKSHIELD_REMOTE_CONFIG_URL</c> and keeps them
    /// pending for <see cref="Activate"/>. Never throws for the network or the server.
    /// </summary>
    /// <returns>True when values were fetched; false when the variable is unset (at once), the address
    /// is refused, the server fails or does not answer in time, or its answer is refused.</returns>
    /// <exception cref="OperationCanceledException"><paramref name="cancellationToken"/> was cancelled.</exception>
    public Task<bool> FetchAsync(CancellationToken cancellationToken = default)
    {
        if (!_fetcher.TryGetAddress(out Uri address, out LogLevel level, out string refusal))
        {
            SetStatus(RemoteFetchStatus.Failure);
            Log(level, refusal);
            return s_notFetched;
        }

        return Track(FetchAllowedAsync(address, cancellationToken));
    }

    // Apart from the checks above, so that a launch with no address set never compiles, nor loads,
    // the HTTP and TLS libraries that only a fetch needs.
    private async Task<bool> FetchAllowedAsync(Uri address, CancellationToken cancellationToken)
    {
        SetStatus(RemoteFetchStatus.Pending);
        RemoteFetchOutcome outcome;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _closing.Token);
        try
        {
            outcome = await _fetcher.FetchAsync(address, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            SetStatus(RemoteFetchStatus.Failure);
            throw;
        }
        catch (OperationCanceledException) when (_closing.IsCancellationRequested)
        {
            SetStatus(RemoteFetchStatus.Failure);
            _log.Info($"remote configuration: the fetch from {RemoteConfigAddress.Describe(address)} was stopped by the exit; the values stay as they were");
            return false;
        }

        return Conclude(outcome, RemoteConfigAddress.Describe(address));
    }

    /// <summary>
    /// Makes the values of the last successful fetch the active ones and saves them for the next
    /// launch. A save that fails is logged; the values stay active for this run.
    /// </summary>
    /// <returns>False when no fetched values were waiting.</returns>
    /// <remarks>The save waits for the disk; <see cref="ActivateAsync"/> does it off the caller's thread.</remarks>
    public bool Activate()
    {
        lock (_saveGate)
        {
            if (!_values.TryActivate(out IReadOnlyDictionary<string, object> activated))
            {
                return false;
            }

            _file.Save(RemoteConfigDocument.Serialize(activated));
            return true;
        }
    }

    /// <summary><see cref="Activate"/> on the thread pool, so a frame never waits for the disk.</summary>
    public Task<bool> ActivateAsync()
    {
        return Track(Task.Run(Activate));
    }

    /// <summary>
    /// Waits for the fetches and activations under way to end, at most <paramref name="limit"/>.
    /// </summary>
    /// <returns>False when some were still under way at the limit.</returns>
    public bool WaitUntilIdle(TimeSpan limit)
    {
        Task[] running;
        lock (_gate)
        {
            running = [.. _running];
        }

        try
        {
            return Task.WaitAll(running, limit);
        }
        catch (AggregateException)
        {
            // Each failure was the caller's to observe; here only the end counts.
            return true;
        }
    }

    /// <summary>The value of <paramref name="key"/> as text: strings as they are, numbers in invariant form, booleans as "true" or "false".</summary>
    /// <remarks>Every value reads as text, as remote configuration services hand out all values.</remarks>
    public bool TryGetString(string key, out string value) => _values.TryGetString(key, out value);

    /// <summary>The value of <paramref name="key"/> as a number: numbers, and strings that hold one in invariant form.</summary>
    public bool TryGetNumber(string key, out double value) => _values.TryGetNumber(key, out value);

    /// <summary>The value of <paramref name="key"/> as a boolean: booleans, and the strings "true" and "false" in any case.</summary>
    public bool TryGetBool(string key, out bool value) => _values.TryGetBool(key, out value);

    public void Dispose()
    {
        _closing.Cancel();
        // A stopped fetch ends at once; an activation may be writing its file.
        WaitUntilIdle(_timeout);
        _fetcher.Dispose();
    }

    private Task<T> Track<T>(Task<T> task)
    {
        lock (_gate)
        {
            _running.Add(task);
        }

        task.ContinueWith(
            done =>
            {
                lock (_gate)
                {
                    _running.Remove(done);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return task;
    }

    private bool Conclude(RemoteFetchOutcome outcome, string host)
    {
        if (outcome.Values is null)
        {
            SetStatus(RemoteFetchStatus.Failure);
            Log(outcome.Level, $"remote configuration: {outcome.Problem}; the values stay as they were");
            return false;
        }

        lock (_gate)
        {
            _values.SetPending(outcome.Values);
            _lastFetched = outcome.Values;
            _lastFetchedAt = _clock.GetUtcNow();
            _status = RemoteFetchStatus.Success;
        }

        _log.Info($"remote configuration: fetched {outcome.Values.Count} values from {host}");
        return true;
    }

    private void Log(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            _log.Error(text);
        }
        else
        {
            _log.Info(text);
        }
    }

    private void SetStatus(RemoteFetchStatus status)
    {
        lock (_gate)
        {
            _status = status;
        }
    }
}
