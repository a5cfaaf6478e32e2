/*
 * Drives the aiming code through touches on a RangeFixture scene: holding draws the bow, dragging
 * moves the aim, and lifting either looses the arrow or drops the draw. In the classic style a
 * drag shifts OffsetAiming and AimingPoint creeps after it; in the direct style the drag moves
 * AimingPoint itself. The tests step whole frames at sixty a second, so expected values are worked
 * out per frame. Draw length, blocked touches, level ranges, zoom and both styles are covered.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Level;

[Collection(GameState.Name)]
public sealed class AimTests
{
    /// <summary>
    /// The zoom changes by 100 degrees a second, about 1.67 a frame. It serves as the tolerance,
    /// since the zoom may rest up to one step short of its limit.
    /// </summary>
    private const float ZoomStep = 100f / 60f;

    /// <summary>
    /// 13 and 14 sit on either side of the threshold; 30 shows that holding longer changes nothing.
    /// </summary>
    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    [InlineData(30, true)]
    public void Only_a_draw_of_fourteen_frames_shows_the_marker_and_looses_the_arrow_on_the_lift(int heldFrames, bool looses)
    {
        using var range = new RangeFixture(new RangeSetup());
        range.Hold(heldFrames);
        Assert.Equal(looses, range.Scene.Aimer.ActiveSelf);
        Assert.Equal(looses, range.Scene.Aim.isPlayShoot);

        range.Lift();

        Assert.False(range.Scene.Aimer.ActiveSelf);
        Assert.False(range.Scene.Aim.isPlayShoot);
        Assert.Equal(looses, range.Scene.Manager.isPlayArrow);
        // Loosing swaps the cameras: the aiming camera goes off and the follow camera comes on
        // with the arrow as its target. A short draw leaves the aiming camera on.
        Assert.Equal(!looses, range.Scene.MainCamera.ActiveSelf);
        Assert.Equal(looses, range.Scene.Follow.SceneObject.ActiveSelf);
        var arrows = range.LiveArrows();
        if (!looses)
        {
            Assert.Empty(arrows);
            return;
        }
        var arrow = Assert.Single(arrows);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.True(arrow.IsFlying);
        Assert.Equal(range.Scene.NockedArrow.Transform.Position, arrow.AimPosition);
        Assert.Same(arrow.SceneObject, range.Scene.Follow.targett);
    }

    [Fact]
    public void Aborted_draws_leave_no_arrow_copies_and_the_draw_decays_before_a_fresh_one()
    {
        using var range = new RangeFixture(new RangeSetup());
        for (int i = 0; i < 3; i++)
        {
            // Ten frames is short of the fourteen a shot needs. The draw creates one arrow copy,
            // and the lift has to remove it.
            range.Hold(10);
            Assert.Single(range.LiveArrows());
            range.Lift();
        }
        // The count begins at 1 and gains 4 a frame, so ten frames give 41 and the frame of the
        // lift takes off 5. Reaching 36 after the third draw also shows that each touch started
        // again from 1 and did not add to what the previous draw left.
        Assert.Empty(range.LiveArrows());

        // 41 after ten drawing frames, then 5 off per idle frame until below 2.
        Assert.Equal(36, range.Scene.Aim.CurrentFrame);
        // Seven idle frames run 31, 26, 21, 16, 11, 6, 1. The three after them change nothing, as
        // 1 is already below 2.
        range.Runner.Step(7);
        Assert.Equal(1, range.Scene.Aim.CurrentFrame);
        range.Runner.Step(3);
        Assert.Equal(1, range.Scene.Aim.CurrentFrame);

        // A fresh touch restarts the count and a full draw still looses exactly one arrow.
        range.Shoot();
        Assert.True(range.Scene.Manager.isPlayArrow);
    }

    [Fact]
    public void Nothing_is_drawn_while_the_level_is_paused()
    {
        using var range = new RangeFixture(new RangeSetup());
        GameManager.paused = true;
        range.Hold(20);
        range.Lift();
        Assert.Empty(range.LiveArrows());
        Assert.False(range.Scene.Aimer.ActiveSelf);
        // 1 is the count of a bow that has not been drawn, so the paused touch never started a
        // draw.
        Assert.Equal(1, range.Scene.Aim.CurrentFrame);
    }

    [Fact]
    public void A_touch_on_a_button_or_while_the_continue_offer_is_open_draws_nothing()
    {
        using var range = new RangeFixture(new RangeSetup
        {
            Extra = _ =>
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent(new Canvas());
                var pause = canvas.AddChild("Pause");
                pause.Transform.LocalPosition = new Vector3(500f, 300f, 0f);
                pause.AddComponent(new Button { Size = new Vector2(100f, 100f) });
            },
        });
        // The canvas places the button relative to the screen's centre, while touches use screen
        // coordinates, so half the screen size is added.
        var onButton = range.Runner.World.Screen.Size / 2f + new Vector2(500f, 300f);
        range.Runner.Press(onButton);
        range.Runner.Step(20);
        Assert.NotNull(range.Runner.World.Ui.CurrentSelection);
        Assert.False(range.Scene.Aim.IsDrawing);
        range.Runner.Release(onButton);
        range.Runner.Step();
        Assert.Empty(range.LiveArrows());

        var offer = new SceneObject("SaveMe").AddComponent(new SaveMe());
        // This touch lands on no button, so the open offer alone must block the draw.
        offer.isOpenSave = true;
        range.Hold(20);
        Assert.False(range.Scene.Aim.IsDrawing);
        Assert.False(range.Scene.Aimer.ActiveSelf);
        range.Lift();
        Assert.Empty(range.LiveArrows());

        offer.isOpenSave = false;
        // Once the offer is closed the same scene shoots again, so neither refusal leaves the aim
        // blocked.
        range.Shoot();
    }

    [Fact]
    public void A_drag_of_fifty_pixels_moves_the_drift_target_four_units_and_the_aim_follows_a_thousandth_a_frame()
    {
        using var range = new RangeFixture(new RangeSetup());
        var aim = range.Scene.Aim;
        var start = aim.OffsetAiming;
        // The finger has to be down already for the next move to count as a drag.
        range.Hold(2);
        var before = aim.AimingPoint;
        range.Runner.MoveTo(range.Centre + new Vector2(50f, 0f));
        range.Runner.Step();

        // 50 pixels at 0.08 units each move the drift target by 4 units; the aim covers a
        // thousandth of that, 0.004, in the same frame.
        Assert.Equal(start.X + 4f, aim.OffsetAiming.X, 4);
        Assert.Equal(start.Y, aim.OffsetAiming.Y, 4);
        Assert.Equal(before.X + 0.004f, aim.AimingPoint.X, 5);
        // The camera turned toward the point it held before the clamps, not straight at the drift target.
        var forward = range.Scene.MainCamera.Transform.Forward;
        var expected = Vector3.Normalize(aim.AimingPoint - RangeFixture.CameraPosition);
        Assert.True(Vector3.Dot(forward, expected) > 0.99999f);
    }

    /// <summary>
    /// Level 4 has no drag, yet its x must rest on the upper edge of its range, -10. Level 60 has
    /// no sideways limit but keeps the 2 to 12 limit on height.
    /// </summary>
    public static TheoryData<int, Vector2, float, float, float, float> Clamps => new()
    {
        // level, drag in pixels, lowest x, highest x, x and y reached after a long hold (NaN x: beyond 10)
        { 1, new Vector2(5000f, 5000f), -10f, 10f, 10f, 12f },
        { 4, Vector2.Zero, -30f, -10f, -10f, 5f },
        { 7, new Vector2(5000f, -5000f), -10f, 3f, 3f, 2f },
        { 25, new Vector2(-5000f, -5000f), -15f, 5f, -15f, 2f },
        { 60, new Vector2(5000f, 5000f), float.NegativeInfinity, float.PositiveInfinity, float.NaN, 12f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void The_aim_point_stays_in_the_level_range_every_frame(int level, Vector2 drag, float minX, float maxX, float settlesAt, float settlesAtY)
    {
        using var range = new RangeFixture(new RangeSetup { Level = level });
        var aim = range.Scene.Aim;
        range.Hold(1);
        // The whole drag arrives in one frame: 5000 pixels make 400 units of drift, which moves
        // the aim about 0.4 units in the first frame. 400 frames are therefore ample to reach an
        // edge.
        range.Runner.MoveTo(range.Centre + drag);
        for (int frame = 0; frame < 400; frame++)
        {
            range.Runner.Step();
            Assert.InRange(aim.AimingPoint.X, minX, maxX);
            Assert.InRange(aim.AimingPoint.Y, 2f, 12f);
        }
        // NaN equals nothing, itself included, so it can mark the row without a resting x and has
        // to be tested with IsNaN.
        if (float.IsNaN(settlesAt)) Assert.True(aim.AimingPoint.X > 10f, "a level past 50 is free sideways");
        else Assert.Equal(settlesAt, aim.AimingPoint.X);
        Assert.Equal(settlesAtY, aim.AimingPoint.Y, 4);
    }

    [Theory]
    [InlineData(false, 30f)]
    [InlineData(true, 20f)]
    public void A_full_draw_zooms_to_half_the_field_of_view_and_the_scope_ten_degrees_further(bool scope, float floor)
    {
        using var range = new RangeFixture(new RangeSetup());
        range.Scene.Header.isHaveSnipe = scope;
        var camera = range.Scene.Camera;
        range.Hold(14);
        // From 60 degrees, reaching 30 takes 18 frames and reaching 20 takes 24, so most of these
        // frames check that the zoom holds at its limit.
        for (int frame = 0; frame < 60; frame++)
        {
            range.Runner.Step();
            Assert.True(camera.FieldOfView >= floor - 1e-3f, $"zoomed past {floor} to {camera.FieldOfView}");
        }
        Assert.InRange(camera.FieldOfView, floor, floor + ZoomStep);

        // The lift ends the zoom; the aiming camera widens again once the shot has closed and it is back.
        range.Lift();
        Assert.False(range.Scene.Aim.isPlayShoot);
        // Even an arrow that hits nothing closes after 2.5 s of flight and 1 s of waiting, about
        // 210 frames, so 300 is enough.
        Assert.True(range.Runner.StepUntil(() => range.Scene.MainCamera.ActiveSelf, 300));
        range.Runner.Step(60);
        Assert.InRange(camera.FieldOfView, 60f - ZoomStep, 60f);
    }

    [Fact]
    public void Set_up_leans_the_archer_and_gives_it_the_chosen_character()
    {
        using var range = new RangeFixture(new RangeSetup
        {
            Extra = scene =>
            {
                // Character numbers start at 1, so 2 selects Characters[1]. Both values are set
                // while the scene is being built, before set-up reads them.
                GameManager.selectedCharacter = 2;
                scene.Archer.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
            },
        });
        Assert.Same(range.Scene.Characters[1], range.Scene.Archer.Child("Body/Skin").Require<SkinnedMeshRenderer>().Material);
        var lean = range.Scene.Archer.Transform.LocalEulerAngles;
        Assert.Equal(13f, lean.X, 3);
        Assert.Equal(30f, lean.Y, 3);

        range.Shoot();
        // The shot takes the lean of 13 degrees away again; the turn of 30 degrees about y
        // survives both changes.
        Assert.Equal(0f, range.Scene.Archer.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(30f, range.Scene.Archer.Transform.LocalEulerAngles.Y, 3);
    }

    public static TheoryData<AimStyle, float, bool, Vector2> Styles => new()
    {
        // style, sensitivity, invert vertical, one frame's drag in pixels
        { AimStyle.Classic, 1f, false, new Vector2(50f, -30f) },
        { AimStyle.Classic, 2f, false, new Vector2(50f, -30f) },
        { AimStyle.Classic, 0.25f, true, new Vector2(-40f, 60f) },
        { AimStyle.Direct, 1f, false, new Vector2(50f, -30f) },
        { AimStyle.Direct, 4f, true, new Vector2(-40f, 20f) },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_drag_moves_the_drift_target_or_the_aim_itself_scaled_by_sensitivity(AimStyle style, float sensitivity, bool invert, Vector2 drag)
    {
        using var range = new RangeFixture(new RangeSetup());
        using var choice = new AimChoice(new AimOptions { Style = style, Sensitivity = sensitivity, InvertY = invert });
        var aim = range.Scene.Aim;
        range.Hold(2);
        var driftBefore = aim.OffsetAiming;
        var before = aim.AimingPoint;
        // World units covered by one screen pixel at the aim point's distance: the height of the
        // view there, 2 * distance * tan(half the field of view), divided by the screen height. It
        // is computed before the drag because it depends on the aim point the drag will move.
        float perPixel = 2f * Vector3.Distance(RangeFixture.CameraPosition, before)
            * MathF.Tan(range.Scene.Camera.FieldOfView * 0.5f * Angles.Deg2Rad) / range.Runner.World.Screen.Height;
        range.Runner.MoveTo(range.Centre + drag);
        range.Runner.Step();

        // Inversion flips only the vertical part, and sensitivity scales both. For (-40, 60)
        // inverted at 0.25 this gives (-10, -15), a drift of (-0.8, -1.2).
        var said = new Vector2(drag.X, invert ? -drag.Y : drag.Y) * sensitivity;
        if (style == AimStyle.Classic)
        {
            Assert.Equal(driftBefore.X + said.X * 0.08f, aim.OffsetAiming.X, 4);
            Assert.Equal(driftBefore.Y + said.Y * 0.08f, aim.OffsetAiming.Y, 4);
            Assert.Equal(before.X + said.X * 0.08f * 0.001f, aim.AimingPoint.X, 5);
            Assert.Equal(before.Y + said.Y * 0.08f * 0.001f, aim.AimingPoint.Y, 5);
        }
        else
        {
            Assert.Equal(before.X + said.X * perPixel, aim.AimingPoint.X, 4);
            Assert.Equal(before.Y + said.Y * perPixel, aim.AimingPoint.Y, 4);
            // The direct style keeps the drift target on the aim point, which leaves no gap for
            // the aim to creep across.
            Assert.Equal(aim.AimingPoint, aim.OffsetAiming);
        }
        var forward = range.Scene.MainCamera.Transform.Forward;
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(aim.AimingPoint - RangeFixture.CameraPosition)) > 0.99999f);

        // The hand stops: the drift goes on creeping, the direct aim stays where it was put.
        var stopped = aim.AimingPoint;
        range.Runner.Step(30);
        // One assertion serves both styles: classic must have moved by more than the threshold,
        // direct must not.
        Assert.Equal(style == AimStyle.Classic, Vector3.Distance(stopped, aim.AimingPoint) > 1e-4f);
    }

    [Fact]
    public void A_direct_drag_across_the_zoomed_view_turns_the_aim_by_about_the_views_width()
    {
        // Level 60 has no sideways limit that could cut the turn short.
        using var range = new RangeFixture(new RangeSetup { Level = 60 });
        using var choice = new AimChoice(AimStyle.Direct);
        // Sixty frames finish the zoom, so the field of view measured next no longer changes
        // during the drag.
        range.Hold(60);
        var camera = range.Scene.Camera;
        float aspect = range.Runner.World.Screen.Width / (float)range.Runner.World.Screen.Height;
        // FieldOfView is the vertical angle, so the horizontal one goes through the tangent and
        // the aspect ratio. For example, 30 degrees at 16:9 gives about 51, and the accepted turn
        // is then roughly 20 to 28 degrees.
        float viewWidth = 2f * MathF.Atan(MathF.Tan(camera.FieldOfView * 0.5f * Angles.Deg2Rad) * aspect) / Angles.Deg2Rad;
        var from = range.Scene.MainCamera.Transform.Forward;
        for (int i = 1; i <= 60; i++)
        {
            range.Runner.MoveTo(range.Centre + new Vector2(range.Runner.World.Screen.Width * i / 120f, 0f));
            range.Runner.Step();
        }
        var to = range.Scene.MainCamera.Transform.Forward;
        // Rounding can push the dot product slightly past 1, where Acos would return NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f)) / Angles.Deg2Rad;
        // Half the screen's width: about half the view's.
        Assert.InRange(turned, viewWidth * 0.5f * 0.8f, viewWidth * 0.5f * 1.1f);
    }

    [Fact]
    public void A_direct_aim_stops_at_the_level_range_and_comes_back_with_the_first_pixel_of_a_drag_back()
    {
        using var range = new RangeFixture(new RangeSetup { Level = 1 });
        using var choice = new AimChoice(AimStyle.Direct);
        var aim = range.Scene.Aim;
        range.Hold(20);
        range.Runner.MoveTo(range.Centre + new Vector2(5000f, 5000f));
        range.Runner.Step(3);
        Assert.Equal(10f, aim.AimingPoint.X);
        Assert.Equal(12f, aim.AimingPoint.Y);
        // The drift target is clamped along with the aim, so no overshoot is stored.
        Assert.Equal(aim.AimingPoint, aim.OffsetAiming);

        // Ten pixels back from a point far outside the range must move the aim off both edges
        // within one frame.
        range.Runner.MoveTo(range.Centre + new Vector2(4990f, 4990f));
        range.Runner.Step();
        Assert.True(aim.AimingPoint.X < 10f && aim.AimingPoint.Y < 12f, "a drag back first had to undo the overshoot");
    }
}
