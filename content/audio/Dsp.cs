namespace Quillstorm.Content;

/// <summary>Fork-join helper for work inside one clip. Results never depend on scheduling: every part writes only its own output.</summary>
internal static class Par
{
    /// <summary>Runs the parts one after another (for measurements).</summary>
    internal static bool Sequential { get; set; }

    public static void For(int count, Action<int> body)
    {
        if (Sequential)
        {
            for (int i = 0; i < count; i++) body(i);
            return;
        }
        Parallel.For(0, count, body);
    }
}

/// <summary>Oscillators, envelopes and buffer operations of the synthesizer. Phases are in cycles.</summary>
internal static class Dsp
{
    public const int SampleRate = 22050;
    public const double Dt = 1.0 / SampleRate;
    public const float TargetPeak = 0.8f;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[TableSize + 2];
        for (int i = 0; i < t.Length; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return t;
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    // ---- oscillators ----

    public static float Sin(double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = p * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    private static double Blep(double p, double dp)
    {
        if (p < dp)
        {
            double t = p / dp;
            return t + t - t * t - 1.0;
        }
        if (p > 1.0 - dp)
        {
            double t = (p - 1.0) / dp;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Band-limited (polyBLEP) saw; dp is the phase increment per sample.</summary>
    public static float Saw(double phase, double dp)
    {
        double p = phase - Math.Floor(phase);
        return (float)(2.0 * p - 1.0 - Blep(p, dp));
    }

    /// <summary>Band-limited square.</summary>
    public static float Square(double phase, double dp)
    {
        double p = phase - Math.Floor(phase);
        double q = p + 0.5;
        q -= Math.Floor(q);
        double v = p < 0.5 ? 1.0 : -1.0;
        return (float)(v + Blep(p, dp) - Blep(q, dp));
    }

    public static float Tri(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(4.0 * Math.Abs(p - 0.5) - 1.0);
    }

    // ---- envelopes ----

    /// <summary>Linear attack, then exponential decay with time constant tau.</summary>
    public static float Ar(double t, double attack, double tau)
    {
        if (t < 0) return 0f;
        if (t < attack) return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Gate of length dur with raised-cosine attack and release (release starts at dur).</summary>
    public static float Gate(double t, double dur, double attack, double release)
    {
        if (t < 0 || t >= dur + release) return 0f;
        double g = t < attack ? Smooth(t / attack) : 1.0;
        if (t > dur) g *= 1.0 - Smooth((t - dur) / release);
        return (float)g;
    }

    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0.0, 1.0);
        return x * x * (3.0 - 2.0 * x);
    }

    /// <summary>Gaussian bump.</summary>
    public static float Bump(double t, double center, double width)
    {
        double u = (t - center) / width;
        return (float)Math.Exp(-u * u);
    }

    // ---- buffers ----

    public static float Peak(float[] b)
    {
        float m = 0;
        foreach (float v in b) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    public static void Normalize(float[] b, float peak = TargetPeak)
    {
        float m = Peak(b);
        if (m <= 1e-9f) return;
        float g = peak / m;
        for (int i = 0; i < b.Length; i++) b[i] *= g;
    }

    public static void FadeIn(float[] b, double seconds)
    {
        int n = Math.Min(b.Length, Math.Max(1, Samples(seconds)));
        for (int i = 0; i < n; i++) b[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
    }

    public static void FadeOut(float[] b, double seconds)
    {
        int n = Math.Min(b.Length, Math.Max(1, Samples(seconds)));
        for (int i = 0; i < n; i++) b[b.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
    }

    /// <summary>Adds src into dst starting at sample offset.</summary>
    public static void Add(float[] dst, float[] src, int offset, float gain)
    {
        int n = Math.Min(src.Length, dst.Length - offset);
        for (int i = Math.Max(0, -offset); i < n; i++) dst[offset + i] += src[i] * gain;
    }

    public static void SoftClip(float[] b, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * drive) * norm;
    }

    /// <summary>Periodic wrap: everything past the loop length is added back onto the head (exact for summed voices).</summary>
    public static float[] Fold(float[] b, int length)
    {
        var o = new float[length];
        for (int i = 0; i < b.Length; i++) o[i % length] += b[i];
        return o;
    }

    /// <summary>Loop of the given length whose head is an equal-power crossfade from the tail (b[length..]) into the head.</summary>
    public static float[] CrossfadeLoop(float[] b, int length)
    {
        int fade = b.Length - length;
        var o = new float[length];
        Array.Copy(b, o, length);
        for (int i = 0; i < fade && i < length; i++)
        {
            double x = 0.5 * Math.PI * i / fade;
            o[i] = (float)(b[i] * Math.Sin(x) + b[length + i] * Math.Cos(x));
        }
        return o;
    }

    /// <summary>
    /// Renders a long noise bed as segments in parallel. render(start, count, rng) returns count samples beginning at absolute
    /// sample start (so slow modulations stay continuous); each segment gets its own seeded generator, starts early enough for its
    /// filters to settle, and is joined to the previous one with a short equal-power crossfade.
    /// </summary>
    public static float[] Segmented(int total, int segments, ulong seed, Func<int, int, Rng, float[]> render)
    {
        int xfade = Samples(0.02), settle = Samples(0.05);
        int seg = (total + segments - 1) / segments;
        var parts = new float[segments][];
        var starts = new int[segments];
        Par.For(segments, k =>
        {
            int begin = k == 0 ? 0 : Math.Max(0, k * seg - xfade - settle);
            int end = Math.Min(total, (k + 1) * seg);
            starts[k] = begin;
            parts[k] = render(begin, end - begin, new Rng(seed + 7919UL * (ulong)k));
        });
        var o = new float[total];
        for (int k = 0; k < segments; k++)
        {
            float[] p = parts[k];
            int begin = starts[k];
            int from = k == 0 ? 0 : k * seg - xfade;
            for (int i = Math.Max(from, begin); i < begin + p.Length; i++)
            {
                float v = p[i - begin];
                if (k > 0 && i < k * seg)
                {
                    double x = 0.5 * Math.PI * (i - from) / xfade;
                    o[i] = (float)(o[i] * Math.Cos(x) + v * Math.Sin(x));
                }
                else
                {
                    o[i] = v;
                }
            }
        }
        return o;
    }

    /// <summary>Feedback echo in place.</summary>
    public static void Echo(float[] b, double delay, float feedback)
    {
        int d = Samples(delay);
        for (int i = d; i < b.Length; i++) b[i] += b[i - d] * feedback;
    }

    /// <summary>Adds reverb in place. Circular: the loop is treated as periodic; it is cut into chunks rendered in parallel,
    /// each reverb primed with the 1 s of input before its chunk (wrapping round), so the loop's wrap stays seamless.</summary>
    public static void AddReverb(float[] b, float wet, float room = 0.82f, float damp = 0.35f, bool circular = false)
    {
        var dry = (float[])b.Clone();
        if (!circular)
        {
            Quillstorm.Content.Reverb.Run(dry, b, 0, 0, b.Length, false, wet, room, damp);
            return;
        }
        int prime = Samples(1.0);
        int chunk = Samples(4.0);
        int chunks = (b.Length + chunk - 1) / chunk;
        Par.For(chunks, k =>
        {
            int d0 = k * chunk;
            int count = Math.Min(chunk, b.Length - d0);
            Quillstorm.Content.Reverb.Run(dry, b, d0 - prime, d0, count, true, wet, room, damp);
        });
    }

    /// <summary>One-shot finish: click-free fades and peak normalisation.</summary>
    public static float[] FinishOneShot(float[] b, double fadeIn = 0.003, double fadeOut = 0.02)
    {
        FadeIn(b, fadeIn);
        FadeOut(b, fadeOut);
        Normalize(b);
        return b;
    }
}
