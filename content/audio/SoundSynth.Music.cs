/*
 * Renders the repeating music tracks and outdoor ambiences as float sample buffers. A music method
 * schedules notes by beat, has Layers render the parts in parallel, folds the overlong sum to the
 * loop's length and hands it to FinishLoop. An ambience renders a noise bed and separate events;
 * the bed is crossfaded, the events are folded, and only then are they mixed and finished. That
 * order matters, because FinishLoop treats the array's end as the loop point. Random generators
 * are created inside the parallel tasks, so thread timing cannot change the result.
 */
namespace Quillstorm.Content;

/// <summary>Looping music and ambience. Every loop is rendered longer than its length and wrapped:
/// voices are folded back onto the head (an exact periodic sum), continuous beds are crossfaded tail-into-head,
/// and reverb is primed with the loop's end, so the last sample runs straight into the first.</summary>
internal static partial class SoundSynth
{
    /// <summary>
    /// Converts a tune written in beats to seconds and Hz and passes it note by note to voice. With
    /// beatSec 0.75, the entry (2.5, 0.5, 76) starts at 1.875 s and lasts 0.375 s. Array order
    /// matters where the voice draws from an Rng, since reordering notes hands them different
    /// random values.
    /// </summary>
    private static void Play((double beat, double beats, int midi)[] notes, double beatSec, Action<double, double, double> voice)
    {
        foreach (var (beat, beats, midi) in notes) voice(beat * beatSec, Dsp.Midi(midi), beats * beatSec);
    }

    /// <summary>Renders independent layers in parallel (each with its own seeded generator) and sums them in a fixed order.</summary>
    private static float[] Layers(int length, params Action<float[]>[] layers)
    {
        // A private buffer per layer means no two parallel tasks write to the same samples.
        var bufs = new float[layers.Length][];
        Par.For(layers.Length, k =>
        {
            bufs[k] = new float[length];
            layers[k](bufs[k]);
        });
        // The total is built in place in the first layer's buffer. Float addition is not
        // associative, so summing by index rather than by completion keeps the output identical
        // between runs. At least one layer is required, since an empty list would fail here.
        float[] sum = bufs[0];
        for (int k = 1; k < bufs.Length; k++)
        {
            float[] l = bufs[k];
            for (int i = 0; i < length; i++) sum[i] += l[i];
        }
        return sum;
    }

    /// <summary>
    /// The shift is in semitones, so 12 raises the chord by an octave: note 57 is converted as 69.
    /// </summary>
    private static double[] Freqs(int[] midi, int shift = 0) => midi.Select(m => Dsp.Midi(m + shift)).ToArray();

    /// <summary>
    /// Works in place and returns the same array. The loop must already have its final length,
    /// because the circular reverb wraps at the array's end. Reverb comes before normalizing so
    /// that the level is set with the tail included; an amount of 0 skips it, as the ambiences do.
    /// </summary>
    private static float[] FinishLoop(float[] loop, float reverb)
    {
        if (reverb > 0) Dsp.AddReverb(loop, reverb, 0.82f, 0.35f, circular: true);
        Dsp.Normalize(loop);
        return loop;
    }

    // ---------------------------------------------------------------- music

