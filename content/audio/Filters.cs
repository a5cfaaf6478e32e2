/*
 * Provides the building blocks of sound synthesis: small mono filters, a reverb and a decay
 * envelope. The filters and the envelope are mutable structs: coefficients are worked out first,
 * then each per-sample call updates the struct's own delayed values. A caller must therefore step
 * one instance, not a copy, in sample order. Reverb.Run instead keeps its state in local arrays
 * and handles a whole range in one call.
 */
namespace Quillstorm.Content;

/// <summary>One-pole low-pass (and complementary high-pass).</summary>
internal struct OnePole
{
    private float _a;
    private float _z;

    public static OnePole At(double cutoffHz)
    {
        var f = new OnePole();
        f.SetCutoff(cutoffHz);
        return f;
    }

    /// <summary>
    /// Gives the share of the gap to the input closed per sample: 0 at 0 Hz, nearing 1 as the
    /// cutoff rises. _z is left alone, so the cutoff can move without a jump.
    /// </summary>
    public void SetCutoff(double cutoffHz) => _a = (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / Dsp.SampleRate));

    public float Lp(float x)
    {
        _z += _a * (x - _z);
        return _z;
    }

    /// <summary>
    /// Steps the same _z as Lp, so calling both for one sample would advance the filter twice.
    /// </summary>
    public float Hp(float x) => x - Lp(x);
}

