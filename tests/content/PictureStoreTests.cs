/*
 * Tests the picture cache over its disk store: a second run reads what the first painted, a
 * damaged file is painted again, old folders are cleared, and a folder that cannot be written
 * still yields pictures. Each test passes Paint to the cache and reads its counter to tell
 * painting from loading. xUnit makes a new instance for each test, so the folder, log and counter
 * start afresh.
 */
using Quillstorm.Engine;
using Quillstorm.Content.Models;

namespace Quillstorm.Tests.Content;

[Collection(GameState.Name)]
public sealed class PictureStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillstorm-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(echoToStandardError: false);
    private int _painted;

    public void Dispose()
    {
        // The check matters when a test stops before anything has made the folder, since deleting
        // a missing folder throws.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Gives the same 7 by 5 picture each time, four bytes a pixel, 140 in all. Bytes wrap at 256,
    /// so byte 7 is 259 - 256 = 3. The name differs from the key "little" and is not plain ASCII,
    /// so it has to survive the disk by itself.
    /// </summary>
    private Picture Paint()
    {
        _painted++;
        var pixels = new byte[7 * 5 * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        return new Picture("little 画", 7, 5, pixels);
    }

    private static void AssertSame(Picture expected, Picture actual)
    {
        Assert.Equal((expected.Name, expected.Width, expected.Height), (actual.Name, actual.Width, actual.Height));
        Assert.Equal(expected.Pixels, actual.Pixels);
    }

    [Fact]
    public void A_picture_painted_once_comes_back_from_disk_in_the_next_run()
    {
        var store = new PictureStore(_root, _log);
        var first = new PictureCache(store).Get("little", Paint);
        // A new cache on a new store stands for the next run; the count staying at 1 shows that
        // Paint was not called again.
        var again = new PictureCache(new PictureStore(_root, _log)).Get("little", Paint);

        Assert.Equal(1, _painted);
        AssertSame(first, again);
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<string> Damages => new() { "empty", "cut short", "one byte changed", "another size", "not ours" };

    /// <summary>
    /// Changes the array it is given where it can. The exclusive-or flips one bit, so that byte is
    /// sure to differ from before.
    /// </summary>
    private static byte[] Damage(byte[] file, string how)
    {
        switch (how)
        {
            case "empty": return [];
            case "cut short": return file[..(file.Length - 9)];
            case "one byte changed": file[30] ^= 0x40; return file;
            case "another size": file[8] = 9; return file;
            default: return "{\"not\": \"a picture\"}"u8.ToArray();
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_named_in_the_log_painted_again_and_replaced(string how)
    {
        var store = new PictureStore(_root, _log);
        var painted = new PictureCache(store).Get("little", Paint);
        string path = store.PathFor("little");
        File.WriteAllBytes(path, Damage(File.ReadAllBytes(path), how));

        var repainted = new PictureCache(store).Get("little", Paint);

        Assert.Equal(2, _painted);
        AssertSame(painted, repainted);
        Assert.Contains(_log.Lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        // Loads straight from the store, which shows that the file itself was replaced and not
        // only that a good picture was returned.
        AssertSame(painted, store.Load("little")!);
    }

    [Fact]
    public void Pictures_of_a_build_unused_for_a_week_are_cleared_and_an_unwritable_folder_only_costs_painting()
    {
        var old = Directory.CreateDirectory(Path.Combine(_root, "pictures", "an-earlier-build")).FullName;
        var recent = Directory.CreateDirectory(Path.Combine(_root, "pictures", "another-copy-in-use")).FullName;
        // Eight days is just past the week; the other folder keeps its fresh write time and must
        // stay.
        Directory.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-8));
        new PictureCache(new PictureStore(_root, _log)).Get("little", Paint);
        Assert.False(Directory.Exists(old));
        Assert.True(Directory.Exists(recent));

        // A file where the cache folder should be: nothing can be written under it.
        string blocked = Path.Combine(_root, "blocked");
        File.WriteAllText(blocked, "");
        var store = new PictureStore(blocked, _log);
        var cache = new PictureCache(store);
        cache.Get("a", Paint);
        cache.Get("b", Paint);
        // One painting from the clearing step above and one each for "a" and "b".
        Assert.Equal(3, _painted);
        // Two pictures could not be written, yet the log may complain only once.
        Assert.Single(_log.Lines, l => l.Contains("cannot write", StringComparison.Ordinal));
    }
}
