namespace Inkshield.Engine.Timing;

/// <summary>
/// Turns frames of any length into whole physics steps of <see cref="Time.FixedDeltaTime"/>: from
/// 1/60 s frames, five steps in every six frames. The frame loop and anything that must step on
/// exactly the frames the frame loop steps on share this one count.
/// </summary>
public sealed class FixedStepAccumulator
{
    // More steps than this in one frame means the host stalled; the rest of the backlog is dropped
    // rather than spiralling into ever longer frames.
    public const int MaxStepsPerFrame = 8;

    // 0.02 s is not exact in binary; without slack, three 1/60 s frames fall a hair short of the
    // step they add up to and the step slips to the next frame.
    private const double StepSlack = 1e-9;

    private double _backlog;

    /// <summary>Adds one frame of <paramref name="frameSeconds"/> and returns how many steps are due.</summary>
    public int Advance(double frameSeconds)
    {
        _backlog += frameSeconds;
        int steps = 0;
        while (_backlog + StepSlack >= Time.FixedDeltaTime)
        {
            if (steps == MaxStepsPerFrame)
            {
                _backlog = 0;
                break;
            }

            _backlog -= Time.FixedDeltaTime;
            steps++;
        }

        return steps;
    }

    /// <summary>Drops any backlog, as a new scene does: its first frame starts counting afresh.</summary>
    public void Reset() => _backlog = 0;
}
