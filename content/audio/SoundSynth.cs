/*
 * Turns a menu or in-game cue into a finished AudioClip. Generate calls RenderMenu or
 * RenderInGame, whose switch picks the renderer, and passes the raw samples through
 * Mastering.Finish with the cue's group. The one-shot renderers here allocate a buffer by length
 * in seconds, fill it by direct synthesis or through Instruments, add reverb in some cases and end
 * with Dsp.FinishOneShot. Their phases, filters and generators are local variables, so renderers
 * do not affect one another. Inside a renderer, however, the order of random draws is part of the
 * sound.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content;

/// <summary>
/// Deterministic generator of every clip of the game. Each clip is rendered from its own fixed seed,
/// so a clip never depends on what else was generated or on which thread.
/// </summary>
internal static partial class SoundSynth
{
    public const int SampleRate = Dsp.SampleRate;
    /// <summary>
    /// Seconds per sample. Thus i * Dt is the time of sample i, and f * Dt the phase step in cycles
    /// for a frequency in Hz, the unit the phase accumulators use.
    /// </summary>
    private const double Dt = Dsp.Dt;

    /// <summary>
    /// The prefix keeps clip names distinct, because both enums have a BG and a Button member.
    /// </summary>
    internal static AudioClip Generate(InGameSounds cue) =>
        new("ingame-" + cue, Mastering.Finish(RenderInGame(cue), Mastering.GroupOf(cue)), SampleRate);

    internal static AudioClip Generate(MenuSounds cue) =>
        new("menu-" + cue, Mastering.Finish(RenderMenu(cue), Mastering.GroupOf(cue)), SampleRate);

    /// <summary>Music and ambience cues, which loop seamlessly.</summary>
    internal static bool IsLoop(InGameSounds cue) => Mastering.IsLoop(Mastering.GroupOf(cue));

    /// <summary>
    /// The answer follows from the mastering group, not from a list of cues, so moving a cue to
    /// another group also changes whether it counts as a loop.
    /// </summary>
    internal static bool IsLoop(MenuSounds cue) => Mastering.IsLoop(Mastering.GroupOf(cue));

    /// <summary>
    /// Returns the samples before mastering and renders afresh on each call. An enum value without
    /// an arm here throws, so a new cue needs both a member and an entry.
    /// </summary>
    internal static float[] RenderMenu(MenuSounds cue) => cue switch
    {
        MenuSounds.BG => MenuMusic(),
        MenuSounds.Button => MenuButton(),
        MenuSounds.RestBtn => ResetButton(),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, null),
    };

    /// <summary>
    /// As with RenderMenu, the result is not yet mastered. The three star cues share one renderer
    /// and differ only in the pitch passed to it.
    /// </summary>
    internal static float[] RenderInGame(InGameSounds cue) => cue switch
    {
        InGameSounds.BG => LevelMusic(),
        InGameSounds.Button => GameButton(),
        InGameSounds.Win => Win(),
        InGameSounds.Star1 => Star(Dsp.Midi(79)),
        InGameSounds.Star2 => Star(Dsp.Midi(83)),
        InGameSounds.Star3 => Star(Dsp.Midi(88)),
        InGameSounds.Fail => Fail(),
        InGameSounds.ArrowPull => BowCreak(),
        InGameSounds.ArrowRelease => StringTwang(),
        InGameSounds.Miss => Whoosh(),
        InGameSounds.ArrowShotOnBoard => BoardThud(),
        InGameSounds.ArrowShotOutSideBoard => DullThud(),
        InGameSounds.scoreGain => ScorePing(),
        InGameSounds.CenterShot => CenterShot(),
        InGameSounds.Fruit1 => FruitSplat(),
        InGameSounds.Fruit2 => FruitSquelch(),
        InGameSounds.ForestTheme => Forest(),
        InGameSounds.CityTheme => City(),
        InGameSounds.SeaTheme => Sea(),
        InGameSounds.PlayBG => PlayMusic(),
        InGameSounds.Horn => CarHorn(),
        InGameSounds.Car1 => SportsCar(),
        InGameSounds.Car2 => Truck(),
        InGameSounds.AchScore => Achievement(),
        InGameSounds.Boat => BoatHorn(),
        InGameSounds.OutOfArrow => Tick(),
        InGameSounds.Parachut => Parachute(),
        InGameSounds.Pot => PotShatter(),
        InGameSounds.WindMill => WindMill(),
        InGameSounds.Score => Coin(),
        InGameSounds.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, null),
    };

    // ---------------------------------------------------------------- interface

    private static float[] MenuButton()
    {
        // Wooden "tock": two damped modes and a soft click.
        var rng = new Rng(2001);
        var b = Dsp.Buffer(0.11);
        var lp = OnePole.At(3000);
        // The higher mode has a shorter decay than the lower one and the noise is shorter still,
        // so the sound starts bright and ends as a plain low knock, much as struck wood does.
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            b[i] = Dsp.Sin(940 * t) * Dsp.Ar(t, 0.0008, 0.028)
                + 0.45f * Dsp.Sin(2310 * t) * Dsp.Ar(t, 0.0005, 0.01)
                + 0.4f * lp.Lp(rng.Bipolar()) * Dsp.Ar(t, 0.0003, 0.003);
        }
        return Dsp.FinishOneShot(b, 0.001, 0.015);
    }

    private static float[] GameButton()
    {
        // Bright click: high-passed noise tick and a falling blip.
        var rng = new Rng(2002);
        var b = Dsp.Buffer(0.09);
        var hp = Biquad.HighPass(2500, 0.7);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The pitch falls from 2100 towards 1500 Hz with a 10 ms time constant, passing about
            // 1720 Hz at 10 ms. Summing the phase keeps the tone smooth while its frequency moves.
            ph += (1500 + 600 * Math.Exp(-t / 0.01)) * Dt;
            b[i] = 0.6f * hp.Process(rng.Bipolar()) * Dsp.Ar(t, 0.0004, 0.004)
                + 0.7f * Dsp.Sin(ph) * Dsp.Ar(t, 0.001, 0.022);
        }
        return Dsp.FinishOneShot(b, 0.001, 0.015);
    }

    private static float[] ResetButton()
    {
        // Two descending triangle blips: "reset".
        var b = Dsp.Buffer(0.24);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            bool second = t >= 0.09;
            // Time since the current blip began, so that the envelope and the pitch drop restart
            // for the second one.
            double tl = second ? t - 0.09 : t;
            // Each blip sags by 5% over 80 ms; the first goes from 1320 to about 1254 Hz.
            double f = (second ? 880 : 1320) * (1 - 0.05 * tl / 0.08);
            ph += f * Dt;
            // The first blip is muted from 85 ms, which leaves 5 ms of silence before the second
            // and separates the two.
            float env = Dsp.Ar(tl, 0.002, second ? 0.05 : 0.025) * (second || t < 0.085 ? 1f : 0f);
            b[i] = (0.7f * Dsp.Tri(ph) + 0.3f * Dsp.Sin(2 * ph)) * env;
        }
        return Dsp.FinishOneShot(b, 0.002, 0.02);
    }

    private static float[] Tick()
    {
        // Short warning tick of the arrow counter.
        var rng = new Rng(2025);
        var b = Dsp.Buffer(0.065);
        var hp = Biquad.HighPass(4000, 0.7);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // Two short sines carry the pitch, and the high-passed noise lasts only for the very
            // onset, giving the tick its edge.
            b[i] = 0.8f * Dsp.Sin(3400 * t) * Dsp.Ar(t, 0.0005, 0.006)
                + 0.6f * Dsp.Sin(1650 * t) * Dsp.Ar(t, 0.0005, 0.01)
                + 0.5f * hp.Process(rng.Bipolar()) * Dsp.Ar(t, 0.0002, 0.0015);
        }
        return Dsp.FinishOneShot(b, 0.001, 0.012);
    }

    // ---------------------------------------------------------------- results

    private static float[] Star(double freq)
    {
        // One bright chime per star; Star1 < Star2 < Star3 in pitch (G5, B5, E6).
        var b = Dsp.Buffer(1.1);
        Instruments.Chime(b, 0.0, freq, 0.3, 1.0f, 0.8);
        // faint, slightly detuned unison for shimmer
        Instruments.Chime(b, 0.0, freq * 1.003, 0.25, 0.25f, 0.2);
        // Reverb is added before the final fades, so that its tail is faded too and does not stop
        // abruptly at the buffer's end.
        Dsp.AddReverb(b, 0.25f, 0.75f);
        return Dsp.FinishOneShot(b, 0.002, 0.08);
    }

    private static float[] Win()
    {
        // Brass fanfare G4-C5-E5-G5, E5, then a held C major chord with timpani and cymbal.
        var rng = new Rng(2003);
        var b = Dsp.Buffer(3.0);
        double[] run = [67, 72, 76];
        double[] chord = [60, 67, 72, 76, 79];
        // Five notes held together, one layer each so that they render in parallel. Brass takes no
        // generator, so nothing random is shared between the layers.
        var chordLayer = Layers(b.Length,
            l => Instruments.Brass(l, 0.88, Dsp.Midi(chord[0]), 1.1, 0.32f, 0.8),
            l => Instruments.Brass(l, 0.88, Dsp.Midi(chord[1]), 1.1, 0.32f, 0.8),
            l => Instruments.Brass(l, 0.88, Dsp.Midi(chord[2]), 1.1, 0.32f, 0.8),
            l => Instruments.Brass(l, 0.88, Dsp.Midi(chord[3]), 1.1, 0.32f, 0.8),
            l => Instruments.Brass(l, 0.88, Dsp.Midi(chord[4]), 1.1, 0.32f, 0.8));
        Dsp.Add(b, chordLayer, 0, 1f);
        // The run starts at 0.02, 0.15 and 0.28 s. The next line's G5 at 0.41 s continues the same
        // 0.13 s step, but is held longer.
        for (int k = 0; k < run.Length; k++) Instruments.Brass(b, 0.02 + k * 0.13, Dsp.Midi(run[k]), 0.1, 0.5f);
        Instruments.Brass(b, 0.41, Dsp.Midi(79), 0.3, 0.6f);
        Instruments.Brass(b, 0.74, Dsp.Midi(76), 0.1, 0.5f);
        // The drums land with the G5 and with the final chord at 0.88 s, and the second hit is
        // stronger to mark the arrival.
        Instruments.Drum(b, 0.41, 110, 80, 0.25, 0.7f, rng, 0.4f);
        Instruments.Drum(b, 0.88, 110, 72, 0.4, 0.9f, rng, 0.5f);
        Instruments.Cymbal(b, 0.88, 0.5, 0.25f, rng);
        Dsp.AddReverb(b, 0.35f);
        return Dsp.FinishOneShot(b, 0.003, 0.2);
    }

    private static float[] Fail()
    {
        // Falling trombone phrase G4 F#4 F4 ... E4, the last note sagging with a wide vibrato.
        var b = Dsp.Buffer(2.6);
        (double t0, double dur, double note)[] notes = [(0.02, 0.28, 67), (0.36, 0.28, 66), (0.70, 0.28, 65), (1.04, 1.05, 64)];
        // The second oscillator starts 0.4 of a cycle away and runs 0.5% sharp, so the two drift
        // against each other and thicken the tone instead of doubling it.
        double ph1 = 0, ph2 = 0.4;
        var f = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            float env = 0;
            // Used while no note sounds. The envelope is then zero, but the oscillators and the
            // filter still need a valid frequency.
            double freq = Dsp.Midi(64);
            double lt = 0;
            // Finds the note sounding now and its local time. A note's length plus the 0.06 s
            // release ends where the next begins (0.02 + 0.28 + 0.06 = 0.36), so notes do not
            // overlap; new timings should keep this, since the later note's pitch would win.
            foreach (var n in notes)
            {
                float e = Dsp.Gate(t - n.t0, n.dur, 0.03, 0.06);
                if (e > 0 && t >= n.t0)
                {
                    env = Math.Max(env, e);
                    freq = Dsp.Midi(n.note);
                    lt = t - n.t0;
                }
            }
            if (t >= 1.04)
            {
                double u = t - 1.04;
                // From 0.45 s into the last note the pitch sags by 6% over 0.6 s. The vibrato of
                // 1.2% at 5.5 Hz grows in over the first 0.4 s, so the note starts steady.
                freq *= (1 - 0.06 * Dsp.Smooth((u - 0.45) / 0.6)) * (1 + 0.012 * Math.Min(1, u / 0.4) * Dsp.Sin(5.5 * u));
            }
            double d = freq * Dt;
            ph1 += d;
            ph2 += d * 1.005;
            float x = 0.5f * (Dsp.Saw(ph1, d) + Dsp.Saw(ph2, d * 1.005));
            // "wah": the mute opens then closes on each note
            double wah = Math.Sin(Math.PI * Math.Clamp(lt / 0.3, 0, 1));
            // The cutoff follows the note, from 1.5 up to 5 times its frequency, so the mute
            // effect has the same character at each pitch.
            if ((i & 7) == 0) f.Set(freq * (1.5 + 3.5 * wah * env), 1.4);
            b[i] = f.Lp(x) * env;
        }
        Dsp.AddReverb(b, 0.2f);
        return Dsp.FinishOneShot(b, 0.003, 0.15);
    }

    private static float[] ScorePing()
    {
        // Plain score ping: a quick upward glide into E6.
        var b = Dsp.Buffer(0.5);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // Starts 20% flat, near 1055 Hz, and closes the gap with an 8 ms time constant, so it
            // is heard as a chirp into the note rather than a slide.
            double f = 1318.5 * (1 - 0.2 * Math.Exp(-t / 0.008));
            ph += f * Dt;
            b[i] = Dsp.Sin(ph) * Dsp.Ar(t, 0.002, 0.12) + 0.2f * Dsp.Sin(2 * ph) * Dsp.Ar(t, 0.002, 0.05);
        }
        Dsp.AddReverb(b, 0.15f, 0.7f);
        return Dsp.FinishOneShot(b, 0.002, 0.05);
    }

    private static float[] CenterShot()
    {
        // Brighter: two fast chimes E6 -> B6 with bright partials and sparkles.
        var rng = new Rng(2013);
        var b = Dsp.Buffer(1.0);
        Instruments.Chime(b, 0.0, 1318.5, 0.12, 0.7f, 1.6);
        Instruments.Chime(b, 0.075, 1975.5, 0.25, 0.9f, 1.6);
        // Nine very short, faint chimes scattered from 0.09 to 0.44 s. The start, pitch and gain
        // are drawn in that order for each one, so a reordering would change the whole scatter.
        for (int k = 0; k < 9; k++)
        {
            double t0 = 0.09 + 0.35 * rng.NextDouble();
            Instruments.Chime(b, t0, rng.Range(3200, 6000), 0.02, (float)rng.Range(0.08, 0.2), 0.1);
        }
        Dsp.AddReverb(b, 0.25f, 0.75f);
        return Dsp.FinishOneShot(b, 0.002, 0.08);
    }

    private static float[] Achievement()
    {
        // Rising arpeggio C6 E6 G6 C7, the last held.
        var b = Dsp.Buffer(1.2);
        double[] f = [1046.5, 1318.5, 1568.0, 2093.0];
        // The notes start 65 ms apart; only the fourth, at 0.195 s, gets the long decay and the
        // higher gain.
        for (int k = 0; k < f.Length; k++) Instruments.Chime(b, 0.065 * k, f[k], k == 3 ? 0.35 : 0.09, k == 3 ? 0.9f : 0.6f, 1.0);
        // Doubles the held note 0.4% sharp at the same start, which makes it shimmer.
        Instruments.Chime(b, 0.195, 2093.0 * 1.004, 0.3, 0.3f, 0.2);
        Dsp.AddReverb(b, 0.3f, 0.78f);
        return Dsp.FinishOneShot(b, 0.002, 0.08);
    }

    private static float[] Coin()
    {
        // Coin-style score: square B5 then E6.
        var b = Dsp.Buffer(0.5);
        double ph = 0;
        var lp = OnePole.At(5000);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The pitch jumps at 60 ms while the phase carries on, so the waveform itself does not
            // restart.
            double f = t < 0.06 ? 987.8 : 1318.5;
            double d = f * Dt;
            ph += d;
            // The first note has a flat level; the second restarts the envelope from its own
            // beginning and rings out.
            float env = t < 0.06 ? 0.8f : Dsp.Ar(t - 0.06, 0.001, 0.12);
            b[i] = lp.Lp(Dsp.Square(ph, d)) * env * 0.5f;
        }
        return Dsp.FinishOneShot(b, 0.002, 0.04);
    }

    // ---------------------------------------------------------------- bow and arrow

    private static float[] BowCreak()
    {
        // Stick-slip grains of a bending bow limb exciting wooden resonances, faster as the draw tightens.
        var rng = new Rng(2007);
        var b = Dsp.Buffer(0.9);
        // Three narrow resonances stand in for the wood. They are fed mostly single-sample kicks,
        // so the creak's colour comes from the filters and its roughness from the timing of the
        // kicks.
        var r1 = Biquad.BandPass(480, 14);
        var r2 = Biquad.BandPass(1150, 9);
        var r3 = Biquad.BandPass(2600, 6);
        var fric = Biquad.BandPass(900, 1.5);
        // Time in seconds of the next kick, moved on each time one fires.
        double next = 0.02;
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // Progress of the draw, from 0 to 1 over 0.75 s. It raises the loudness, kick rate,
            // friction and pitch together, and after it ends the envelope dies with a 30 ms time
            // constant.
            double draw = Math.Clamp(t / 0.75, 0, 1);
            float env = (float)((0.3 + 0.7 * draw) * (t > 0.75 ? Math.Exp(-(t - 0.75) / 0.03) : 1.0));
            float x = 0;
            if (t >= next)
            {
                x = (float)rng.Range(0.5, 1.0) * (rng.NextDouble() < 0.5 ? 1 : -1) * 6f;
                double rate = 35 + 85 * draw;
                // The gap is the inverse of the rate, varied by 40% either way to avoid a steady
                // buzz. Kicks come 17 to 40 ms apart at the start and 5 to 12 ms apart at full
                // draw.
                next = t + (1.0 / rate) * rng.Range(0.6, 1.4);
            }
            // A little noise between kicks keeps the resonances from going quite silent.
            x += 0.05f * rng.Bipolar();
            float y = r1.Process(x) + 0.6f * r2.Process(x) + 0.25f * r3.Process(x);
            ph += (95 + 40 * draw) * Dt;
            float stretch = 0.04f * Dsp.Sin(ph) * (float)draw;
            b[i] = (y + 0.3f * fric.Process(rng.Bipolar()) * (float)draw + stretch) * env;
        }
        return Dsp.FinishOneShot(b, 0.005, 0.04);
    }

    private static float[] StringTwang()
    {
        // Released bowstring: falling harmonic twang, a slap, the limb thump and the arrow leaving.
        var rng = new Rng(2008);
        var b = Dsp.Buffer(0.7);
        var slap = Biquad.BandPass(1500, 1.2);
        var air = Biquad.BandPass(2800, 1.0);
        double ph = 0, phLow = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The string starts at 158 Hz and settles to 118 within a few hundredths of a second,
            // like a string released under extra tension.
            double f = 118 + 40 * Math.Exp(-t / 0.012);
            ph += f * Dt;
            float tw = 0;
            // Eight harmonics at 1/k strength, with the higher ones dying sooner: the time
            // constant is 0.2 s for the first but about 0.047 s for the eighth, so the twang
            // darkens as it rings.
            for (int k = 1; k <= 8; k++)
                tw += Dsp.Sin(k * ph) / k * (float)Math.Exp(-t / (0.2 / Math.Pow(k, 0.7)));
            tw *= 1f + 0.25f * Dsp.Sin(19 * t);
            phLow += (70 + 40 * Math.Exp(-t / 0.02)) * Dt;
            float thump = Dsp.Sin(phLow) * Dsp.Ar(t, 0.001, 0.05);
            float s = slap.Process(rng.Bipolar()) * Dsp.Ar(t, 0.0005, 0.012) * 2.5f;
            // The time is shifted by 10 ms so that the arrow's rush of air follows the slap rather
            // than coinciding with it.
            float a = air.Process(rng.Bipolar()) * Dsp.Ar(t - 0.01, 0.02, 0.12) * 0.5f;
            // With a decay of 10 on a 0.7 s buffer this envelope acts almost purely as an attack;
            // the decay of the twang is already in its harmonics.
            b[i] = 0.7f * tw * Dsp.Ar(t, 0.001, 10) + 0.6f * thump + s + a;
        }
        return Dsp.FinishOneShot(b, 0.002, 0.05);
    }

    private static float[] Whoosh()
    {
        // Arrow passing by: band-passed noise sweeping up then down, asymmetric swell.
        var rng = new Rng(2009);
        var b = Dsp.Buffer(0.75);
        var f = new Svf();
        var hiss = Biquad.HighPass(4000, 0.7);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // Squared smooth rise to 1 at 0.3 s, then a quick exponential fall. Both sides meet at
            // 1, so the peak has no click.
            double env = t < 0.3 ? Math.Pow(Dsp.Smooth(t / 0.3), 2) : Math.Exp(-(t - 0.3) / 0.11);
            // The band moves from around 500 up to 3100 Hz and back, peaking at 0.29 s, just
            // before the loudest moment. It is refreshed every 4 samples because the sweep is
            // fast.
            if ((i & 3) == 0) f.Set(500 + 2600 * Dsp.Bump(t, 0.29, 0.12), 1.6);
            float x = rng.Bipolar();
            b[i] = (float)env * (f.Bp(x) + 0.15f * hiss.Process(x));
        }
        return Dsp.FinishOneShot(b, 0.005, 0.05);
    }

    private static float[] BoardThud()
    {
        // Arrow into a board: wooden knock with a falling body tone, then the shaft quivering.
        var rng = new Rng(2010);
        var b = Dsp.Buffer(0.7);
        var knock = Biquad.BandPass(700, 3);
        var crack = Biquad.BandPass(1900, 5);
        double ph = 0, pq = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The body drops from 180 to 95 Hz with a 15 ms time constant, which makes the hit
            // sound heavy.
            ph += (95 + 85 * Math.Exp(-t / 0.015)) * Dt;
            float body = Dsp.Sin(ph) * Dsp.Ar(t, 0.001, 0.07);
            float x = rng.Bipolar();
            float k = knock.Process(x) * Dsp.Ar(t, 0.0005, 0.02) * 3f + crack.Process(x) * Dsp.Ar(t, 0.0005, 0.01) * 2f;
            pq += 255 * Dt;
            // The shaft's vibration is a 255 Hz tone with two overtones, pulsing 29 times a
            // second. It enters 8 ms after the impact and outlasts the knock.
            float quiver = (Dsp.Sin(pq) + 0.35f * Dsp.Sin(2 * pq) + 0.15f * Dsp.Sin(3 * pq))
                * (0.5f + 0.5f * Dsp.Sin(29 * t)) * Dsp.Ar(t - 0.008, 0.01, 0.16);
            b[i] = body + k + 0.3f * quiver;
        }
        return Dsp.FinishOneShot(b, 0.001, 0.05);
    }

    private static float[] DullThud()
    {
        // Arrow into earth or straw: low, muffled and short, with a little dirt.
        var rng = new Rng(2011);
        var b = Dsp.Buffer(0.4);
        var lp = OnePole.At(350);
        var lp2 = OnePole.At(1200);
        var dirt = Biquad.BandPass(900, 1.0);
        double ph = 0;
        // Six dirt grains between 10 and 130 ms. ToArray is essential: a lazy sequence would be
        // run again for each sample, drawing new times and using up the generator.
        double[] grains = Enumerable.Range(0, 6).Select(_ => 0.01 + 0.12 * rng.NextDouble()).ToArray();
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            ph += (55 + 55 * Math.Exp(-t / 0.02)) * Dt;
            float x = rng.Bipolar();
            float g = 0;
            foreach (double gt in grains) g += Dsp.Ar(t - gt, 0.0005, 0.004);
            float v = Dsp.Sin(ph) * Dsp.Ar(t, 0.002, 0.08) + 2.5f * lp.Lp(x) * Dsp.Ar(t, 0.001, 0.04) + 0.5f * dirt.Process(x) * g;
            // The whole mix passes a last low-pass, so the dirt is muffled along with the thud.
            b[i] = lp2.Lp(v);
        }
        return Dsp.FinishOneShot(b, 0.002, 0.04);
    }

    // ---------------------------------------------------------------- targets

    private static void Droplets(float[] b, Rng rng, int count, double span, double fMin, double fMax, double glide, float amp)
    {
        // Adds short sine drops on top of whatever b already holds, so the callers fill their
        // buffer first. The drops continue the caller's generator, so the number of draws made
        // before also affects them.
        for (int k = 0; k < count; k++)
        {
            double u = rng.NextDouble();
            // Squaring u crowds the drops towards the start: with a span of 0.42 s, u = 0.5 lands
            // at 0.12 s rather than midway.
            int s0 = Dsp.Samples(0.015 + span * u * u);
            double f0 = rng.Range(fMin, fMax);
            double tau = rng.Range(0.008, 0.022);
            // Later drops are quieter, down to 40% of the drawn level at the end of the span.
            float a = amp * (float)rng.Range(0.4, 1.0) * (float)(1 - 0.6 * u);
            int n = Math.Min(Dsp.Samples(tau * 6), b.Length - s0);
            double ph = 0;
            for (int i = 0; i < n; i++)
            {
                double t = i * Dt;
                // The pitch moves by the glide fraction during the first 25 ms and then holds. A
                // glide of 0.6 takes 1000 Hz up to 1600, and -0.35 takes it down to 650.
                ph += f0 * (1 + glide * Math.Min(1, t / 0.025)) * Dt;
                b[s0 + i] += Dsp.Sin(ph) * Dsp.Ar(t, 0.001, tau) * a;
            }
        }
    }

    private static float[] FruitSplat()
    {
        // Juicy fruit: wet burst, squelch sweeping down, a blorp and rising droplets.
        var rng = new Rng(2014);
        var b = Dsp.Buffer(0.6);
        var lp = OnePole.At(1800);
        var f = new Svf();
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The resonance falls from 1500 towards 400 Hz, which is the squelch; the sine below
            // falls from 320 to 90 Hz for the blorp.
            if ((i & 3) == 0) f.Set(400 + 1100 * Math.Exp(-t / 0.06), 4);
            float x = rng.Bipolar();
            ph += (90 + 230 * Math.Exp(-t / 0.04)) * Dt;
            b[i] = 1.2f * lp.Lp(x) * Dsp.Ar(t, 0.001, 0.035)
                + 1.2f * f.Bp(x) * Dsp.Ar(t, 0.003, 0.09)
                + 0.6f * Dsp.Sin(ph) * Dsp.Ar(t, 0.002, 0.07);
        }
        Droplets(b, rng, 14, 0.42, 700, 2200, 0.6, 0.35f);
        return Dsp.FinishOneShot(b, 0.002, 0.04);
    }

    private static float[] FruitSquelch()
    {
        // Heavier fruit (pumpkin): rind crack, a thick gurgling squelch, low thump, falling drips.
        var rng = new Rng(2015);
        var b = Dsp.Buffer(0.75);
        var crack = Biquad.BandPass(2600, 2);
        var f = new Svf();
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // Lower and slower than in FruitSplat, 900 down to 250 Hz, and with a sharper
            // resonance, which makes the fruit sound bigger.
            if ((i & 3) == 0) f.Set(250 + 650 * Math.Exp(-t / 0.1), 6);
            float x = rng.Bipolar();
            ph += (60 + 80 * Math.Exp(-t / 0.05)) * Dt;
            // Loudness wobbles between 0.2 and 1.0 about 35 times a second. The small inner sine
            // bends that rate, so the gurgle is not mechanical.
            float gurgle = 0.6f + 0.4f * Dsp.Sin(35 * t + 0.3 * Dsp.Sin(7 * t));
            b[i] = 1.5f * crack.Process(x) * Dsp.Ar(t, 0.0005, 0.006)
                + 1.6f * f.Bp(x) * Dsp.Ar(t, 0.006, 0.15) * gurgle
                + 0.8f * Dsp.Sin(ph) * Dsp.Ar(t, 0.003, 0.12);
        }
        // Fewer and lower drops than in FruitSplat, with a negative glide so that they fall in
        // pitch.
        Droplets(b, rng, 6, 0.5, 400, 1000, -0.35, 0.3f);
        return Dsp.FinishOneShot(b, 0.002, 0.05);
    }

    private static float[] PotShatter()
    {
        // Clay pot: thunk and crack, ringing ceramic modes, then a shower of shards.
        var rng = new Rng(2027);
        var b = Dsp.Buffer(1.2);
        var rumble = OnePole.At(300);
        double[] modes = [1850, 3120, 4480, 5900];
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            ph += (160 + 80 * Math.Exp(-t / 0.02)) * Dt;
            float v = 0.7f * Dsp.Sin(ph) * Dsp.Ar(t, 0.001, 0.05) + 1.2f * rng.Bipolar() * Dsp.Ar(t, 0.0003, 0.008);
            // The ringing modes are not harmonically related, which gives a ceramic clank instead
            // of a note. Higher ones die sooner, with decays of 0.12, 0.10, 0.08 and 0.06.
            for (int m = 0; m < modes.Length; m++) v += 0.3f * Dsp.Sin(modes[m] * t) * Dsp.Ar(t, 0.0005, 0.12 - 0.02 * m);
            v += 0.8f * rumble.Lp(rng.Bipolar()) * Dsp.Ar(t, 0.005, 0.15);
            b[i] = v;
        }
        for (int k = 0; k < 45; k++)
        {
            double u = rng.NextDouble();
            // The power of 1.8 bunches shards near the impact: u = 0.5 gives about 0.21 s, while
            // the latest come near 0.7 s.
            double t0 = 0.005 + 0.7 * Math.Pow(u, 1.8);
            int s0 = Dsp.Samples(t0);
            double f = rng.Range(2500, 7500);
            double tau = rng.Range(0.005, 0.025);
            double p0 = rng.NextDouble();
            // Shards get quieter the later they fall.
            float a = (float)(rng.Range(0.1, 0.5) * Math.Max(0.1, 1 - t0 / 0.9));
            int n = Math.Min(Dsp.Samples(tau * 6), b.Length - s0);
            for (int i = 0; i < n; i++)
            {
                double t = i * Dt;
                // A random starting phase keeps the shards from sharing an identical onset. The
                // noise draws one value per sample, so changing a shard's length also alters the
                // ones after it.
                b[s0 + i] += (Dsp.Sin(p0 + f * t) + 0.5f * rng.Bipolar() * Dsp.Ar(t, 0.0002, 0.001)) * Dsp.Ar(t, 0.0003, tau) * a;
            }
        }
        return Dsp.FinishOneShot(b, 0.001, 0.06);
    }

    // ---------------------------------------------------------------- vehicles and scenery

    private static float HornTone(ref double p1, ref double p2, double f1, double f2)
    {
        // Advances both phases by one sample and returns the sum of two square waves. The caller
        // owns the phases and must pass the same variables on successive calls; CarHorn and
        // DistantHorn both do.
        double d1 = f1 * Dt, d2 = f2 * Dt;
        p1 += d1;
        p2 += d2;
        return Dsp.Square(p1, d1) + Dsp.Square(p2, d2);
    }

    private static float[] CarHorn()
    {
        // Dual-tone car horn, two short honks.
        var b = Dsp.Buffer(0.56);
        var bp = Biquad.BandPass(1100, 0.7);
        var lp = OnePole.At(3500);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // Two honks, from 5 ms and from 240 ms. The first has faded by about 0.185 s, so the
            // gates do not overlap and their sum stays a plain envelope.
            float env = Dsp.Gate(t - 0.005, 0.16, 0.006, 0.02) + Dsp.Gate(t - 0.24, 0.24, 0.006, 0.03);
            float x = HornTone(ref p1, ref p2, 405, 508);
            // The envelope is applied after the Tanh limiter. The rasp therefore stays the same
            // while a honk fades, whereas fading the input would also clean up the tone.
            b[i] = MathF.Tanh(2.2f * lp.Lp(bp.Process(x) + 0.25f * x)) * env;
        }
        return Dsp.FinishOneShot(b, 0.002, 0.04);
    }

    private static float EnginePulse(double phase)
    {
        double p = phase - Math.Floor(phase);
        // One exhaust pulse per cycle: a jump to 0.9, then a fast decay to about -0.1. The mean of
        // exp(-10p) over a cycle is almost exactly 0.1, so the subtraction removes the constant
        // offset that would otherwise reach the filters.
        return (float)(Math.Exp(-p * 10.0) - 0.1);
    }

    private static float[] SportsCar()
    {
        // Sports car revving up, a gear change, pulling away.
        var rng = new Rng(2021);
        var b = Dsp.Buffer(1.9);
        var f = new Svf();
        var exhaust = OnePole.At(900);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // Despite its name this is pulses per second, as it is multiplied by Dt. It climbs
            // from 30 to 95, and the gear change starts at 62 + 33 = 95 too, so there is no jump;
            // it then drops quickly towards 62 and rises again to 88.
            double rpm = t < 0.95
                ? 30 + 65 * Dsp.Smooth(t / 0.9)
                : 62 + 26 * Dsp.Smooth((t - 1.05) / 0.6) + 33 * Math.Exp(-(t - 0.95) / 0.03);
            ph += rpm * Dt;
            // The second pulse train runs at half speed and slightly offset, so alternate firings
            // differ and the engine sounds uneven.
            float x = EnginePulse(ph) + 0.3f * EnginePulse(ph * 0.5 + 0.13);
            if ((i & 7) == 0) f.Set(rpm * 4 + 250, 2.2);
            // The exhaust noise is scaled by the pulse wave, so it puffs along with the engine
            // instead of hissing steadily.
            float y = f.Lp(x) + 0.35f * exhaust.Lp(rng.Bipolar()) * (0.5f + x);
            // Fades in over 50 ms, grows until 0.8 s and from 1.5 s dies away as the car leaves.
            float env = (float)(Dsp.Smooth(t / 0.05) * (0.6 + 0.4 * Math.Min(1, t / 0.8)) * (t > 1.5 ? Math.Exp(-(t - 1.5) / 0.2) : 1));
            b[i] = MathF.Tanh(2.0f * y) * env;
        }
        return Dsp.FinishOneShot(b, 0.01, 0.08);
    }

    private static float[] Truck()
    {
        // Heavy old car rumbling past, with a Doppler drop and rattle.
        var rng = new Rng(2022);
        var b = Dsp.Buffer(2.4);
        var lp = new Svf();
        var tyres = OnePole.At(700);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The pitch factor falls from 1.11 to 0.89 around 1.2 s, taking the firing rate from
            // about 24.4 to 19.6 Hz.
            double dop = 1 + 0.11 * -Math.Tanh((t - 1.2) / 0.3);
            double fire = 22 * dop;
            ph += fire * Dt;
            float x = EnginePulse(ph) + 0.5f * Dsp.Saw(ph * 2, fire * 2 * Dt) * 0.3f;
            // Swings once per two engine pulses. It sits inside the Tanh below, so it varies the
            // distortion as well as the level.
            float rattle = 1 + 0.3f * Dsp.Sin(ph * 0.5);
            // Nearness peaks with the pitch drop at 1.2 s. The 0.1 floor keeps the truck faintly
            // audible at both ends.
            float prox = Dsp.Bump(t, 1.2, 0.55) * 0.9f + 0.1f;
            if ((i & 7) == 0) lp.Set(180 + 500 * prox, 1.5);
            float n = tyres.Lp(rng.Bipolar());
            b[i] = (MathF.Tanh(2.5f * lp.Lp(x) * rattle) + 1.2f * n) * prox;
        }
        return Dsp.FinishOneShot(b, 0.02, 0.1);
    }

    private static float[] BoatHorn()
    {
        // Ship's foghorn: low, with a slow swell and a harbour echo.
        var b = Dsp.Buffer(2.8);
        var lp = Svf.At(650, 1.2);
        double p1 = 0, p2 = 0.5, p3 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The horn starts 4% flat at about 94 Hz and reaches 98 within 0.18 s, as if pressure
            // were building.
            double f = 98 * (0.96 + 0.04 * Dsp.Smooth(t / 0.18));
            double d = f * Dt;
            p1 += d;
            // 0.6% sharp of the first oscillator, which gives a slow beat of about 0.6 Hz; p3 runs
            // at half speed, an octave below.
            p2 += d * 1.006;
            p3 += d * 0.5;
            // The tone ends at about 2.05 s of the 2.8 s buffer, and the rest is left for the
            // reverb.
            float env = Dsp.Gate(t, 1.7, 0.15, 0.35);
            float x = 0.45f * Dsp.Saw(p1, d) + 0.45f * Dsp.Saw(p2, d * 1.006) + 0.3f * Dsp.Square(p3, d * 0.5);
            b[i] = MathF.Tanh(1.5f * lp.Lp(x)) * env;
        }
        Dsp.AddReverb(b, 0.45f, 0.85f, 0.5f);
        return Dsp.FinishOneShot(b, 0.01, 0.2);
    }

    /// <summary>
    /// Adds a wooden creak to b from t0 on, by exciting two resonances with irregular kicks as
    /// BowCreak does. Here the kick rate rises to rateHigh halfway and falls back.
    /// </summary>
    private static void Creak(float[] b, Rng rng, double t0, double dur, double rateLow, double rateHigh, double f1, double f2, float amp)
    {
        var r1 = Biquad.BandPass(f1, 16);
        var r2 = Biquad.BandPass(f2, 10);
        int s0 = Dsp.Samples(t0);
        // Runs 0.15 s past the last possible kick so that the resonances can ring out, or stops at
        // the buffer's end.
        int n = Math.Min(Dsp.Samples(dur + 0.15), b.Length - s0);
        double next = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i * Dt;
            double u = Math.Clamp(t / dur, 0, 1);
            float env = (float)Math.Sin(Math.PI * u);
            float x = 0;
            if (t >= next && t < dur)
            {
                x = (float)rng.Range(0.4, 1.0) * 6f;
                double rate = rateLow + (rateHigh - rateLow) * Math.Sin(Math.PI * u);
                // The mean gap is the inverse of the rate, varied by 30%. At the 38 kicks a second
                // reached in WindMill's first creak, that is 18 to 34 ms.
                next = t + rng.Range(0.7, 1.3) / rate;
            }
            // The envelope shapes what goes into the filters, not what comes out, so their ringing
            // is not cut when the creak ends.
            b[s0 + i] += (r1.Process(x * env) + 0.6f * r2.Process(x * env)) * amp;
        }
    }

    private static float[] WindMill()
    {
        // Windmill: sails sweeping through the air and the wooden shaft creaking.
        var rng = new Rng(2028);
        var b = Dsp.Buffer(3.0);
        var bp = Svf.At(380, 1.2);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // One sail passes every 0.75 s. The phase offset starts the cycle at silence, with the
            // first peak at 0.375 s, and cubing narrows the swell so that the sweeps stand apart.
            double sail = Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * (t / 0.75 - 0.25)), 3);
            b[i] = bp.Bp(rng.Bipolar()) * (float)(0.15 + 0.85 * sail) * 0.9f;
        }
        // The creaks must follow the loop, which assigns b[i] outright and would erase anything
        // added before it.
        Creak(b, rng, 0.35, 0.7, 14, 38, 310, 780, 1.0f);
        Creak(b, rng, 1.85, 0.6, 12, 30, 290, 720, 0.8f);
        return Dsp.FinishOneShot(b, 0.05, 0.25);
    }

    private static float[] Parachute()
    {
        // Canopy opening with a whump, then fabric fluttering in the wind.
        var rng = new Rng(2026);
        var b = Dsp.Buffer(1.8);
        var whump = OnePole.At(250);
        var cloth = Svf.At(1100, 1.5);
        var wind = OnePole.At(500);
        double flap = 0, rate = 13;
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The flapping rate takes a small random step every 64 samples and is held between 10
            // and 17 a second, so the flutter wanders without running away.
            if ((i & 63) == 0) rate = Math.Clamp(rate + rng.Bipolar() * 0.8, 10, 17);
            flap += rate * Dt;
            // Peaks once per unit of flap. The fourth power makes each flap a short snap with
            // quiet between.
            float f = (float)Math.Pow(Math.Abs(Math.Sin(Math.PI * flap)), 4);
            ph += (45 + 25 * Math.Exp(-t / 0.05)) * Dt;
            float open = 1.6f * whump.Lp(rng.Bipolar()) * Dsp.Ar(t, 0.01, 0.12) + 0.6f * Dsp.Sin(ph) * Dsp.Ar(t, 0.01, 0.15);
            // The flutter begins 80 ms in, once the opening whump is under way, is full at 0.33 s
            // and decays slowly from 0.35 s.
            float flutterEnv = (float)(Dsp.Smooth((t - 0.08) / 0.25) * Math.Exp(-Math.Max(0, t - 0.35) / 0.9));
            float x = rng.Bipolar();
            b[i] = open + 1.3f * cloth.Bp(x) * f * flutterEnv + 0.6f * wind.Lp(x) * flutterEnv;
        }
        return Dsp.FinishOneShot(b, 0.005, 0.15);
    }

    private static float[] Plane()
    {
        // Propeller plane flying over: buzzing engine with blade beat, wind, Doppler drop.
        var rng = new Rng(2030);
        var b = Dsp.Buffer(3.2);
        var lp = new Svf();
        var air = Svf.At(900, 1.0);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Dt;
            // The pitch factor falls from 1.07 to 0.93 around 1.6 s, taking the engine from about
            // 98 to 86 Hz.
            double dop = 1 + 0.07 * -Math.Tanh((t - 1.6) / 0.35);
            double f = 92 * dop;
            double d = f * Dt;
            p1 += d;
            p2 += d * 0.5;
            // Rises to its peak at 1.6 s with the Doppler drop. The constant part is faded in over
            // 0.4 s, so the approach starts from almost nothing.
            float prox = Dsp.Bump(t, 1.6, 0.75) * 0.85f + 0.15f * (float)Dsp.Smooth(t / 0.4);
            float x = Dsp.Saw(p1, d) + 0.6f * Dsp.Square(p2, d * 0.5);
            // Blade beat: loudness dips by up to 35% about 25 times a second. It is derived from
            // the engine's phase, so it slows with the Doppler drop.
            float beat = 1 - 0.35f * (0.5f + 0.5f * Dsp.Sin(p1 / 3.7));
            if ((i & 7) == 0) lp.Set(350 + 1700 * prox, 1.3);
            // Nearness scales the wind noise twice, once here and once over the whole mix, so the
            // air is heard mainly as the plane passes overhead.
            b[i] = (lp.Lp(x) * beat + 0.5f * air.Bp(rng.Bipolar()) * prox) * prox;
        }
        return Dsp.FinishOneShot(b, 0.02, 0.2);
    }
}
