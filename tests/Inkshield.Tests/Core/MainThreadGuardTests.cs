/*
 * Runs one table of writes, s_writes, in two ways. Through OnWorker each write must throw and
 * leave Snapshot unchanged; on the test's own thread the same write must change it. The second
 * pass gives the first its meaning, since it proves that Snapshot can see the effect of every
 * entry. A write added to the table therefore needs an effect that shows in Snapshot, and a
 * starting state, set up in the constructor, that it can alter.
 */
using System.Collections;
using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;
using Inkshield.Engine.Tweens;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

/// <summary>
/// Game state belongs to the thread that runs the frames: every way a callback on another thread
/// could change it is refused there, naming what was tried and where, and changes nothing.
/// </summary>
public sealed class MainThreadGuardTests : IDisposable
{
    /// <summary>
    /// Given to the worker thread so that the refusal message can be checked for the name of the
    /// offending thread.
    /// </summary>
    private const string WorkerName = "sdk callback";

    private readonly TestWorld _world = new();
    private readonly GameObject _target;
    private readonly GameObject _parent;
    private readonly Idle _idle;

    /// <summary>
    /// Gives each write something to change: a running routine to stop, a scheduled call to cancel,
    /// a stored key to overwrite or delete and a second scene to load. Both waits last 10 s, far
    /// longer than the few frames a test runs, so neither ends by itself and alters the snapshot.
    /// </summary>
    public MainThreadGuardTests()
    {
        _world.DefineScene("Other", _ => { });
        _target = _world.Create("Target");
        _parent = _world.Create("Parent");
        _idle = _target.AddComponent<Idle>();
        _idle.StartRoutine(_idle.Wait());
        _idle.Schedule(() => { }, 10f);
        _world.Runtime.Store.SetInt("Level", 3);
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    private sealed class Idle : Component
    {
        public IEnumerator Wait()
        {
            yield return new WaitForSeconds(10f);
        }
    }

    /// <summary>
    /// Each key is also the text the refusal must start with, so it has to match the name the
    /// engine reports. That name may differ from the method called here: MoveTo is refused as
    /// TweenRunner.Add.
    /// </summary>
    private static readonly Dictionary<string, Action<MainThreadGuardTests>> s_writes = new()
    {
        ["Scene.CreateObject"] = t => t._world.Scene.CreateObject("Stray"),
        ["Scene.Destroy"] = t => t._world.Scene.Destroy(t._target),
        ["Scene.KeepAcrossLoads"] = t => t._world.Scene.KeepAcrossLoads(t._target),
        ["GameObject.AddComponent"] = t => t._target.AddComponent<Idle>(),
        ["GameObject.SetActive"] = t => t._target.SetActive(false),
        ["Component.Enabled"] = t => t._idle.Enabled = false,
        ["Transform write"] = t => t._target.Transform.Position = new Vector2(1, 2),
        ["Transform.SetParent"] = t => t._target.Transform.SetParent(t._parent.Transform),
        ["Component.StartRoutine"] = t => t._idle.StartRoutine(t._idle.Wait()),
        ["Component.StopAllRoutines"] = t => t._idle.StopAllRoutines(),
        ["Component.Schedule"] = t => t._idle.Schedule(() => { }, 1f),
        ["Component.CancelScheduled"] = t => t._idle.CancelScheduled(),
        ["TweenRunner.Add"] = t => t._target.Transform.MoveTo(Vector2.One, 1f),
        ["Runtime.LoadScene"] = t => t._world.Runtime.LoadScene("Other"),
        ["PersistentStore.SetInt"] = t => t._world.Runtime.Store.SetInt("Level", 4),
        ["PersistentStore.DeleteKey"] = t => t._world.Runtime.Store.DeleteKey("Level"),
    };

    /// <summary>
    /// Hands out the names only; the test looks the action up and runs it on its own instance.
    /// </summary>
    public static TheoryData<string> Writes => new(s_writes.Keys);

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_from_another_thread_is_refused_by_name_and_changes_nothing(string operation)
    {
        string before = Snapshot();

        Exception? thrown = OnWorker(() => s_writes[operation](this));
        // Gives a write that was queued rather than refused the chance to take effect, so that the
        // second snapshot would show it.
        _world.Frames(1);

        // IsType also fails on null, so a write that went through without throwing is caught here.
        InvalidOperationException refusal = Assert.IsType<InvalidOperationException>(thrown);
        Assert.StartsWith(operation + " was called on thread ", refusal.Message, StringComparison.Ordinal);
        Assert.Contains($"('{WorkerName}')", refusal.Message, StringComparison.Ordinal);
        // The test thread built the world, so its id is the one the message must give for the main
        // thread.
        Assert.Contains($"(thread {Environment.CurrentManagedThreadId})", refusal.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void The_same_write_on_the_main_thread_goes_through(string operation)
    {
        string before = Snapshot();

        s_writes[operation](this);
        // Needed for writes that act later: a requested scene, for one, is loaded at the end of a
        // frame.
        _world.Frames(1);

        Assert.NotEqual(before, Snapshot());
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        // Post may be called from any thread. The worker only queues the move, so nothing is
        // thrown, and the position changes when the next frame runs the queue.
        Exception? thrown = OnWorker(() => _world.Runtime.MainThread.Post(() => _target.Transform.Position = new Vector2(5, 5)));
        _world.Frames(1);

        Assert.Null(thrown);
        Assert.Equal(new Vector2(5, 5), _target.Transform.Position);
    }

    // Everything a refused write could have changed, in one comparable line.
    private string Snapshot()
    {
        Runtime runtime = _world.Runtime;
        var components = new List<Component>();
        _target.GetComponents(components);
        Transform t = _target.Transform;
        // Join writes null as empty text, so a missing parent or scene request compares like any
        // other value. The target may already be destroyed when this is read, as after
        // Scene.Destroy.
        return string.Join(
            " ",
            runtime.Scene.ObjectCount,
            _target.IsDestroyed,
            _target.ActiveSelf,
            _target.SurvivesSceneLoads,
            components.Count,
            _idle.Enabled,
            t.Position,
            t.Parent?.GameObject.Name,
            runtime.Routines.Count,
            runtime.Scheduler.Count,
            runtime.Tweens.Count,
            runtime.RequestedScene,
            runtime.Store.HasKey("Level"),
            runtime.Store.GetInt("Level"),
            runtime.Scene.Name);
    }

    /// <summary>
    /// Runs the action on a second thread and returns what it threw, or null. The exception has to
    /// be caught on that thread, where an unhandled one would end the process. Join holds the
    /// caller until the worker is done, so the two never touch the world at the same time and the
    /// result is complete when it is read.
    /// </summary>
    private static Exception? OnWorker(Action action)
    {
        Exception? thrown = null;
        var worker = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                thrown = e;
            }
        })
        { Name = WorkerName };
        worker.Start();
        worker.Join();
        return thrown;
    }
}
