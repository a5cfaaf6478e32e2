using System.Diagnostics;

namespace Quillstorm.Tests.Desktop;

/// <summary>Clicks the real window through the X server, so other windows on the shared display must not cover it.</summary>
[CollectionDefinition(nameof(PointerDrivenWindow), DisableParallelization = true)]
public sealed class PointerDrivenWindow;

[Collection(nameof(PointerDrivenWindow))]
public class MouseClickTests
{
    private const string LevelMap = "first frame of 'LevelSelection'";

    // The menu's play button at a 1280x720 window, in window pixels from the top-left.
    public static TheoryData<string, string[], bool> Clicks => new()
    {
        // A scripted click, like a touchpad tap, brings its press and release in the same event poll.
        { "press and release together", ["mousemove", "--window", "%1", "640", "405", "click", "1"], true },
        { "held a moment", ["mousemove", "--window", "%1", "640", "405", "mousedown", "1", "sleep", "0.1", "mouseup", "1"], true },
        // At a hand's pace: raw presses carry no position, so the pointer's place at the next poll stands for it.
        { "pressed off the window, let go on the button",
            ["mousemove", "5", "5", "sleep", "0.2", "mousedown", "1", "sleep", "0.2", "mousemove", "--window", "%1", "640", "405",
                "sleep", "0.2", "mouseup", "1"], false },
    };

    [DisplayTheory]
    [MemberData(nameof(Clicks))]
    public void A_click_on_the_play_button_opens_the_level_map(string how, string[] pointer, bool opens)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"quillstorm-click-{Guid.NewGuid():N}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillstorm.Desktop.dll"), "--prefs", prefs, "--scene", "Menu",
                     "--window", "1280x720", "--frames", "480", "--bench-start" })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var err = game.StandardError.ReadToEndAsync();
        try
        {
            bool menuShown = false, mapShown = false;
            for (var line = game.StandardOutput.ReadLine(); line is not null; line = game.StandardOutput.ReadLine())
            {
                if (!menuShown && line.Contains("first frame of 'Menu'"))
                {
                    menuShown = true;
                    var window = Xdotool("search", "--sync", "--pid", game.Id.ToString(), "--name", "Quillstorm").Split('\n')[0];
                    Xdotool(["windowraise", window, .. pointer.Select(a => a == "%1" ? window : a)]);
                }
                if (line.Contains(LevelMap)) { mapShown = true; break; }
            }
            Assert.True(menuShown, err.Result);
            Assert.True(mapShown == opens, $"{how}: the level map {(mapShown ? "opened" : "stayed shut")}");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            if (Directory.Exists(prefs)) Directory.Delete(prefs, true);
        }
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        Assert.True(tool.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed");
        return output.Trim();
    }
}
