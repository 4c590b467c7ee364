using System.Diagnostics;
using Inkshield;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>
/// Every shipped level, those that spawn or change in steady play included (a hive's bees, a
/// target's burst, a spider's catch, a bomb's blast, a button's door), played with its solution as a
/// player plays them, one after another after the launch: from the frame after the stroke's release
/// to the verdict, frames allocate nothing outside the physics library's own step. Each level is
/// played once first, as a player has already played the levels before, so that what a process
/// makes once (its code, the caches of a first load) is not counted; a play that allocated is played
/// again (<see cref="SteadyAllocation"/>).
/// </summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    private const int SteadyFrames = 600;

    private readonly string _userDir = Directory.CreateTempSubdirectory("inkshield-steady-").FullName;

    public void Dispose() => Directory.Delete(_userDir, recursive: true);

    [Fact]
    public void Every_shipped_level_allocates_nothing_from_the_release_to_the_verdict()
    {
        NoFaults(SecondPlays(LevelList.Names, f => f.Solution, offersTryAgain: false));
    }

    [Fact]
    public void A_goal_level_left_still_by_a_miss_allocates_nothing_while_it_watches_for_stillness()
    {
        NoFaults(SecondPlays(["Destroy", "Pop", "RabbitHole", "Plug"], f => f.Miss, offersTryAgain: true));
    }

    // Every level that allocated is named, not the first few only, so one run lists all there is to mend.
    private static void NoFaults(List<string> faults) =>
        Assert.True(faults.Count == 0, $"{faults.Count} faults: {string.Join(", ", faults)}");

    /// <summary>Plays each level twice with its chosen stroke; what the second play allocated, or failed to offer, per level.</summary>
    private List<string> SecondPlays(IReadOnlyList<string> names, Func<SolutionFile, Stroke> pick, bool offersTryAgain)
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = data, UserDataDir = _userDir, Registry = GameRegistry.Create() });
        Runtime runtime = host.Runtime;
        Boot(runtime);
        runtime.Store.SetInt(GameController.RateUsKey, 1);
        string[] levels = LoadingController.instances!.levels;

        var faults = new List<string>();
        foreach (string name in names)
        {
            int index = Array.IndexOf(levels, name);
            Assert.True(index >= 0, $"{name} is not in the level list");
            Stroke stroke = pick(SolutionFile.Load(SolutionFile.PathOf(data, name)));
            Play(host, index, stroke);
            long bytes = SteadyAllocation.OfPass(() => Play(host, index, stroke));
            if (bytes != 0)
            {
                faults.Add($"{name}: {bytes} B");
            }

            if (offersTryAgain && GameController.instances!.btnTryAgain is not { ActiveSelf: true })
            {
                faults.Add($"{name}: Try again not offered");
            }
        }

        return faults;
    }

    /// <summary>One attempt; the bytes its steady frames allocated outside the library's step.</summary>
    private static long Play(HeadlessHost host, int index, Stroke solution)
    {
        Runtime runtime = host.Runtime;
        host.Pointer.Down = false;
        Config.levelIndex = index;
        runtime.LoadSceneNow(GameController.GameScene);
        var stroke = new StrokeDriver(runtime, host.Pointer, solution);
        long total = 0;
        int afterRelease = 0;
        for (int frame = 0; afterRelease <= SteadyFrames; frame++)
        {
            stroke.BeforeFrame(frame * (double)HeadlessHost.FrameTime);
            afterRelease += stroke.Finished ? 1 : 0;

            // The frame of the release still ends the stroke: the line becomes a body then. Steady
            // play lasts until a verdict or the offer to try again.
            bool steady = afterRelease > 1 && GameController.instances is not { isGameOver: true } and not { btnTryAgain.ActiveSelf: true };
            long library = runtime.Scene.Physics.LibraryAllocations.StepBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(HeadlessHost.FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (runtime.Scene.Physics.LibraryAllocations.StepBytes - library);
            if (steady && GameController.instances is not { isGameOver: true } and not { btnTryAgain.ActiveSelf: true })
            {
                total += bytes;
            }
        }

        return total;
    }

    private static void Boot(Runtime runtime)
    {
        GameLaunch.Begin(runtime, level: null);
        var clock = Stopwatch.StartNew();
        while (runtime.Scene.Name == GameLaunch.FirstScene)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the launch opened no scene");
            runtime.Frame(HeadlessHost.FrameTime);
            Thread.Sleep(1);
        }
    }
}
