/*
 * Paints the game's icon once for each listed size and lets raylib encode it as a PNG in the given
 * directory, created first if missing. Run's result serves as the process exit code: 0 when all
 * sizes are written, 1 at the first failure, which leaves the files already written in place.
 */
using Quillstorm.Game.Art;
using Raylib_cs;

namespace Quillstorm.Desktop;

/// <summary>Writes the game's icon as PNG files at the sizes desktops look for (the release script packs them).</summary>
internal static class IconExport
{
    private static readonly int[] Sizes = [32, 48, 64, 128, 256];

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
        foreach (int size in Sizes)
        {
            string path = Path.Combine(directory, $"quillstorm-{size}.png");
            if (!Save(AppIcon.Paint(size).Pixels, size, path))
            {
                Console.Error.WriteLine($"error: cannot write '{path}'");
                return 1;
            }
        }
        Console.Error.WriteLine($"icon written to {Path.GetFullPath(directory)}");
        return 0;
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
