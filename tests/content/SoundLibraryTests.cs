/*
 * Checks the generated sounds of the game by measuring their samples. SoundSynth makes a clip for
 * a cue, SoundLibrary hands out the cached clip, and Mastering and Loudness supply the groups, the
 * peak ceiling and the levels. AllClips pairs each clip with whether it loops, which splits the
 * seam test from the tests of one-shots; Groups pairs each with its loudness family. The last test
 * writes clips as WAV files into a temporary folder and reads one back byte by byte.
 */
using Quillstorm.Content;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Content;

[Collection(GameState.Name)]
public class SoundLibraryTests
{
    /// <summary>
    /// The in-game cues that are judged as loops. A cue missing from this list is held to the
    /// one-shot rules, which demand silence at both ends and at most 4 seconds.
    /// </summary>
    private static readonly InGameSounds[] InGameLoops =
        [InGameSounds.BG, InGameSounds.ForestTheme, InGameSounds.CityTheme, InGameSounds.SeaTheme, InGameSounds.PlayBG];

    /// <summary>
    /// Yields 3 menu clips, 31 in-game clips and the unlock sound, 35 in all. The unlock sound
    /// belongs to neither enum, so it is appended by hand.
    /// </summary>
    private static IEnumerable<(AudioClip Clip, bool Loop)> AllClips() =>
        Enum.GetValues<MenuSounds>().Select(c => (SoundLibrary.Menu(c), c == MenuSounds.BG))
            .Concat(Enum.GetValues<InGameSounds>().Select(c => (SoundLibrary.InGame(c), InGameLoops.Contains(c))))
            .Append((SoundLibrary.Unlock, false));

    [Fact]
    public void Generation_is_deterministic()
    {
        // Generates each cue twice and compares the samples exactly, so randomness without a fixed
        // seed would show up here.
        foreach (var cue in Enum.GetValues<InGameSounds>())
            Assert.True(SoundSynth.Generate(cue).Samples.AsSpan().SequenceEqual(SoundSynth.Generate(cue).Samples), $"ingame {cue}");
        foreach (var cue in Enum.GetValues<MenuSounds>())
            Assert.True(SoundSynth.Generate(cue).Samples.AsSpan().SequenceEqual(SoundSynth.Generate(cue).Samples), $"menu {cue}");
        // the cached clip is the same sound as a fresh generation
        Assert.True(SoundLibrary.InGame(InGameSounds.Pot).Samples.AsSpan().SequenceEqual(SoundSynth.Generate(InGameSounds.Pot).Samples));
    }

