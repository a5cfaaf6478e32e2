/*
 * Checks that a cache entry counts as missing once its path holds something other than a regular
 * file: after a normal save and load, the file is swapped for a pipe, device or folder, and the
 * next load must give null.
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
            File.Delete(path);
            OddFiles.Place(what, path);
            Assert.Null(cache.Load("sky"));
            // One log line in all: the good load before the swap wrote none.
            Assert.Contains("making 'sky' again", Assert.Single(log.Lines), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
