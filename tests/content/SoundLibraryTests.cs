using Quillstorm.Content;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Content;

public class SoundLibraryTests
{
    private static readonly InGameSounds[] InGameLoops =
        [InGameSounds.BG, InGameSounds.ForestTheme, InGameSounds.CityTheme, InGameSounds.SeaTheme, InGameSounds.PlayBG];

    private static IEnumerable<(AudioClip Clip, bool Loop)> AllClips() =>
        Enum.GetValues<MenuSounds>().Select(c => (SoundLibrary.Menu(c), c == MenuSounds.BG))
            .Concat(Enum.GetValues<InGameSounds>().Select(c => (SoundLibrary.InGame(c), InGameLoops.Contains(c))));

    [Fact]
    public void Generation_is_deterministic()
    {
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
        Assert.Equal(31, inGame.Count);
        Assert.Equal(3, menu.Count);
        foreach (var cue in Enum.GetValues<InGameSounds>())
        {
            Assert.Same(SoundLibrary.InGame(cue), inGame[(int)cue]);
            Assert.Equal("ingame-" + cue, inGame[(int)cue].Name);
        }
        foreach (var cue in Enum.GetValues<MenuSounds>())
        {
            Assert.Same(SoundLibrary.Menu(cue), menu[(int)cue]);
            Assert.Equal("menu-" + cue, menu[(int)cue].Name);
        }
        var all = SoundLibrary.AllDistinct();
        Assert.Equal(34, all.Count);
        Assert.Equal(34, all.Select(c => c.Name).Distinct().Count());

        foreach (var (clip, _) in AllClips())
        {
            Assert.Equal(22050, clip.SampleRate);
            Assert.NotEmpty(clip.Samples);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s), clip.Name));
            float peak = clip.Samples.Max(Math.Abs);
            double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
            Assert.InRange(peak, 0.7f, 1.0f);
            Assert.True(rms > 0.02, $"{clip.Name} is nearly silent (rms {rms})");
        }
        // every clip is its own sound
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(all[i].Samples.AsSpan().SequenceEqual(all[j].Samples), $"{all[i].Name} = {all[j].Name}");
    }

    [Fact]
    public void Star_chimes_rise_in_pitch()
    {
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
        Assert.True(s1 * 1.05 < s2 && s2 * 1.05 < s3, $"{s1:F0} < {s2:F0} < {s3:F0}");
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
            int w = clip.SampleRate / 50; // 20 ms either side of the wrap
            double localStep = 0, localCurve = 0;
            for (int i = 2; i < w; i++)
            {
                localStep = Math.Max(localStep, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[n - i] - s[n - i - 1])));
                localCurve = Math.Max(localCurve, Math.Max(Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]), Math.Abs(s[n - i] - 2 * s[n - i - 1] + s[n - i - 2])));
            }
            // the wrap from the last sample to the first is no bigger a step (nor a bend) than the signal makes anyway
            Assert.True(Math.Abs(s[0] - s[n - 1]) <= 1.5 * localStep + 0.005, $"{clip.Name}: jump {Math.Abs(s[0] - s[n - 1])} vs {localStep}");
            Assert.True(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]) <= 1.5 * localCurve + 0.005, $"{clip.Name}: bend at the wrap");
            // no fade to silence at the seam
            static double Rms(ReadOnlySpan<float> x)
            {
                double a = 0;
                foreach (float v in x) a += v * v;
                return Math.Sqrt(a / x.Length);
            }
            int tenth = clip.SampleRate / 10;
            Assert.True(Rms(s.AsSpan(0, tenth)) > 0.02 && Rms(s.AsSpan(n - tenth)) > 0.02, $"{clip.Name} fades at the seam");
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
            Assert.Equal(44 + 2 * clip.Samples.Length, f.Length);
            Assert.Equal("RIFF", Tag(0));
            Assert.Equal(f.Length - 8, BitConverter.ToInt32(f, 4));
            Assert.Equal("WAVE", Tag(8));
            Assert.Equal("fmt ", Tag(12));
            Assert.Equal(16, BitConverter.ToInt32(f, 16));
            Assert.Equal(1, BitConverter.ToInt16(f, 20)); // PCM
            Assert.Equal(1, BitConverter.ToInt16(f, 22)); // mono
            Assert.Equal(22050, BitConverter.ToInt32(f, 24));
            Assert.Equal(44100, BitConverter.ToInt32(f, 28)); // byte rate
            Assert.Equal(2, BitConverter.ToInt16(f, 32)); // block align
            Assert.Equal(16, BitConverter.ToInt16(f, 34));
            Assert.Equal("data", Tag(36));
            Assert.Equal(2 * clip.Samples.Length, BitConverter.ToInt32(f, 40));
            for (int i = 0; i < clip.Samples.Length; i += 97)
                Assert.InRange(BitConverter.ToInt16(f, 44 + 2 * i) / 32767f - clip.Samples[i], -1e-4f, 1e-4f);

            string exportDir = Path.Combine(dir, "export");
            WavWriter.ExportAll(exportDir);
            var names = Directory.GetFiles(exportDir).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(SoundLibrary.AllDistinct().Select(c => c.Name + ".wav").Order().ToArray(), names);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