    /// <summary>Menu music: 80 BPM, four bars of Am-F-C-G (12 s), harp arpeggios, pad, bass, frame drum and a flute tune.</summary>
    private static float[] MenuMusic()
    {
        // Seconds per beat, here 0.75, so the 16 beats below make 12 s.
        const double beat = 60.0 / 80;
        int length = Dsp.Samples(16 * beat);
        // Chords are MIDI notes voiced close together rather than stacked from the root: the third
        // is C with G at the bottom. That is why the bass reads its notes from the separate roots
        // table.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        // Indexes into the four-note tones array built per bar, where index 3 is the chord's
        // lowest note an octave up.
        int[] arp = [0, 1, 2, 3, 2, 1, 2, 1];
        (double, double, int)[] tune =
        [
            (0, 1, 76), (1, 1, 81), (2, 0.5, 79), (2.5, 0.5, 76), (3, 1, 74),
            (4, 2, 72), (6, 1, 74), (7, 1, 76),
            (8, 1, 79), (9, 1, 76), (10, 1, 74), (11, 1, 72),
            (12, 2.5, 74), (14.5, 1.4, 71),
        ];
        // The extra 3 s hold notes that ring past the loop's end until Fold wraps them. The last
        // harp note starts at 15.5 beats, 11.625 s, and with its 0.975 s duration runs to 12.6 s,
        // past the 12 s loop.
        var b = Layers(length + Dsp.Samples(3.0),
            harp =>
            {
                // Created inside the layer because layers run in parallel; a generator shared
                // between them would hand out its values in an order set by thread timing.
                var rng = new Rng(1001);
                for (int bar = 0; bar < 4; bar++)
                {
                    int[] c = chords[bar];
                    int[] tones = [c[0], c[1], c[2], c[0] + 12];
                    // Steps are half a beat but notes last 1.3 beats, so neighbouring harp notes
                    // overlap and blur into each other.
                    for (int e = 0; e < 8; e++) Instruments.Pluck(harp, (bar * 4 + e * 0.5) * beat, Dsp.Midi(tones[arp[e]]), beat * 1.3, 0.22f, rng, 0.9, 0.45);
                }
            },
            low =>
            {
                var rng = new Rng(1101);
                for (int bar = 0; bar < 4; bar++)
                {
                    double t0 = bar * 4 * beat;
                    Instruments.Bass(low, t0, Dsp.Midi(roots[bar]), beat * 1.8, 0.4f, 0.15);
                    // Seven semitones above the root is its fifth, played on the bar's third beat
                    // and softer than the root.
                    Instruments.Bass(low, t0 + 2 * beat, Dsp.Midi(roots[bar] + 7), beat * 1.8, 0.3f, 0.15);
                    Instruments.Drum(low, t0, 150, 95, 0.16, 0.35f, rng, 0.3f);
                    Instruments.Drum(low, t0 + 2.5 * beat, 150, 95, 0.12, 0.2f, rng, 0.3f);
                    // The half-beat offset puts the shaker between the beats, at 0.5, 1.5, 2.5 and
                    // 3.5.
                    for (int e = 0; e < 4; e++) Instruments.Shaker(low, t0 + (e + 0.5) * beat, 0.06f, rng);
                }
            },
            pad =>
            {
                // Raised an octave to sit above the harp's lower notes. The chord is held for 2.7
                // s of the 3 s bar, which leaves room for its release before the next chord
                // enters.
                for (int bar = 0; bar < 4; bar++) Instruments.Pad(pad, bar * 4 * beat, Freqs(chords[bar], 12), 4 * beat - 0.3, 0.16f);
            },
            flute =>
            {
                var rng = new Rng(1201);
                // Notes sound for 92% of their written length, leaving a small gap for breath
                // between them.
                Play(tune, beat, (t, f, d) => Instruments.Flute(flute, t, f, d * 0.92, 0.3f, rng));
            });
        return FinishLoop(Dsp.Fold(b, length), 0.3f);
    }

    /// <summary>In-level music under the scenery theme: 100 BPM, Dm-C-Bb-C (9.6 s), lute ostinato, light bass and percussion.</summary>
    private static float[] LevelMusic()
    {
        // 0.6 s per beat, so 16 beats give 9.6 s.
        const double beat = 60.0 / 100;
        int length = Dsp.Samples(16 * beat);
        int[][] chords = [[62, 65, 69], [60, 64, 67], [58, 62, 65], [60, 64, 67]];
        int[] roots = [38, 36, 34, 36];
        // Indexes straight into the three-note chords, so values must stay within 0 to 2.
        int[] arp = [0, 2, 1, 2, 0, 2, 1, 2];
        (double, double, int)[] tune =
        [
            (0.5, 0.5, 74), (1, 0.5, 77), (1.5, 1.5, 81), (3, 1, 79),
            (4.5, 0.5, 76), (5, 1, 79), (6, 2, 76),
            (8.5, 0.5, 74), (9, 0.5, 77), (9.5, 1.5, 81), (11, 1, 84),
            (12, 1.5, 81), (13.5, 0.5, 79), (14, 2, 76),
        ];
        var b = Layers(length + Dsp.Samples(3.0),
            lute =>
            {
                var rng = new Rng(1002);
                for (int bar = 0; bar < 4; bar++)
                {
                    int[] c = chords[bar];
                    // Even steps drop an octave and are louder, odd steps stay at written pitch
                    // and are softer, which gives a bass-and-answer pattern. In the first bar step
                    // 0 plays 62 - 12 = 50 and step 1 plays 69.
                    for (int e = 0; e < 8; e++)
                        Instruments.Pluck(lute, (bar * 4 + e * 0.5) * beat, Dsp.Midi(c[arp[e]] - (e % 2 == 0 ? 12 : 0)), beat * 0.8, e % 2 == 0 ? 0.22f : 0.16f, rng, 0.5, 0.6);
                }
            },
            low =>
            {
                var rng = new Rng(1102);
                for (int bar = 0; bar < 4; bar++)
                {
                    double t0 = bar * 4 * beat;
                    // Three beats on the root, then the fifth on the last beat as a lead into the
                    // next bar: root 38 becomes 45.
                    for (int q = 0; q < 4; q++) Instruments.Bass(low, t0 + q * beat, Dsp.Midi(roots[bar] + (q == 3 ? 7 : 0)), beat * 0.8, 0.32f, 0.25);
                    Instruments.Drum(low, t0, 120, 55, 0.12, 0.45f, rng, 0.15f);
                    Instruments.Drum(low, t0 + 2 * beat, 120, 55, 0.12, 0.35f, rng, 0.15f);
                    // Eighth notes placed 10 ms late, with the off-beats twice as loud as the
                    // beats.
                    for (int e = 0; e < 8; e++) Instruments.Shaker(low, t0 + e * beat / 2 + 0.01, e % 2 == 1 ? 0.07f : 0.035f, rng);
                }
            },
            lead =>
            {
                var rng = new Rng(1202);
                // This lead uses the full written length, unlike the flute in MenuMusic, because a
                // plucked note needs no gap for breath.
                Play(tune, beat, (t, f, d) => Instruments.Pluck(lead, t, f, d, 0.2f, rng, 0.7, 0.7));
            });
        return FinishLoop(Dsp.Fold(b, length), 0.22f);
    }

