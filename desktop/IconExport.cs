using System.Buffers.Binary;
using Quillstorm.Content.Models;
using Raylib_cs;

namespace Quillstorm.Desktop;

/// <summary>
/// Writes the game's icon as the files each desktop looks for: PNGs for Linux's icon themes, an .ico for the
/// Windows program and an .icns for the macOS bundle (the release script packs them).
/// </summary>
internal static class IconExport
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // Windows shows 16 to 256; larger is wasted in every .exe.
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The PNG-holding icns types with the pixel size each stands for (the @2x ones reuse the doubled picture).
    private static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)];

    public static int Run(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write the icon to '{directory}': {e.Message}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in Sizes)
        {
            string path = Path.Combine(directory, $"quillstorm-{size}.png");
            if (!Save(AppIcon.Paint(size).Pixels, size, path))
            {
                Console.Error.WriteLine($"error: cannot write '{path}'");
                return 1;
            }
            pngs[size] = File.ReadAllBytes(path);
        }
        try
        {
            File.WriteAllBytes(Path.Combine(directory, "quillstorm.ico"), Ico(pngs));
            File.WriteAllBytes(Path.Combine(directory, "quillstorm.icns"), Icns(pngs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write the icon to '{directory}': {e.Message}");
            return 1;
        }
        Console.Error.WriteLine($"icon written to {Path.GetFullPath(directory)}");
        return 0;
    }

    /// <summary>An icon directory whose images are PNGs, as Windows has read them since Vista.</summary>
    internal static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        int count = IcoSizes.Length, offset = 6 + 16 * count;
        var file = new byte[offset + IcoSizes.Sum(s => pngs[s].Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)count);
        for (int i = 0; i < count; i++)
        {
            int size = IcoSizes[i];
            byte[] png = pngs[size];
            var entry = span.Slice(6 + 16 * i, 16);
            entry[0] = (byte)(size & 0xFF); // 0 stands for 256
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>An Apple icon family of PNG entries, big-endian lengths each counting its own eight-byte head.</summary>
    internal static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        int length = 8 + IcnsEntries.Sum(e => 8 + pngs[e.Size].Length);
        var file = new byte[length];
        var span = file.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)length);
        int at = 8;
        foreach (var (type, size) in IcnsEntries)
        {
            byte[] png = pngs[size];
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(at + 8)..]);
            at += 8 + png.Length;
        }
        return file;
    }

    /// <summary>
    /// Expects four bytes a pixel, so 4096 for size 32. The array stays pinned while raylib reads
    /// it; false means the export failed.
    /// </summary>
    private static unsafe bool Save(byte[] rgba, int size, string path)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }
}
