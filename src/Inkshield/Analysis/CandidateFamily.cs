using System.Globalization;
using System.Numerics;

namespace Inkshield.Analysis;

/// <summary>
/// The standard candidate family: plausible strokes a player might try, the same recipes for every
/// level, placed at fixed stage positions and against the level's characters, goals and hazards.
/// Everything is computed from the landmarks alone, with no randomness, so the family is the same on
/// every run and machine. docs/levels.md lists the recipes and why each is there.
/// </summary>
public static class CandidateFamily
{
    /// <summary>Points of a candidate lie this far apart: the pointer moves to one per frame.</summary>
    public const float PointSpacing = 0.2f;

    // The stage's box (x from -4.5 to 4.5, y from -8 to 8) less a margin; nothing is placed beyond.
    private const float StageHalfWidth = 4.3f;
    private const float StageBottom = -7.5f;
    private const float StageTop = 7.5f;

    // Shorter than the clear spot's room, so the harmless stroke touches nothing as it is drawn.
    private const float HarmlessLength = 0.6f;

    /// <summary>The family for a level whose pieces stand at <paramref name="at"/>.</summary>
    public static IReadOnlyList<Candidate> For(LevelLandmarks at)
    {
        var family = new List<Candidate>(128);
        AddStageStrokes(family);
        AddCharacterStrokes(family, at);
        AddGoalStrokes(family, at);
        AddHazardStrokes(family, at);
        return family;
    }

    /// <summary>
    /// A short bar as far from the characters, goals and hazards as the stage allows: a stroke that
    /// protects nothing and reaches nothing. A level it wins is won without the player's help.
    /// </summary>
    public static Candidate Harmless(LevelLandmarks at)
    {
        // With no clear spot at all, the stage's upper middle: the attempt then tells whether it is refused.
        Vector2 best = new(0, 4);
        float bestRoom = -1;
        foreach (Vector2 spot in at.Clear)
        {
            float room = Room(spot, at);
            if (room > bestRoom + 1e-4f)
            {
                bestRoom = room;
                best = spot;
            }
        }

        return Make("harmless", "harmless stroke", Bar(best, HarmlessLength, 0));
    }

    /// <summary>The eight shifts by which a solution's robustness is judged: ±0.1 and ±0.2 m along x and along y.</summary>
    public static IReadOnlyList<Vector2> Shifts { get; } =
    [
        new(-0.2f, 0), new(-0.1f, 0), new(0.1f, 0), new(0.2f, 0),
        new(0, -0.2f), new(0, -0.1f), new(0, 0.1f), new(0, 0.2f),
    ];

    public static IReadOnlyList<Vector2> Shifted(IReadOnlyList<Vector2> points, Vector2 by)
    {
        var shifted = new Vector2[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            shifted[i] = points[i] + by;
        }

        return shifted;
    }

    // A stroke falls: what lies below it matters by its horizontal distance only, what lies above by
    // the whole distance.
    private static float Room(Vector2 p, LevelLandmarks at)
    {
        float room = float.MaxValue;
        foreach (Vector2 q in at.All)
        {
            float d = q.Y < p.Y ? MathF.Abs(q.X - p.X) : Vector2.Distance(p, q);
            room = MathF.Min(room, d);
        }

        return room;
    }

    private static void AddStageStrokes(List<Candidate> family)
    {
        foreach (float y in (float[])[-4.5f, -3f, -1.5f, 0f, 1.5f, 3f, 4.5f])
        {
            foreach (float x in (float[])[-2.5f, 0f, 2.5f])
            {
                family.Add(Make($"bar {P(x, y)}", "bar", Bar(new(x, y), 3f, 0)));
            }
        }

        foreach (float y in (float[])[-4f, -2f, 0f, 2f, 4f])
        {
            family.Add(Make($"long bar {P(0, y)}", "long bar", Bar(new(0, y), 7f, 0)));
        }

        foreach (float y in (float[])[-4f, 0f, 4f])
        {
            foreach (float x in (float[])[-3f, 0f, 3f])
            {
                family.Add(Make($"short bar {P(x, y)}", "short bar", Bar(new(x, y), 1.2f, 0)));
            }
        }

        foreach (float y in (float[])[-3f, 0f, 3f])
        {
            foreach (float x in (float[])[-2f, 2f])
            {
                family.Add(Make($"tilted bar {P(x, y)} +30", "tilted bar", Bar(new(x, y), 3.5f, 30)));
                family.Add(Make($"tilted bar {P(x, y)} -30", "tilted bar", Bar(new(x, y), 3.5f, -30)));
            }
        }

        foreach (float y in (float[])[-3f, 0f])
        {
            foreach (float x in (float[])[-2f, 0f, 2f])
            {
                family.Add(Make($"V {P(x, y)}", "V", Vee(new(x, y), 3f, -1f)));
                family.Add(Make($"inverted V {P(x, y)}", "inverted V", Vee(new(x, y), 3f, 1f)));
                family.Add(Make($"dome {P(x, y)}", "dome", Dome(new(x, y), 1.5f)));
            }
        }

        foreach (float y in (float[])[-3f, 0f, 3f])
        {
            family.Add(Make($"wiggle {P(0, y)}", "wiggle", Wiggle(new(0, y), 4f, 0.3f)));
        }

        foreach (float y in (float[])[-2f, 2f])
        {
            foreach (float x in (float[])[-2f, 0f, 2f])
            {
                family.Add(Make($"scribble {P(x, y)}", "scribble", Scribble(new(x, y), 0.5f)));
            }
        }
    }