    /// <summary>Music for the late levels: 120 BPM, eight bars of Em-C-G-D (16 s), drums, driving bass, plucks and a brass tune.</summary>
    private static float[] PlayMusic()
    {
        const double beat = 0.5;
        // 32 beats of 0.5 s give 16 s. The tune is split in two: first covers beats 0 to 16 and
        // second, whose times also count from the loop's start, covers the rest.
        int length = Dsp.Samples(32 * beat);
        int[][] chords = [[64, 67, 71], [60, 64, 67], [62, 67, 71], [62, 66, 69]];
        int[] roots = [40, 36, 43, 38];
        int[] arp = [0, 1, 2, 1, 0, 1, 2, 1];
        (double, double, int)[] first =
        [
            (0, 1, 76), (1, 0.5, 79), (1.5, 0.5, 81), (2, 2, 83),
            (4, 1, 84), (5, 1, 83), (6, 2, 79),
            (8, 1, 79), (9, 0.5, 81), (9.5, 0.5, 83), (10, 2, 86),
            (12, 1.5, 81), (13.5, 0.5, 78), (14, 2, 74),
        ];
        (double, double, int)[] second =
        [
            (16, 1.5, 76), (17.5, 0.5, 79), (18, 1, 83), (19, 1, 81),
            (20, 2, 79), (22, 1, 76), (23, 1, 79),
            (24, 1.5, 74), (25.5, 0.5, 79), (26, 1, 83), (27, 1, 86),
            (28, 2, 81), (30, 1.8, 78),
        ];
        // The accompaniment of bars 5-8 repeats bars 1-4 (apart from the tom fills), so it is rendered once and laid in twice.
        int half = Dsp.Samples(16 * beat);
        // The brass half of the tune is divided at entry 6 into two layers so that its notes
        // render in parallel. Brass takes no Rng, so moving the split changes no random draws. Its
        // f / 2 sounds the notes an octave below what the table says.
        var b = Layers(length + Dsp.Samples(3.0),
            plucks =>
            {
                var rng = new Rng(1019);
                // Four bars, 8 s, plus 1 s for notes still ringing. The copy laid in at half ends
                // at 17 s, inside the 19 s layer, so its tail survives until Fold wraps it.
                var once = new float[half + Dsp.Samples(1.0)];
                for (int bar = 0; bar < 4; bar++)
                    for (int e = 0; e < 8; e++)
                        Instruments.Pluck(once, (bar * 4 + e * 0.5) * beat, Dsp.Midi(chords[bar][arp[e]]), beat * 0.45, 0.16f, rng, 0.25, 0.7);
                Dsp.Add(plucks, once, 0, 1f);
                // Starts exactly four bars in, so the first copy's tail overlaps this copy's head
                // just as it would if the notes had been played through.
                Dsp.Add(plucks, once, half, 1f);
            },
            bass =>
            {
                var once = new float[half + Dsp.Samples(1.0)];
                // The bass alternates between the root and its octave on eighth notes; root 40
                // gives 40, 52, 40, 52.
                for (int bar = 0; bar < 4; bar++)
                    for (int e = 0; e < 8; e++)
                        Instruments.Bass(once, (bar * 4 + e * 0.5) * beat, Dsp.Midi(roots[bar] + (e % 2 == 1 ? 12 : 0)), beat * 0.4, 0.3f, 0.5);
                Dsp.Add(bass, once, 0, 1f);
                Dsp.Add(bass, once, half, 1f);
            },
            drums =>
            {
                var rng = new Rng(1119);
                var once = new float[half + Dsp.Samples(1.0)];
                for (int bar = 0; bar < 4; bar++)
                {
                    double t0 = bar * 4 * beat;
                    // The low drum falls on beats 0, 1.5 and 2, with the snares on beats 1 and 3
                    // between them.
                    Instruments.Drum(once, t0, 110, 45, 0.14, 0.7f, rng, 0.25f);
                    Instruments.Drum(once, t0 + 1.5 * beat, 110, 45, 0.12, 0.5f, rng, 0.25f);
                    Instruments.Drum(once, t0 + 2 * beat, 110, 45, 0.14, 0.6f, rng, 0.25f);
                    Instruments.Snare(once, t0 + beat, 0.3f, rng);
                    Instruments.Snare(once, t0 + 3 * beat, 0.3f, rng);
                    // The quarter-beat offset places the shaker halfway between the eighth notes
                    // that the plucks and bass play.
                    for (int e = 0; e < 8; e++) Instruments.Shaker(once, t0 + (e * 0.5 + 0.25) * beat, 0.05f, rng);
                }
                Dsp.Add(drums, once, 0, 1f);
                Dsp.Add(drums, once, half, 1f);
                // Fills go straight into the layer, since they differ between the two halves. They
                // fall at beat 3.5 of every second bar, and integer division lowers the first
                // pitch value per fill: 90, 86, 82, 78. Drawing from rng after the shared pattern
                // is finished leaves that pattern's random values unaffected.
                for (int bar = 1; bar < 8; bar += 2) Instruments.Drum(drums, (bar * 4 + 3.5) * beat, 90 - 4 * (bar / 2), 60, 0.2, 0.45f, rng, 0.4f);
            },
            pad =>
            {
                var once = new float[half + Dsp.Samples(1.0)];
                // Held for 1.8 s of the 2 s bar, so one chord releases before the next.
                for (int bar = 0; bar < 4; bar++) Instruments.Pad(once, bar * 4 * beat, Freqs(chords[bar]), 4 * beat - 0.2, 0.12f);
                Dsp.Add(pad, once, 0, 1f);
                Dsp.Add(pad, once, half, 1f);
            },
            lead =>
            {
                var rng = new Rng(1319);
                Play(first, beat, (t, f, d) => Instruments.Pluck(lead, t, f, d, 0.24f, rng, 0.6, 0.8));
            },
            brass => Play(second[..6], beat, (t, f, d) => Instruments.Brass(brass, t, f / 2, d * 0.9, 0.3f, 0.9)),
            brass => Play(second[6..], beat, (t, f, d) => Instruments.Brass(brass, t, f / 2, d * 0.9, 0.3f, 0.9)));
        return FinishLoop(Dsp.Fold(b, length), 0.18f);
    }

