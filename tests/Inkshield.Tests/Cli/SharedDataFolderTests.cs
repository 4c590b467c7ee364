using System.Diagnostics;
using System.Globalization;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Cli;

/// <summary>
/// Two game processes started together on one data folder: the second is turned away with one line
/// and exit 2, so the first's progress is never overwritten with the second's older copy.
/// </summary>
/// <remarks>Fifty tries in two halves that run side by side: each try is independent of the others.</remarks>
public abstract class SharedDataFolderTests : IDisposable
{
    private const int Tries = 25;

    private readonly string _scratch = Directory.CreateTempSubdirectory("inkshield-shared-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void A_second_process_on_a_folder_is_refused_and_the_first_keeps_all_its_progress()
    {
        string pipe = Write("pipe.json", LevelList.SolutionStroke("Pipe"));
        string rescue = Write("rescue.json", LevelList.SolutionStroke("Rescue"));
        string dataDir = Path.Combine(_scratch, "data");
        int refusals = 0;
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), """{"Level": 0, "NumberOpenApp": 100}""");

            // Each won with Next pressed: the level after it is unlocked and two level starts are counted.
            (int Code, string Err)[] runs = RunTogether(
                ["simulate", "--level", LevelList.NumberOf("Pipe").ToString(CultureInfo.InvariantCulture), "--stroke", pipe, "--press", "next", "--data-dir", dataDir],
                ["simulate", "--level", "1", "--stroke", rescue, "--press", "next", "--data-dir", dataDir]);

            int played = 0;
            foreach ((int code, string err) in runs)
            {
                if (code == 2)
                {
                    Assert.Matches($"^inkshield simulate: the data folder {dataDir} is in use by another inkshield process; close it, or pass another --data-dir\n$", err);
                    refusals++;
                    continue;
                }

                Assert.True(code == 0, $"try {attempt}: exit {code}: {err}");
                played++;
            }

            var store = new PersistentStore(dataDir, new Logger(null, null));
            Assert.Equal(100 + (2 * played), store.GetInt(Config.NumberOpenAppKey));
            int expectedLevel = runs[0].Code == 0 ? LevelList.NumberOf("Pipe") : 1;
            Assert.True(played > 0, $"try {attempt}: both runs were refused");
            Assert.Equal(expectedLevel, store.GetInt(Config.SaveLevelKey));
            Directory.Delete(dataDir, recursive: true);
        }

        // Started together, the runs overlapped at least once: the lock was put to the test.
        Assert.True(refusals > 0, "the two runs never overlapped");
    }

    public sealed class FirstHalf : SharedDataFolderTests
    {
    }

    public sealed class SecondHalf : SharedDataFolderTests
    {
    }

    private string Write(string name, string contents)
    {
        string path = Path.Combine(_scratch, name);
        File.WriteAllText(path, contents);
        return path;
    }

    private static (int Code, string Err)[] RunTogether(params string[][] commands)
    {
        var runs = new List<Process>();
        try
        {
            foreach (string[] args in commands)
            {
                runs.Add(GameCommand.Start(args));
            }

            return [.. runs.Select(run =>
            {
                (int code, _, string err) = GameCommand.Finish(run, TimeSpan.FromSeconds(60));
                return (code, err);
            })];
        }
        finally
        {
            foreach (Process run in runs)
            {
                GameCommand.Stop(run);
                run.Dispose();
            }
        }
    }
}
