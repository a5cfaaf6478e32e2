using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Quillstorm.Engine;

/// <summary>
/// Things made in code (painted pictures, synthesised sounds) kept on disk between runs, so a scene loads
/// them rather than making them again. Files sit in a folder named after the build of the code that makes
/// them (deterministic, so it changes exactly when that code does). Each file carries the key it was saved
/// under: a file that is short, garbled, fails its checksum or holds another key's bytes is reported, made
/// again and replaced. A release may ship a read-only copy made by its own build (see <see cref="ShippedRoot"/>): an
/// entry missing from the user's folder, or damaged there, is read from it under the same checks.
/// </summary>
public sealed class BlobCache
{
    private const uint Magic = 0x42435351; // "QSCB"
    private const int Version = 2;
    // Magic, version, the key's length and the payload's; the key's bytes follow, then the payload, then the checksum.
    private const int HeaderSize = 20;
    private const int MaxKeyBytes = 4096;
    // Far above the largest picture or sound we make; a cache entry swapped for a device or a huge file is refused.
    private const long MaxEntryBytes = 64L << 20;
    private static readonly TimeSpan KeepOtherBuilds = TimeSpan.FromDays(7);

    private readonly string _kindFolder;
    private readonly string _folder;
    private readonly string? _shippedFolder;
    private readonly string _what;
    private readonly Log _log;
    private bool _sweptOldBuilds;
    private bool _toldWriteFailure;

    /// <param name="root">The game's cache folder.</param>
    /// <param name="kind">The sub-folder for one kind of thing, also how the log names it.</param>
    /// <param name="maker">The assembly whose code makes the things: its build names the folder.</param>
    /// <param name="shippedRoot">A read-only cache folder of the same layout to fall back on; null for none.</param>
    public BlobCache(string root, string kind, Assembly maker, Log log, string? shippedRoot = null)
    {
        _log = log;
        _what = kind;
        _kindFolder = Path.Combine(root, kind);
        string build = BuildOf(maker);
        _folder = Path.Combine(_kindFolder, build);
        if (shippedRoot is not null) _shippedFolder = Path.Combine(shippedRoot, kind, build);
    }

    /// <summary>The name of the folder a build's entries go in.</summary>
    public static string BuildOf(Assembly maker) => maker.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The system's cache folder for the game; null when there is none to use.</summary>
    public static string? UserRoot() => DataFolders.Current.Cache;

    /// <summary>Name of the folder a release ships its prebuilt entries in, beside the program.</summary>
    public const string ShippedFolderName = "cache";

    /// <summary>
    /// The prebuilt entries a release carries (beside the program; in a macOS bundle, among its resources); null when
    /// there are none. Only the build that made them finds its own folder in it: any other paints as usual.
    /// </summary>
    public static string? ShippedRoot()
    {
        string program = AppContext.BaseDirectory;
        foreach (var candidate in (ReadOnlySpan<string>)[Path.Combine(program, ShippedFolderName), Path.Combine(program, "..", "Resources", ShippedFolderName)])
            if (Directory.Exists(candidate)) return Path.GetFullPath(candidate);
        return null;
    }

    public string PathFor(string key) => Path.Combine(_folder, FileName(key));

