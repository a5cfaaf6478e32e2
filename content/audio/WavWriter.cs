/*
 * Serialises a clip's float samples as a mono 16-bit WAVE file. The path overload opens the file
 * and hands it to the stream overload, which writes the header and then the samples; ExportAll
 * repeats this for each distinct library clip.
 */
using Quillstorm.Engine;

namespace Quillstorm.Content;

/// <summary>Writes clips as 16-bit PCM mono RIFF/WAVE files.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Checked before the file is opened, because FileMode.Create would already have emptied an
        // existing one.
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(stream, clip);
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        const short channels = 1, bits = 16;
        int dataBytes = clip.Samples.Length * 2;
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 36 of the 44 header bytes.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        var pcm = new byte[dataBytes];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float s = clip.Samples[i];
            if (float.IsNaN(s)) s = 0;
            // Rounds halves to even: 0.5 gives 16383.5, then 16384, stored low byte first as 00
            // 40. Clamping keeps the result within ±32767, so the cast cannot overflow.
            short v = (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f);
            pcm[2 * i] = (byte)(v & 0xFF);
            pcm[2 * i + 1] = (byte)((v >> 8) & 0xFF);
        }
        w.Write(pcm);
    }

    /// <summary>Writes every clip of <see cref="SoundLibrary.AllDistinct"/> as "&lt;clip name&gt;.wav" into the directory (created if missing).</summary>
    public static void ExportAll(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        Directory.CreateDirectory(directory);
        foreach (var clip in SoundLibrary.AllDistinct()) Write(Path.Combine(directory, clip.Name + ".wav"), clip);
    }
}
