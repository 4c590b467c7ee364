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
    public static long OfPass(Action pass) => OfPass(() => Measure(pass));

    /// <summary>As <see cref="OfPass(Action)"/>, for a pass that counts its own bytes (leaving out a library's, say).</summary>
    public static long OfPass(Func<long> measuredPass)
    {
        long first = measuredPass();
        return first == 0 ? 0 : measuredPass();
    }

    private static long Measure(Action pass)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        pass();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
