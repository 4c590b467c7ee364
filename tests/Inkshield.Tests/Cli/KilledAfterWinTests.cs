using System.Diagnostics;
using System.Text.Json;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Cli;

/// <summary>
/// A player who wins and then loses the game on the win screen (a kill, a crash, a power cut) before
/// pressing Next keeps the level unlocked at the next start.
/// </summary>
public sealed class KilledAfterWinTests : IDisposable
{
    private const string RescueSolution = """{"start": 0.5, "points": [[-1.9, -2.9], [-0.95, -2.9], [0.0, -2.9], [0.95, -2.9], [1.9, -2.9]]}""";

    private readonly string _scratch = Directory.CreateTempSubdirectory("inkshield-killed-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void A_win_killed_before_next_keeps_the_unlocked_level()
    {
        string stroke = Path.Combine(_scratch, "rescue.json");
        File.WriteAllText(stroke, RescueSolution);
        string dataDir = Path.Combine(_scratch, "data");
        string prefs = Path.Combine(dataDir, "prefs.json");

        // An hour of play without Next: the run sits on the win screen until it is killed.
        using Process game = GameCommand.Start(["simulate", "--level", "1", "--stroke", stroke, "--seconds", "3600", "--data-dir", dataDir]);
        try
        {
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60) && SavedLevel(prefs) < 1)
            {
                // The run sits on the win screen for about a second of real time: look often.
                Thread.Sleep(5);
            }

            Assert.False(game.HasExited, "the run ended before it was killed");
            game.Kill();
            game.WaitForExit(5000);
        }
        finally
        {
            GameCommand.Stop(game);
        }

        Assert.Equal(1, new PersistentStore(dataDir, new Logger(null, null)).GetInt(Config.SaveLevelKey));
    }

    // Read by hand: a store opened here would tidy the folder under the running game.
    private static int SavedLevel(string prefs)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(prefs));
            return doc.RootElement.TryGetProperty(Config.SaveLevelKey, out JsonElement level) ? level.GetInt32() : 0;
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            return 0;
        }
    }
}
