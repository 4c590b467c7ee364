/*
 * Checks what runs over time on a component: routines, tweens, scheduled calls and actions posted
 * to the main thread. Each test starts something on a Host and steps the world by a counted number
 * of frames of 1/60 s, so a duration in seconds turns into an exact frame number. The log lists
 * and frame counts show what ran and when, and the Count of the runner shows that finished or
 * stopped work has been dropped. Work belongs to its component or target, and several tests take
 * that owner away halfway.
 */
using System.Collections;
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Routines;
using Inkshield.Engine.Tweens;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Core;

public sealed class TimedBehaviourTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Host : Component
    {
    }

    private Host NewHost(string name = "host") => _world.Create(name).AddComponent<Host>();

    /// <summary>
    /// Logs each number before waiting a second, so the first entry appears without a frame
    /// passing. From 3 it logs 3, 2, 1 at 0, 1 and 2 s and "done" at 3 s; from 0 it would log only
    /// "done".
    /// </summary>
    private static IEnumerator Countdown(List<string> log, int from)
    {
        for (int i = from; i > 0; i--)
        {
            log.Add($"{i}");
            yield return new WaitForSeconds(1f);
        }

        log.Add("done");
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_then_once_per_elapsed_second()
    {
        var log = new List<string>();
        Host host = NewHost();
        host.StartRoutine(Countdown(log, 3));
        Assert.Equal(["3"], log);

        _world.Frames(59);
        Assert.Equal(["3"], log);
        _world.Frames(1); // exactly 60 frames of 1/60 s end a one-second wait
        Assert.Equal(["3", "2"], log);
        _world.Frames(120);
        Assert.Equal(["3", "2", "1", "done"], log);
        Assert.Equal(0, _world.Runtime.Routines.Count);
    }

    [Theory]
    [InlineData("stop-all")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Routine_ends_when_its_component_stops_it_or_stops_running(string how)
    {
        var log = new List<string>();
        Host host = NewHost();
        host.StartRoutine(Countdown(log, 5));
        // One second in, the routine has logged twice and is inside its second wait, so it is
        // stopped halfway and not at its start.
        _world.Frames(60);
        Assert.Equal(["5", "4"], log);

        switch (how)
        {
            case "stop-all":
                host.StopAllRoutines();
                break;
            case "deactivate":
                host.GameObject.SetActive(false);
                break;
            case "disable":
                host.Enabled = false;
                break;
            case "destroy":
                _world.Scene.Destroy(host.GameObject);
                break;
        }

        if (how is "deactivate" or "disable")
        {
            // Coming back does not resume the old routine.
            host.GameObject.SetActive(true);
            host.Enabled = true;
        }

        // Ten seconds is more than the whole countdown from 5 needs, so a routine still alive
        // would show up in the log.
        _world.Frames(600);
        Assert.Equal(["5", "4"], log);
        Assert.Equal(0, _world.Runtime.Routines.Count);
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_before_the_outer_one_resumes()
    {
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding an enumerator makes the runner play it as a nested routine, and "after" is
            // logged only when that has ended.
            yield return Countdown(log, 1);
            log.Add("after");
        }

        NewHost().StartRoutine(Outer());
        _world.Frames(61);
        Assert.Equal(["outer", "1", "done", "after"], log);
    }

    [Fact]
    public void Handle_of_a_finished_routine_cannot_stop_the_routine_that_reuses_its_record()
    {
        var log = new List<string>();
        Host host = NewHost();
        RoutineHandle first = host.StartRoutine(Countdown(log, 1));
        _world.Frames(61);
        Assert.False(first.IsRunning);

        // The runner hands the finished routine's record to the next start.
        RoutineHandle second = host.StartRoutine(Countdown(log, 2));
        // Both ways of stopping are tried with the stale handle; neither may touch the second
        // routine although it occupies the same record.
        first.Stop();
        host.StopRoutine(first);
        Assert.True(second.IsRunning);
        _world.Frames(121);
        Assert.Equal(["1", "done", "2", "1", "done"], log);
        Assert.False(second.IsRunning);
        // A default handle refers to no routine and must answer without throwing.
        Assert.False(default(RoutineHandle).IsRunning);
    }

    [Fact]
    public void Wait_then_runs_again_after_each_restart_and_not_after_a_stop()
    {
        int calls = 0;
        // One WaitThen serves all three starts below, so Restart must rewind it fully, even after
        // a run that was cut short.
        var knockBack = new WaitThen(0.25f, () => calls++);
        Host host = NewHost();

        host.StartRoutine(knockBack.Restart());
        // A quarter second is 15 frames: nothing after 14, the call on the next.
        _world.Frames(14);
        Assert.Equal(0, calls);
        _world.Frames(1);
        Assert.Equal(1, calls);

        host.StartRoutine(knockBack.Restart());
        _world.Frames(5);
        // Stopped 5 frames into its 15, the wait must not call back in the 30 frames that follow.
        host.StopAllRoutines();
        _world.Frames(30);
        Assert.Equal(1, calls);

        host.StartRoutine(knockBack.Restart());
        _world.Frames(15);
        Assert.Equal(2, calls);
        Assert.Equal(0, _world.Runtime.Routines.Count);
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_tweens_and_physics_steps()
    {
        var log = new List<string>();
        Host host = NewHost();
        host.StartRoutine(Countdown(log, 2));
        host.Transform.MoveTo(new Vector2(10f, 0f), 1f).SetEase(Ease.Linear);
        _world.Frames(30);
        Vector2 halfway = host.Transform.Position;
        double fixedTime = _world.Runtime.Time.FixedTime;

        _world.Runtime.Time.TimeScale = 0f;
        // Ten seconds of frames at scale zero would finish both the wait and the tween if either
        // ran on unscaled time.
        _world.Frames(600);
        Assert.Equal(["2"], log);
        Assert.Equal(halfway, host.Transform.Position);
        Assert.Equal(fixedTime, _world.Runtime.Time.FixedTime);

        _world.Runtime.Time.TimeScale = 1f;
        // With the 30 frames before the freeze this makes 61 running frames, enough for the
        // one-second wait and the tween to end but not for the second wait.
        _world.Frames(31);
        Assert.Equal(["2", "1"], log);
        Assert.Equal(new Vector2(10f, 0f), host.Transform.Position);
    }

    [Fact]
    public void Tween_completes_once_in_the_frame_it_reaches_its_end()
    {
        Host host = NewHost();
        var completedAtFrame = new List<long>();
        host.Transform.ScaleTo(3f, 0.5f).OnComplete(() => completedAtFrame.Add(_world.Runtime.Time.FrameCount));
        long start = _world.Runtime.Time.FrameCount;

        _world.Frames(29);
        Assert.Empty(completedAtFrame);
        // One frame short of the 30 that half a second takes, the scale must not have arrived yet.
        Assert.NotEqual(new Vector2(3f, 3f), host.Transform.LocalScale);
        _world.Frames(1);
        Assert.Equal([start + 30], completedAtFrame);
        Assert.Equal(new Vector2(3f, 3f), host.Transform.LocalScale);

        _world.Frames(60);
        Assert.Single(completedAtFrame);
        Assert.Equal(0, _world.Runtime.Tweens.Count);
    }

    [Fact]
    public void Tween_waits_for_its_delay_follows_its_ease_and_dies_silently_with_its_target()
    {
        Host host = NewHost();
        Tween back = host.Transform.MoveTo(new Vector2(1f, 0f), 1f).SetEase(Ease.OutBack).SetDelay(0.5f);
        // The delay lasts 30 frames, so after 29 the tween has not moved its target.
        _world.Frames(29);
        Assert.Equal(Vector2.Zero, host.Transform.Position);

        // Out-back overshoots its target before settling on it.
        float furthest = 0f;
        // The 29 frames before and these 61 make 90, exactly the 0.5 s delay plus the 1 s move.
        for (int i = 0; i < 61; i++)
        {
            _world.Frames(1);
            furthest = MathF.Max(furthest, host.Transform.Position.X);
        }

        // The out-back curve peaks near 1.1, so 1.05 leaves room for the peak falling between two
        // frames.
        Assert.True(furthest > 1.05f, $"expected an overshoot, got {furthest}");
        Assert.True(back.IsComplete);
        Assert.Equal(1f, host.Transform.Position.X, 5);

        Host doomed = NewHost("doomed");
        bool completed = false;
        Tween t = doomed.Transform.ScaleTo(2f, 1f).OnComplete(() => completed = true);
        _world.Frames(10);
        _world.Scene.Destroy(doomed.GameObject);
        // Far beyond the tween's one second, so a completion that ignored the destroyed target
        // would have been seen.
        _world.Frames(120);
        Assert.False(completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Repeating_call_comes_first_after_its_delay_then_at_every_interval()
    {
        Host host = NewHost();
        var frames = new List<long>();
        host.ScheduleRepeating(() => frames.Add(_world.Runtime.Time.FrameCount), 0.25f, 0.5f);
        var once = new List<long>();
        host.Schedule(() => once.Add(_world.Runtime.Time.FrameCount), 1f);

        // At 60 frames a second the first call falls on frame 15 and the rest 30 apart: 15, 45,
        // 75, 105. The next would be 135, beyond these 120 frames.
        _world.Frames(120);
        Assert.Equal([15L, 45L, 75L, 105L], frames);
        Assert.Equal([60L], once);

        host.CancelScheduled();
        _world.Frames(120);
        Assert.Equal(4, frames.Count);
    }

    [Fact]
    public void Actions_posted_from_other_threads_run_on_the_main_thread_at_the_start_of_a_frame()
    {
        var ranOn = new List<bool>();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                _world.Runtime.MainThread.Post(() => ranOn.Add(_world.Runtime.MainThread.IsMainThread));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Posting only queues: all threads have finished, yet nothing runs until the world steps a
        // frame.
        Assert.Empty(ranOn);

        _world.Frames(1);
        // Eight threads times 100 posts, none lost. The plain List is enough because its adds
        // happen while the frame runs the queue, not on the posting threads.
        Assert.Equal(800, ranOn.Count);
        Assert.All(ranOn, Assert.True);
    }
}
