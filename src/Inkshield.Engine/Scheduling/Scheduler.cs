/*
 * Holds delayed and repeating calls in one list and runs those that fall due as scaled time is
 * passed in. Add appends an entry and CancelAll only marks entries done; Advance counts each live
 * entry down, invokes its action and finally removes the marked ones. Adding and cancelling assert
 * the main thread, since the list has no lock.
 */
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Scheduling;

/// <summary>
/// Calls scheduled by components, once after a delay or repeating, in scaled time. A call's clock
/// runs only while its component is active and enabled; destroying the component cancels it.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Tolerance for rounding left by repeated float subtraction, so a call due within 0.00001 of
    /// now runs in this step, not the next.
    /// </summary>
    private const float Slack = 1e-5f;
    private static readonly Predicate<Entry> s_isDone = e => e.Done;

    private readonly List<Entry> _entries = new();
    private readonly Runtime _runtime;

    internal Scheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// Includes cancelled entries until the next Advance sweeps them out.
    /// </summary>
    public int Count => _entries.Count;

    internal void Add(Component owner, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        _runtime.MainThread.AssertMainThread("Component.Schedule");
        // A negative delay becomes 0, while a negative interval is kept because it marks a
        // one-time call.
        _entries.Add(new Entry(owner, action, Math.Max(0f, delay), interval));
    }

    internal void CancelAll(Component owner)
    {
        _runtime.MainThread.AssertMainThread("Component.CancelScheduled");
        foreach (Entry e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner))
            {
                // Marking instead of removing keeps the indexes in Advance valid when an action
                // cancels calls.
                e.Done = true;
            }
        }
    }

    internal void Advance(float scaledDelta)
    {
        // Calls added by an action land past this count and first tick in the next Advance.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            if (e.Done)
            {
                continue;
            }

            if (e.Owner.IsDestroyed)
            {
                e.Done = true;
                continue;
            }

            if (!e.Owner.IsActiveAndEnabled)
            {
                continue;
            }

            e.Remaining -= scaledDelta;
            // Catches up on missed repeats: delay 0, interval 0.5 and a delta of 1.2 give three
            // calls, leaving 0.3 remaining.
            while (!e.Done && e.Remaining <= Slack)
            {
                // The entry is updated before its action runs, so a throwing action is not retried
                // for the same due time.
                if (e.Interval < 0f)
                {
                    e.Done = true;
                }
                else
                {
                    e.Remaining += e.Interval;
                }

                try
                {
                    e.Action();
                }
                catch (Exception ex)
                {
                    _runtime.ReportException(ex, $"a scheduled call of {e.Owner.GetType().Name} on '{e.Owner.Name}'");
                }
            }
        }

        _entries.RemoveAll(s_isDone);
    }

    private sealed class Entry
    {
        public Entry(Component owner, Action action, float delay, float interval)
        {
            Owner = owner;
            Action = action;
            Remaining = delay;
            Interval = interval;
        }

        public Component Owner { get; }

        public Action Action { get; }

        public float Interval { get; }

        public float Remaining { get; set; }

        public bool Done { get; set; }
    }
}
