namespace Inkshield.Engine.Threading;

/// <summary>Continuations that run on the main thread once a task, finished anywhere, is done.</summary>
public static class MainThreadContinuations
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread, in the frame after <paramref name="task"/>
    /// finishes, however it finished (completed, faulted or cancelled).
    /// </summary>
    /// <returns>The continuation's task: it completes once the continuation has run, and holds what it threw.</returns>
    public static Task ContinueWithOnMainThread(this Task task, MainThreadQueue queue, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(continuation);
        return task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, queue.Scheduler);
    }

    /// <inheritdoc cref="ContinueWithOnMainThread(Task, MainThreadQueue, Action{Task})"/>
    public static Task ContinueWithOnMainThread<T>(this Task<T> task, MainThreadQueue queue, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(continuation);
        return task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, queue.Scheduler);
    }
}
