/*
 * Checks the screen capture aid: how a file name is built, and the path from the capture key to a
 * queued request and then to a notice for the player. The second test sends the pictures folder to
 * a temporary directory through an environment variable and takes the requests out of
 * World.Captures itself. That variable belongs to the whole process, so it is put back in the
 * finally block whatever happens.
 */
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Menu;

[Collection(GameState.Name)]
public sealed class ScreenCaptureTests
{
    /// <summary>
    /// The slash in the second product name becomes an underscore; left in, it would split the file
    /// name into a folder and a file.
    /// </summary>
    [Theory]
    [InlineData("Quillstorm", 1280, 720, 0, "Quillstorm_ScreenShot-1280X720-0.png")]
    [InlineData("Quill/storm", 800, 600, 12, "Quill_storm_ScreenShot-800X600-12.png")]
    public void Capture_names_join_product_size_and_number_without_separators(string product, int width, int height, int number, string expected) =>
        Assert.Equal(expected, takeScreenShot.FileName(product, width, height, number));

    [Fact]
    public void G_asks_for_a_double_size_numbered_capture_and_one_aid_survives_reloads()
    {
        var pictures = Directory.CreateTempSubdirectory("quillstorm-pictures-").FullName;
        // This is null when the variable was not set, and setting it back to null then removes it
        // again.
        var saved = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures);
        try
        {
            using var runner = new HeadlessRunner(s => s.Register("dev", _ => new SceneObject("ScreenShots").AddComponent(new takeScreenShot())));
            // The saved number is the one the next capture uses: starting at 4, two captures are
            // named 4 and 5 and leave 6 stored.
            runner.World.Preferences.SetInt("number", 4);
            runner.Load("dev");
            runner.Step();
            // The scene creates an aid on each load. If two were alive after this, both would
            // answer the key and more than two requests would be queued.
            runner.Load("dev");
            runner.Step();

            runner.PressAction(GameAction.Capture);
            runner.Step();
            runner.PressAction(GameAction.Capture);

            // Emptying the queue here plays the part of the capture being taken, which the notice
            // waits for.
            var taken = new List<(string Path, int SuperSize)>();
            while (runner.World.Captures.TryTake(out var request)) taken.Add(request);
            var folder = Path.Combine(pictures, "screenshots");
            Assert.Equal(
                [(Path.Combine(folder, "Quillstorm_ScreenShot-1280X720-4.png"), 2), (Path.Combine(folder, "Quillstorm_ScreenShot-1280X720-5.png"), 2)],
                taken);
            Assert.Equal(6, runner.World.Preferences.GetInt("number"));
            Assert.True(Directory.Exists(folder));

            // The player is told where it went once the capture is taken, and for a few seconds.
            var aid = SceneObject.FindFirst<takeScreenShot>()!;
            runner.Step();
            Assert.True(aid.Notice!.ActiveSelf);
            Assert.Contains(folder, aid.Notice.GetComponentInChildren<Text>()!.Value, StringComparison.Ordinal);
            // The extra tenth of a second puts the check clearly past the moment when the notice
            // goes.
            runner.StepSeconds(takeScreenShot.NoticeSeconds + 0.1f);
            Assert.False(aid.Notice.ActiveSelf);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", saved);
            Directory.Delete(pictures, recursive: true);
        }
    }
}
