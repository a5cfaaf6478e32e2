/*
 * Synthesises notes and percussion and adds them into a caller's buffer, so calls may overlap in
 * time. Each voice turns its start time into a sample index, then runs its oscillators, filters
 * and envelopes once per sample, or once per four samples for the sources in Bass and Pad. Samples
 * before the buffer's start are computed but not written, so a note that begins early keeps its
 * phase and decay. Calls share only the read-only FluteTable and any Rng passed in, so their order
 * affects the noise.
 */
namespace Quillstorm.Content;

/// <summary>Musical voices that add one note into a buffer at a time in seconds.</summary>
internal static class Instruments
{
    private const double Dt = Dsp.Dt;

    private static int Start(double t0) => (int)Math.Round(t0 * Dsp.SampleRate);

    /// <summary>Karplus-Strong plucked string (harp, lute). tau: decay time constant of the fundamental.</summary>
    public static void Pluck(float[] buf, double t0, double freq, double dur, float amp, Rng rng, double tau = 0.8, double bright = 0.5)
    {
        int s0 = Start(t0);
        int n = Dsp.Samples(dur + 0.06);
        // The average of a and b below delays the loop by another half sample, taken off here. A
        // period of 100.8 samples gives di = 100 and fr = 0.3; a reads 100.3 back, b 101.3, and
        // their mean is 100.8.
        double delay = Dsp.SampleRate / freq - 0.5;
        int di = (int)delay;
        float fr = (float)(delay - di);
        // r2 trails w by di + 2 slots, so the ring must be longer than that. di must be at least
        // 1, or r0 would start outside the ring.
        int size = di + 4;
        var ring = new float[size];
        // Loss per trip round the loop: tau * freq trips leave 1/e. 200 Hz and 0.8 s make 160
        // trips at about 0.9938 each.
        float g = (float)Math.Exp(-1.0 / (tau * freq));
        var pick = OnePole.At(600 + bright * 7000);
        int w = 0;
        int r0 = size - di, r1 = r0 - 1, r2 = r0 - 2;
        int release = Dsp.Samples(0.06);
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) break;
            // Noise fills just the first period; after that the string feeds only on its own echo.
            float e = i < di ? pick.Lp(rng.Bipolar()) : 0f;
            float y1 = ring[r1];
            float a = ring[r0] * (1 - fr) + y1 * fr;
            float b = y1 * (1 - fr) + ring[r2] * fr;
            float y = e + g * 0.5f * (a + b);
            ring[w] = y;
            w = w + 1 == size ? 0 : w + 1;
            r0 = r0 + 1 == size ? 0 : r0 + 1;
            r1 = r1 + 1 == size ? 0 : r1 + 1;
            r2 = r2 + 1 == size ? 0 : r2 + 1;
            float env = i > n - release ? (float)(n - i) / release : 1f;
            if (idx >= 0) buf[idx] += y * amp * env;
        }
    }

    /// <summary>Breathy flute: sine plus a little octave, delayed vibrato and breath noise.</summary>
    public static void Flute(float[] buf, double t0, double freq, double dur, float amp, Rng rng)
    {
        int s0 = Start(t0);
        int n = Dsp.Samples(dur + 0.15);
        double ph = rng.NextDouble();
        var breath = Svf.At(freq * 2, 2.0);
        var chiff = new ArEnv(0.01, 0.08);
        float[] table = FluteTable;
        double inc = freq * Dt;
        float env = 0;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) break;
            // Vibrato and gate move slowly, so one update per 16 samples is enough; i = 0 sets
            // both before their first use.
            if ((i & 15) == 0)
            {
                double t = i * Dt;
                inc = freq * (1.0 + 0.006 * Math.Min(1.0, t / 0.35) * Dsp.Sin(5.2 * t)) * Dt;
                env = Dsp.Gate(t, dur, 0.06, 0.15);
            }
            ph += inc;
            if (ph >= 1) ph -= 1;
            double x = ph * TableSize;
            int k = (int)x;
            float tone = table[k] + (table[k + 1] - table[k]) * (float)(x - k);
            float air = breath.Bp(rng.Bipolar()) * (0.25f + 0.6f * chiff.Next());
            if (idx >= 0) buf[idx] += (tone + air) * env * amp;
        }
    }

    private const int TableSize = 2048;
    private static readonly float[] FluteTable = BuildTable([1.0, 0.18, 0.05]);

    private static float[] BuildTable(double[] harmonics)
    {
        // Entry 2048 repeats entry 0, so interpolation can read k + 1 at the end of the period
        // without wrapping.
        var t = new float[TableSize + 2];
        for (int i = 0; i < t.Length; i++)
        {
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin(2 * Math.PI * (h + 1) * i / TableSize);
            t[i] = (float)v;
        }
        return t;
    }

    /// <summary>Brass: two detuned band-limited saws through a low-pass that opens with the envelope.</summary>
    public static void Brass(float[] buf, double t0, double freq, double dur, float amp, double brightness = 1.0)
    {
        int s0 = Start(t0);
        int n = Dsp.Samples(dur + 0.15);
        double p1 = 0, p2 = 0.3;
        // Has zero coefficients until Set runs at i = 0, ahead of the first Lp.
        var f1 = new Svf();
        var scoop = new ArEnv(0, 0.02);
        var open = new ArEnv(0, 0.5);
        float env = 0;
        double vib = 1;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) break;
            double t = i * Dt;
            // Both envelopes advance on every sample, though op is read only on each sixteenth;
            // otherwise its decay would run 16 times too slow.
            float op = open.Next();
            float sc = scoop.Next();
            if ((i & 15) == 0)
            {
                env = Dsp.Gate(t, dur, 0.035, 0.12);
                vib = 1.0 + 0.004 * Math.Min(1.0, Math.Max(0, t - 0.15) / 0.3) * Dsp.Sin(5.5 * t);
            }
            // From the second sample on, the scoop holds the pitch 2% flat and lets it rise with a
            // 20 ms time constant.
            double fq = freq * vib * (1.0 - 0.02 * sc);
            double d1 = fq * Dt, d2 = fq * 1.004 * Dt;
            p1 += d1;
            p2 += d2;
            float x = 0.5f * (Dsp.Saw(p1, d1) + Dsp.Saw(p2, d2));
            // Needs env from the block above. The cutoff follows the pitch: with brightness and
            // env at 1 it falls from 8.2 towards 3.2 times fq as op decays.
            if ((i & 15) == 0) f1.Set(fq * (1.2 + brightness * (2.0 + 5.0 * env * op)), 0.9);
            float y = f1.Lp(x);
            if (idx >= 0) buf[idx] += y * env * amp;
        }
    }

    /// <summary>Round bass: triangle with a touch of saw, low-passed. Rendered at quarter rate (it is all below 1 kHz) and interpolated.</summary>
    public static void Bass(float[] buf, double t0, double freq, double dur, float amp, double saw = 0.3)
    {
        const int Q = 4;
        int s0 = Start(t0);
        int n = Dsp.Samples(dur + 0.08) / Q;
        double inc = freq * Dt * Q;
        double ph = 0;
        var lp = OnePole.At(freq * 5 / Q);
        float kTri = (float)(1 - saw), kSaw = (float)saw;
        float punchMul = (float)Math.Exp(-Dt * Q / 0.15), punch = 1f;
        float prev = 0;
        // Pass j fills the four samples between values j - 1 and j, so pass 0 writes nothing and
        // the extra pass n ramps the last value down to 0.
        for (int j = 0; j <= n; j++)
        {
            float v = 0;
            if (j < n)
            {
                double t = j * Dt * Q;
                ph += inc;
                if (ph >= 1) ph -= 1;
                float tri = (float)(ph < 0.5 ? 4 * ph - 1 : 3 - 4 * ph);
                float sw = (float)(2 * ph - 1);
                float env = Dsp.Gate(t, dur, 0.008, 0.08) * (0.7f + 0.3f * punch);
                punch *= punchMul;
                v = lp.Lp(tri * kTri + sw * kSaw) * env * amp;
            }
            int baseIdx = s0 + (j - 1) * Q;
            if (j > 0)
            {
                for (int m = 0; m < Q; m++)
                {
                    int idx = baseIdx + m;
                    // With prev = 0.2 and v = 0.6 this adds 0.2, 0.3, 0.4 and 0.5; the next pass
                    // begins with 0.6.
                    if (idx >= 0 && idx < buf.Length) buf[idx] += prev + (v - prev) * (m / (float)Q);
                }
            }
            prev = v;
        }
    }

    /// <summary>Soft pad: each note two detuned triangles and a quiet saw, slow envelope, low-passed.
    /// Rendered at quarter rate (all content is below 1.5 kHz) and interpolated.</summary>
    public static void Pad(float[] buf, double t0, double[] freqs, double dur, float amp)
    {
        const int Q = 4;
        int s0 = Start(t0);
        int n = Dsp.Samples(dur + 0.6) / Q;
        int voices = freqs.Length * 2;
        var phases = new double[voices];
        var incs = new double[voices];
        for (int k = 0; k < freqs.Length; k++)
        {
            incs[2 * k] = freqs[k] * 0.997 * Dt * Q;
            incs[2 * k + 1] = freqs[k] * 1.003 * Dt * Q;
            phases[2 * k + 1] = 0.37 * k;
        }
        var lp = OnePole.At(1400);
        var lp2 = OnePole.At(1400);
        // Shares amp among the notes and their two triangles, so a bigger chord does not peak
        // higher; freqs must hold at least one note.
        float per = amp / freqs.Length * 0.5f;
        float prev = 0;
        for (int j = 0; j <= n; j++)
        {
            float v = 0;
            if (j < n)
            {
                double t = j * Dt * Q;
                float env = Dsp.Gate(t, dur, 0.35, 0.6);
                double x = 0;
                for (int k = 0; k < voices; k++)
                {
                    double p = phases[k] + incs[k];
                    if (p >= 1) p -= 1;
                    phases[k] = p;
                    x += p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
                    if ((k & 1) == 0) x += 0.3 * (2 * p - 1);
                }
                v = (float)x * env * per;
            }
            if (j > 0)
            {
                int baseIdx = s0 + (j - 1) * Q;
                for (int m = 0; m < Q; m++)
                {
                    int idx = baseIdx + m;
                    // These filters run at the full rate, after interpolation, and so also soften
                    // its corners. They must see samples outside the buffer too, or their state
                    // would skip.
                    float y = lp2.Lp(lp.Lp(prev + (v - prev) * (m / (float)Q)));
                    if (idx >= 0 && idx < buf.Length) buf[idx] += y;
                }
            }
            prev = v;
        }
    }

    /// <summary>Bell / chime: a strong fundamental with weak, faster-decaying partials.</summary>
    public static void Chime(float[] buf, double t0, double freq, double tau, float amp, double brightness = 1.0)
    {
        int s0 = Start(t0);
        // Five time constants leave exp(-5), under 1% of the level. A note starting past the
        // buffer's end makes n zero or negative, and the loop does not run.
        int n = Math.Min(Dsp.Samples(tau * 5), buf.Length - s0);
        var e1 = new ArEnv(0.002, tau);
        var e2 = new ArEnv(0.002, tau * 0.45);
        var e3 = new ArEnv(0.002, tau * 0.2);
        var e4 = new ArEnv(0.001, tau * 0.08);
        float b2 = (float)(0.25 * brightness), b3 = (float)(0.12 * brightness), b4 = (float)(0.08 * brightness);
        for (int i = 0; i < n; i++)
        {
            double t = i * Dt;
            // Phase can come straight from time because the pitch is fixed. The 3.01 and 4.2 below
            // lie off the harmonic series, which gives the bell colour.
            double p = freq * t;
            float v = Dsp.Sin(p) * e1.Next() + b2 * Dsp.Sin(2.0 * p) * e2.Next()
                + b3 * Dsp.Sin(3.01 * p) * e3.Next() + b4 * Dsp.Sin(4.2 * p) * e4.Next();
            if (s0 + i >= 0) buf[s0 + i] += v * amp;
        }
    }

    /// <summary>Kick / frame drum: sine with a falling pitch.</summary>
    public static void Drum(float[] buf, double t0, double fHigh, double fLow, double tau, float amp, Rng rng, float noise = 0.2f)
    {
        int s0 = Start(t0);
        int n = Math.Min(Dsp.Samples(tau * 4.6), buf.Length - s0);
        double ph = 0;
        var lp = OnePole.At(2500);
        var body = new ArEnv(0.002, tau);
        var hit = new ArEnv(0.001, 0.02);
        var drop = new ArEnv(0, 0.03);
        // The hit has decayed to under 1% by 0.1 s, so the noise stops there; this length also
        // limits how many values are drawn from rng.
        int hitN = Dsp.Samples(0.1);
        for (int i = 0; i < n; i++)
        {
            // The pitch changes with each sample, so it is summed into ph. With fHigh = 150 and
            // fLow = 50 it is near 87 Hz after 30 ms.
            double f = fLow + (fHigh - fLow) * drop.Next();
            ph += f * Dt;
            float v = Dsp.Sin(ph) * body.Next();
            if (i < hitN) v += noise * lp.Lp(rng.Bipolar()) * hit.Next();
            if (s0 + i >= 0) buf[s0 + i] += v * amp;
        }
    }

    /// <summary>Snare / clap: band-passed noise with a short body tone.</summary>
    public static void Snare(float[] buf, double t0, float amp, Rng rng)
    {
        int s0 = Start(t0);
        int n = Math.Min(Dsp.Samples(0.25), buf.Length - s0);
        var bp = Biquad.BandPass(1800, 0.8);
        var e1 = new ArEnv(0.001, 0.06);
        var e2 = new ArEnv(0.001, 0.04);
        for (int i = 0; i < n; i++)
        {
            double t = i * Dt;
            float v = bp.Process(rng.Bipolar()) * e1.Next() * 1.6f + Dsp.Sin(190 * t) * e2.Next() * 0.5f;
            if (s0 + i >= 0) buf[s0 + i] += v * amp;
        }
    }

    /// <summary>Shaker: short high-passed noise.</summary>
    public static void Shaker(float[] buf, double t0, float amp, Rng rng)
    {
        int s0 = Start(t0);
        int n = Math.Min(Dsp.Samples(0.08), buf.Length - s0);
        var hp = Biquad.HighPass(5000, 0.7);
        // The 6 ms attack, longer than the other percussion voices use, softens the onset.
        var e = new ArEnv(0.006, 0.018);
        for (int i = 0; i < n; i++)
        {
            float v = hp.Process(rng.Bipolar()) * e.Next();
            if (s0 + i >= 0) buf[s0 + i] += v * amp;
        }
    }

    /// <summary>Cymbal shimmer: high-passed noise with a long decay.</summary>
    public static void Cymbal(float[] buf, double t0, double tau, float amp, Rng rng)
    {
        int s0 = Start(t0);
        int n = Math.Min(Dsp.Samples(tau * 5), buf.Length - s0);
        var hp = Biquad.HighPass(6000, 0.7);
        var bp = Biquad.BandPass(8000, 2);
        var e = new ArEnv(0.002, tau);
        for (int i = 0; i < n; i++)
        {
            // One draw feeds both filters, so they shape the same noise and the generator advances
            // once per sample.
            float x = rng.Bipolar();
            float v = (hp.Process(x) * 0.7f + bp.Process(x)) * e.Next();
            if (s0 + i >= 0) buf[s0 + i] += v * amp;
        }
    }
}
