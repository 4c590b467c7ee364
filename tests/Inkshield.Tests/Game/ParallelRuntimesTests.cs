/*
 * Checks that games sharing a process do not disturb each other, whether they run on separate
 * threads or take turns on one. The threaded test first plays eight levels in sequence as a
 * baseline, then plays them again at the same time and compares the results as text. Simulate
 * produces that text from a level's stored solution, and FirstDifference cuts out the part where
 * two texts part ways. The single-thread test writes to static fields and checks that the values
 * follow the game whose frame ran last.
 */
using System.Text;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Diagnostics;
using Inkshield.Game;
using Inkshield.Simulation;

namespace Inkshield.Tests.Game;

/// <summary>
/// Runtimes side by side in one process share nothing: each plays exactly as it would alone.
/// </summary>
public sealed class ParallelRuntimesTests
{
    private const int Runtimes = 8;

    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    [Fact]
    public void Eight_runtimes_on_eight_threads_each_play_their_level_as_it_plays_alone()
    {
        // A run of a single frame is enough here, since only the level list of its result is used.
        IReadOnlyList<string> list = new SimulationRunner(new SimulationOptions { Seconds = HeadlessHost.FrameTime }, s_dataRoot).Run().LevelList;
        Assert.True(list.Count >= Runtimes, $"the level list has only {list.Count} levels");

        // Spread over the list, so the runs meet different rule sets and hazards.
        int[] levels = Enumerable.Range(0, Runtimes).Select(i => 1 + (i * (list.Count - 1) / (Runtimes - 1))).ToArray();
        // The baseline is finished before any thread starts, so nothing runs beside it.
        string[] alone = levels.Select(level => Simulate(level, list[level - 1])).ToArray();

        string[] together = new string[Runtimes];
        Exception?[] failed = new Exception?[Runtimes];
        // Holds the threads until all eight have arrived, so that their runs overlap instead of
        // following one another.
        using var start = new Barrier(Runtimes);
        Thread[] threads = Enumerable.Range(0, Runtimes).Select(i => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                together[i] = Simulate(levels[i], list[levels[i] - 1]);
            }
            catch (Exception e)
            {
                // An exception that left the thread would end the whole test process, so it is
                // kept in the thread's own slot and asserted after the joins.
                failed[i] = e;
            }
        })).ToArray();
        // All threads must be started before the first join: the barrier waits for eight, so
        // joining earlier would block forever.
        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        for (int i = 0; i < Runtimes; i++)
        {
            // Checked first, because a failed run leaves its text null. Requiring a win in the
            // baseline keeps two equally broken runs from passing as equal.
            Assert.Null(failed[i]);
            Assert.Contains("\"outcome\":\"win\"", alone[i]);
            Assert.True(alone[i] == together[i], $"level {levels[i]} \"{list[levels[i] - 1]}\" played beside seven others differs from its run alone:\n{FirstDifference(alone[i], together[i])}");
        }
    }

    [Fact]
    public void Two_games_on_one_thread_each_read_their_own_statics_in_their_own_frames()
    {
        using var first = new GameFixture();
        first.Launch(2);
        using var second = new GameFixture();
        second.Launch(1);
        // The second game ran last, so this lands in its statics: the first game still reads 0
        // after its own frame, and the 5 comes back with the second game's next frame.
        Bee.playerIndex = 5;

        first.Frames(1);
        Assert.Equal(1, Config.levelIndex);
        Assert.Same(first.Controller, GameController.instances);
        Assert.Equal(0, Bee.playerIndex);
        Config.levelIndex = 3;

        second.Frames(1);
        Assert.Equal(0, Config.levelIndex);
        Assert.Same(second.Controller, GameController.instances);
        Assert.Equal(5, Bee.playerIndex);
        Assert.NotEqual(first.Controller.levelController!.levelName, second.Controller.levelController!.levelName);

        first.Frames(1);
        Assert.Equal(3, Config.levelIndex);
    }

    // The level with its solution, as validate plays it, to the verdict, written as simulate prints
    // it. The launch before the level runs on the wall clock, as on a device, so of its events only
    // the order counts; from the level's first frame on, every event, time and value must match.
    private static string Simulate(int level, string name)
    {
        // The time limit allows a frame for each point of the stroke and one more, then ten
        // seconds for the outcome; the verdict normally ends the run sooner.
        SolutionFile solutions = SolutionFile.Load(SolutionFile.PathOf(s_dataRoot, name));
        Stroke stroke = solutions.Solution;
        var options = new SimulationOptions
        {
            Level = level,
            Stroke = stroke,
            Seconds = stroke.Start + ((stroke.Points.Count + 1) * HeadlessHost.FrameTime) + 10,
            StopAtVerdict = true,
        };
        SimulationResult result = new SimulationRunner(options, s_dataRoot).Run();
        var launch = new StringBuilder();
        var played = new List<TraceEvent>();
        foreach (TraceEvent e in result.Events)
        {
            // Negative times mark the launch, from which kind and name are kept but the time is
            // dropped.
            if (e.Time < 0)
            {
                launch.Append(e.Kind).Append(' ').Append(e.Name).Append('\n');
            }
            else
            {
                played.Add(e);
            }
        }

        // The launch lines go in front of the JSON, so one string comparison covers both the order
        // of the launch and the exact play.
        return launch + ResultWriter.ToJson(new SimulationResult
        {
            Level = result.Level,
            Mode = result.Mode,
            Outcome = result.Outcome,
            DecidedAt = result.DecidedAt,
            StrokeEndedAt = result.StrokeEndedAt,
            Events = played,
            Config = result.Config,
            LevelList = result.LevelList,
        });
    }

    /// <summary>
    /// Shows up to 200 characters either side of the first mismatch: at position 50 the excerpt
    /// runs from 0 to 250. If one text is the start of the other, the mismatch is at the shorter
    /// one's end, so both slices stay in range.
    /// </summary>
    private static string FirstDifference(string expected, string actual)
    {
        int at = 0;
        while (at < expected.Length && at < actual.Length && expected[at] == actual[at])
        {
            at++;
        }

        int from = Math.Max(0, at - 200);
        return $"alone:    …{expected[from..Math.Min(expected.Length, at + 200)]}\ntogether: …{actual[from..Math.Min(actual.Length, at + 200)]}";
    }
}
