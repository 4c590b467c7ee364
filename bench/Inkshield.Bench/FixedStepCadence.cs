using Inkshield.Engine.Timing;

namespace Inkshield.Bench;

/// <summary>
/// The frame loop's accumulator, reproduced for the bare physics world so that it steps on exactly
/// the frames the engine steps on: 0.02 s steps from 1/60 s frames, three steps in every five frames.
/// </summary>
internal sealed class FixedStepCadence
{
    // The same slack and the same stall cap as the runtime, or the two would drift apart by a step.
    private const double StepSlack = 1e-9;
    private const int MaxStepsPerFrame = 8;

    private double _accumulator;

    /// <summary>Adds one frame of <paramref name="frameSeconds"/> and returns how many steps are due.</summary>
    public int Advance(float frameSeconds)
    {
        _accumulator += frameSeconds;
        int steps = 0;
        while (_accumulator + StepSlack >= Time.FixedDeltaTime)
        {
            if (steps == MaxStepsPerFrame)
            {
                _accumulator = 0;
                break;
            }

            _accumulator -= Time.FixedDeltaTime;
            steps++;
        }

        return steps;
    }
}
