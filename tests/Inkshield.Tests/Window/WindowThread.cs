using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Inkshield.Tests.Window;

/// <summary>
/// The one thread every raylib call of the tests runs on: a GL context belongs to the thread that
/// made it, and xunit may run consecutive tests on different threads.
/// </summary>
internal sealed class WindowThread : IDisposable
{
    // A frame loop that hangs must fail its test, not the whole run.
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public WindowThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "window tests" };
        _thread.Start();
    }

    public T Run<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        if (!done.Wait(s_timeout))
        {
            throw new TimeoutException($"The window thread did not finish within {s_timeout.TotalSeconds} s.");
        }

        failure?.Throw();
        return result;
    }

    public void Run(Action work) => Run(() =>
    {
        work();
        return true;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(s_timeout);
        _work.Dispose();
    }

    private void Loop()
    {
        foreach (Action action in _work.GetConsumingEnumerable())
        {
            action();
        }
    }
}
