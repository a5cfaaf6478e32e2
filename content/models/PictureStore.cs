using System.Buffers.Binary;
using System.Text;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Models;

/// <summary>Painted pictures kept on disk between runs (see <see cref="BlobCache"/>), so a scene loads them rather than painting them again.</summary>
internal sealed class PictureStore(string cacheRoot, Log log, string? shippedRoot = null)
{
    private const int MaxSide = 8192;
    private readonly BlobCache _blobs = new(cacheRoot, "pictures", typeof(PictureStore).Assembly, log, shippedRoot);

    /// <summary>Where the desktop game keeps them, falling back on the release's own; null when there is no usable cache folder.</summary>
    public static PictureStore? ForUser(Log log) => BlobCache.UserRoot() is { } root ? new PictureStore(root, log, BlobCache.ShippedRoot()) : null;

    public string PathFor(string key) => _blobs.PathFor(key);

    /// <summary>The stored picture, or null when there is none or it cannot be trusted.</summary>
    public Picture? Load(string key)
    {
        if (_blobs.Load(key) is not { } data) return null;
        var span = data.AsSpan();
        if (span.Length >= 12)
        {
            int width = BinaryPrimitives.ReadInt32LittleEndian(span);
            int height = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
            int nameLength = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
            if (width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide && nameLength is >= 0 and <= 1024
                && span.Length == 12L + nameLength + (long)width * height * 4)
            {
                return new Picture(Encoding.UTF8.GetString(span.Slice(12, nameLength)), width, height, span[(12 + nameLength)..].ToArray());
            }
        }
        _blobs.Damaged(key, "its size does not match its picture");
        return null;
    }

    public void Save(string key, Picture picture)
    {
        var name = Encoding.UTF8.GetBytes(picture.Name);
        var data = new byte[12 + name.Length + picture.Pixels.Length];
        var span = data.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, picture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], picture.Height);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], name.Length);
        name.CopyTo(span[12..]);
        picture.Pixels.CopyTo(span[(12 + name.Length)..]);
        _blobs.Save(key, data);
    }
}
