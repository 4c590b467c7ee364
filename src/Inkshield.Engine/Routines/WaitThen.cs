using System.Collections;

namespace Inkshield.Engine.Routines;

/// <summary>
/// A timed routine that waits, then calls an action, and can be started again and again without
/// allocating: keep one per component and start <see cref="Restart"/> each time.
/// </summary>
/// <remarks>
/// There is one iterator state, so only one run may be under way at a time: restart it only after
/// the earlier run has ended or was stopped, or both runs step the same state.
/// </remarks>
public sealed class WaitThen : IEnumerator
{
    private readonly WaitForSeconds _wait;
    private readonly Action _then;
    private int _state;

    public WaitThen(float seconds, Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        _wait = new WaitForSeconds(seconds);
        _then = then;
    }

    public object? Current => _state == 1 ? _wait : null;

    /// <summary>Rewinds to the start of the wait and returns this routine, ready to be started.</summary>
    public IEnumerator Restart()
    {
        _state = 0;
        return this;
    }

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                _state = 1;
                return true;
            case 1:
                _state = 2;
                _then();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _state = 0;
}
