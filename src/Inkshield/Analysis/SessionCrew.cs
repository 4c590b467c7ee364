using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Inkshield.Analysis;

/// <summary>
/// The runtimes of one analysis, each on a thread of its own for the analysis's whole length: a
/// runtime boots when its thread is first given work and then serves every stage (the survey,
/// the plays, the replays), so a launch is booted once a thread rather than once a stage. A
/// session never changes threads, since a runtime answers only to the thread it was made on.
/// </summary>
internal sealed class SessionCrew : IDisposable
{
    // Deep scenes recurse in the template loader and the physics library.
    private const int StackBytes = 16 * 1024 * 1024;

    private readonly Func<LevelSession> _create;
    private readonly BlockingCollection<Action<Func<LevelSession>>> _work = new();
    private readonly Thread[] _threads;

    public SessionCrew(int size, Func<LevelSession> create)
    {
        _create = create;
        _threads = new Thread[Math.Max(1, size)];
        for (int t = 0; t < _threads.Length; t++)
        {
            _threads[t] = new Thread(Serve, StackBytes) { IsBackground = true, Name = $"analyze {t + 1}" };
            _threads[t].Start();
        }
    }

    /// <summary>
    /// Gives <paramref name="work"/> to <paramref name="count"/> of the runtimes at once (at most
    /// all of them) and waits until every one has done it. A level's fault (a bad file, a crowded
    /// level) reads the same from any runtime: the first is thrown here.
    /// </summary>
    public void RunOn(int count, Action<LevelSession> work)
    {
        count = Math.Clamp(count, 1, _threads.Length);
        var failures = new Exception?[count];
        using var done = new CountdownEvent(count);
        for (int i = 0; i < count; i++)
        {
            int slot = i;
            _work.Add(session =>
            {
                try
                {
                    work(session());
                }
                catch (Exception e)
                {
                    failures[slot] = e;
                }
                finally
                {
                    done.Signal();
                }
            });
        }

        done.Wait();
        foreach (Exception? e in failures)
        {
            if (e is not null)
            {
                ExceptionDispatchInfo.Capture(e).Throw();
            }
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        foreach (Thread thread in _threads)
        {
            thread.Join();
        }

        _work.Dispose();
    }

    private void Serve()
    {
        LevelSession? session = null;
        ExceptionDispatchInfo? broken = null;
        LevelSession Session()
        {
            broken?.Throw();
            try
            {
                return session ??= _create();
            }
            catch (Exception e)
            {
                broken = ExceptionDispatchInfo.Capture(e);
                throw;
            }
        }

        try
        {
            foreach (Action<Func<LevelSession>> work in _work.GetConsumingEnumerable())
            {
                work(Session);
            }
        }
        finally
        {
            session?.Dispose();
        }
    }
}