    // Placed against the group of characters: its middle, and its span from the leftmost to the rightmost.
    private static void AddCharacterStrokes(List<Candidate> family, LevelLandmarks at)
    {
        if (at.Characters.Count == 0)
        {
            return;
        }

        float left = at.Characters.Min(p => p.X);
        float right = at.Characters.Max(p => p.X);
        float top = at.Characters.Max(p => p.Y);
        float bottom = at.Characters.Min(p => p.Y);
        float middle = (left + right) / 2;
        float span = right - left;
        foreach (float up in (float[])[1f, 1.6f, 2.4f])
        {
            foreach (float width in (float[])[1.2f, 2.4f, 4f])
            {
                family.Add(Make($"roof +{N(up)} w{N(width)}", "roof over character", Bar(new(middle, top + up), span + width, 0)));
            }
        }

        foreach (float up in (float[])[0.8f, 1.6f])
        {
            family.Add(Make($"drop on character +{N(up)}", "short bar on character", Bar(new(middle, top + up), 0.8f, 0)));
        }

        foreach (float side in (float[])[1f, 1.8f])
        {
            family.Add(Make($"wall left -{N(side)}", "wall beside character", Wall(new(left - side, bottom - 0.5f), 2.4f)));
            family.Add(Make($"wall right +{N(side)}", "wall beside character", Wall(new(right + side, bottom - 0.5f), 2.4f)));
        }

        float roofY = top + 1.6f;
        family.Add(Make("L left", "L beside character", Path(new(left - 1.2f, bottom - 0.5f), new(left - 1.2f, roofY), new(middle + 0.6f, roofY))));
        family.Add(Make("L right", "L beside character", Path(new(right + 1.2f, bottom - 0.5f), new(right + 1.2f, roofY), new(middle - 0.6f, roofY))));
        family.Add(Make("gable over character", "gable over character", Vee(new(middle, roofY), span + 3f, 1f)));
        family.Add(Make("V over character", "V over character", Vee(new(middle, roofY + 0.5f), span + 3f, -1f)));
        family.Add(Make("dome over character r1.2", "dome over character", Dome(new(middle, bottom + 0.2f), MathF.Max(1.2f, (span / 2) + 0.9f))));
        family.Add(Make("dome over character r2", "dome over character", Dome(new(middle, bottom + 0.2f), MathF.Max(2f, (span / 2) + 1.5f))));
        float hut = (span / 2) + 1.1f;
        family.Add(Make("hut over character", "hut over character", Path(new(middle - hut, bottom - 0.4f), new(middle - hut, roofY), new(middle + hut, roofY), new(middle + hut, bottom - 0.4f))));
    }

    // Placed between the characters and the goal nearest them.
    private static void AddGoalStrokes(List<Candidate> family, LevelLandmarks at)
    {
        if (at.Goals.Count == 0)
        {
            return;
        }

        Vector2 from = at.CharacterCentre;
        Vector2 goal = Nearest(at.Goals, from);
        float toward = goal.X >= from.X ? 1 : -1;
        family.Add(Make("bridge to goal", "bridge to goal", Path(from + new Vector2(0, 1.2f), goal + new Vector2(0, 0.6f))));
        family.Add(Make("ramp into goal near", "ramp into goal", Path(goal + new Vector2(-toward * 2.5f, 2f), goal + new Vector2(0, 0.5f))));
        family.Add(Make("ramp into goal far", "ramp into goal", Path(goal + new Vector2(toward * 2.5f, 2f), goal + new Vector2(0, 0.5f))));
        family.Add(Make("catch under goal", "catch under goal", Bar(goal - new Vector2(0, 0.8f), 1.6f, 0)));
        family.Add(Make("wall beside goal near", "wall beside goal", Wall(goal + new Vector2(-toward * 1.2f, -1f), 2.4f)));
        family.Add(Make("wall beside goal far", "wall beside goal", Wall(goal + new Vector2(toward * 1.2f, -1f), 2.4f)));
    }

