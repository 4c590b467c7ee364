using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Inkshield.Engine.Services;

namespace Inkshield.Platform;

/// <summary>
/// The game's remote tuning values: fetched over HTTP(S) from the address in
/// <c>INKSHIELD_REMOTE_CONFIG_URL</c>, held back until <see cref="Activate"/>, then kept in
/// <c>&lt;dataDir&gt;/remote-config.json</c> for the next launch.
/// </summary>
/// <remarks>
/// <para>
/// Three layers answer a read, the first that has the key winning: the active values (from the last
/// <see cref="Activate"/>, this run or an earlier one), then the in-app defaults of
/// <see cref="SetDefaults"/>. A fetch never changes what is read until it is activated, so values do
/// not shift under the game in the middle of a launch.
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

    private static readonly IReadOnlyDictionary<string, object> s_empty = new Dictionary<string, object>();
    private static readonly Task<bool> s_notFetched = Task.FromResult(false);

    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly string _directory;
    private readonly Logger _log;
    private readonly Func<string, string?> _getEnv;
    private readonly TimeSpan _timeout;

    // Made by the first fetch that has an address (guarded by _gate): the HTTP stack costs a launch
    // without one over a megabyte for nothing.
    private HttpClient? _http;
    private readonly TimeProvider _clock;

    // Guarded by _gate. Each map is replaced whole, never changed in place.
    private IReadOnlyDictionary<string, object> _active = s_empty;
    private IReadOnlyDictionary<string, object> _defaults = s_empty;
    private Dictionary<string, object>? _pending;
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

        _directory = Path.GetFullPath(dataDir);
        _log = log;
        _getEnv = getEnv ?? Environment.GetEnvironmentVariable;
        _timeout = timeout ?? DefaultTimeout;
        _clock = clock ?? TimeProvider.System;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(_timeout, TimeSpan.Zero, nameof(timeout));
        FilePath = Path.Combine(_directory, FileName);
        Load();
    }

    /// <summary><c>&lt;dataDir&gt;/remote-config.json</c>, as a full path.</summary>
    public string FilePath { get; }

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
                    _pending = _lastFetched;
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
        string? setting = _getEnv(UrlVariable);
        if (string.IsNullOrEmpty(setting))
        {
            SetStatus(RemoteFetchStatus.Failure);
            _log.Info($"remote configuration: {UrlVariable} is not set; using the saved and default values");
            return s_notFetched;
        }

        // The setting itself is not logged: it may carry a key.
        if (!Uri.TryCreate(setting, UriKind.Absolute, out Uri? address))
        {
            SetStatus(RemoteFetchStatus.Failure);
            _log.Error($"remote configuration: {UrlVariable} is not an absolute http or https address");
            return s_notFetched;
        }

        string? refusal = RemoteConfigAddress.Refusal(address, redirectedFrom: null);
        if (refusal is not null)
        {
            SetStatus(RemoteFetchStatus.Failure);
            _log.Error($"remote configuration: {UrlVariable} refused: {refusal}");
            return s_notFetched;
        }

        return FetchAllowedAsync(address, cancellationToken);
    }

    // Apart from the checks above, so that a launch with no address set never compiles, nor loads,
    // the HTTP and TLS libraries that only a fetch needs.
    private async Task<bool> FetchAllowedAsync(Uri address, CancellationToken cancellationToken)
    {
        SetStatus(RemoteFetchStatus.Pending);
        string host = RemoteConfigAddress.Describe(address);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(_timeout);
        FetchOutcome outcome;
        try
        {
            outcome = await FetchFromAsync(address, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            SetStatus(RemoteFetchStatus.Failure);
            throw;
        }
        catch (OperationCanceledException)
        {
            outcome = FetchOutcome.Failed(LogLevel.Info, $"{host} did not answer within {_timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException ex)
        {
            outcome = FetchOutcome.Failed(LogLevel.Info, $"cannot fetch from {host} ({Describe(ex)})");
        }
        catch (IOException)
        {
            outcome = FetchOutcome.Failed(LogLevel.Info, $"the connection to {host} broke off");
        }

        return Conclude(outcome, host);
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
            Dictionary<string, object>? values;
            lock (_gate)
            {
                values = _pending;
                if (values is null)
                {
                    return false;
                }

                _pending = null;
                _active = values;
            }

            Save(values);
            return true;
        }
    }

    /// <summary><see cref="Activate"/> on the thread pool, so a frame never waits for the disk.</summary>
    public Task<bool> ActivateAsync()
    {
        return Task.Run(Activate);
    }

    /// <summary>The value of <paramref name="key"/> as text: strings as they are, numbers in invariant form, booleans as "true" or "false".</summary>
    /// <remarks>Every value reads as text, as remote configuration services hand out all values.</remarks>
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

    public void Dispose()
    {
        HttpClient? http;
        lock (_gate)
        {
            http = _http;
        }

        http?.Dispose();
    }

    private HttpClient Client()
    {
        lock (_gate)
        {
            return _http ??= CreateClient(_timeout);
        }
    }

    private static HttpClient CreateClient(TimeSpan timeout)
    {
        var handler = new SocketsHttpHandler
        {
            // Each hop is checked by hand: the handler would follow any of them.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = timeout,
            MaxResponseHeadersLength = 16,
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = timeout };
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        return client;
    }

    private async Task<FetchOutcome> FetchFromAsync(Uri address, CancellationToken cancellationToken)
    {
        Uri current = address;
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            using HttpResponseMessage response = await Client()
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken)
                .ConfigureAwait(false);

            if (IsRedirect(response.StatusCode))
            {
                Uri? location = response.Headers.Location;
                if (location is null)
                {
                    return FetchOutcome.Failed(LogLevel.Error, $"{RemoteConfigAddress.Describe(current)} redirected without saying where");
                }

                if (redirects == MaxRedirects)
                {
                    return FetchOutcome.Failed(LogLevel.Error, $"more than {MaxRedirects} redirects from {RemoteConfigAddress.Describe(address)}");
                }

                Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                string? refusal = RemoteConfigAddress.Refusal(next, current);
                if (refusal is not null)
                {
                    return FetchOutcome.Failed(LogLevel.Error, $"refused a redirect from {RemoteConfigAddress.Describe(current)}: {refusal}");
                }

                current = next;
                continue;
            }

            string host = RemoteConfigAddress.Describe(current);
            if (!response.IsSuccessStatusCode)
            {
                return FetchOutcome.Failed(LogLevel.Info, $"{host} answered {(int)response.StatusCode}");
            }

            byte[]? body = await ReadCappedAsync(response.Content, cancellationToken).ConfigureAwait(false);
            if (body is null)
            {
                return FetchOutcome.Failed(LogLevel.Error, $"the answer from {host} is larger than {MaxBodyBytes / 1024} KiB");
            }

            string? problem = RemoteConfigDocument.TryParse(body, out Dictionary<string, object> values);
            if (problem is not null)
            {
                return FetchOutcome.Failed(LogLevel.Error, $"refused the answer from {host}: {problem}");
            }

            return FetchOutcome.Fetched(values);
        }
    }

    private static bool IsRedirect(HttpStatusCode status)
    {
        return status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
    }

    /// <returns>The body, or null as soon as it proves longer than <see cref="MaxBodyBytes"/>.</returns>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength is long declared && declared > MaxBodyBytes)
        {
            return null;
        }

        // One byte past the cap is enough to know the body is too long; the rest is never read.
        byte[] buffer = new byte[MaxBodyBytes + 1];
        int length = 0;
        Stream stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            while (length < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(length), cancellationToken).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }
        }

        return length > MaxBodyBytes ? null : buffer.AsSpan(0, length).ToArray();
    }

    private static string Describe(HttpRequestException ex)
    {
        // The error's category, not its message: messages can quote the address.
        return ex.StatusCode is HttpStatusCode status ? $"status {(int)status}" : ex.HttpRequestError.ToString();
    }

    private bool Conclude(FetchOutcome outcome, string host)
    {
        if (outcome.Values is null)
        {
            SetStatus(RemoteFetchStatus.Failure);
            string text = $"remote configuration: {outcome.Problem}; the values stay as they were";
            if (outcome.Level == LogLevel.Error)
            {
                _log.Error(text);
            }
            else
            {
                _log.Info(text);
            }

            return false;
        }

        lock (_gate)
        {
            _pending = outcome.Values;
            _lastFetched = outcome.Values;
            _lastFetchedAt = _clock.GetUtcNow();
            _status = RemoteFetchStatus.Success;
        }

        _log.Info($"remote configuration: fetched {outcome.Values.Count} values from {host}");
        return true;
    }

    private void SetStatus(RemoteFetchStatus status)
    {
        lock (_gate)
        {
            _status = status;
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

    private void Load()
    {
        DeleteLeftoverTemp();

        byte[] bytes;
        try
        {
            if (CorruptFile.UnusableEntry(FilePath, MaxSavedBytes) is { } unusable)
            {
                SetCorruptFileAside(unusable);
                return;
            }

            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"remote configuration: cannot read {FilePath} ({ex.Message}); starting from the defaults");
            return;
        }

        string? problem = RemoteConfigDocument.TryParse(bytes, out Dictionary<string, object> values);
        if (problem is not null)
        {
            SetCorruptFileAside(problem);
            return;
        }

        _active = values;
    }

    // A temporary file is what a save left when the process died before its rename; the values it
    // holds were never committed.
    private void DeleteLeftoverTemp() => AtomicFile.DeleteLeftovers(FilePath);

    private void SetCorruptFileAside(string problem)
    {
        try
        {
            string asidePath = CorruptFile.MoveAside(FilePath);
            _log.Error($"remote configuration: {FilePath} is not usable ({problem}); moved it to {asidePath}; starting from the defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"remote configuration: {FilePath} is not usable ({problem}) and cannot be moved aside ({ex.Message}); starting from the defaults");
        }
    }

    private void Save(IReadOnlyDictionary<string, object> values)
    {
        try
        {
            Directory.CreateDirectory(_directory);
            AtomicFile.WriteAllText(FilePath, RemoteConfigDocument.Serialize(values));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"remote configuration: cannot save {FilePath}: {ex.Message}; the values are active for this run only");
        }
    }

    private readonly record struct FetchOutcome(Dictionary<string, object>? Values, string? Problem, LogLevel Level)
    {
        public static FetchOutcome Fetched(Dictionary<string, object> values) => new(values, null, LogLevel.Info);

        public static FetchOutcome Failed(LogLevel level, string problem) => new(null, problem, level);
    }
}
