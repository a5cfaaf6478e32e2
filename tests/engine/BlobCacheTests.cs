/*
 * Spoils cache entries on disk in various ways and checks that BlobCache.Load returns null or
 * falls back to a shipped entry, and what it logs. Each test saves entries through the cache,
 * damages the file that PathFor names, then loads again. Each case has its own temporary root,
 * deleted in the finally block even when an assertion fails.
 */
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public class BlobCacheTests
{
    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("folder")]
    public void An_entry_that_is_not_a_regular_file_is_made_again_instead_of_read(string what)
    {
        var root = Directory.CreateTempSubdirectory("quillstorm-cache-").FullName;
        try
        {
            var log = new Log(echoToStandardError: false);
            var cache = new BlobCache(root, "pictures", typeof(BlobCacheTests).Assembly, log);
            cache.Save("sky", [1, 2, 3]);
            Assert.Equal([1, 2, 3], cache.Load("sky"));

            var path = cache.PathFor("sky");
            // The saved file has to go first, so that the odd thing can take over exactly the path
            // the cache will look at.
            File.Delete(path);
            OddFiles.Place(what, path);
            Assert.Null(cache.Load("sky"));
            Assert.Contains("making 'sky' again", Assert.Single(log.Lines), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    // how the entry of "sky" is spoiled | what the log line says
    [InlineData("swapped with the entry of another key", "holds 'sea', not 'sky'")]
    [InlineData("cut short", "where the header promises")]
    [InlineData("a byte changed", "checksum mismatch")]
    [InlineData("a key length far too large", "where the header promises")]
    public void An_entry_that_is_not_whole_or_not_the_one_asked_for_is_made_again(string spoiled, string said)
    {
        var root = Directory.CreateTempSubdirectory("quillstorm-cache-").FullName;
        try
        {
            var log = new Log(echoToStandardError: false);
            var cache = new BlobCache(root, "pictures", typeof(BlobCacheTests).Assembly, log);
            cache.Save("sky", [1, 2, 3, 4]);
            cache.Save("sea", [5, 6, 7, 8]);
            string sky = cache.PathFor("sky"), sea = cache.PathFor("sea");
            var bytes = File.ReadAllBytes(sky);
            // Each case spoils only the entry of "sky". The copied file is whole in itself, so
            // only the key stored inside can give it away. The changed byte leaves the length as
            // it was, so the checksum has to catch it, while a cut file and an oversized key
            // length both fail against the length in the header.
            switch (spoiled)
            {
                case "swapped with the entry of another key": File.Copy(sea, sky, overwrite: true); break;
                case "cut short": File.WriteAllBytes(sky, bytes[..^3]); break;
                case "a byte changed": bytes[^10] ^= 0x40; File.WriteAllBytes(sky, bytes); break;
                case "a key length far too large": bytes[11] = 0x7f; File.WriteAllBytes(sky, bytes); break;
            }

            Assert.Null(cache.Load("sky"));
            var line = Assert.Single(log.Lines);
            Assert.Contains(said, line, StringComparison.Ordinal);
            Assert.Contains("making 'sky' again", line, StringComparison.Ordinal);
            // The neighbouring entry must still load, which also shows that the single log line
            // came from "sky" alone.
            Assert.Equal([5, 6, 7, 8], cache.Load("sea"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    // what the user's cache holds | what the release ships | what is read | what the log says
    [InlineData("nothing", "whole", "shipped", "")]
    [InlineData("whole", "whole", "own", "")]
    [InlineData("damaged", "whole", "shipped", "")]
    [InlineData("nothing", "damaged", "none", "shipped")]
    [InlineData("damaged", "nothing", "none", "own")]
    [InlineData("nothing", "another build's", "none", "")]
    public void A_release_s_own_entries_stand_in_for_missing_ones_under_the_same_checks(string own, string shipped, string read, string named)
    {
        var root = Directory.CreateTempSubdirectory("quillstorm-cache-").FullName;
        try
        {
            string user = Path.Combine(root, "user"), release = Path.Combine(root, "release");
            var log = new Log(echoToStandardError: false);
            var maker = typeof(BlobCacheTests).Assembly;
            // The release folder is filled by a cache of its own with the same assembly and the
            // same "pictures" name, so that the reading cache looks for the entry under the same
            // relative path.
            var made = new BlobCache(release, "pictures", maker, log);
            made.Save("sky", [9, 9, 9]);
            string shippedPath = made.PathFor("sky");
            switch (shipped)
            {
                case "nothing": File.Delete(shippedPath); break;
                case "damaged": File.WriteAllBytes(shippedPath, File.ReadAllBytes(shippedPath)[..^2]); break;
                case "another build's":
                    // The folder directly above an entry belongs to one build. Renaming it leaves
                    // the entry whole but out of reach, which counts as missing and is not logged.
                    Directory.Move(Path.GetDirectoryName(shippedPath)!, Path.Combine(release, "pictures", "an-older-build"));
                    break;
            }
            var cache = new BlobCache(user, "pictures", maker, log, release);
            if (own != "nothing") cache.Save("sky", [1, 2, 3]);
            // Three bare bytes, the same as the saved content but without the header, so reading
            // them as an entry must fail.
            if (own == "damaged") File.WriteAllBytes(cache.PathFor("sky"), [1, 2, 3]);

            byte[]? expected = read switch { "shipped" => [9, 9, 9], "own" => [1, 2, 3], _ => null };
            Assert.Equal(expected, cache.Load("sky"));
            // A damaged own entry is logged only if no shipped one replaces it. When a line is
            // expected, there must be exactly one, and it must contain the full path of the
            // damaged file.
            if (named == "") Assert.Empty(log.Lines);
            else Assert.Contains(named == "shipped" ? shippedPath : cache.PathFor("sky"), Assert.Single(log.Lines), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
