namespace Inkshield.Bench;

internal static class Percentile
{
    /// <summary>The nearest-rank percentile <paramref name="p"/> (0 to 100) of values sorted ascending.</summary>
    public static double OfSorted(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
