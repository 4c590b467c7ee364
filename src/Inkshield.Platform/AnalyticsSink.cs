using System.Buffers;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Services;

namespace Inkshield.Platform;

/// <summary>
/// One analytics service on the desktop: every event becomes one JSON line appended to
/// <c>&lt;dataDir&gt;/analytics/&lt;service&gt;.jsonl</c> (see <see cref="AnalyticsLine"/> for the format).
/// </summary>
/// <remarks>
/// <para>
/// <see cref="Log"/> is called from gameplay code on the main thread, so it never waits for the disk:
/// it formats the line, puts it on a bounded queue and returns. A writer thread of its own empties the
/// queue. When the queue is full (the disk has stalled) the oldest line is dropped, not the newest,
/// and <see cref="DroppedCount"/> says how many went that way.
/// </para>
/// <para>
/// Each line reaches the file in a single write call of the whole line with its newline, to a file
/// opened for a true append (<see cref="AppendOnlyFile"/>), so a process killed at any moment leaves
/// whole lines behind, and several processes logging to one file never splice their lines. A line torn by
/// something harsher (a full disk mid-write, a power cut) is cut off the end of the file the next time
/// a sink opens it alone, so the lines after it still parse.
/// </para>
/// <para>
/// A failing write (read-only folder, full disk) costs one error line for the whole run of failures
/// and the lost line is counted in <see cref="FailedCount"/>; every later line tries again, and the
/// first one that lands says so in an info line. Nothing here throws because of the disk.
/// </para>
/// </remarks>
public sealed class AnalyticsSink : IDisposable
{
    public const int DefaultCapacity = 1024;

    // Long enough for a healthy disk to take a full queue; short enough that a hung network drive
    // cannot hold the game's exit hostage.
    private static readonly TimeSpan s_disposeTimeout = TimeSpan.FromSeconds(5);

    private readonly Queue<byte[]> _queue;
    private readonly int _capacity;
    private readonly object _gate = new();
    private readonly Logger _log;
    private readonly EventTrace? _trace;
    private readonly TimeProvider _clock;
    private readonly Thread _writer;

    // Guarded by _gate: lines handed to Log, and lines done with (written, failed or dropped).
    private long _accepted;
    private long _settled;
    private long _dropped;
    private long _failed;
    private bool _disposed;

    // Owned by the writer thread.
    private AppendOnlyFile? _file;
    private bool _failing;
    private long _lostWhileFailing;

    /// <param name="service">The service's name, usually one of <see cref="AnalyticsService"/>; it names the file.</param>
    /// <param name="dataDir">The game's data folder; the sink creates <c>analytics/</c> in it when it first writes.</param>
    /// <param name="log">Where write failures are reported.</param>
    /// <param name="capacity">How many lines may wait for the disk before the oldest is dropped.</param>
    /// <param name="trace">When given, each event is also recorded there as kind <c>analytics</c>.</param>
    /// <param name="clock">The source of each event's time stamp; the system clock by default.</param>
    public AnalyticsSink(
        string service,
        string dataDir,
        Logger log,
        int capacity = DefaultCapacity,
        EventTrace? trace = null,
        TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(service);
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        if (!IsServiceName(service))
        {
            // The name becomes a file name: nothing that could climb out of analytics/.
            throw new ArgumentException($"an analytics service name is lower-case letters, digits, '-' and '_', not \"{service}\"", nameof(service));
        }

        Service = service;
        FilePath = Path.Combine(Path.GetFullPath(dataDir), "analytics", service + ".jsonl");
        _log = log;
        _capacity = capacity;
        _queue = new Queue<byte[]>(Math.Min(capacity, 64));
        _trace = trace;
        _clock = clock ?? TimeProvider.System;
        _writer = new Thread(WriteLoop)
        {
            IsBackground = true,
            Name = "analytics-" + service,
        };
        _writer.Start();
    }

    public string Service { get; }

    /// <summary><c>&lt;dataDir&gt;/analytics/&lt;service&gt;.jsonl</c>, as a full path.</summary>
    public string FilePath { get; }

    /// <summary>Lines pushed out of a full queue, or handed in after <see cref="Dispose"/>.</summary>
    public long DroppedCount
    {
        get
        {
            lock (_gate)
            {
                return _dropped;
            }
        }
    }

    /// <summary>Lines the disk refused.</summary>
    public long FailedCount
    {
        get
        {
            lock (_gate)
            {
                return _failed;
            }
        }
    }

    /// <summary>
    /// Runs on the writer thread before each line is written: a test blocks here to hold the queue
    /// full.
    /// </summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>
    /// Reports the event <paramref name="eventName"/> with its parameters; returns at once.
    /// </summary>
    /// <param name="parameters">
    /// Values are strings, bools, ints, longs, floats, doubles or null. Null for an event that carries
    /// no parameter map at all. The map is read before this returns, so the caller may reuse it.
    /// </param>
    /// <exception cref="ArgumentException">A value is of another type, or the name is empty.</exception>
    public void Log(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        Log(eventName, parameters, context: null);
    }