    [Fact]
    public void Every_cue_has_a_named_cached_audible_clip_within_range()
    {
        var inGame = SoundLibrary.InGameClips();
        var menu = SoundLibrary.MenuClips();
        // Adding or removing a cue means changing these counts and the total of 35 below, which
        // also includes the unlock sound.
        Assert.Equal(31, inGame.Count);
        Assert.Equal(3, menu.Count);
        foreach (var cue in Enum.GetValues<InGameSounds>())
        {
            // The position in the list must equal the cue's enum value, and the clip must be the
            // very same object, which shows that it is cached and not generated again.
            Assert.Same(SoundLibrary.InGame(cue), inGame[(int)cue]);
            Assert.Equal("ingame-" + cue, inGame[(int)cue].Name);
        }
        foreach (var cue in Enum.GetValues<MenuSounds>())
        {
            Assert.Same(SoundLibrary.Menu(cue), menu[(int)cue]);
            Assert.Equal("menu-" + cue, menu[(int)cue].Name);
        }
        var all = SoundLibrary.AllDistinct();
        Assert.Equal(35, all.Count);
        Assert.Equal(35, all.Select(c => c.Name).Distinct().Count());

        foreach (var (clip, loop) in AllClips())
        {
            Assert.Equal(22050, clip.SampleRate);
            Assert.NotEmpty(clip.Samples);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s), clip.Name));
            // The lower bound catches a clip that is almost empty, the upper one a peak above the
            // mastering ceiling.
            Assert.InRange(clip.Samples.Max(Math.Abs), 0.05f, Mastering.Ceiling);
            Assert.True(Loudness.Of(clip.Samples, loop) > -30, $"{clip.Name} is nearly silent");
        }
        // every clip is its own sound
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(all[i].Samples.AsSpan().SequenceEqual(all[j].Samples), $"{all[i].Name} = {all[j].Name}");
    }

    [Fact]
    public void Star_chimes_rise_in_pitch()
    {
        // Estimates pitch by counting sign changes, as a pure tone of 880 Hz crosses zero about
        // 1760 times a second. The window runs from 0.01 s to 0.4 s, which at 22050 Hz is samples
        // 220 to 8820, and so leaves out the very start of the sound.
        static double CrossingsPerSecond(AudioClip clip)
        {
            int from = (int)(0.01 * clip.SampleRate), to = (int)(0.4 * clip.SampleRate);
            int n = 0;
            for (int i = from + 1; i < to; i++)
                if (clip.Samples[i - 1] < 0 != clip.Samples[i] < 0) n++;
            return n / ((to - from) / (double)clip.SampleRate);
        }
        double s1 = CrossingsPerSecond(SoundLibrary.InGame(InGameSounds.Star1));
        double s2 = CrossingsPerSecond(SoundLibrary.InGame(InGameSounds.Star2));
        double s3 = CrossingsPerSecond(SoundLibrary.InGame(InGameSounds.Star3));
        // Each chime must have over 5% more crossings than the one before, so a tiny difference
        // does not pass as a rise.
        Assert.True(s1 * 1.05 < s2 && s2 * 1.05 < s3, $"{s1:F0} < {s2:F0} < {s3:F0}");
    }

    private static IEnumerable<(string Name, CueGroup Group, float[] Samples)> Groups() =>
        Enum.GetValues<MenuSounds>().Select(c => ("menu-" + c, Mastering.GroupOf(c), SoundLibrary.Menu(c).Samples))
            .Concat(Enum.GetValues<InGameSounds>().Select(c => ("ingame-" + c, Mastering.GroupOf(c), SoundLibrary.InGame(c).Samples)))
            // The achievement toast sounds over the screens, with the buttons.
            .Append((SoundLibrary.Unlock.Name, CueGroup.Interface, SoundLibrary.Unlock.Samples));

    [Fact]
    public void Cues_of_one_family_sound_equally_loud_and_the_families_keep_their_order()
    {
        // Measures each cue once and keeps the results by family. The loop flag comes from the
        // group here, not from InGameLoops.
        var levels = Groups().GroupBy(g => g.Group)
            .ToDictionary(g => g.Key, g => g.Select(c => (c.Name, Db: Loudness.Of(c.Samples, Mastering.IsLoop(c.Group)))).ToList());
        foreach (var (group, cues) in levels)
        {
            // The spread is the loudest cue minus the quietest. Levels of -18, -17 and -15.5 dB
            // give 2.5 and pass, while one more cue at -14 would make it 4 and fail.
            double spread = cues.Max(c => c.Db) - cues.Min(c => c.Db);
            Assert.True(spread <= 3, $"{group}: {string.Join(", ", cues.Select(c => $"{c.Name} {c.Db:F1}"))}");
        }
        // A family without any cue would have no entry in the dictionary, and the lookup would
        // throw.
        double Mean(CueGroup g) => levels[g].Average(c => c.Db);
        // The shot and its outcome stay on top, music under every effect.
        Assert.True(Mean(CueGroup.Hits) > Mean(CueGroup.Interface) && Mean(CueGroup.Fanfares) > Mean(CueGroup.Interface));
        Assert.True(Mean(CueGroup.Interface) > Mean(CueGroup.Music) && Mean(CueGroup.Music) > Mean(CueGroup.Ambience));
    }

    [Fact]
    public void Music_and_themes_loop_seamlessly()
    {
        foreach (var (clip, loop) in AllClips())
        {
            if (!loop) continue;
            float[] s = clip.Samples;
            int n = s.Length;
            Assert.InRange(clip.Length, 8f, 16f);
            // Across the wrap the signal moves (and bends) no more than it does just before it and just after it:
            // a click is a step the signal on either side does not make.
            int w = clip.SampleRate / 100;
            // Treats the clip as a ring. The second remainder makes negative indexes valid: in a
            // clip of 100 samples, -1 gives (-1 + 100) % 100 = 99, the last sample.
            static float At(float[] x, int i) => x[(i % x.Length + x.Length) % x.Length];
            static double Step(float[] x, int i) => At(x, i) - At(x, i - 1);
            // The second difference, which is zero on a straight line. It catches a sudden change
            // of slope even where the values themselves meet.
            static double Bend(float[] x, int i) => At(x, i) - 2 * At(x, i - 1) + At(x, i - 2);
            static double Rms(float[] x, int from, int to, Func<float[], int, double> d) =>
                Math.Sqrt(Enumerable.Range(from, to - from).Average(i => d(x, i) * d(x, i)));
            // A step spans two samples, so only the one at 0 crosses the wrap. A bend spans three,
            // so those at 0 and at 1 both cross it.
            foreach (var (what, d, wrapAt) in new (string, Func<float[], int, double>, int[])[] { ("step", Step, [0]), ("bend", Bend, [0, 1]) })
            {
                // The reference windows stop short of the wrap on both sides, so a click cannot
                // raise the level it is measured against. Taking the quieter side makes the check
                // stricter.
                double quiet = Math.Min(Rms(s, -w, -2, d), Rms(s, 3, w, d));
                // The limit is three times the surrounding level plus 0.001, so a level of 0.01
                // allows 0.031. The small constant keeps a very smooth passage from failing over a
                // negligible difference.
                foreach (int i in wrapAt)
                    Assert.True(Math.Abs(d(s, i)) <= 3 * quiet + 1e-3, $"{clip.Name}: {what} {Math.Abs(d(s, i)):F4} at the wrap against {quiet:F4} around it");
            }
            // no fade to silence at the seam
            static double Level(ReadOnlySpan<float> x)
            {
                double a = 0;
                foreach (float v in x) a += v * v;
                return Math.Sqrt(a / x.Length);
            }
            // A tenth of a second on each side of the seam, 2205 samples at 22050 Hz, must have an
            // RMS level above 0.01.
            int tenth = clip.SampleRate / 10;
            Assert.True(Level(s.AsSpan(0, tenth)) > 0.01 && Level(s.AsSpan(n - tenth)) > 0.01, $"{clip.Name} fades at the seam");
        }
    }

    [Fact]
    public void One_shots_end_where_their_sound_does()
    {
        foreach (var (clip, loop) in AllClips())
        {
            if (loop) continue;
            float[] s = clip.Samples;
            // Anything below 1/500 of the clip's own peak, about 54 dB down, counts as silence, so
            // quiet clips are judged by the same measure as loud ones.
            float floor = s.Max(Math.Abs) / 500f;
            // Finds the last audible sample. What follows it must last less than 0.03 s, which is
            // at most 661 samples at 22050 Hz.
            int last = Array.FindLastIndex(s, v => Math.Abs(v) >= floor);
            Assert.True((s.Length - 1 - last) / (float)clip.SampleRate < 0.03f, $"{clip.Name} ends in {(s.Length - 1 - last) / (float)clip.SampleRate:F2} s of silence");
        }
    }

    [Fact]
    public void One_shots_start_and_end_in_silence()
    {
        foreach (var (clip, loop) in AllClips())
        {
            if (loop) continue;
            float[] s = clip.Samples;
            Assert.InRange(clip.Length, 0.03f, 4f);
            // The four samples at each end may reach 0.02, which leaves room for a quick attack.
            // The very first and last are held to 0.001 below.
            for (int i = 0; i < 4; i++)
            {
                Assert.True(Math.Abs(s[i]) <= 0.02f, $"{clip.Name} starts with a click");
                Assert.True(Math.Abs(s[s.Length - 1 - i]) <= 0.02f, $"{clip.Name} ends with a click");
            }
            Assert.True(Math.Abs(s[0]) <= 1e-3f && Math.Abs(s[^1]) <= 1e-3f, clip.Name);
        }
    }

    [Fact]
    public void Wav_files_round_trip()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillstorm-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clip = SoundLibrary.InGame(InGameSounds.Horn);
            string path = Path.Combine(dir, "one.wav");
            Directory.CreateDirectory(dir);
            WavWriter.Write(path, clip);
            byte[] f = File.ReadAllBytes(path);
            string Tag(int at) => System.Text.Encoding.ASCII.GetString(f, at, 4);
            // The header takes 44 bytes and each mono 16-bit sample 2, so 1000 samples make a file
            // of 2044 bytes.
            Assert.Equal(44 + 2 * clip.Samples.Length, f.Length);
            Assert.Equal("RIFF", Tag(0));
            // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
            Assert.Equal(f.Length - 8, BitConverter.ToInt32(f, 4));
            Assert.Equal("WAVE", Tag(8));
            Assert.Equal("fmt ", Tag(12));
            Assert.Equal(16, BitConverter.ToInt32(f, 16));
            Assert.Equal(1, BitConverter.ToInt16(f, 20)); // PCM
            Assert.Equal(1, BitConverter.ToInt16(f, 22)); // mono
            Assert.Equal(22050, BitConverter.ToInt32(f, 24));
            // 22050 samples a second times 2 bytes each.
            Assert.Equal(44100, BitConverter.ToInt32(f, 28)); // byte rate
            Assert.Equal(2, BitConverter.ToInt16(f, 32)); // block align
            Assert.Equal(16, BitConverter.ToInt16(f, 34));
            Assert.Equal("data", Tag(36));
            Assert.Equal(2 * clip.Samples.Length, BitConverter.ToInt32(f, 40));
            // Checks every 97th sample to keep the loop short. One 16-bit step is about 0.00003,
            // so the tolerance of 0.0001 covers the rounding but not a wrong scale or offset.
            for (int i = 0; i < clip.Samples.Length; i += 97)
                Assert.InRange(BitConverter.ToInt16(f, 44 + 2 * i) / 32767f - clip.Samples[i], -1e-4f, 1e-4f);

            // The folder is not created here, so ExportAll has to make it.
            string exportDir = Path.Combine(dir, "export");
            WavWriter.ExportAll(exportDir);
            var names = Directory.GetFiles(exportDir).Select(Path.GetFileName).Order().ToArray();
            // Both lists are sorted because the file system promises no order. The exact match
            // also catches an extra file or two clips sharing a name.
            Assert.Equal(SoundLibrary.AllDistinct().Select(c => c.Name + ".wav").Order().ToArray(), names);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
