namespace Parcel.Bench;

/// <summary>Figures of a series of timings.</summary>
static class Stats
{
    /// <summary>The nearest-rank quantile (0.5 the median, 0.99 the p99); NaN for no values.</summary>
    public static double Quantile(IReadOnlyCollection<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