    // ---------------------------------------------------------------- ambience

    /// <summary>Cheap outdoor space for ambience events: two short feedback echoes (linear, so folding afterwards stays exact).</summary>
    private static void Space(float[] b, float amount)
    {
        // Echo changes its buffer in place, so the dry signal is kept in b for the blend below.
        // The second echo also repeats the first one's output, which thickens the two delays into
        // a denser tail.
        var wet = (float[])b.Clone();
        Dsp.Echo(wet, 0.083, 0.45f);
        Dsp.Echo(wet, 0.127, 0.4f);
        // A straight blend: amount 0 leaves b as it was, 1 replaces it with the echoed copy.
        for (int i = 0; i < b.Length; i++) b[i] += (wet[i] - b[i]) * amount;
    }

    /// <summary>
    /// Seconds per ambience loop. The slow modulations in the beds have periods that divide it (6,
    /// 4 and 1.5 s in the forest, 4 s in the sea), so their level at 12 s equals that at 0. A new
    /// length or period must keep this, or the crossfade would join unequal levels.
    /// </summary>
    private const double AmbienceLength = 12.0;
    /// <summary>
    /// Seconds of bed rendered past the loop's end, the material that CrossfadeLoop blends into the
    /// head.
    /// </summary>
    private const double BedFade = 1.0;