/// <summary>RBJ biquad, transposed direct form II.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        _b0 = (float)(b0 / a0), _b1 = (float)(b1 / a0), _b2 = (float)(b2 / a0),
        _a1 = (float)(a1 / a0), _a2 = (float)(a2 / a0),
    };

    private static (double cs, double alpha) Prep(double f, double q)
    {
        // The cap keeps f below half the sample rate, where the sine reaches zero and then turns
        // negative. q is a divisor, so it must not be 0.
        double w = 2.0 * Math.PI * Math.Min(f, Dsp.SampleRate * 0.45) / Dsp.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2.0 * q));
    }

    public static Biquad LowPass(double f, double q)
    {
        var (cs, al) = Prep(f, q);
        return Make((1 - cs) / 2, 1 - cs, (1 - cs) / 2, 1 + al, -2 * cs, 1 - al);
    }

    public static Biquad HighPass(double f, double q)
    {
        var (cs, al) = Prep(f, q);
        return Make((1 + cs) / 2, -(1 + cs), (1 + cs) / 2, 1 + al, -2 * cs, 1 - al);
    }

    /// <summary>Shelf lifting (or cutting) everything above f by the given gain.</summary>
    public static Biquad HighShelf(double f, double gainDb, double q)
    {
        var (cs, al) = Prep(f, q);
        // a is the square root of the linear gain, since the response far above f comes to a * a:
        // 4 dB gives a = 1.259 and a gain of 1.585.
        double a = Math.Pow(10, gainDb / 40), sq = 2 * Math.Sqrt(a) * al;
        return Make(a * (a + 1 + (a - 1) * cs + sq), -2 * a * (a - 1 + (a + 1) * cs), a * (a + 1 + (a - 1) * cs - sq),
            a + 1 - (a - 1) * cs + sq, 2 * (a - 1 - (a + 1) * cs), a + 1 - (a - 1) * cs - sq);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(double f, double q)
    {
        var (cs, al) = Prep(f, q);
        return Make(al, 0, -al, 1 + al, -2 * cs, 1 - al);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // Order matters: _z1 needs the old _z2, which the next line overwrites.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>Trapezoidal state-variable filter; cutoff may change every sample.</summary>
internal struct Svf
{
    private double _ic1, _ic2, _a1, _a2, _a3, _k;

    public static Svf At(double cutoffHz, double q)
    {
        var s = new Svf();
        s.Set(cutoffHz, q);
        return s;
    }

    public void Set(double cutoffHz, double q)
    {
        // Tan grows without bound at half the sample rate, so the cutoff stops at 0.45 of it. Only
        // coefficients change below; _ic1 and _ic2 carry on, which allows a sweep in mid-note.
        double fc = Math.Clamp(cutoffHz, 10.0, Dsp.SampleRate * 0.45);
        double g = Math.Tan(Math.PI * fc / Dsp.SampleRate);
        _k = 1.0 / q;
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Returns the low-pass output; band-pass and high-pass through the out values.</summary>
    public float Process(float x, out float bp, out float hp)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        bp = (float)v1;
        hp = (float)(x - _k * v1 - v2);
        return (float)v2;
    }

    public float Lp(float x) => Process(x, out _, out _);

    public float Bp(float x)
    {
        Process(x, out float bp, out _);
        return bp;
    }
}

/// <summary>Small mono Schroeder/Freeverb-style reverb: four damped combs into three all-passes.</summary>
internal static class Reverb
{
    private const int C0 = 558, C1 = 594, C2 = 639, C3 = 678, A0 = 278, A1 = 221, A2 = 170;

    /// <summary>Writes dst[d0 + i] += wet * reverb(src) for i in [0, count) where the reverb has first been fed
    /// src over [from, d0) (indices taken modulo the length when wrap is set) and its output discarded.</summary>
    public static void Run(float[] src, float[] dst, int from, int d0, int count, bool wrap, float wet, float room, float damp)
    {
        float[] c0 = new float[C0], c1 = new float[C1], c2 = new float[C2], c3 = new float[C3];
        float[] a0 = new float[A0], a1 = new float[A1], a2 = new float[A2];
        int i0 = 0, i1 = 0, i2 = 0, i3 = 0, j0 = 0, j1 = 0, j2 = 0;
        float f0 = 0, f1 = 0, f2 = 0, f3 = 0;
        float keep = 1 - damp;
        int len = src.Length;
        int si = from;
        // The remainder keeps its sign in C#: from = -3 with 10 samples gives -3, then index 7.
        // Without wrap, from through d0 + count - 1 must already be valid indices.
        if (wrap)
        {
            si %= len;
            if (si < 0) si += len;
        }
        for (int n = from; n < d0 + count; n++)
        {
            float input = src[si] * 0.25f;
            float y0 = c0[i0], y1 = c1[i1], y2 = c2[i2], y3 = c3[i3];
            // Each comb's feedback passes a one-pole low-pass, so treble dies faster than bass.
            // That filter passes 0 Hz unchanged, so room must stay below 1 for the tail to fade.
            f0 = y0 * keep + f0 * damp;
            f1 = y1 * keep + f1 * damp;
            f2 = y2 * keep + f2 * damp;
            f3 = y3 * keep + f3 * damp;
            c0[i0] = input + f0 * room;
            c1[i1] = input + f1 * room;
            c2[i2] = input + f2 * room;
            c3[i3] = input + f3 * room;
            if (++i0 == C0) i0 = 0;
            if (++i1 == C1) i1 = 0;
            if (++i2 == C2) i2 = 0;
            if (++i3 == C3) i3 = 0;
            float x = y0 + y1 + y2 + y3;
            // Reading the slot before overwriting it makes the delay the full ring length.
            float b = a0[j0];
            a0[j0] = x + b * 0.5f;
            x = b - x;
            if (++j0 == A0) j0 = 0;
            b = a1[j1];
            a1[j1] = x + b * 0.5f;
            x = b - x;
            if (++j1 == A1) j1 = 0;
            b = a2[j2];
            a2[j2] = x + b * 0.5f;
            x = b - x;
            if (++j2 == A2) j2 = 0;
            if (n >= d0) dst[si] += wet * x;
            if (++si == len && wrap) si = 0;
        }
    }
}

/// <summary>Linear attack then exponential decay, advanced one sample per call (no transcendental per sample).</summary>
internal struct ArEnv
{
    private readonly int _attack;
    private readonly float _mul;
    private int _i;
    private float _v;

    public ArEnv(double attack, double tau)
    {
        // At least 1, so the first value is 0 even without an attack: the sequence is then 0, 1,
        // _mul, _mul squared.
        _attack = Math.Max(1, Dsp.Samples(attack));
        _mul = (float)Math.Exp(-Dsp.Dt / tau);
        _i = 0;
        _v = 1f;
    }

    public float Next()
    {
        // The cast applies before the division; the ramp ends one step short of 1, where the decay
        // starts.
        if (_i < _attack) return (float)_i++ / _attack;
        float v = _v;
        _v *= _mul;
        return v;
    }
}