    // Placed between the characters and two hazards: the nearest one and the farthest.
    private static void AddHazardStrokes(List<Candidate> family, LevelLandmarks at)
    {
        if (at.Hazards.Count == 0)
        {
            return;
        }

        Vector2 from = at.CharacterCentre;
        Vector2 near = Nearest(at.Hazards, from);
        Vector2 far = at.Hazards.MaxBy(h => Vector2.DistanceSquared(h, from));
        AddShields(family, "near", near, from);
        if (at.Hazards.Count > 1)
        {
            AddShields(family, "far", far, from);
        }
    }

    private static void AddShields(List<Candidate> family, string which, Vector2 hazard, Vector2 character)
    {
        Vector2 middle = (hazard + character) / 2;
        Vector2 along = character - hazard;
        float across = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI) + 90f;
        family.Add(Make($"shield from {which} hazard w1.5", "shield from hazard", Bar(middle, 1.5f, across)));
        family.Add(Make($"shield from {which} hazard w3", "shield from hazard", Bar(middle, 3f, across)));
        family.Add(Make($"catch under {which} hazard", "catch under hazard", Bar(hazard - new Vector2(0, 0.9f), 1.6f, 0)));
        family.Add(Make($"wall from {which} hazard", "wall from hazard", Wall(new(middle.X, middle.Y - 1.2f), 2.4f)));
        family.Add(Make($"deflector from {which} hazard +35", "deflector", Bar(middle, 2.5f, 35)));
        family.Add(Make($"deflector from {which} hazard -35", "deflector", Bar(middle, 2.5f, -35)));
    }

    private static Vector2 Nearest(IReadOnlyList<Vector2> points, Vector2 to) => points.MinBy(p => Vector2.DistanceSquared(p, to));

    private static Vector2[] Bar(Vector2 centre, float length, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        Vector2 half = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (length / 2);
        return [centre - half, centre + half];
    }

    private static Vector2[] Wall(Vector2 foot, float height) => [foot, foot + new Vector2(0, height)];

    private static Vector2[] Path(params Vector2[] corners) => corners;

    // depth < 0: a V whose point is below its ends; depth > 0: a roof whose point is above.
    private static Vector2[] Vee(Vector2 centre, float width, float depth) =>
        [centre + new Vector2(-width / 2, -depth / 2), centre + new Vector2(0, depth / 2), centre + new Vector2(width / 2, -depth / 2)];

    private static Vector2[] Dome(Vector2 centre, float radius)
    {
        var corners = new Vector2[13];
        for (int i = 0; i < corners.Length; i++)
        {
            float a = MathF.PI * (1 - (i / (float)(corners.Length - 1)));
            corners[i] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        return corners;
    }

    private static Vector2[] Wiggle(Vector2 centre, float width, float amplitude)
    {
        const int Teeth = 8;
        var corners = new Vector2[Teeth + 1];
        for (int i = 0; i <= Teeth; i++)
        {
            corners[i] = centre + new Vector2((-width / 2) + (width * i / Teeth), (i % 2 == 0 ? -1 : 1) * amplitude);
        }

        return corners;
    }

    // A tight loop that crosses itself, as a player scrawls: a fixed curve, not a random one.
    private static Vector2[] Scribble(Vector2 centre, float size)
    {
        const int Steps = 24;
        var corners = new Vector2[Steps + 1];
        for (int i = 0; i <= Steps; i++)
        {
            float t = 2 * MathF.PI * i / Steps;
            corners[i] = centre + (new Vector2(MathF.Sin(3 * t), MathF.Sin(2 * t)) * size);
        }

        return corners;
    }

    private static Candidate Make(string id, string family, Vector2[] corners) => new(id, family, Resample(corners));

    // Straight runs between the corners, one point every PointSpacing, corners kept; outside the
    // stage a point is brought back to its edge, where a finger would stop.
    private static List<Vector2> Resample(Vector2[] corners)
    {
        var points = new List<Vector2> { Clamp(corners[0]) };
        for (int i = 1; i < corners.Length; i++)
        {
            Vector2 a = corners[i - 1];
            Vector2 b = corners[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / PointSpacing));
            for (int s = 1; s <= steps; s++)
            {
                points.Add(Clamp(Vector2.Lerp(a, b, s / (float)steps)));
            }
        }

        return points;
    }

    private static Vector2 Clamp(Vector2 p) => new(
        Round(Math.Clamp(p.X, -StageHalfWidth, StageHalfWidth)),
        Round(Math.Clamp(p.Y, StageBottom, StageTop)));

    // Points kept to the millimetre, so the family reads the same wherever it is computed.
    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    private static string P(float x, float y) => $"({N(x)}, {N(y)})";

    private static string N(float v) => v.ToString("0.0##", CultureInfo.InvariantCulture);
}
