namespace Inkshield.Engine.Threading;

/// <summary>
/// Runs tasks on the main thread: each one is posted to a <see cref="MainThreadQueue"/> and runs in the
/// next frame, in posting order. Task continuations given this scheduler are how SDK results that
/// arrive on worker threads reach game state.
/// </summary>
/// <remarks>
/// A task is never run inline, even when it is queued from the main thread: a continuation always
/// waits for the queue's next turn (the next frame, or for a late scheduler the end of this frame's
/// updates), so the order in which the game sees results does not depend on which thread finished
/// first.
/// </remarks>
internal sealed class MainThreadScheduler : TaskScheduler
{
    private readonly MainThreadQueue _queue;
    private readonly bool _late;

    public MainThreadScheduler(MainThreadQueue queue, bool late)
    {
        _queue = queue;
        _late = late;
    }

    protected override void QueueTask(Task task)
    {
        if (_late)
        {
            _queue.PostLate(() => TryExecuteTask(task));
        }
        else
        {
            _queue.Post(() => TryExecuteTask(task));
        }
    }

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    // Only debuggers ask; the queue holds actions, not tasks, so there is nothing to list.
    protected override IEnumerable<Task>? GetScheduledTasks() => null;
}
