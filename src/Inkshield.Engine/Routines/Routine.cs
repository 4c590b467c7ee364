using System.Collections;
using Inkshield.Engine.Core;

namespace Inkshield.Engine.Routines;

/// <summary>A running timed routine: a C# iterator whose yields are waits (see <see cref="WaitForSeconds"/>).</summary>
public sealed class Routine
{
    // Waits compare against this slack so that sixty frames of 1/60 s end a one-second wait on the
    // sixtieth frame despite float rounding.
    private const double WaitSlack = 1e-5;

    private readonly Stack<IEnumerator> _stack = new();
    private double _waitRemaining;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component Owner { get; }

    /// <summary>The frame the routine was started in; its waits count from the frame after.</summary>
    internal long StartedFrame { get; init; }

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine up to its next wait. Returns false when it has finished.</summary>
    internal bool Advance(double scaledDelta, bool firstStep)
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
        while (IsRunning && _stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds wait:
                    _waitRemaining = wait.Seconds;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    throw new InvalidOperationException(
                        $"A routine of {Owner.GetType().Name} yielded {top.Current.GetType().Name}; yield null, a WaitForSeconds or an IEnumerator.");
            }
        }

        IsRunning = false;
        return false;
    }
}
