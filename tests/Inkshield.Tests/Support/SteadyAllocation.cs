namespace Inkshield.Tests.Support;

/// <summary>What steady play allocates on the test's thread, apart from the runtime's one-off work.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// The bytes a pass of <paramref name="pass"/> allocates on this thread. An allocation the code
    /// makes on every pass, or one that grows with play (a list doubling), shows in a second pass as
    /// in the first. Work of the runtime's own that lands on this thread once, in the first seconds
    /// of a full run with every collection starting at once, does not come back: a first pass that
    /// allocated is measured again, and the second pass is the figure.
    /// </summary>
    public static long OfPass(Action pass)
    {
        long first = Measure(pass);
        return first == 0 ? 0 : Measure(pass);
    }

    private static long Measure(Action pass)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        pass();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