    /// <summary>Forest: gusting wind with leaf rustle, songbirds and a distant cuckoo (12 s).</summary>
    private static float[] Forest()
    {
        int length = Dsp.Samples(AmbienceLength);
        // Both are filled inside the lambda below; the empty arrays only satisfy the compiler's
        // rule that a captured variable is assigned first.
        float[] bed = [], birds = [];
        Par.For(2, k =>
        {
            if (k == 0) bed = ForestBed(length);
            else birds = ForestBirds(length);
        });
        // Noise has no tail to fold, and adding its excess onto the head would make the first
        // second louder, so it is blended instead. Birds are separate events and can simply be
        // summed.
        var loop = Dsp.CrossfadeLoop(bed, length);
        Dsp.Add(loop, Dsp.Fold(birds, length), 0, 0.55f);
        return FinishLoop(loop, 0f);
    }

    /// <summary>
    /// Rendered in segments, where start is the segment's absolute position and rng its own
    /// generator. The filters begin afresh in each call, so anything that has to run on across a
    /// boundary must be computed from start + i.
    /// </summary>
    private static float[] ForestBed(int length) => Dsp.Segmented(length + Dsp.Samples(BedFade), 6, 1016, (start, count, rng) =>
    {
        var bed = new float[count];
        var pre = OnePole.At(1200);
        var wind = new Svf();
        var leaves = Biquad.HighPass(3500, 0.7);
        double gust = 0;
        float rustle = 0;
        for (int i = 0; i < count; i++)
        {
            // Control values are refreshed every 8 samples to save work. Index 0 passes the test,
            // so the filter is set before its first use.
            if ((i & 7) == 0)
            {
                double t = (start + i) * Dt;
                // The three sines swing by at most 0.45 around 0.55, so gust stays between 0.1 and
                // 1.0 and the wind filter between 345 and 750 Hz.
                gust = 0.55 + 0.25 * Dsp.Sin(t / 6 + 0.05) + 0.15 * Dsp.Sin(t / 4 + 0.18) + 0.05 * Dsp.Sin(t / 1.5);
                wind.Set(300 + 450 * gust, 0.9);
                // Leaves stay silent until gust exceeds 0.6. The value is squared in the mix, so
                // rustle grows gently at first and is heard mainly at the peaks.
                rustle = (float)Math.Max(0, gust - 0.6);
            }
            float x = rng.Bipolar();
            bed[i] = (float)gust * wind.Bp(pre.Lp(x)) * 1.4f + leaves.Process(x) * rustle * rustle * 0.8f;
        }
        return bed;
    });

    private static float[] ForestBirds(int length)
    {
        // The trills and warbles share this generator in sequence. Adding a call or a draw changes
        // the birds that come after it.
        var rng = new Rng(1116);
        var birds = new float[length + Dsp.Samples(3.0)];
        foreach (double t0 in new[] { 0.7, 3.4, 6.1, 9.3 }) BirdTrill(birds, rng, t0 + rng.Range(-0.2, 0.2));
        foreach (double t0 in new[] { 1.9, 7.6, 10.8 }) BirdWarble(birds, rng, t0);
        // The cuckoo has its own buffer so that the long 0.37 s echo reaches it alone; the
        // songbirds get only the short echoes of Space.
        var cuckoo = new float[birds.Length];
        foreach (double t0 in new[] { 4.6, 5.5 })
        {
            CuckooNote(cuckoo, t0, Dsp.Midi(76), 0.16);
            // The second note is four semitones lower, starts 0.24 s after the first and is held
            // longer, giving the falling two-note call.
            CuckooNote(cuckoo, t0 + 0.24, Dsp.Midi(72), 0.3);
        }
        Dsp.Echo(cuckoo, 0.37, 0.3f);
        Dsp.Add(birds, cuckoo, 0, 0.5f);
        Space(birds, 0.35f);
        return birds;
    }

    private static void BirdTrill(float[] b, Rng rng, double t0)
    {
        int chirps = 3 + rng.Below(4);
        double fHigh = rng.Range(3800, 4800), fLow = rng.Range(2600, 3300);
        bool down = rng.NextDouble() < 0.5;
        // At least 75 ms between starts against a chirp length of 55 ms, so chirps within a trill
        // do not overlap.
        double spacing = rng.Range(0.075, 0.11);
        for (int c = 0; c < chirps; c++)
        {
            int s0 = Dsp.Samples(t0 + c * spacing);
            // Clipped at the buffer's end. A start beyond the end makes n negative, and the loop
            // is then skipped.
            int n = Math.Min(Dsp.Samples(0.055), b.Length - s0);
            double ph = 0;
            float amp = (float)rng.Range(0.5, 0.9);
            for (int i = 0; i < n; i++)
            {
                double u = (double)i / n;
                // Falling chirps sweep evenly; rising ones use u squared, so they linger low and
                // speed up towards the top.
                double f = down ? fHigh + (fLow - fHigh) * u : fLow + (fHigh - fLow) * u * u;
                ph += f * Dt;
                // The squared half-sine is zero at the chirp's start and falls to nearly zero at
                // its end, which avoids clicks.
                b[s0 + i] += Dsp.Sin(ph) * (float)Math.Pow(Math.Sin(Math.PI * u), 2) * amp;
            }
        }
    }

