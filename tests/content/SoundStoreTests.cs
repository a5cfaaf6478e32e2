/*
 * Checks that SoundStore returns saved clips exactly and refuses a file that holds a different
 * clip. The test works in its own temporary folder, which Dispose deletes after it.
 */
using Quillstorm.Content;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Content;

[Collection(GameState.Name)]
public sealed class SoundStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillstorm-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_stored_clip_comes_back_sample_for_sample_and_a_file_holding_another_clip_is_refused()
    {
        var log = new Log(echoToStandardError: false);
        var store = new SoundStore(_root, log);
        // The tiny values 1e-7 and float.Epsilon would be lost in 16-bit storage, so they show
        // that full floats are kept.
        var hit = new AudioClip("ingame-Hit", [0f, 0.5f, -0.25f, 1e-7f, float.Epsilon], 22050);
        var miss = new AudioClip("ingame-Miss", [0.125f], 44100);
        store.Save(hit);
        store.Save(miss);

        // A new store on the same folder has to read the clip from disk.
        var back = new SoundStore(_root, log).Load("ingame-Hit")!;
        Assert.Equal((hit.Name, hit.SampleRate), (back.Name, back.SampleRate));
        Assert.Equal(hit.Samples, back.Samples);
        // A clip that was never saved gives null and logs nothing, unlike a damaged one.
        Assert.Null(store.Load("ingame-Shot"));
        Assert.Empty(log.Lines);

        // A whole, well-formed file in the wrong place must not play the wrong sound.
        File.Copy(store.PathFor("ingame-Miss"), store.PathFor("ingame-Hit"), overwrite: true);
        Assert.Null(store.Load("ingame-Hit"));
        Assert.Contains(log.Lines, l => l.Contains(store.PathFor("ingame-Hit"), StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
    }
}
