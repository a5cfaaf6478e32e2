/*
 * Plays the game headless through a gamepad, and checks that a capture can be asked for in a world
 * built the way the program builds it. The pad tests feed a PadPointer, which moves the same
 * pointer as the mouse, and then step the runner once, so each fed state lasts one step. The
 * capture test steps its world directly and takes the request out of the world's queue. The game
 * keeps static state such as GameManager.paused, so these classes share a collection, which keeps
 * xUnit from running them side by side.
 */
using System.Numerics;
using Quillstorm.Content;
using Quillstorm.Desktop;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Desktop;

[Collection(GameState.Name)]
public class GamepadTests
{
    /// <summary>One step with the pad held as given: stick deflection and the A button.</summary>
    private static void Pad(HeadlessRunner runner, PadPointer pad, Vector2 stick, bool a)
    {
        // Fed before the step, so that the step already sees this stick and button. The time
        // passed is the single fixed step that follows.
        pad.Feed(runner.World.Input, stick, a, Clock.FixedStep, runner.World.Screen.Size);
        runner.Step();
    }

    [Fact]
    public void A_gamepad_alone_steers_the_pointer_draws_with_A_and_wins_level_1()
    {
        // Static state outlives a test, so it is reset before the runner is built and a scene can
        // read it.
        MenuFixture.ResetRun();
        RangeFixture.ResetStatics();
        Boot.ChooseLevel(1);
        using var runner = new HeadlessRunner(Boot.RegisterScenes);
        runner.Load(LevelScenes.SceneFor(1)!);
        runner.Step(2);
        var pad = new PadPointer();
        var input = runner.World.Input;
        var centre = runner.ScreenCentre;

        // From the bottom-left corner, up and to the right until the pointer reaches the middle of the screen.
        input.MovePointer(Vector2.Zero);
        // Aims afresh each step. Deflection follows the distance, 0.5 at 50 units, held between
        // 0.3 and 1, so the pointer slows as it nears the centre. The distance is above 8 inside
        // the loop, so Normalize never gets a zero vector.
        for (int i = 0; i < 600 && Vector2.Distance(input.FedPointerPosition, centre) > 8f; i++)
        {
            var towards = centre - input.FedPointerPosition;
            Pad(runner, pad, Vector2.Normalize(towards) * Math.Clamp(towards.Length() / 100f, 0.3f, 1f), false);
        }
        Assert.InRange(Vector2.Distance(input.FedPointerPosition, centre), 0f, 8f);
        Assert.True(pad.Active);
        // A stick at rest moves nothing.
        var resting = input.FedPointerPosition;
        // About 0.14 of deflection in all, which has to count as rest.
        Pad(runner, pad, new Vector2(0.1f, -0.1f), false);
        Assert.Equal(resting, input.FedPointerPosition);

        // A taps the help card and the briefing away, as a finger would.
        for (int i = 0; i < 4 && GameManager.paused; i++)
        {
            // One step down and one step up make a tap. The loop ends as soon as the pause does,
            // so no spare tap reaches the level.
            Pad(runner, pad, Vector2.Zero, true);
            Pad(runner, pad, Vector2.Zero, false);
            runner.StepSeconds(0.7f);
        }
        Assert.False(GameManager.paused);

        // Holding A draws and letting go shoots, at the centre reached above. That one shot has to
        // complete the level.
        for (int i = 0; i < 20; i++) Pad(runner, pad, Vector2.Zero, true);
        Assert.True(CameraStraightAim.instance!.IsDrawing);
        Pad(runner, pad, Vector2.Zero, false);
        Assert.True(runner.StepUntil(() => UIManager.obj!.Complete.ActiveSelf, 300));
    }

    [Fact]
    public void The_stick_turns_a_classic_aim_at_its_rate_and_stops_with_it_while_a_mouse_drag_drifts()
    {
        using var range = new RangeFixture(new RangeSetup { Level = 60 });
        var aim = range.Scene.Aim;
        var input = range.Runner.World.Input;
        var pad = new PadPointer();
        input.MovePointer(range.Centre);
        for (int i = 0; i < 20; i++) Pad(range.Runner, pad, Vector2.Zero, true);
        Assert.True(aim.isPlayShoot);

        var before = aim.AimingPoint;
        for (int i = 0; i < 30; i++) Pad(range.Runner, pad, new Vector2(1f, 0f), true);
        Assert.True(input.PointerByPad);
        float turned = aim.AimingPoint.X - before.X;
        Assert.True(turned > 1f, $"half a second of full stick turned the aim {turned} units");
        // Nothing is left to drift toward: the aim stops with the stick.
        Assert.Equal(aim.AimingPoint, aim.OffsetAiming);
        var stopped = aim.AimingPoint;
        // A stays down with the stick centred, so any drift still owed would show as a changed
        // point.
        for (int i = 0; i < 30; i++) Pad(range.Runner, pad, Vector2.Zero, true);
        Assert.Equal(stopped, aim.AimingPoint);

        // The mouse takes the pointer back, and with it the drift.
        pad.MouseUsed();
        // A is still held through the pad: the button alone must not claim the pointer back from
        // the mouse.
        Pad(range.Runner, pad, Vector2.Zero, true);
        Assert.False(input.PointerByPad);
        input.MovePointer(input.FedPointerPosition + new Vector2(50f, 0f));
        range.Runner.Step();
        // 50 units of pointer move the target by 4 at once, while after this one step the aim
        // itself has gone less than 0.01 towards it.
        Assert.Equal(stopped.X + 4f, aim.OffsetAiming.X, 3);
        Assert.True(aim.AimingPoint.X - stopped.X < 0.01f);
    }
}

[Collection(GameState.Name)]
public class CaptureAidTests
{
    public static TheoryData<string[]> Openings()
    {
        var openings = new TheoryData<string[]>();
        openings.Add([]);
        openings.Add(["--scene", "Menu"]);
        openings.Add(["--level", "1"]);
        return openings;
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public void G_asks_for_a_double_size_capture_however_the_game_was_opened(string[] args)
    {
        var pictures = Directory.CreateTempSubdirectory("quillstorm-pictures-").FullName;
        var prefs = Directory.CreateTempSubdirectory("quillstorm-prefs-").FullName;
        // The variable belongs to the whole process, so its old value is put back at the end; a
        // null there unsets it again.
        var saved = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures);
        MenuFixture.ResetRun();
        RangeFixture.ResetStatics();
        var world = Program.CreateWorld(LaunchOptions.Parse([.. args, "--prefs", prefs, "--host", "none"]), null, new Log(echoToStandardError: false))!;
        try
        {
            // Past the splash and the loading scene when the game starts at the beginning.
            for (int i = 0; i < 60 * 8; i++) world.Step();
            // The press is handled by the next step, so the request is looked for only after that.
            world.Input.PressAction(GameAction.Capture);
            world.Step();
            Assert.True(world.Captures.TryTake(out var request), "no capture was asked for in " + world.Scenes.CurrentName);
            Assert.Equal(2, request.SuperSize);
            Assert.StartsWith(Path.Combine(pictures, "screenshots"), request.Path, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails. The save is closed before the folders it was
            // given are deleted.
            world.Audio.Backend.Dispose();
            Program.CloseSave(world);
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", saved);
            Directory.Delete(pictures, recursive: true);
            Directory.Delete(prefs, recursive: true);
        }
    }
}
