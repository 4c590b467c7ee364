using System.Collections;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Routines;

/// <summary>Advances the timed routines of a runtime once a frame, after the frame update.</summary>
public sealed class RoutineRunner
{
    private static readonly Predicate<Routine> s_isFinished = r => !r.IsRunning;

    private readonly List<Routine> _routines = new();
    private readonly Runtime _runtime;

    internal RoutineRunner(Runtime runtime)
    {
        _runtime = runtime;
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

    internal Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!owner.IsActiveAndEnabled)
        {
            throw new InvalidOperationException(
                $"Cannot start a routine on {owner.GetType().Name} of '{owner.Name}': the component is not active.");
        }

        var routine = new Routine(owner, steps) { StartedFrame = _runtime.Time.FrameCount };
        _routines.Add(routine);
        Step(routine, 0, firstStep: true);
        return routine;
    }

    internal void StopAll(Component owner)
    {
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

            if (!r.Owner.IsActiveAndEnabled)
            {
                r.Stop();
                continue;
            }

            Step(r, scaledDelta, firstStep: false);
        }

        _routines.RemoveAll(s_isFinished);
    }

    internal void Clear() => _routines.Clear();

    private void Step(Routine routine, double scaledDelta, bool firstStep)
    {
        try
        {
            routine.Advance(scaledDelta, firstStep);
        }
        catch (Exception e)
        {
            routine.Stop();
            _runtime.ReportException(e, $"a routine of {routine.Owner.GetType().Name} on '{routine.Owner.Name}'");
        }
    }
}
