using System.Collections.Concurrent;
using System.Diagnostics;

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

    /// <summary>
    /// Throws unless called on the main thread. Game state (the scene's objects and components, their
    /// transforms, routines, scheduled calls, tweens, scene loads, the saved store) belongs to the main
    /// thread; a callback that arrives on an SDK or worker thread must <see cref="Post"/> its work
    /// instead, or it races the frame. Checked in debug builds, where every test runs; release builds
    /// compile the call away.
    /// </summary>
    /// <param name="operation">What was attempted, as the message should name it ("Scene.CreateObject").</param>
    [Conditional("DEBUG")]
    public void AssertMainThread(string operation)
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            throw OffMainThread(operation);
        }
    }

    private InvalidOperationException OffMainThread(string operation)
    {
        Thread thread = Thread.CurrentThread;
        string name = thread.Name is { Length: > 0 } n ? $"'{n}'" : "unnamed";
        return new InvalidOperationException(
            $"{operation} was called on thread {thread.ManagedThreadId} ({name}), but only the main thread " +
            $"(thread {_mainThreadId}) may change game state; post the work through the main-thread queue.");
    }

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;
}
