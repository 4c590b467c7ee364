using System.Collections.Concurrent;
using Inkshield.Engine;
using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// The editor's file writer, one per runtime: the saves and the autosaved drafts run on a worker,
/// one after another in the order they were asked for, so a save's checks and its flushes to disk
/// never hold a frame, a second save never overtakes the first, and a draft written after a save
/// is never deleted by it. A finished save waits in <see cref="TryTakeDone"/> until the editor's
/// next frame shows it; closing the window waits for the writes still under way.
/// </summary>
public sealed class EditorSaves : IDisposable
{
    /// <summary>The longest a closing window waits for the writes still under way.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(30);

    private readonly Lock _gate = new();
    private readonly ConcurrentQueue<LevelSave> _done = new();
    private readonly Logger _log;
    private Task _tail = Task.CompletedTask;

    public EditorSaves(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public static EditorSaves Of(Runtime runtime) => runtime.Services.GetOrAdd(static r => new EditorSaves(r.Log));

    /// <summary>Completes once every write asked for so far has ended.</summary>
    public Task Idle
    {
        get
        {
            lock (_gate)
            {
                return _tail;
            }
        }
    }

    /// <summary>Writes <paramref name="save"/> after the writes before it; its outcome then waits in <see cref="TryTakeDone"/>.</summary>
    /// <returns>Completes when the save has been written or refused.</returns>
    public Task Save(LevelSave save)
    {
        ArgumentNullException.ThrowIfNull(save);
        return After(() =>
        {
            save.Write();
            _done.Enqueue(save);
        });
    }

    /// <summary>Runs <paramref name="write"/> (a draft written or dropped) after the writes before it.</summary>
    public Task Then(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        return After(write);
    }

    /// <summary>A save the worker has ended since the last call, oldest first.</summary>
    public bool TryTakeDone(out LevelSave save) => _done.TryDequeue(out save!);

    public void Dispose()
    {
        if (!Idle.Wait(CloseWait))
        {
            _log.Error($"The editor's saves were still being written after {CloseWait.TotalSeconds:0} s; the window closed without them.");
        }
    }

    private Task After(Action write)
    {
        lock (_gate)
        {
            // A write that fails is reported and the ones after it still run.
            _tail = _tail.ContinueWith(
                _ =>
                {
                    try
                    {
                        write();
                    }
                    catch (Exception e)
                    {
                        _log.Exception("the editor's file writer", e);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
            return _tail;
        }
    }
}
