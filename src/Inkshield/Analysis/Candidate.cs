using System.Numerics;
using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Analysis;

/// <summary>
/// One stroke of the standard family: <see cref="Id"/> names the recipe and where it was placed, the
/// same for every level that has what it is placed against, so levels can be compared stroke by
/// stroke; <see cref="Family"/> is the recipe's name in words.
/// </summary>
public sealed record Candidate(string Id, string Family, IReadOnlyList<Vector2> Points)
{
    /// <summary>When the pointer goes down, in seconds since the level's first frame: as the shipped solutions do.</summary>
    public const double StartSeconds = 0.5;

    /// <summary>The ink the stroke takes: the sum of its segments' lengths.</summary>
    public float Ink => InkOf(Points);

    public Stroke ToStroke() => new(StartSeconds, Points);

    public static float InkOf(IReadOnlyList<Vector2> points)
    {
        float length = 0;
        for (int i = 1; i < points.Count; i++)
        {
            length += Vector2.Distance(points[i - 1], points[i]);
        }

        return length;
    }
}
