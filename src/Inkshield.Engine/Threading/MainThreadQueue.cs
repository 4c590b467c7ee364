using System.Collections.Concurrent;
using System.Diagnostics;

namespace Inkshield.Engine.Threading;

/// <summary>
/// Actions that any thread may post and that the frame runs on the main thread, first thing, in the
/// order they were posted. This is how work from SDK callbacks and worker threads reaches game state.
/// </summary>
/// <remarks>
/// Actions posted with <see cref="PostLate"/> wait in a queue of their own, which the frame runs
/// twice: first thing, after the other queue, and again once every component has started and
/// updated. What arrives by then is acted on in the frame it arrived in.
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ConcurrentQueue<Action> _late = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public MainThreadQueue()
    {
        Scheduler = new MainThreadScheduler(this, late: false);
        LateScheduler = new MainThreadScheduler(this, late: true);
        SynchronizationContext = new MainThreadSynchronizationContext(this);
    }

    /// <summary>Runs tasks given it on the main thread, each in the frame after it is queued.</summary>
    public TaskScheduler Scheduler { get; }

    /// <summary>Runs tasks given it on the main thread through <see cref="PostLate"/>.</summary>
    public TaskScheduler LateScheduler { get; }

    /// <summary>Where an <c>await</c> inside a frame resumes: through this queue, in a later frame.</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int PendingCount => _queue.Count + _late.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// As <see cref="Post"/>, but an action posted before the frame's updates are over (by a
    /// component's Start or Update, or by a worker that finished meanwhile) runs in that same frame,
    /// after the updates and before the scheduled calls, routines, tweens and the scene load. One
    /// posted later runs first thing in the next frame, as with <see cref="Post"/>.
    /// </summary>
    public void PostLate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _late.Enqueue(action);
    }

    /// <summary>Runs the actions posted before this call, the late ones last; ones they post in turn wait for the next frame.</summary>
    internal void RunPending(Action<Exception> onError)
    {
        Run(_queue, onError);
        Run(_late, onError);
    }

    /// <summary>Runs the late actions posted before this call (<see cref="PostLate"/>).</summary>
    internal void RunLate(Action<Exception> onError) => Run(_late, onError);

    private static void Run(ConcurrentQueue<Action> queue, Action<Exception> onError)
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Action? action); i++)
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
