namespace Inkshield.Engine.Threading;

/// <summary>
/// The synchronization context of the main thread while a frame runs: an <c>await</c> in game code
/// resumes through the <see cref="MainThreadQueue"/>, in a later frame, on the main thread, whichever
/// thread finished the awaited task.
/// </summary>
internal sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadQueue _queue;

    public MainThreadSynchronizationContext(MainThreadQueue queue)
    {
        _queue = queue;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Post(() => d(state));
    }

    // A blocking call into the main thread from a worker would deadlock while the main thread waits
    // for that worker; nothing in the engine needs one, so it is refused rather than risked.
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (!_queue.IsMainThread)
        {
            throw new NotSupportedException("Work reaches the main thread by Post; a blocking Send from another thread is not supported.");
        }

        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;
}
