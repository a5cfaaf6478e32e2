using Raylib_cs;
using EngineColor = Quillstorm.Engine.Color;

namespace Quillstorm.Desktop.Backend;

/// <summary>Small shared pieces of the raylib backend.</summary>
internal static class Gfx
{
    /// <summary>Raylib draw calls issued since the frame began (meshes, instanced batches, shapes, text, UI quads).</summary>
    public static int DrawCalls;

    public static Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static System.Numerics.Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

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
