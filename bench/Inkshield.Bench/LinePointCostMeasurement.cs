using System.Diagnostics;
using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Resources;
using Inkshield.Game;

namespace Inkshield.Bench;

/// <summary>
/// How the cost of one more point grows with the stroke: the time to add a point to a line that
/// already has 1000 points over the time at 10 points. A point is the line's whole work for it (the
/// list, the renderer, a disc collider, the edge collider) and the physics world taking the new
/// shapes in at the next structural update.
/// </summary>
internal static class LinePointCostMeasurement
{
    public static readonly Goal Goal = new("<= 2.0", v => v <= 2.0);

    private const int PointsPerSample = 20;
    private const float Spacing = 0.1f;

    /// <summary>The ratio of the median costs, or null without the data folder.</summary>
    public static double? RunRatio(int rounds, out string? note)
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null)
        {
            note = "line_point_cost_ratio_1000_vs_10: no data folder with Prefabs/Line.json found above the program";
            return null;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-line-").FullName;
        try
        {
            ComponentRegistry registry = ComponentRegistry.CreateDefault();
            GameComponents.RegisterInto(registry);
            using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = dataRoot, UserDataDir = userDir, Registry = registry });
            Template template = host.Resources.LoadTemplate("Prefabs/Line");

            // Warm both paths before timing either.
            CostPerPoint(host.Runtime, template, 10);
            CostPerPoint(host.Runtime, template, 1000);

            var short10 = new double[rounds];
            var long1000 = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                short10[r] = CostPerPoint(host.Runtime, template, 10);
                long1000[r] = CostPerPoint(host.Runtime, template, 1000);
            }

            Array.Sort(short10);
            Array.Sort(long1000);
            note = null;
            return Percentile.OfSorted(long1000, 50) / Percentile.OfSorted(short10, 50);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    // Seconds per point for points added to a fresh line that already holds `existing` points.
    private static double CostPerPoint(Runtime runtime, Template template, int existing)
    {
        Scene scene = runtime.Scene;
        GameObject obj = template.Instantiate(scene);
        Line line = obj.GetComponent<Line>()!;
        line.UsePhysics(false);
        line.SetPointsMinDistance(Spacing * 0.5f);
        line.SetLineWidth(0.3f);
        for (int i = 0; i < existing; i++)
        {
            line.AddPoint(PathPoint(i));
            scene.ApplyStructuralChanges();
        }

        long start = Stopwatch.GetTimestamp();
        for (int i = existing; i < existing + PointsPerSample; i++)
        {
            line.AddPoint(PathPoint(i));
            scene.ApplyStructuralChanges();
        }

        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds / PointsPerSample;
        scene.Destroy(obj);
        scene.ApplyStructuralChanges();
        return seconds;
    }

    // Back and forth across the stage in rows, so a long stroke stays on screen.
    private static Vector2 PathPoint(int i)
    {
        const int PerRow = 80;
        int row = i / PerRow;
        int along = i % PerRow;
        float x = -4f + ((row % 2 == 0 ? along : PerRow - 1 - along) * Spacing);
        return new Vector2(x, 7f - (row * 0.2f));
    }
}
