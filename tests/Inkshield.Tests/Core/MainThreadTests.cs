/*
 * Checks where and when work handed to the runtime's main thread runs: awaits inside a callback,
 * continuations queued for the next frame, ones that may run at once, and late ones that can still
 * run in the current frame. Nothing queued runs until Frame is called, so the tests step frames by
 * hand and compare thread ids and frame counts. The last test moves a runtime from the worker that
 * built it to the test's thread.
 */
using System.Diagnostics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Threading;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class MainThreadTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Awaits work done on the thread pool from its Start, and notes where and when it resumed.</summary>
    private sealed class Awaiter : Component
    {
        public int ResumedOnThread;
        public long ResumedInFrame;
        public bool Done;

        /// <summary>
        /// Being async void, it hands control back to the frame at the await; the rest arrives
        /// through the synchronization context that was current there.
        /// </summary>
        protected internal override async void Start()
        {
            // The sleep keeps the task unfinished when it is awaited; a finished one would let the
            // method go on at once in the same frame.
            await Task.Run(() => Thread.Sleep(20));
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedInFrame = Runtime.Time.FrameCount;
            Done = true;
        }
    }

    [Fact]
    public void An_await_inside_a_frame_resumes_on_the_main_thread_in_a_later_frame()
    {
        Awaiter awaiter = _world.Scene.CreateObject("Awaiter").AddComponent<Awaiter>();
        _world.Runtime.Frame(TestWorld.FrameTime);
        long started = _world.Runtime.Time.FrameCount;

        // Outside frames the test thread keeps its own context.
        SynchronizationContext? outside = SynchronizationContext.Current;
        // The frame's context must not leak out. It is compared again at the end, after many
        // frames have run.
        Assert.NotSame(_world.Runtime.MainThread.SynchronizationContext, outside);
        // Generous: the pool's work takes 20 ms; the bound only stops a continuation that never comes.
        var clock = Stopwatch.StartNew();
        // The loop has to keep running frames, as the continuation is only carried out inside one.
        while (!awaiter.Done && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            _world.Runtime.Frame(TestWorld.FrameTime);
        }

        Assert.True(awaiter.Done, $"the await had not resumed after {_world.Runtime.Time.FrameCount - started} frames");
        Assert.Equal(Environment.CurrentManagedThreadId, awaiter.ResumedOnThread);
        Assert.True(awaiter.ResumedInFrame > started);
        Assert.Same(outside, SynchronizationContext.Current);
    }

    [Fact]
    public void A_main_thread_continuation_runs_in_the_next_frame_and_its_task_holds_what_it_threw()
    {
        var queue = _world.Runtime.MainThread;
        int? ranOn = null;
        Task ran = Task.CompletedTask.ContinueWithOnMainThread(queue, _ => ranOn = Environment.CurrentManagedThreadId);
        // Queued on a finished task, it still waits for the frame. What it throws goes into the
        // returned task and does not escape from Frame.
        Task threw = Task.FromResult(3).ContinueWithOnMainThread(queue, t => throw new InvalidOperationException("after " + t.Result));

        Assert.Null(ranOn);
        _world.Runtime.Frame(TestWorld.FrameTime);

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(ran.IsCompletedSuccessfully);
        // A task wraps its failure in an AggregateException, so the one thrown is its
        // InnerException.
        Assert.Equal("after 3", Assert.IsType<InvalidOperationException>(threw.Exception!.InnerException).Message);
    }

    public static TheoryData<bool, bool, bool> ImmediateContinuations => new()
    {
        // the task is done already, the caller is the main thread, the continuation runs at once
        { true, true, true },
        { false, true, false },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(ImmediateContinuations))]
    public void A_continuation_or_now_runs_at_once_only_for_a_done_task_on_the_main_thread_else_in_the_frame_after_it_is_done(
        bool done, bool onMainThread, bool atOnce)
    {
        var queue = _world.Runtime.MainThread;
        var source = new TaskCompletionSource<int>();
        if (done)
        {
            source.SetResult(3);
        }

        // Stays null until the continuation has run, so it tells both whether it ran and on which
        // thread.
        int? ranOn = null;
        Task Continue() => source.Task.ContinueWithOnMainThreadOrNow(queue, t =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            throw new InvalidOperationException("after " + t.Result);
        });
        Task? ran = null;
        if (onMainThread)
        {
            ran = Continue();
        }
        else
        {
            var other = new Thread(() => ran = Continue());
            other.Start();
            // Joining the thread makes sure that ran is assigned before the test reads it.
            other.Join();
        }

        Assert.Equal(atOnce, ranOn is not null);
        Assert.Equal(atOnce, ran!.IsCompleted);
        // Finishes the task in the case where it was left open and does nothing where it is
        // already done; SetResult would throw there.
        source.TrySetResult(3);
        _world.Runtime.Frame(TestWorld.FrameTime);

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        // Even when it runs at once, the exception is held by the task and not thrown at the
        // caller.
        Assert.Equal("after 3", Assert.IsType<InvalidOperationException>(ran.Exception!.InnerException).Message);
    }

    /// <summary>Asks, in its Start, a question whose answer is already there, and notes what the frame did around it.</summary>
    private sealed class Asker : Component
    {
        /// <summary>
        /// LaterStarter writes here too, so the list shows the order across both components.
        /// </summary>
        public readonly List<string> Order = new();
        /// <summary>
        /// Already complete, so the frame in which the answer comes depends only on which
        /// continuation method is used.
        /// </summary>
        public Task<int> Answer = Task.FromResult(1);
        public bool Late;

        protected internal override void Start()
        {
            Order.Add("start " + Runtime.Time.FrameCount);
            if (Late)
            {
                Answer.ContinueWithOnMainThreadLate(Runtime.MainThread, _ => Order.Add("answer " + Runtime.Time.FrameCount));
            }
            else
            {
                Answer.ContinueWithOnMainThread(Runtime.MainThread, _ => Order.Add("answer " + Runtime.Time.FrameCount));
            }
        }

        protected internal override void Update() => Order.Add("update " + Runtime.Time.FrameCount);
    }

    /// <summary>Starts after <see cref="Asker"/> in the same frame.</summary>
    private sealed class LaterStarter : Component
    {
        public Asker? Asker;

        protected internal override void Start() => Asker!.Order.Add("other start " + Runtime.Time.FrameCount);
    }

    /// <summary>
    /// Both answers are asked for in frame 1. The late one comes after that frame's updates, the
    /// plain one at the start of frame 2, before its update.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "start 1", "other start 1", "update 1", "answer 1", "update 2" })]
    [InlineData(false, new[] { "start 1", "other start 1", "update 1", "answer 2", "update 2" })]
    public void A_late_continuation_of_a_task_done_by_the_end_of_the_updates_runs_in_that_frame_after_every_start_and_update(
        bool late, string[] order)
    {
        Asker asker = _world.Create("Asker").AddComponent<Asker>();
        // Can be set after the component is added, because Start does not run before the first
        // frame.
        asker.Late = late;
        _world.Create("Other").AddComponent<LaterStarter>().Asker = asker;

        _world.Frames(2);

        Assert.Equal(order, asker.Order);
    }

    [Fact]
    public void A_late_continuation_of_a_task_done_after_the_frame_runs_first_thing_in_the_next_frame_on_the_main_thread()
    {
        var queue = _world.Runtime.MainThread;
        var answer = new TaskCompletionSource<int>();
        long? ranInFrame = null;
        int? ranOn = null;
        Task ran = answer.Task.ContinueWithOnMainThreadLate(queue, t =>
        {
            ranInFrame = _world.Runtime.Time.FrameCount;
            ranOn = Environment.CurrentManagedThreadId;
        });
        // This frame ends with the task still open, so its late step has nothing to run.
        _world.Frames(1);

        // The worker finishes the task, which must only queue the continuation: one is pending and
        // none has run.
        var worker = new Thread(() => answer.SetResult(3));
        worker.Start();
        worker.Join();
        Assert.Equal(1, queue.PendingCount);
        Assert.Null(ranInFrame);
        _world.Frames(1);

        // Frame 1 passed before the answer came, so the next one, frame 2, runs it.
        Assert.Equal(2, ranInFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(ran.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_runtime_opened_on_a_worker_runs_on_the_thread_that_adopts_it_and_its_posts_land_there()
    {
        Engine.Runtime? opened = null;
        int? ranOn = null;
        var worker = new Thread(() =>
        {
            // Built on the worker, the runtime takes that thread as its main thread at first.
            opened = new Engine.Runtime(new Engine.RuntimeOptions { UserDataDir = _world.UserDataDir, RethrowExceptions = true });
            opened.Scene.CreateObject("Opened").AddComponent<Asker>().Late = true;
            // Frame 1 runs wholly on the worker and gives the first three entries of the order
            // checked below.
            opened.Frame(0f);
            // Queued after the worker's last frame, so it is still waiting when the runtime
            // changes threads.
            Task.FromResult(1).ContinueWithOnMainThread(opened.MainThread, _ => ranOn = Environment.CurrentManagedThreadId);
        });
        worker.Start();
        worker.Join();
        using (Engine.Runtime runtime = opened!)
        {
            // Asked from the test's thread, which is not yet the runtime's own.
            Assert.False(runtime.MainThread.IsMainThread);

            runtime.AdoptCurrentThread();
            runtime.Frame(TestWorld.FrameTime);

            Assert.True(runtime.MainThread.IsMainThread);
            Assert.Same(runtime, Engine.Runtime.Current);
            // The continuation was queued by the worker but ran here, since the queue moves with
            // the runtime.
            Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
            // The frame count and the scene carry over: update 2 follows from this thread, and
            // Start is not run again.
            Assert.Equal(["start 1", "update 1", "answer 1", "update 2"], runtime.Scene.FindObjectOfType<Asker>()!.Order);

            // Game state is this thread's now: building in it is allowed here.
            runtime.Scene.CreateObject("Later");
        }
    }
}
