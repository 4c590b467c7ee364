using Inkshield.Engine.Services;

namespace Inkshield.Platform.Ads;

/// <summary>
/// The network's own thread: every ad event is raised here, never on the main thread. The frame
/// hands over the events that fell due and waits for them to be raised, so the order in which their
/// handlers post work to the main thread is the same on every run.
/// </summary>
internal sealed class AdWorker : IDisposable
{
    // A handler that hangs must not freeze the game; past this the frame goes on without it.
    private static readonly TimeSpan s_batchTimeout = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly Logger _log;
    private Thread? _thread;
    private readonly ManualResetEventSlim _done = new(false);
    private List<Action>? _batch;
    private bool _stopping;

    public AdWorker(Logger log)
    {
        _log = log;
    }

    /// <summary>The worker's thread id; 0 until the first batch has started it.</summary>
    public int ThreadId => _thread?.ManagedThreadId ?? 0;

    /// <summary>
    /// Raises <paramref name="batch"/> on the worker, in order, and waits until it has been. False when
    /// the wait timed out: the worker still holds the list then, so the caller must not reuse it.
    /// </summary>
    public bool Run(List<Action> batch)
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return true;
            }

            if (_thread is null)
            {
                // Started with the first event, so a runtime that never meets an ad holds no thread.
                _thread = new Thread(Loop) { IsBackground = true, Name = "ad-network" };
                _thread.Start();
            }

            _done.Reset();
            _batch = batch;
            Monitor.Pulse(_gate);
        }

        if (_done.Wait(s_batchTimeout))
        {
            return true;
        }

        _log.Error($"ads: an ad event handler has run for more than {s_batchTimeout.TotalSeconds:0} s; the game goes on without waiting");
        return false;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.Pulse(_gate);
        }

        if (_thread is null || _thread.Join(s_batchTimeout))
        {
            _done.Dispose();
        }
    }

    private void Loop()
    {
        while (true)
        {
            List<Action> batch;
            lock (_gate)
            {
                while (_batch is null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_batch is null)
                {
                    return;
                }

                batch = _batch;
                _batch = null;
            }

            for (int i = 0; i < batch.Count; i++)
            {
                try
                {
                    batch[i]();
                }
                catch (Exception e)
                {
                    _log.Exception("an ad event handler", e);
                }
            }

            _done.Set();
        }
    }
}
