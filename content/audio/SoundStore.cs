using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Quillstorm.Engine;

namespace Quillstorm.Content;

/// <summary>Synthesised sounds kept on disk between runs (see <see cref="BlobCache"/>): reading one back is far quicker than making it.</summary>
public sealed class SoundStore(string cacheRoot, Log log, string? shippedRoot = null)
{
    private readonly BlobCache _blobs = new(cacheRoot, "sounds", typeof(SoundStore).Assembly, log, shippedRoot);

    /// <summary>Where the library keeps its clips; null makes them in every run (tests, no cache folder).</summary>
    public static SoundStore? Current { get; set; }

    /// <summary>Keeps clips in the system's cache folder from now on, when there is a usable one, falling back on the release's own.</summary>
    public static void KeepOnDisk(Log log) => Current ??= BlobCache.UserRoot() is { } root ? new SoundStore(root, log, BlobCache.ShippedRoot()) : null;

    public string PathFor(string name) => _blobs.PathFor(name);

    internal static AudioClip LoadOrMake(string name, Func<AudioClip> make)
    {
        var store = Current;
        if (store?.Load(name) is { } stored) return stored;
        var clip = make();
        store?.Save(clip);
        return clip;
    }

    public AudioClip? Load(string name)
    {
        if (_blobs.Load(name) is not { } data) return null;
        var span = data.AsSpan();
        if (span.Length >= 8)
        {
            int rate = BinaryPrimitives.ReadInt32LittleEndian(span);
            int nameLength = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
            if (rate > 0 && nameLength is >= 0 and <= 1024 && span.Length >= 8 + nameLength && (span.Length - 8 - nameLength) % 4 == 0
                && Encoding.UTF8.GetString(span.Slice(8, nameLength)) == name)
            {
                var samples = MemoryMarshal.Cast<byte, float>(span[(8 + nameLength)..]).ToArray();
                return new AudioClip(name, samples, rate);
            }
        }
        _blobs.Damaged(name, "it does not hold that sound");
        return null;
    }

    public void Save(AudioClip clip)
    {
        var name = Encoding.UTF8.GetBytes(clip.Name);
        var samples = MemoryMarshal.AsBytes(clip.Samples.AsSpan());
        var data = new byte[8 + name.Length + samples.Length];
        BinaryPrimitives.WriteInt32LittleEndian(data, clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), name.Length);
        name.CopyTo(data.AsSpan(8));
        samples.CopyTo(data.AsSpan(8 + name.Length));
        _blobs.Save(clip.Name, data);
    }
}
