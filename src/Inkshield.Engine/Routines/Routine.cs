using System.Collections;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Routines;

/// <summary>
/// The runner's record of one running timed routine: a C# iterator whose yields are waits (see
/// <see cref="WaitForSeconds"/>), and the iterators it is nested in.
/// </summary>
/// <remarks>
/// Records are pooled by the <see cref="RoutineRunner"/>: once a routine ends, its record goes back
/// to the pool and is reused by a later start, with its <see cref="Generation"/> moved on. Callers
/// therefore never hold a record, only a <see cref="RoutineHandle"/>, which notices the reuse.
/// </remarks>
internal sealed class Routine
{
    // Waits compare against this slack so that sixty frames of 1/60 s end a one-second wait on the
    // sixtieth frame despite float rounding.
    private const double WaitSlack = 1e-5;

    // The iterator running now sits in _top; the ones it was yielded from wait in _outer.
    private readonly Stack<IEnumerator> _outer = new();
    private IEnumerator? _top;
    private double _waitRemaining;

    public Component? Owner { get; private set; }

    /// <summary>Moves on each time the record is reused, so a handle to an earlier routine goes stale.</summary>
    public int Generation { get; private set; }

    /// <summary>The frame the routine was started in; its waits count from the frame after.</summary>
    public long StartedFrame { get; private set; }

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; private set; }

    public void Begin(Component owner, IEnumerator steps, long frame)
    {
        Owner = owner;
        _top = steps;
        StartedFrame = frame;
        _waitRemaining = 0;
        IsRunning = true;
    }

    public void Stop() => IsRunning = false;

    /// <summary>Lets go of the owner and the iterators, so a pooled record keeps nothing alive.</summary>
    public void Recycle()
    {
        IsRunning = false;
        Owner = null;
        _top = null;
        _outer.Clear();
        Generation++;
    }

    /// <summary>Runs the routine up to its next wait. Returns false when it has finished.</summary>
    public bool Advance(double scaledDelta, bool firstStep)
    {
        if (!firstStep && _waitRemaining > 0)
        {
            _waitRemaining -= scaledDelta;
            if (_waitRemaining > WaitSlack)
            {
                return true;
            }
        }

        _waitRemaining = 0;
        while (IsRunning && _top is not null)
        {
            if (!_top.MoveNext())
            {
                _top = _outer.Count > 0 ? _outer.Pop() : null;
                continue;
            }

            switch (_top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds wait:
                    _waitRemaining = wait.Seconds;
                    return true;
                case IEnumerator nested:
                    _outer.Push(_top);
                    _top = nested;
                    continue;
                default:
                    throw new InvalidOperationException(
                        $"A routine of {Owner!.GetType().Name} yielded {_top.Current.GetType().Name}; yield null, a WaitForSeconds or an IEnumerator.");
            }
        }

        IsRunning = false;
        return false;
    }
}
