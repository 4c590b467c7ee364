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

    /// <summary>
    /// As <see cref="ContinueWithOnMainThread{T}(Task{T}, MainThreadQueue, Action{Task{T}})"/>, but a
    /// task that is done before the frame's updates are over continues in that frame, once every
    /// component has started and updated (<see cref="MainThreadQueue.PostLate"/>): a quick answer to
    /// a question asked in a Start is acted on before the frame is drawn, and after every other
    /// component's Start of that frame.
    /// </summary>
    /// <returns>The continuation's task, as there.</returns>
    public static Task ContinueWithOnMainThreadLate<T>(this Task<T> task, MainThreadQueue queue, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(continuation);
        return task.ContinueWith(continuation, CancellationToken.None, TaskContinuationOptions.None, queue.LateScheduler);
    }

    /// <summary>
    /// As <see cref="ContinueWithOnMainThread{T}(Task{T}, MainThreadQueue, Action{Task{T}})"/>, but
    /// at once when <paramref name="task"/> is already done and the caller is on the main thread: a
    /// result that is there already (a request refused before it started) need not wait a frame.
    /// </summary>
    /// <returns>The continuation's task, as there; already finished when the continuation ran at once.</returns>
    public static Task ContinueWithOnMainThreadOrNow<T>(this Task<T> task, MainThreadQueue queue, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(continuation);
        if (!task.IsCompleted || !queue.IsMainThread)
        {
            return task.ContinueWithOnMainThread(queue, continuation);
        }

        try
        {
            continuation(task);
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
