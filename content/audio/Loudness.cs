namespace Quillstorm.Content;

/// <summary>
/// How loud a clip sounds rather than how high it peaks: the ear's weighting (a little less bass, a little more
/// presence), then the mean square over a short window. A one-shot is as loud as its loudest 100 ms; a loop is
/// heard as a whole, so it is its mean over one period.
/// </summary>
internal static class Loudness
{
    public const double WindowSeconds = 0.1;

    /// <summary>In dB relative to full scale (a full-scale square wave reads about 0).</summary>
    public static double Of(ReadOnlySpan<float> samples, bool loop)
    {
        if (samples.Length == 0) return double.NegativeInfinity;
        var weighted = Weighted(samples);
        double sum = 0;
        if (loop)
        {
            foreach (double v in weighted) sum += v;
            return Db(sum / weighted.Length);
        }
        // Clips shorter than the window count as if followed by silence: a 50 ms tick is heard as quieter than a
        // 100 ms one at the same level.
        int window = Dsp.Samples(WindowSeconds);
        double best = 0;
        for (int i = 0; i < weighted.Length; i++)
        {
            sum += weighted[i];
            if (i >= window) sum -= weighted[i - window];
            best = Math.Max(best, sum);
        }
        return Db(best / window);
    }

    private static double Db(double meanSquare) => meanSquare <= 1e-20 ? -200 : 10 * Math.Log10(meanSquare);

    /// <summary>Squared samples after the weighting filters.</summary>
    private static double[] Weighted(ReadOnlySpan<float> samples)
    {
        var shelf = Biquad.HighShelf(1500, 4, 0.71);
        var rumble = Biquad.HighPass(38, 0.5);
        var o = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float y = rumble.Process(shelf.Process(samples[i]));
            o[i] = (double)y * y;
        }
        return o;
    }
}