    private static string FileName(string key)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Convert.ToHexStringLower(hash.AsSpan(0, 12)) + ".bin";
    }

    /// <summary>The stored bytes, or null when there are none or they cannot be trusted.</summary>
    public byte[]? Load(string key)
    {
        string path = PathFor(key);
        var payload = Read(path, key, out var fault);
        if (payload is null && _shippedFolder is not null)
        {
            string shipped = Path.Combine(_shippedFolder, FileName(key));
            payload = Read(shipped, key, out var shippedFault);
            // A damaged entry of the user's own that the shipped one stands in for is never read again: nothing to say.
            if (payload is not null) fault = null;
            else if (shippedFault is not null) (path, fault) = (shipped, shippedFault);
        }
        if (fault is not null) _log.Error($"{_what} cache: '{path}' {fault}; making '{key}' again");
        return payload;
    }

    /// <summary>The payload at <paramref name="path"/>; null with <paramref name="fault"/> set when the file is there but unusable.</summary>
    private static byte[]? Read(string path, string key, out string? fault)
    {
        fault = null;
        switch (BoundedFile.TryRead(path, MaxEntryBytes, out var data, out var problem))
        {
            case FileReadOutcome.Read:
                break;
            case FileReadOutcome.Missing:
                return null;
            default:
                fault = $"cannot be read ({problem})";
                return null;
        }
        if (Unwrap(data, key, out var payload) is { } wrong)
        {
            fault = $"is damaged ({wrong})";
            return null;
        }
        return payload;
    }

    /// <summary>For a caller whose own check of the bytes failed.</summary>
    public void Damaged(string key, string fault) =>
        _log.Error($"{_what} cache: '{PathFor(key)}' is damaged ({fault}); making '{key}' again");

    public void Save(string key, ReadOnlySpan<byte> payload)
    {
        string path = PathFor(key);
        string problem;
        try
        {
            Directory.CreateDirectory(_folder);
            SweepOldBuilds();
            // Renamed into place whole, so another run reading the same file sees all of it or none.
            if (AtomicFile.TryWrite(path, Wrap(key, payload), Durability.Whole, out problem)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (_toldWriteFailure) return;
        _toldWriteFailure = true;
        _log.Error($"{_what} cache: cannot write under '{_folder}' ({problem}); they will be made again each run");
    }

    /// <summary>
    /// What other builds made and has not been written for a while goes: a recent one may belong to another
    /// copy of the game in use beside this one (a release and a build from source).
    /// </summary>
    private void SweepOldBuilds()
    {
        if (_sweptOldBuilds) return;
        _sweptOldBuilds = true;
        var unused = DateTime.UtcNow - KeepOtherBuilds;
        foreach (var dir in Directory.EnumerateDirectories(_kindFolder))
        {
            if (string.Equals(dir, _folder, StringComparison.Ordinal) || Directory.GetLastWriteTimeUtc(dir) > unused) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static byte[] Wrap(string key, ReadOnlySpan<byte> payload)
    {
        int keyLength = Encoding.UTF8.GetByteCount(key);
        var data = new byte[HeaderSize + keyLength + payload.Length + 8];
        var span = data.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], keyLength);
        BinaryPrimitives.WriteInt64LittleEndian(span[12..], payload.Length);
        Encoding.UTF8.GetBytes(key, span[HeaderSize..]);
        payload.CopyTo(span[(HeaderSize + keyLength)..]);
        BinaryPrimitives.WriteUInt64LittleEndian(span[^8..], Checksum(span[..^8]));
        return data;
    }

    /// <summary>Null when the bytes came out whole and are the ones saved under <paramref name="key"/>; else what is wrong with them.</summary>
    private static string? Unwrap(byte[] data, string key, out byte[]? payload)
    {
        payload = null;
        var span = data.AsSpan();
        if (span.Length < HeaderSize + 8) return $"{span.Length} bytes is too short";
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Version)
            return "not a cache file of this version";
        int keyLength = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        long length = BinaryPrimitives.ReadInt64LittleEndian(span[12..]);
        if (keyLength is < 0 or > MaxKeyBytes || length < 0 || length != span.Length - HeaderSize - keyLength - 8L)
            return $"{span.Length} bytes where the header promises a {keyLength}-byte key, {length} bytes and {HeaderSize + 8} more";
        if (BinaryPrimitives.ReadUInt64LittleEndian(span[^8..]) != Checksum(span[..^8])) return "checksum mismatch";
        var held = span.Slice(HeaderSize, keyLength);
        if (!SameKey(held, key)) return $"it holds '{SafeText.Scrub(Encoding.UTF8.GetString(held))}', not '{key}'";
        payload = span.Slice(HeaderSize + keyLength, (int)length).ToArray();
        return null;
    }

    private static bool SameKey(ReadOnlySpan<byte> held, string key)
    {
        if (held.Length != Encoding.UTF8.GetByteCount(key)) return false;
        Span<byte> wanted = held.Length <= 256 ? stackalloc byte[held.Length] : new byte[held.Length];
        Encoding.UTF8.GetBytes(key, wanted);
        return held.SequenceEqual(wanted);
    }

    /// <summary>
    /// FNV-1a over 64-bit words, each step turned so a word's high bits reach the low ones: plain FNV on words lets
    /// two flipped top bits cancel out. Enough to notice a torn or garbled file, and fast on megabytes.
    /// </summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = System.Numerics.BitOperations.RotateLeft((h ^ w) * 1099511628211UL, 29);
        foreach (byte b in bytes[(words.Length * 8)..]) h = System.Numerics.BitOperations.RotateLeft((h ^ b) * 1099511628211UL, 29);
        return h;
    }
}
