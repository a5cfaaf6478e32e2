/*
 * Runs the icon export into a temporary folder and reads the results back byte by byte. The single
 * PNG files come first, then the ICO, whose little-endian directory points to its images, then the
 * ICNS, a chain of big-endian chunks. PngSize serves all three: every image must be a PNG whose
 * own header gives the size that its file name, entry or type claims.
 */
using System.Buffers.Binary;
using System.Text;
using Quillstorm.Desktop;

namespace Quillstorm.Tests.Desktop;

[Collection(GameState.Name)]
public sealed class IconExportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and Dispose removes
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-icons-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        // The 8-byte signature is followed by the length and type of the header chunk, 8 bytes
        // more, which puts the width at byte 16 and the height at 20.
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void The_ico_and_the_icns_hold_the_painted_icon_at_the_size_each_entry_claims()
    {
        Assert.Equal(0, IconExport.Run(_dir));
        foreach (int size in IconExport.Sizes)
            Assert.Equal((size, size), PngSize(File.ReadAllBytes(Path.Combine(_dir, $"quillstorm-{size}.png"))));

        byte[] ico = File.ReadAllBytes(Path.Combine(_dir, "quillstorm.ico"));
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        var icoSizes = new List<int>();
        for (int i = 0; i < BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)); i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format writes that as 0.
            int claimed = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(ico.Length >= offset + length, "an image runs past the end of the file");
            Assert.Equal((claimed, claimed), PngSize(ico.AsSpan(offset, length)));
            icoSizes.Add(claimed);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icoSizes);

        byte[] icns = File.ReadAllBytes(Path.Combine(_dir, "quillstorm.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var icnsTypes = new Dictionary<string, int>();
        // Starts past the 8-byte file header. A chunk's length includes its own 8 bytes of type
        // and length, so the image is 8 shorter, and adding the length lands on the next chunk.
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            icnsTypes[type] = PngSize(icns.AsSpan(at + 8, length - 8)).Width;
            at += length;
        }
        // Apple's own table: the type names the pixels, the @2x types double their point size.
        Assert.Equal(new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        }, icnsTypes);
    }
}
