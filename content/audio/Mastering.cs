using Quillstorm.Game;

namespace Quillstorm.Content;

/// <summary>Families of cues heard side by side, each brought to one loudness.</summary>
internal enum CueGroup { Hits, Bow, Interface, Fanfares, Music, Ambience }

/// <summary>
/// The last step of every clip: one-shots lose their dead tails and every clip is brought to its family's loudness
/// (peaks alone would leave a thin tick 15 dB under a fat horn); loops get their wrap moved to a quiet spot.
/// </summary>
internal static class Mastering
{
    /// <summary>Highest sample a levelled clip may reach; louder transients are limited.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>Below this, relative to the clip's peak, a tail is inaudible under anything else in play.</summary>
    private const double TailFloorDb = -54;

    public static CueGroup GroupOf(InGameSounds cue) => cue switch
    {
        InGameSounds.BG or InGameSounds.PlayBG => CueGroup.Music,
        InGameSounds.ForestTheme or InGameSounds.CityTheme or InGameSounds.SeaTheme => CueGroup.Ambience,
        InGameSounds.ArrowPull or InGameSounds.ArrowRelease or InGameSounds.Miss => CueGroup.Bow,
        InGameSounds.Win or InGameSounds.Fail or InGameSounds.Star1 or InGameSounds.Star2 or InGameSounds.Star3
            or InGameSounds.CenterShot or InGameSounds.AchScore => CueGroup.Fanfares,
        InGameSounds.ArrowShotOnBoard or InGameSounds.ArrowShotOutSideBoard or InGameSounds.Fruit1 or InGameSounds.Fruit2
            or InGameSounds.Pot or InGameSounds.Horn or InGameSounds.Car1 or InGameSounds.Car2 or InGameSounds.Boat
            or InGameSounds.Parachut or InGameSounds.WindMill or InGameSounds.Plane => CueGroup.Hits,
        // Buttons, ticks, score pings and anything new that sounds over the screens.
        _ => CueGroup.Interface,
    };

    public static CueGroup GroupOf(MenuSounds cue) => cue == MenuSounds.BG ? CueGroup.Music : CueGroup.Interface;

    /// <summary>
    /// Loudness of each family, in the units of <see cref="Loudness"/>: the shot and its outcome lead, the buttons sit
    /// under them, music and ambience under everything.
    /// </summary>
    public static double Target(CueGroup group) => group switch
    {
        CueGroup.Hits => -13,
        CueGroup.Fanfares => -13,
        CueGroup.Bow => -15,
        CueGroup.Interface => -17,
        CueGroup.Music => -19,
        _ => -21,
    };

    public static bool IsLoop(CueGroup group) => group is CueGroup.Music or CueGroup.Ambience;

    public static float[] Finish(float[] samples, CueGroup group)
    {
        bool loop = IsLoop(group);
        var b = loop ? QuietWrap(samples) : TrimTail(samples);
        Level(b, Target(group), loop);
        return b;
    }

    // ---- level ----

    private static void Level(float[] b, double target, bool loop)
    {
        // Limiting takes a little loudness back, so measure again; two rounds land within a fraction of a dB.
        for (int round = 0; round < 3; round++)
        {
            double gain = Math.Pow(10, (target - Loudness.Of(b, loop)) / 20);
            if (Math.Abs(gain - 1) < 0.01) return;
            float peak = Dsp.Peak(b) * (float)gain;
            // A loop is only ever scaled: a limiter's gain would not meet itself at the wrap.
            if (loop && peak > Ceiling) gain *= Ceiling / peak;
            Scale(b, (float)gain);
            if (loop) return;
            if (peak > Ceiling) Limit(b);
        }
    }

    private static void Scale(float[] b, float gain)
    {
        for (int i = 0; i < b.Length; i++) b[i] *= gain;
    }

    /// <summary>
    /// Brick-wall limiter with no overshoot: the gain each sample needs, held down ahead of a peak (attack) and let
    /// back up slowly after it (release), never above what that sample needs.
    /// </summary>
    private static void Limit(float[] b)
    {
        var g = new float[b.Length];
        for (int i = 0; i < b.Length; i++) g[i] = Math.Min(1f, Ceiling / Math.Max(Math.Abs(b[i]), 1e-9f));
        float release = 1f - (float)Math.Exp(-1.0 / Dsp.Samples(0.04));
        float attack = 1f - (float)Math.Exp(-1.0 / Dsp.Samples(0.0015));
        for (int i = 1; i < g.Length; i++) g[i] = Math.Min(g[i], g[i - 1] + (1f - g[i - 1]) * release);
        for (int i = g.Length - 2; i >= 0; i--) g[i] = Math.Min(g[i], g[i + 1] + (1f - g[i + 1]) * attack);
        for (int i = 0; i < b.Length; i++) b[i] *= g[i];
    }

    // ---- one-shots ----

    /// <summary>Cuts what follows the last audible sample (a voice stays busy for the clip's whole length) and fades the cut.</summary>
    private static float[] TrimTail(float[] b)
    {
        float floor = Dsp.Peak(b) * (float)Math.Pow(10, TailFloorDb / 20);
        int last = b.Length - 1;
        while (last > 0 && Math.Abs(b[last]) < floor) last--;
        int keep = Math.Min(b.Length, last + 1 + Dsp.Samples(0.01));
        if (keep >= b.Length - Dsp.Samples(0.005)) return b;
        var o = b[..keep];
        Dsp.FadeOut(o, 0.01);
        o[^1] = 0f;
        return o;
    }

    // ---- loops ----

    /// <summary>
    /// A loop is one period of a seamless signal, but its first sample is often a downbeat: a drum's first sample
    /// straight after a near-silent tail is a click each time round. Rotating the period so it wraps at the
    /// calmest spot of its last moments puts the downbeat a few milliseconds in, where it belongs to the music.
    /// </summary>
    private static float[] QuietWrap(float[] b)
    {
        int n = b.Length;
        int half = Dsp.Samples(0.002);
        int search = Math.Min(n / 4, Dsp.Samples(0.15));
        if (n < 4 * half + 8 || search < 2 * half) return b;
        double best = double.MaxValue;
        int at = 0;
        for (int k = n - search; k <= n; k++)
        {
            double activity = 0;
            for (int j = -half; j < half; j++)
            {
                int i = (k + j + n) % n;
                float prev = b[(i - 1 + n) % n], next = b[(i + 1) % n];
                activity += Math.Abs(b[i] - prev) + Math.Abs(next - 2 * b[i] + prev);
            }
            if (activity < best) { best = activity; at = k % n; }
        }
        if (at == 0) return b;
        var o = new float[n];
        Array.Copy(b, at, o, 0, n - at);
        Array.Copy(b, 0, o, n - at, at);
        return o;
    }
}
