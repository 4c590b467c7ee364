using System.Diagnostics;
using System.Globalization;
using System.Text;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Game;

namespace Inkshield.Bench;

/// <summary>
/// The heaviest swarm a level could hold: 200 bees homing on two pups, each bee casting its line of
/// sight every physics step, some of them blocked by a ledge and detouring by a lookout. The level
/// is played through the real "Loading" and "Game" scenes; frames are 0.02 s long, so each frame
/// takes exactly one physics step, and a step's figure is the whole frame around it.
/// </summary>
/// <remarks>
/// Only the homing part of each attempt is timed: from 0.6 s (the drift is over and every bee has
/// a target) until the first bee reaches a pup, which starts the pup's fail sequence.
/// Each round reloads the "Game" scene, so the same 200 bees set off again.
/// </remarks>
internal static class BeeSwarmMeasurement
{
    public static readonly Goal StepGoal = new("<= 2", v => v <= 2);
    public static readonly Goal AllocationGoal = new("= 0", v => v == 0);

    public const int BeeCount = 200;

    private const float StepSeconds = 0.02f;
    private const int DriftSteps = 30;

    public static BeeSwarmResult? Run(int rounds, out string? note)
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null)
        {
            note = "bees200_step_ms: no data folder with Scenes/Game.json found above the program";
            return null;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-bees-").FullName;
        try
        {
            return Measure(dataRoot, userDir, rounds, out note);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    private static BeeSwarmResult? Measure(string dataRoot, string userDir, int rounds, out string? note)
    {
        ComponentRegistry registry = ComponentRegistry.CreateDefault();
        GameComponents.RegisterInto(registry);
        using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = dataRoot, UserDataDir = userDir, Registry = registry });
        Runtime runtime = host.Runtime;

        string levelFile = Path.Combine(userDir, "LevelSwarm.json");
        File.WriteAllText(levelFile, SwarmLevel());
        LevelTemplates.Replace(runtime, 0, host.Resources.LoadTemplateFile(levelFile));
        LaunchBoot.Run(host);
        Config.levelIndex = 0;

        var stepMs = new List<double>();
        long bytes = 0;
        long libraryBytes = 0;
        long timedSteps = 0;
        int homingBees = 0;
        for (int round = -1; round < rounds; round++)
        {
            runtime.LoadSceneNow("Game");
            for (int i = 0; i < DriftSteps; i++)
            {
                runtime.Frame(StepSeconds);
            }

            homingBees = CountHoming(runtime);
            var pups = new List<Player>();
            runtime.Scene.FindObjectsOfType(pups);
            while (!AnyHit(pups) && stepMs.Count < (round + 2) * 400)
            {
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long libraryBefore = runtime.Scene.Physics.LibraryAllocations.StepBytes;
                long start = Stopwatch.GetTimestamp();
                runtime.Frame(StepSeconds);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                long library = runtime.Scene.Physics.LibraryAllocations.StepBytes - libraryBefore;
                if (round >= 0 && !AnyHit(pups))
                {
                    stepMs.Add(ms);
                    bytes += allocated;
                    libraryBytes += library;
                    timedSteps++;
                }
            }
        }

        if (timedSteps == 0)
        {
            note = "bees200_step_ms: the swarm level was decided before any homing step could be timed";
            return null;
        }

        double[] sorted = stepMs.ToArray();
        Array.Sort(sorted);
        note = null;
        return new BeeSwarmResult(
            Percentile.OfSorted(sorted, 50),
            Percentile.OfSorted(sorted, 99),
            (bytes - libraryBytes) / (double)timedSteps,
            libraryBytes / (double)timedSteps,
            timedSteps,
            homingBees);
    }

    // A hit starts the pup's fail sequence: the homing is over, and the level is about to be decided.
    private static bool AnyHit(List<Player> pups)
    {
        foreach (Player pup in pups)
        {
            if (pup.isGameOver)
            {
                return true;
            }
        }

        return false;
    }

    private static int CountHoming(Runtime runtime)
    {
        var bees = new List<Bee>();
        runtime.Scene.FindObjectsOfType(bees);
        int homing = 0;
        foreach (Bee bee in bees)
        {
            if (bee.isAttack)
            {
                homing++;
            }
        }

        return homing;
    }

    /// <summary>Two pups on the ground, a ledge over the left one, a lookout, and 200 bees in rows above.</summary>
    private static string SwarmLevel()
    {
        var s = new StringBuilder();
        s.Append("""
            {"objects": [{"name": "LevelSwarm",
              "components": [{"type": "LevelController", "levelName": "Swarm", "gameMode": "Rescue"}],
              "children": [
                {"name": "Ground", "tag": "ground", "layer": "Ground", "position": [0, -7], "components": [{"type": "BoxCollider2D", "size": [9, 0.8]}]},
                {"name": "Ledge", "tag": "ground", "layer": "Ground", "position": [-2.5, -3.5], "components": [{"type": "BoxCollider2D", "size": [3, 0.3]}]},
                {"template": "Prefabs/Pup", "position": [-2.5, -5.75]},
                {"template": "Prefabs/Pup", "position": [2.5, -5.75]},
                {"name": "Lookout", "position": [0, -5], "components": [{"type": "PoinSeePlayer"}]}
            """);
        const int columns = 20;
        for (int i = 0; i < BeeCount; i++)
        {
            float x = -3.99f + 0.42f * (i % columns);
            float y = 0.5f + 0.55f * (i / columns);
            s.Append(CultureInfo.InvariantCulture, $",\n    {{\"template\": \"Prefabs/Bee\", \"position\": [{x:0.###}, {y:0.###}]}}");
        }

        s.Append("]}]}");
        return s.ToString();
    }
}
