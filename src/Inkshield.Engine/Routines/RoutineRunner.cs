using System.Collections;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Routines;

/// <summary>Advances the timed routines of a runtime once a frame, after the frame update.</summary>
/// <remarks>
/// The records of finished routines are kept for reuse, so starting a routine in steady play (a
/// knock-back on every contact, say) costs no allocation beyond the caller's own iterator. Records
/// for as many routines as a busy level runs at once are made up front, so the first routines of
/// the run (bees let out one by one, each starting its own) draw on them too.
/// </remarks>
public sealed class RoutineRunner
{
    private const int InitialRecords = 32;

    private readonly List<Routine> _routines = new(InitialRecords);
    private readonly Stack<Routine> _pool = new(InitialRecords);
    private readonly Runtime _runtime;

    internal RoutineRunner(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < InitialRecords; i++)
        {
            _pool.Push(new Routine());
        }
    }

    /// <summary>Routines that have not finished (for tests and the soak checks).</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (Routine r in _routines)
            {
                if (r.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        _runtime.MainThread.AssertMainThread("Component.StartRoutine");
        if (!owner.IsActiveAndEnabled)
        {
            throw new InvalidOperationException(
                $"Cannot start a routine on {owner.GetType().Name} of '{owner.Name}': the component is not active.");
        }

        Routine routine = _pool.Count > 0 ? _pool.Pop() : new Routine();
        routine.Begin(owner, steps, _runtime.Time.FrameCount);
        var handle = new RoutineHandle(routine);
        _routines.Add(routine);
        Step(routine, 0, firstStep: true);
        return handle;
    }

    internal void StopAll(Component owner)
    {
        _runtime.MainThread.AssertMainThread("Component.StopAllRoutines");
        foreach (Routine r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    internal void Advance(double scaledDelta)
    {
        // Routines started during this frame (in an update, a contact, or this very pass) have
        // already run to their first wait, and none of this frame's time has passed for them: a
        // one-second wait started in an update ends sixty frames later, not fifty-nine.
        long frame = _runtime.Time.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || r.StartedFrame == frame)
            {
                continue;
            }

            if (!r.Owner!.IsActiveAndEnabled)
            {
                r.Stop();
                continue;
            }

            Step(r, scaledDelta, firstStep: false);
        }

        RecycleFinished();
    }

    private void RecycleFinished()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsRunning)
            {
                _routines[kept++] = r;
            }
            else
            {
                r.Recycle();
                _pool.Push(r);
            }
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Step(Routine routine, double scaledDelta, bool firstStep)
    {
        try
        {
            routine.Advance(scaledDelta, firstStep);
        }
        catch (Exception e)
        {
            routine.Stop();
            Component owner = routine.Owner!;
            _runtime.ReportException(e, $"a routine of {owner.GetType().Name} on '{owner.Name}'");
        }
    }
}
