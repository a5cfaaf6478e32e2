/*
 * Checks the timing of an animated panel, using the exit pop-up in a scene that holds only a
 * canvas and that panel. Each test opens or closes the panel, then Record samples scales, board
 * height, backdrop alpha and visibility from that moment, so the times in the tables count from
 * the call just before it. AssertPart compares one part's start time and end value with its table
 * row. The remaining tests cover a close or reopen that interrupts a running animation, and the
 * Yes and No buttons.
 */
using Quillstorm.Content.Scenes;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Screens;

[Collection(GameState.Name)]
public sealed class AnimatedPanelTests : IDisposable
{
    private readonly HeadlessRunner _runner;
    private readonly ExitPopUp _panel;

    public AnimatedPanelTests()
    {
        // Static game state is reset before the scene is built, so nothing left by an earlier test
        // reaches the panel.
        LevelScene.ResetStatics(level: 12);
        _runner = new HeadlessRunner(scenes => scenes.Register("panel", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = LevelScreensBuilder.BuildExitPopUp(canvas).Require<ExitPopUp>();
            // Four elements, as in the worked timings.
            panel.animated = [.. panel.animated, panel.board.AddChild("Extra")];
        }));
        _runner.Load("panel");
        _runner.Step();
        // Read only after the load and one step, when the scene has been built and the panel
        // exists.
        _panel = ExitPopUp.instance!;
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// The probe names are the keys used in the Opening and Closing tables and must match them.
    /// Elements 0 to 3 are indexed directly, so the panel needs at least four.
    /// </summary>
    private Timeline Record(float seconds) => Timeline.Record(_runner, seconds,
        Probe.ScaleX("element0", _panel.animated[0]),
        Probe.ScaleX("element1", _panel.animated[1]),
        Probe.ScaleX("element2", _panel.animated[2]),
        Probe.ScaleX("element3", _panel.animated[3]),
        Probe.LocalY("board", _panel.board),
        Probe.Alpha("backdrop", _panel.blackbg),
        Probe.Active("shown", _panel.SceneObject));

    // (probe, start, end, value at the end)
    public static TheoryData<string, float, float, float> Opening => new()
    {
        { "backdrop", 0f, 0.5f, 0.8f },
        { "board", 0f, 0.5f, 0f },
        { "element0", 0.5f, 1.0f, 1f },
        { "element1", 0.75f, 1.25f, 1f },
        { "element2", 1.0f, 1.5f, 1f },
        { "element3", 1.25f, 1.75f, 1f },
    };

    /// <summary>
    /// Elements leave last to first, 0.1 s apart and 0.4 s each: element3 runs 0 to 0.4 and
    /// element0 runs 0.3 to 0.7. The board goes last and ends at 1.0 s, when the panel hides.
    /// </summary>
    public static TheoryData<string, float, float, float> Closing => new()
    {
        { "element3", 0f, 0.4f, 0f },
        { "element2", 0.1f, 0.5f, 0f },
        { "element1", 0.2f, 0.6f, 0f },
        { "element0", 0.3f, 0.7f, 0f },
        { "backdrop", 0.4f, 0.9f, 0f },
        { "board", 0.5f, 1.0f, AnimatedPanel.BoardTravel },
    };

    [Theory]
    [MemberData(nameof(Opening))]
    public void OpeningStartsEachPartOnTime(string probe, float start, float end, float final)
    {
        _panel.Open();
        var t = Record(2f);

        AssertPart(t, probe, start, end, final);
        Assert.Equal(1f, t.At("shown", 0f));
    }

    [Theory]
    [MemberData(nameof(Closing))]
    public void ClosingRunsInReverseAndHidesAfterOneSecond(string probe, float start, float end, float final)
    {
        _panel.Open();
        // Opening ends at 1.75 s, when element3 is done, so 2 s leaves each part at rest before
        // the close begins.
        _runner.StepSeconds(2f);
        _panel.Close();
        var t = Record(1.2f);

        AssertPart(t, probe, start, end, final);
        // The two samples bracket the hiding at 1 s: still shown just before, gone just after.
        Assert.Equal(1f, t.At("shown", 0.97f));
        Assert.Equal(0f, t.At("shown", 1.02f));
        Assert.True(_runner.LogContains("close click"));
    }

    /// <summary>
    /// Expects the probe's first change within 0.02 s of start, and its value at end within 3% of
    /// the distance travelled.
    /// </summary>
    private static void AssertPart(Timeline t, string probe, float start, float end, float final)
    {
        Assert.InRange(t.FirstChange(probe), start - 0.02f, start + 0.02f);
        // The last frame of a close falls with the hiding, so allow the final step's worth.
        float range = MathF.Max(MathF.Abs(final - t.At(probe, start)), 1f);
        // The distance counts as at least 1, so the backdrop's 0.8 still gets a tolerance of 0.03,
        // while the board's long travel gets 3% of that travel.
        Assert.InRange(t.At(probe, end), final - 0.03f * range, final + 0.03f * range);
    }

    [Fact]
    public void ClosingDuringTheDropStopsTheBoardWhereItIs()
    {
        _panel.Open();
        // Five steps leave the board part of the way down; the range check below confirms that it
        // has left the top and not yet arrived.
        _runner.Step(5);
        float whereCut = _panel.board.Transform.LocalPosition.Y;
        _panel.Close();
        var t = Record(1f);

        Assert.InRange(whereCut, 1f, AnimatedPanel.BoardTravel - 1f);
        // The board's own closing move begins at 0.5 s, so at 0.45 s it must still hang exactly
        // where the close caught it.
        Assert.Equal(whereCut, t.At("board", 0.45f), 3);
        Assert.True(t.At("board", 0.98f) > 900f);
    }

    [Fact]
    public void ReopeningWithinASecondOfClosingKeepsThePanel()
    {
        _panel.Open();
        _runner.StepSeconds(2f);
        _panel.Close();
        // Half a second is before the hiding at 1 s, so the reopen has to cancel a hide that is
        // still pending.
        _runner.StepSeconds(0.5f);
        _panel.Open();
        var t = Record(2.5f);

        // Infinity means the probe did not change during the recording. The 2.5 s run well past
        // the moment the cancelled hide was due, and past the full opening.
        Assert.Equal(float.PositiveInfinity, t.FirstChange("shown"));
        Assert.Equal(0f, t.At("board", 2.5f), 2);
        Assert.Equal(_panel.OpenAlpha, t.At("backdrop", 2.5f), 3);
        for (int i = 0; i < 4; i++) Assert.Equal(1f, t.At("element" + i, 2.5f), 3);
    }

    [Fact]
    public void ConfirmingQuitsAndTheButtonsAreBound()
    {
        _panel.Open();
        _runner.StepSeconds(2f);
        var no = _panel.board.Child("No").Require<Button>();
        // No is pressed by a real tap at its screen position, which also proves that it can be
        // hit; Yes is invoked directly, as the panel is already closing by then.
        _runner.Tap(Probe.ScreenPoint(_runner, no));
        Assert.True(_runner.LogContains("close click"));
        Assert.False(_runner.World.App.QuitRequested);

        _panel.board.Child("Yes").Require<Button>().InvokeClick();
        Assert.True(_runner.LogContains("yes click"));
        Assert.True(_runner.World.App.QuitRequested);
    }
}
