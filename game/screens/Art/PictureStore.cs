using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Quillstorm.Engine;

namespace Quillstorm.Game.Art;

/// <summary>
/// Painted pictures kept on disk between runs, so a scene loads them rather than painting them again.
/// Files sit in a folder named after the painting code's build (deterministic, so it changes exactly when
/// the code does); a file that is short, garbled or fails its checksum is painted again and replaced.
/// </summary>
internal sealed class PictureStore
{
    private const uint Magic = 0x58505351; // "QSPX"
    private const int Version = 1;
    private const int HeaderSize = 20;
    private const int MaxSide = 8192;

    private readonly string _folder;
    private readonly Log _log;
    private bool _sweptOldBuilds;
    private bool _toldWriteFailure;

    public PictureStore(string cacheRoot, Log log)
    {
        _log = log;
        // Keyed by the painting code's content: a new build of the art finds an empty folder.
        var stamp = typeof(PictureStore).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        Root = Path.Combine(cacheRoot, "pictures");
        _folder = Path.Combine(Root, stamp);
    }

    public string Root { get; }

    /// <summary>Where the desktop game keeps them: under XDG_CACHE_HOME; null when there is no usable cache folder.</summary>
    public static PictureStore? ForUser(Log log) =>
        DataFolders.CacheHome() is { } cache ? new PictureStore(Path.Combine(cache, "quillstorm"), log) : null;

    public string PathFor(string key)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Path.Combine(_folder, Convert.ToHexStringLower(hash.AsSpan(0, 12)) + ".pic");
    }

    /// <summary>The stored picture, or null when there is none or it cannot be trusted.</summary>
    public Picture? Load(string key)
    {
        string path = PathFor(key);
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"picture cache: cannot read '{path}' ({e.Message}); painting '{key}' again");
            return null;
        }
        if (Decode(data, out var picture) is { } fault)
        {
            _log.Error($"picture cache: '{path}' is damaged ({fault}); painting '{key}' again");
            return null;
        }
        return picture;
    }

    public void Save(string key, Picture picture)
    {
        string path = PathFor(key);
        string temporary = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            SweepOldBuilds();
            File.WriteAllBytes(temporary, Encode(picture));
            // Renaming is atomic, so another run reading the same picture sees the whole file or none.
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            if (_toldWriteFailure) return;
            _toldWriteFailure = true;
            _log.Error($"picture cache: cannot write under '{_folder}' ({e.Message}); pictures will be painted each run");
        }
    }

    /// <summary>Pictures of earlier builds are never read again.</summary>
    private void SweepOldBuilds()
    {
        if (_sweptOldBuilds) return;
        _sweptOldBuilds = true;
        foreach (var dir in Directory.EnumerateDirectories(Root))
        {
            if (string.Equals(dir, _folder, StringComparison.Ordinal)) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    internal static byte[] Encode(Picture picture)
    {
        var name = Encoding.UTF8.GetBytes(picture.Name);
        var data = new byte[HeaderSize + name.Length + picture.Pixels.Length + 8];
        var span = data.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], picture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], picture.Height);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], name.Length);
        name.CopyTo(span[HeaderSize..]);
        picture.Pixels.CopyTo(span[(HeaderSize + name.Length)..]);
        BinaryPrimitives.WriteUInt64LittleEndian(span[^8..], Checksum(span[..^8]));
        return data;
    }

    /// <summary>Null when the picture came out whole; else what is wrong with the bytes.</summary>
    internal static string? Decode(byte[] data, out Picture? picture)
    {
        picture = null;
        var span = data.AsSpan();
        if (span.Length < HeaderSize + 8) return $"{span.Length} bytes is too short";
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Version)
            return "not a picture file of this version";
        int width = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        int nameLength = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || nameLength is < 0 or > 1024)
            return $"impossible size {width}x{height} or name length {nameLength}";
        long expected = HeaderSize + nameLength + (long)width * height * 4 + 8;
        if (span.Length != expected) return $"{span.Length} bytes where a {width}x{height} picture takes {expected}";
        if (BinaryPrimitives.ReadUInt64LittleEndian(span[^8..]) != Checksum(span[..^8])) return "checksum mismatch";
        string name = Encoding.UTF8.GetString(span.Slice(HeaderSize, nameLength));
        picture = new Picture(name, width, height, span.Slice(HeaderSize + nameLength, width * height * 4).ToArray());
        return null;
    }

    /// <summary>FNV-1a over 64-bit words: enough to notice a torn or garbled file, and fast on megabytes.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = (h ^ w) * 1099511628211UL;
        foreach (byte b in bytes[(words.Length * 8)..]) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
