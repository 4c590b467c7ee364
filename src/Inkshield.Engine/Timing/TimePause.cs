namespace Inkshield.Engine.Timing;

/// <summary>
/// Freezes scaled time while anything holds a pause: the first hold sets the time scale to 0, and
/// the last release puts back the scale that was in force before. Each holder (a pause menu, a lost
/// window focus, an open panel) is counted once however often it holds, so one cannot release
/// another's pause: a game paused by the player stays paused when the window regains its focus.
/// </summary>
/// <remarks>
/// Frozen time stops physics steps, scaled waits of timed routines, scheduled calls and tweens that
/// follow the time scale, and resumes them where they stood. Frame updates still run, so interface
/// elements keep answering the pointer. A scale set while paused is overwritten by the release.
/// </remarks>
public sealed class TimePause
{
    private readonly Time _time;
    private readonly List<object> _holders = new();
    private float _resumeScale = 1f;

    internal TimePause(Time time)
    {
        _time = time;
    }

    /// <summary>True while at least one holder holds the pause.</summary>
    public bool IsPaused => _holders.Count > 0;

    public bool IsHeldBy(object holder) => _holders.Contains(holder);

    /// <summary>Pauses on behalf of <paramref name="holder"/>; holding again changes nothing.</summary>
    public void Hold(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (_holders.Contains(holder))
        {
            return;
        }

        if (_holders.Count == 0)
        {
            _resumeScale = _time.TimeScale;
            _time.TimeScale = 0f;
        }

        _holders.Add(holder);
    }

    /// <summary>Drops <paramref name="holder"/>'s pause; time runs again once no holder is left.</summary>
    public void Release(object holder)
    {
        if (!_holders.Remove(holder) || _holders.Count > 0)
        {
            return;
        }

        _time.TimeScale = _resumeScale;
    }
}
