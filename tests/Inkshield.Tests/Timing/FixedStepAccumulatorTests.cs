/*
 * Checks how the accumulator turns frame times into whole fixed steps.
 */
using Inkshield.Engine.Timing;

namespace Inkshield.Tests.Timing;

public class FixedStepAccumulatorTests
{
    [Fact]
    public void Sixtieth_second_frames_step_five_times_in_every_six()
    {
        var steps = new FixedStepAccumulator();
        var perFrame = new int[12];
        for (int i = 0; i < perFrame.Length; i++)
        {
            perFrame[i] = steps.Advance(1f / 60f);
        }

        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1 }, perFrame);
    }

    [Fact]
    public void A_stall_runs_the_cap_and_drops_the_rest_of_its_backlog()
    {
        var steps = new FixedStepAccumulator();

        Assert.Equal(FixedStepAccumulator.MaxStepsPerFrame, steps.Advance(1.0));
        // Had the stall's backlog been kept, this frame would step more than once.
        Assert.Equal(1, steps.Advance(Time.FixedDeltaTime));
    }

    [Fact]
    public void Reset_forgets_a_part_step()
    {
        var steps = new FixedStepAccumulator();
        steps.Advance(0.015);
        steps.Reset();

        // Without the reset the two parts would add up to 0.03 s, past the 0.02 s step, and give
        // 1.
        Assert.Equal(0, steps.Advance(0.015));
    }
}
