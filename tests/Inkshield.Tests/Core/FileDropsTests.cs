/*
 * Overfills the queue of dropped paths and drains it, expecting the earliest ones back in order.
 */
using Inkshield.Engine.Input;

namespace Inkshield.Tests.Core;

public sealed class FileDropsTests
{
    [Fact]
    public void Drops_wait_in_order_until_taken_and_a_flood_past_the_bound_is_ignored()
    {
        var drops = new FileDrops();
        // Six reports go past the bound; the newest are lost, not the oldest, so the paths taken
        // are 0 to MaxPending - 1.
        for (int i = 0; i < FileDrops.MaxPending + 6; i++)
        {
            drops.Report($"/levels/{i}.json");
        }

        Assert.Equal(FileDrops.MaxPending, drops.Pending);
        var taken = new List<string>();
        while (drops.TryTake(out string path))
        {
            taken.Add(path);
        }

        Assert.Equal(Enumerable.Range(0, FileDrops.MaxPending).Select(i => $"/levels/{i}.json"), taken);
        Assert.Throws<ArgumentException>(() => drops.Report(""));
    }
}
