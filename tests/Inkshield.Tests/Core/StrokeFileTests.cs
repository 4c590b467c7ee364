/*
 * Writes a stroke to JSON and parses it back, comparing the start and the points.
 */
using System.Numerics;
using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Tests.Core;

public sealed class StrokeFileTests
{
    [Fact]
    public void A_stroke_written_as_a_file_reads_back_to_the_same_points_bit_for_bit()
    {
        var stroke = new Stroke(0.5, [new(-1.9f, -2.9f), new(0.1f + 0.2f, 1e-7f), new(4.3f, -7.5f), new(MathF.PI, -0f)]);

        Stroke read = Stroke.Parse(stroke.ToJson(), "stroke.json");

        Assert.Equal(stroke.Start, read.Start);
        Assert.Equal(stroke.Points, read.Points);
        // Pins the short number form: -1.9f widened to a double would print as -1.899999976158142.
        Assert.StartsWith("{\"start\": 0.5, \"points\": [[-1.9, -2.9], ", stroke.ToJson(), StringComparison.Ordinal);
    }
}
