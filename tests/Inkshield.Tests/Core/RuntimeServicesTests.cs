/*
 * Checks the store of services each runtime keeps by type: how a place is filled, replaced and
 * emptied, what the runtime disposes when it ends, and which runtime counts as current. Each test
 * builds its own TestWorld and works on that world's Runtime, with small private classes standing
 * in as services. The later tests leave the store and read the static Runtime.Current, which
 * changes as worlds are created, run frames and are disposed, so the order of those calls matters
 * there.
 */
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class RuntimeServicesTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private sealed class Disposal(List<string> disposed, string name) : IDisposable
    {
        public void Dispose() => disposed.Add(name);
    }

    private sealed class First(List<string> disposed) : IDisposable
    {
        public void Dispose() => disposed.Add("first");
    }

    [Fact]
    public void Each_type_has_one_place_that_set_replaces_and_null_empties()
    {
        using var world = new TestWorld();
        RuntimeServices services = world.Runtime.Services;
        Assert.Null(services.Find<Counter>());

        Counter made = services.GetOrAdd(static _ => new Counter());
        // The second factory's Counter is not what comes back: once the place is filled, GetOrAdd
        // hands out the first one. Add throws on a filled place, and Set replaces what is there.
        Assert.Same(made, services.GetOrAdd(static _ => new Counter()));
        Assert.Same(made, services.Find<Counter>());
        Assert.Throws<InvalidOperationException>(() => services.Add(new Counter()));

        var other = new Counter();
        services.Set(other);
        Assert.Same(other, services.Find<Counter>());
        services.Set<Counter>(null);
        Assert.Null(services.Find<Counter>());
    }

    [Fact]
    public void Two_runtimes_never_share_a_service()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        a.Runtime.Services.GetOrAdd(static _ => new Counter()).Value = 7;
        Assert.Equal(0, b.Runtime.Services.GetOrAdd(static _ => new Counter()).Value);
        Assert.Equal(7, a.Runtime.Services.GetOrAdd(static _ => new Counter()).Value);
    }

    [Fact]
    public void Disposing_the_runtime_disposes_what_it_was_given_to_own_last_first_and_leaves_what_was_set()
    {
        var disposed = new List<string>();
        var world = new TestWorld();
        RuntimeServices services = world.Runtime.Services;
        // Add and GetOrAdd both hand ownership to the runtime, so "first" and "second" are logged
        // by its disposal in the reverse of this order.
        services.Add(new First(disposed));
        services.GetOrAdd(r => new Disposal(disposed, "second"));
        var placed = new Counter();
        services.Set(placed);

        world.Dispose();

        Assert.Equal(["second", "first"], disposed);
        Assert.Null(services.Find<First>());
        Assert.Null(services.Find<Counter>());
        Assert.Throws<ObjectDisposedException>(() => services.GetOrAdd(static _ => new Counter()));
        // Emptying a place must still be allowed after disposal, though GetOrAdd throws by then;
        // an exception here would fail the test.
        services.Set<Counter>(null);
    }

    [Fact]
    public void Concurrent_first_uses_make_one_service()
    {
        using var world = new TestWorld();
        var seen = new Counter[8];
        // The barrier opens only when eight bodies have arrived, so all reach GetOrAdd at about
        // the same moment. The loop needs a parallel degree of eight for that, since with fewer
        // the bodies would wait for each other without end.
        using var start = new Barrier(seen.Length);
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i =>
        {
            start.SignalAndWait();
            seen[i] = world.Runtime.Services.GetOrAdd(static _ => new Counter());
        });
        Assert.All(seen, c => Assert.Same(seen[0], c));
    }

    private sealed class Recorder : Component
    {
        public Runtime? InUpdate;
        public Runtime? OnWorker;

        /// <summary>
        /// Join holds the frame until the thread has stored what it saw, so OnWorker can be read as
        /// soon as Frames returns.
        /// </summary>
        protected internal override void Update()
        {
            InUpdate = Runtime.Current;
            var worker = new Thread(() => OnWorker = Runtime.Current);
            worker.Start();
            worker.Join();
        }
    }

    [Fact]
    public void The_current_runtime_is_the_one_whose_frame_runs_and_threads_it_starts_see_it()
    {
        using var first = new TestWorld();
        using var second = new TestWorld();
        Recorder a = first.Create("A").AddComponent<Recorder>();
        Recorder b = second.Create("B").AddComponent<Recorder>();

        first.Frames(1);
        Assert.Same(first.Runtime, a.InUpdate);
        Assert.Same(first.Runtime, a.OnWorker);
        // The runtime stays current after its frame has ended, until another world's frame takes
        // over.
        Assert.Same(first.Runtime, Runtime.Current);

        second.Frames(1);
        Assert.Same(second.Runtime, b.InUpdate);
        Assert.Same(second.Runtime, b.OnWorker);

        first.Frames(1);
        Assert.Same(first.Runtime, Runtime.Current);
    }

    [Fact]
    public void A_disposed_runtime_is_no_longer_current()
    {
        var world = new TestWorld();
        // No frame has run yet: creating the world is enough to make its runtime current.
        Assert.Same(world.Runtime, Runtime.Current);
        world.Dispose();
        Assert.Throws<InvalidOperationException>(() => Runtime.Current);
    }
}
