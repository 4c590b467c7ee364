using Inkshield.Soak;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Game;

/// <summary>
/// A short soak: a few dozen attempts over the shipped levels in one launch, through the game's
/// buttons. The full one (2,000 attempts) is the tools/Inkshield.Soak program.
/// </summary>
[Collection(ProcessMemoryCollection.Name)]
public sealed class SoakTests
{
    [Fact]
    public void Forty_attempts_in_one_launch_lose_nothing_and_leave_nothing_growing()
    {
        var options = new SoakOptions
        {
            DataRoot = Path.Combine(AppContext.BaseDirectory, "data"),
            Attempts = 40,
            WarmupAttempts = 10,
        };

        SoakReport report = new SoakRunner(options).Run();

        Assert.True(report.Passed, report.Describe());

        // The run went every way out of an attempt, over many levels, and was measured each time.
        Assert.All(["next", "restart", "menu", "level cell", "retry after a loss", "rate prompt: later"], way => Assert.True(report.Actions.GetValueOrDefault(way) > 0, way + " never taken"));
        Assert.True(report.Snapshots.Select(s => s.Level).Distinct().Count() >= 20, report.Describe());
        Assert.All(report.Snapshots, s => Assert.True(s.ManagedBytes > 0 && s.Objects > 0));
    }
}