    private static void BirdWarble(float[] b, Rng rng, double t0)
    {
        int s0 = Dsp.Samples(t0);
        double dur = rng.Range(0.35, 0.5);
        int n = Math.Min(Dsp.Samples(dur), b.Length - s0);
        double fc = rng.Range(2400, 3000), rate = rng.Range(18, 26);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i * Dt;
            double u = t / dur;
            // The pitch drifts up by 15% while swinging 450 Hz either way, 18 to 26 times a
            // second. As the frequency changes constantly, the phase is summed step by step;
            // multiplying it by t would give wrong pitches.
            ph += (fc * (1 + 0.15 * u) + 450 * Dsp.Sin(rate * t)) * Dt;
            b[s0 + i] += Dsp.Sin(ph) * (float)Math.Sin(Math.PI * u) * 0.6f;
        }
    }

    private static void CuckooNote(float[] b, double t0, double f, double dur)
    {
        int s0 = Dsp.Samples(t0);
        // The additional 0.05 s matches the gate's last argument, so the fade after dur is not cut
        // off.
        int n = Math.Min(Dsp.Samples(dur + 0.05), b.Length - s0);
        for (int i = 0; i < n; i++)
        {
            double t = i * Dt;
            b[s0 + i] += (Dsp.Sin(f * t) + 0.15f * Dsp.Sin(2 * f * t)) * Dsp.Gate(t, dur, 0.02, 0.05);
        }
    }

    /// <summary>City: traffic hum and engine drones, cars passing, distant horns (12 s).</summary>
    private static float[] City()
    {
        int length = Dsp.Samples(AmbienceLength);
        float[] bed = [], events = [];
        Par.For(2, k =>
        {
            if (k == 0) bed = CityBed(length);
            else events = CityEvents(length);
        });
        var loop = Dsp.CrossfadeLoop(bed, length);
        Dsp.Add(loop, Dsp.Fold(events, length), 0, 0.8f);
        return FinishLoop(loop, 0f);
    }

    /// <summary>
    /// Like ForestBed, this renders independent segments: slow gains and drone phases come from the
    /// absolute position, while noise and filters are local to the segment.
    /// </summary>
    private static float[] CityBed(int length) => Dsp.Segmented(length + Dsp.Samples(BedFade), 6, 1017, (start, count, rng) =>
    {
        var bed = new float[count];
        var rumble = OnePole.At(180);
        var roar = Biquad.BandPass(600, 0.8);
        var droneLp = OnePole.At(220);
        // These frequencies complete whole cycles in 12 s: 564, 666 and 852. The drones therefore
        // meet their own head in phase during the crossfade. A frequency such as 47.04 would break
        // this and could partly cancel itself there.
        double[] drones = [47, 55.5, 71];
        double i0 = drones[0] * Dt, i1 = drones[1] * Dt, i2 = drones[2] * Dt;
        // phases from the absolute start, so the drones run on unbroken across segments
        double p0 = (0.0 + start * i0) % 1.0, p1 = (0.3 + start * i1) % 1.0, p2 = (0.6 + start * i2) % 1.0;
        float g0 = 0, g1 = 0, g2 = 0, swell = 0;
        for (int i = 0; i < count; i++)
        {
            if ((i & 31) == 0)
            {
                double t = (start + i) * Dt;
                // The gains move between 0.2 and 1.0, making one, two and three full swings per
                // loop, so the balance of the drones keeps shifting yet returns to its start.
                g0 = 0.6f + 0.4f * Dsp.Sin(t / AmbienceLength);
                g1 = 0.6f + 0.4f * Dsp.Sin(2 * t / AmbienceLength + 0.16);
                g2 = 0.6f + 0.4f * Dsp.Sin(3 * t / AmbienceLength + 0.32);
                swell = 0.7f + 0.3f * Dsp.Sin(t / 6);
            }
            float x = rng.Bipolar();
            // Steps are far below one cycle, so a single subtraction is enough to keep the phase
            // under 1.
            p0 += i0;
            if (p0 >= 1) p0 -= 1;
            p1 += i1;
            if (p1 >= 1) p1 -= 1;
            p2 += i2;
            if (p2 >= 1) p2 -= 1;
            // naive saws are fine here: the drones are low-passed at 220 Hz
            float d = (float)((2 * p0 - 1) * g0 + (2 * p1 - 1) * g1 + (2 * p2 - 1) * g2);
            bed[i] = 2.5f * rumble.Lp(x) + 0.25f * droneLp.Lp(d) + 0.35f * roar.Process(x) * swell;
        }
        return bed;
    });

    private static float[] CityEvents(int length)
    {
        var rng = new Rng(1117);
        // Four extra seconds for late events: the last car can start at 9.9 s and lasts 3.2 s, so
        // it may run to 13.1 s and finish over the loop's head.
        var events = new float[length + Dsp.Samples(4.0)];
        double[] cars = [0.5, 3.8, 6.9, 9.6];
        var carLayers = new float[cars.Length][];
        Par.For(cars.Length, k =>
        {
            // Seeded by index, so a car sounds the same whichever thread renders it. The first
            // draw shifts its start by up to 0.3 s, and the remaining draws shape the car.
            var r = new Rng(1317 + (ulong)k);
            carLayers[k] = new float[events.Length];
            PassingCar(carLayers[k], r, cars[k] + r.Range(-0.3, 0.3));
        });
        foreach (var layer in carLayers) Dsp.Add(events, layer, 0, 1f);
        var horns = new float[events.Length];
        DistantHorn(horns, 2.6, 0.12, 370, 466);
        DistantHorn(horns, 2.8, 0.18, 370, 466);
        DistantHorn(horns, 8.2, 0.45, 330, 415);
        Dsp.Echo(horns, 0.31, 0.35f);
        Dsp.Add(events, horns, 0, 0.35f);
        Space(events, 0.3f);
        return events;
    }

    private static void PassingCar(float[] b, Rng rng, double t0)
    {
        int s0 = Dsp.Samples(t0);
        const double dur = 3.2;
        int n = Math.Min(Dsp.Samples(dur), b.Length - s0);
        double f0 = rng.Range(70, 110);
        double amp = rng.Range(0.5, 1.0);
        var tyre = new Svf();
        var lp = OnePole.At(400);
        double ph = 0, inc = 0;
        float gain = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0)
            {
                double t = i * Dt;
                // Nearness is a half-sine over the pass, cubed on the next line: 0 at the ends, 1
                // at 1.6 s, but only 0.35 at 0.8 s. It drives both the loudness and the brightness
                // of the tyres.
                double prox = Math.Sin(Math.PI * t / dur);
                prox *= prox * prox;
                // Doppler shift: the pitch factor falls from about 1.06 to 0.94, crossing 1 at the
                // midpoint where nearness peaks.
                double dop = 1 + 0.06 * -Math.Tanh((t - dur / 2) / 0.35);
                inc = f0 * dop * Dt;
                tyre.Set(500 + 1000 * prox, 0.8);
                gain = (float)(prox * amp);
            }
            ph += inc;
            if (ph >= 1) ph -= 1;
            float v = tyre.Bp(rng.Bipolar()) * 0.8f + lp.Lp((float)(2 * ph - 1)) * 0.6f;
            b[s0 + i] += v * gain;
        }
    }

    private static void DistantHorn(float[] b, double t0, double dur, double f1, double f2)
    {
        int s0 = Dsp.Samples(t0);
        int n = Math.Min(Dsp.Samples(dur + 0.05), b.Length - s0);
        var lp = Biquad.LowPass(1400, 0.7);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i * Dt;
            // The phases are passed by reference so that both tones continue from one sample to
            // the next.
            b[s0 + i] += lp.Process(HornTone(ref p1, ref p2, f1, f2)) * Dsp.Gate(t, dur, 0.01, 0.04);
        }
    }

    /// <summary>Sea: surf bed, three waves breaking and washing back, gulls (12 s).</summary>
    private static float[] Sea()
    {
        int length = Dsp.Samples(AmbienceLength);
        // The last wave starts at 8.1 s and lasts 5.5 s, reaching 13.6 s; the remaining room holds
        // the echoes of the gulls.
        int eventsLength = length + Dsp.Samples(6.0);
        double[] waves = [0.0, 4.2, 8.1];
        double[] sizes = [0.9, 0.75, 1.0];
        // Slot 0 is the surf bed, 1 the gulls and 2 onwards the waves, so wave k reads waves[k -
        // 2]. The mixing code below depends on this layout.
        var parts = new float[waves.Length + 2][];
        Par.For(parts.Length, k =>
        {
            if (k == 0)
            {
                var rng = new Rng(1018);
                var bed = new float[length + Dsp.Samples(BedFade)];
                var surf = OnePole.At(500);
                var surf2 = OnePole.At(500);
                for (int i = 0; i < bed.Length; i++)
                {
                    float swell = 0.75f + 0.25f * Dsp.Sin(i * Dt / 4 + 0.08);
                    bed[i] = surf2.Lp(surf.Lp(rng.Bipolar())) * swell * 3f;
                }
                parts[k] = bed;
            }
            else if (k == 1)
            {
                var rng = new Rng(1118);
                var gulls = new float[eventsLength];
                foreach (double t0 in new[] { 1.3, 1.75 }) Gull(gulls, rng, t0);
                foreach (double t0 in new[] { 6.5, 6.85, 7.2 }) Gull(gulls, rng, t0);
                Gull(gulls, rng, 10.4);
                Space(gulls, 0.4f);
                parts[k] = gulls;
            }
            else
            {
                var wave = new float[eventsLength];
                Wave(wave, new Rng(1218 + (ulong)k), waves[k - 2], sizes[k - 2]);
                parts[k] = wave;
            }
        });
        // The first wave's buffer becomes the events mix and is changed in place. The bed has a
        // different length and must stay out of it, because it is crossfaded rather than folded.
        var events = parts[2];
        for (int k = 3; k < parts.Length; k++) Dsp.Add(events, parts[k], 0, 1f);
        Dsp.Add(events, parts[1], 0, 0.3f);
        var loop = Dsp.CrossfadeLoop(parts[0], length);
        Dsp.Add(loop, Dsp.Fold(events, length), 0, 1f);
        return FinishLoop(loop, 0f);
    }

    private static void Wave(float[] b, Rng rng, double t0, double size)
    {
        int s0 = Dsp.Samples(t0);
        int n = Math.Min(Dsp.Samples(5.5), b.Length - s0);
        var f = new Svf();
        var foam = Biquad.HighPass(3000, 0.7);
        const double crash = 1.6;
        float env = 0, fizz = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 7) == 0)
            {
                double t = i * Dt;
                // The swell builds to 1 at 1.6 s, then decays with a 1.1 s time constant. Both
                // branches equal 1 at the switch, so there is no jump.
                double e = t < crash ? Math.Pow(Dsp.Smooth(t / crash), 2) : Math.Exp(-(t - crash) / 1.1);
                // At 5.5 s the decay alone would still be near 0.03, so the last half second is
                // faded out to avoid a step.
                e *= Dsp.Smooth((5.5 - t) / 0.5);
                // The filter opens with the swell, from 220 to 2420 Hz, so the wave brightens as
                // it breaks and dulls as it washes back.
                f.Set(220 + 2200 * Math.Pow(e, 1.5), 0.7);
                env = (float)(e * size);
                // Foam begins only at the break and ramps in over 0.1 s. It fades faster than the
                // body, with a time constant of 0.8 s.
                fizz = t < crash ? 0f : (float)(0.35 * size * Math.Exp(-(t - crash) / 0.8) * Dsp.Smooth((t - crash) / 0.1));
            }
            float x = rng.Bipolar();
            b[s0 + i] += f.Lp(x) * env + foam.Process(x) * fizz;
        }
    }

    private static void Gull(float[] b, Rng rng, double t0)
    {
        int s0 = Dsp.Samples(t0);
        double dur = rng.Range(0.26, 0.34);
        int n = Math.Min(Dsp.Samples(dur), b.Length - s0);
        double fBase = rng.Range(950, 1150);
        var bp = Svf.At(2200, 1.5);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i * Dt;
            double u = t / dur;
            // The cry climbs to about 1.35 times the base pitch near u = 0.31 and is back down by
            // u = 0.625; Min then holds the sine at zero, leaving only the slow fall to 0.85.
            double f = fBase * (1 + 0.4 * Math.Sin(Math.PI * Math.Min(1, u * 1.6)) - 0.15 * u);
            double d = f * Dt;
            ph += d;
            float rasp = 1 + 0.3f * Dsp.Sin(62 * t);
            // The loop ends before u reaches 1. Pow needs that, as a negative base with exponent
            // 1.5 gives NaN.
            float env = (float)(Math.Min(1, u / 0.08) * Math.Pow(1 - u, 1.5));
            float x = Dsp.Saw(ph, d);
            b[s0 + i] += (bp.Bp(x) * 1.2f + 0.4f * Dsp.Sin(ph)) * rasp * env;
        }
    }
}
