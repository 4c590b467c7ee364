using System.Collections.Concurrent;

namespace Inkshield.Engine.Threading;

/// <summary>
/// Actions that any thread may post and that the frame runs on the main thread, first thing, in the
/// order they were posted. This is how work from SDK callbacks and worker threads reaches game state.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public MainThreadQueue()
    {
        Scheduler = new MainThreadScheduler(this);
        SynchronizationContext = new MainThreadSynchronizationContext(this);
    }

    /// <summary>Runs tasks given it on the main thread, each in the frame after it is queued.</summary>
    public TaskScheduler Scheduler { get; }

    /// <summary>Where an <c>await</c> inside a frame resumes: through this queue, in a later frame.</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int PendingCount => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs the actions posted before this call; ones they post in turn wait for the next frame.</summary>
    internal void RunPending(Action<Exception> onError)
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;
}
