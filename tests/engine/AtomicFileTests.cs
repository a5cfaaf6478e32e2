/*
 * Races several writers against one reader to check that AtomicFile.TryWrite replaces a file as a
 * whole, and checks what a failed replacement leaves behind. Each test instance works in its own
 * fresh temporary folder, which Dispose deletes with everything in it. Both tests end by listing
 * that folder, so a leftover temporary file makes them fail.
 */
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(Durability.Whole)]
    [InlineData(Durability.OnDisk)]
    public async Task Writers_racing_on_one_file_never_mix_their_bytes_and_leave_no_temporary_behind(Durability durability)
    {
        const int Writers = 4, WritesEach = 150;
        var path = Path.Combine(_dir, "window.json");
        // Sizes differ, so a reader meeting one writer's start and another's end would see it.
        byte[] Content(int writer) => Enumerable.Repeat((byte)('a' + writer), 3000 + 997 * writer).ToArray();
        // The file must exist before the reader starts: ReadAllBytes throws on a missing file, and
        // that exception would surface at the await of the reader.
        AtomicFile.TryWrite(path, Content(0), durability, out _);

        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var done = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!done.IsCancellationRequested)
            {
                var seen = File.ReadAllBytes(path);
                // The first byte names the writer: 'c' means writer 2, so 3000 + 997 * 2 = 4994
                // bytes, all 'c'. Any other length or any foreign byte is a torn read.
                if (seen.Length == 0 || seen.Length != Content(seen[0] - 'a').Length || seen.Any(b => b != seen[0]))
                    failures.Enqueue($"read {seen.Length} mixed bytes");
            }
        });
        Parallel.For(0, Writers, w =>
        {
            for (int i = 0; i < WritesEach; i++)
                if (!AtomicFile.TryWrite(path, Content(w), durability, out var problem)) failures.Enqueue(problem);
        });
        // Stop the reader only after Parallel.For has returned, so that it reads throughout the
        // race.
        await done.CancelAsync();
        await reader;

        Assert.Empty(failures);
        Assert.Equal(["window.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_whose_rename_fails_says_why_and_leaves_neither_a_temporary_nor_a_change()
    {
        // A folder where the file should be: everything up to the rename works, the rename cannot.
        var path = Path.Combine(_dir, "preferences.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        Assert.False(AtomicFile.TryWrite(path, "new"u8, Durability.OnDisk, out var problem));

        Assert.Contains(path, problem, StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Equal(["preferences.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }
}
