namespace Quillstorm.Desktop.Backend;

/// <summary>Median and 99th percentile of frame times.</summary>
public static class FrameStatistics
{
    public static (double Median, double P99) Summarise(IReadOnlyList<double> milliseconds)
    {
        ArgumentNullException.ThrowIfNull(milliseconds);
        if (milliseconds.Count == 0) return (0, 0);
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
        // Nearest rank: the smallest time that at least 99% of frames did not exceed.
        int rank = (int)Math.Ceiling(0.99 * n);
        return (median, sorted[Math.Clamp(rank - 1, 0, n - 1)]);
    }
}