    /// <summary>
    /// Reports an event with the service's own context beside its parameters (the user id, the
    /// visit); the context lands in the file only, never in the trace, which shows what the game sent.
    /// </summary>
    /// <param name="context">Values as for parameters, or maps of strings; null for none.</param>
    public void Log(string eventName, IReadOnlyDictionary<string, object?>? parameters, IReadOnlyDictionary<string, object?>? context)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);

        byte[] line = AnalyticsLine.Format(_clock.GetUtcNow(), eventName, parameters, context);
        Record(eventName, parameters);
        lock (_gate)
        {
            if (_disposed)
            {
                // Worker threads may still report while the game shuts down; that is no error.
                _dropped++;
                return;
            }

            _accepted++;
            if (_queue.Count == _capacity)
            {
                _queue.Dequeue();
                _dropped++;
                _settled++;
            }

            _queue.Enqueue(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Reports an event that carries no parameter map.</summary>
    public void Log(string eventName)
    {
        Log(eventName, null);
    }

    /// <summary>
    /// Waits until every line handed in before this call is written (or given up on), for at most
    /// <paramref name="timeout"/>.
    /// </summary>
    /// <returns>False when lines were still waiting at the end of the timeout.</returns>
    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            long target = _accepted;
            while (_settled < target)
            {
                long remaining = deadline - Environment.TickCount64;
                if (remaining <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(remaining));
            }
        }

        return true;
    }

    /// <summary>Writes what is queued (waiting a few seconds at most), then stops the writer.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            Monitor.PulseAll(_gate);
        }

        if (!_writer.Join(s_disposeTimeout))
        {
            int left;
            lock (_gate)
            {
                left = _queue.Count;
            }

            _log.Error($"analytics: {FilePath} still had {left} events to write after {s_disposeTimeout.TotalSeconds:0} s; they are lost");
        }
    }

    private void Record(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (_trace is null || !_trace.Enabled)
        {
            return;
        }

        Dictionary<string, object?>? copy = parameters is null ? null : new Dictionary<string, object?>(parameters);
        _trace.Record("analytics", eventName, new Dictionary<string, object?>
        {
            ["service"] = Service,
            ["params"] = copy,
        });
    }

    private void WriteLoop()
    {
        while (TakeNext() is byte[] line)
        {
            bool written = TryWrite(line);
            lock (_gate)
            {
                _settled++;
                if (!written)
                {
                    _failed++;
                }

                Monitor.PulseAll(_gate);
            }
        }

        CloseFile(flushToDisk: true);
    }

    /// <returns>The oldest queued line; null once the sink is disposed and the queue is empty.</returns>
    private byte[]? TakeNext()
    {
        lock (_gate)
        {
            while (_queue.Count == 0)
            {
                if (_disposed)
                {
                    return null;
                }

                Monitor.Wait(_gate);
            }

            return _queue.Dequeue();
        }
    }

    private bool TryWrite(byte[] line)
    {
        BeforeWrite?.Invoke();
        try
        {
            _file ??= OpenFile();

            // One call with the whole line: another process appending to the file at the same
            // moment lands before it or after it, never inside it.
            _file.Append(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseFile(flushToDisk: false);
            _lostWhileFailing++;
            if (!_failing)
            {
                _failing = true;
                _log.Error($"analytics: cannot write {FilePath}: {ex.Message}; events are dropped until a write succeeds");
            }

            return false;
        }

        if (_failing)
        {
            _failing = false;
            _log.Info($"analytics: writing {FilePath} again; {_lostWhileFailing} events were lost meanwhile");
            _lostWhileFailing = 0;
        }

        return true;
    }

    private AppendOnlyFile OpenFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        AppendOnlyFile file = AppendOnlyFile.Open(FilePath);
        if (file.TornBytesCut > 0)
        {
            _log.Info($"analytics: cut a torn last line of {file.TornBytesCut} bytes from {FilePath}");
        }

        return file;
    }

    private void CloseFile(bool flushToDisk)
    {
        AppendOnlyFile? file = _file;
        _file = null;
        if (file is null)
        {
            return;
        }

        try
        {
            if (flushToDisk)
            {
                file.FlushToDisk();
            }

            file.Dispose();
        }
        catch (IOException)
        {
            // The lines are with the OS already; a failed sync on the way out changes nothing we can mend.
        }
    }

    // A plain set of characters, not a regular expression: the sinks are made at every launch, and
    // the regular-expression library costs the process most of a megabyte for this one check.
    private static readonly SearchValues<char> s_serviceNameChars = SearchValues.Create("abcdefghijklmnopqrstuvwxyz0123456789_-");

    private static bool IsServiceName(string service) => service.Length > 0 && !service.AsSpan().ContainsAnyExcept(s_serviceNameChars);
}
