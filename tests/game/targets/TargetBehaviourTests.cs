/*
 * Checks the targets themselves: how boards turn distance into points, how gliding, rising and
 * marching targets move, when the elephant animates and when a car honks. Each test places bare
 * objects in a TargetRange layout, steps the runner by a known time or number of frames and
 * compares positions, flags or sounds. TargetAnimate is tested against time, because it runs from
 * one point to another over a duration. TargetAnimate2 is tested by counting frames, because it
 * moves a fixed step per frame.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Engine;
using Quillstorm.Tests.Game.Audio;

namespace Quillstorm.Tests.Game.Targets;

[Collection(GameState.Name)]
public sealed class TargetBehaviourTests
{
    /// <summary>
    /// The plain rows fit 100 less distanceValue times distance: at 0.5 that is 87.5, cut to 87, at
    /// 4.2 it falls below zero and gives 0, and a negative value stops at 100. The steep rows fit
    /// 50 points per unit, so 0.99 gives 50.5 and is cut to 50. Their distanceValue of 0 is not
    /// used.
    /// </summary>
    [Theory]
    [InlineData(false, 25, 0f, 100)]
    [InlineData(false, 25, 0.5f, 87)]
    [InlineData(false, 25, 1f, 75)]
    [InlineData(false, 25, 4.2f, 0)]
    [InlineData(false, -25, 1f, 100)]
    [InlineData(true, 0, 0.99f, 50)]
    [InlineData(true, 0, 1f, 50)]
    [InlineData(true, 0, 2.5f, 0)]
    public void A_board_scores_by_distance_from_its_centre_truncated_and_clamped(bool steep, int distanceValue, float distance, int expected)
    {
        SceneObject boardObj = null!;
        using var range = new TargetRange(layout: _ =>
        {
            boardObj = new SceneObject("Board");
            boardObj.Transform.Position = new Vector3(5f, 2f, 30f);
            // The score is measured from this child, one unit above the board's own position.
            // Measured from the board instead, the first row would lose 25 points.
            boardObj.AddChild("Centre").Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            if (steep) boardObj.AddComponent(new TargetBoard2());
            else boardObj.AddComponent(new TargetBoard { distanceValue = distanceValue });
        });
        var centre = new Vector3(5f, 3f, 30f);
        // The direction is normalised before scaling, so the point lies at the wanted distance
        // while all three axes take part.
        var point = centre + Vector3.Normalize(new Vector3(1f, -2f, 0.5f)) * distance;

        if (steep) boardObj.Require<TargetBoard2>().GetDistFromCenter(point);
        else boardObj.Require<TargetBoard>().GetDistFromCenter(point);

        int given = steep ? boardObj.Require<TargetBoard2>().givenscore : boardObj.Require<TargetBoard>().givenscore;
        Assert.Equal(expected, given);
        // The manager receives the same number that the board keeps.
        Assert.Equal(expected, range.Manager.GetScore());
        Assert.True(range.Ui.DisplayScore.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_glide_runs_there_and_back_after_its_delay_only_when_it_is_a_translate_glide()
    {
        SceneObject glider = null!, still = null!, stopped = null!;
        var start = new Vector3(0f, 2f, 10f);
        var end = new Vector3(6f, 2f, 10f);
        using var range = new TargetRange(layout: _ =>
        {
            glider = new SceneObject("Glider");
            glider.Transform.Position = start;
            // Keeps the default animtype, which is the gliding one. The other two share its start
            // and end, so they would move too if their type or stop flag were ignored.
            glider.AddComponent(new TargetAnimate { finalpos = end, time = 1f, delay = 0.5f });
            still = new SceneObject("Still");
            still.Transform.Position = start;
            still.AddComponent(new TargetAnimate { finalpos = end, animtype = "rotate" });
            stopped = new SceneObject("Stopped");
            stopped.Transform.Position = start;
            stopped.AddComponent(new TargetAnimate { finalpos = end, isStopAnim = true });
        });

        // Just short of the half second delay.
        range.Runner.StepSeconds(0.45f);
        Assert.Equal(start, glider.Transform.Position);
        range.Runner.StepSeconds(0.55f);
        // One second in, the glide has run for half of its second and should be near x = 3, the
        // middle of 0 to 6.
        Assert.InRange(glider.Transform.Position.X, 2.5f, 3.5f);
        range.Runner.StepSeconds(0.5f);
        // The far end is reached at 1.5 seconds, and one second later the glider is back at its
        // start.
        Assert.Equal(end.X, glider.Transform.Position.X, 1);
        range.Runner.StepSeconds(1f);
        Assert.Equal(start.X, glider.Transform.Position.X, 1);
        Assert.Equal(start, still.Transform.Position);
        Assert.Equal(start, stopped.Transform.Position);
    }

    /// <summary>
    /// The climb must work from either type, also for a balloon that was not gliding before.
    /// </summary>
    [Theory]
    [InlineData("translate")]
    [InlineData("rotate")]
    public void A_balloon_flies_up_to_height_150_and_is_gone_when_it_arrives(string animtype)
    {
        SceneObject balloon = null!;
        using var range = new TargetRange(layout: _ =>
        {
            balloon = new SceneObject("Balloon");
            balloon.Transform.Position = new Vector3(1f, 10f, 20f);
            balloon.AddComponent(new TargetAnimate { finalpos = new Vector3(1f, 20f, 20f), time = 1f, animtype = animtype });
        });
        range.Runner.StepSeconds(0.3f);
        // Read just before the climb, since the translating balloon has already risen from its
        // starting height.
        var from = balloon.Transform.Position;

        balloon.Require<TargetAnimate>().moveBaloonToTop();
        range.Runner.StepSeconds(0.5f);
        // After half a second about half of the remaining height should be covered, so the whole
        // climb takes about one second.
        Assert.InRange(balloon.Transform.Position.Y, from.Y + 0.4f * (150f - from.Y), from.Y + 0.6f * (150f - from.Y));
        // Brings the balloon to the last frame before arrival; the single step after it must
        // destroy it.
        range.Runner.Step(29);
        Assert.True(balloon.IsAlive());
        Assert.InRange(balloon.Transform.Position.Y, 145f, 150f);
        range.Runner.Step();
        Assert.False(balloon.IsAlive());
        // The transform can still be read after the object is destroyed and shows where the
        // balloon ended.
        Assert.Equal(150f, balloon.Transform.Position.Y, 2);
        Assert.Equal(from.X, balloon.Transform.Position.X, 4);
        Assert.Equal(from.Z, balloon.Transform.Position.Z, 4);
    }

    /// <summary>A marching holder with a trigger box, heading down +x towards a respawn volume at x = 5.</summary>
    private static (SceneObject Walker, TargetAnimate2 March) Marcher(string name, bool stopOnContact, SceneObject? marker)
    {
        var walker = new SceneObject(name);
        walker.Transform.Position = new Vector3(0f, 1f, 40f);
        walker.AddComponent(new BoxCollider { IsTrigger = true });
        var march = walker.AddComponent(new TargetAnimate2 { moveX = 0.25f, isStopAnim = stopOnContact, respawnObj = marker });
        var respawn = new SceneObject("Respawn") { Tag = "respawnCube" };
        respawn.Transform.Position = new Vector3(5f, 1f, 40f);
        respawn.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 4f, 4f) });
        return (walker, march);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -3f)]
    public void A_marcher_steps_every_frame_and_jumps_back_at_a_respawn_volume(bool withMarker, float expectedX)
    {
        SceneObject walker = null!;
        using var range = new TargetRange(layout: _ =>
        {
            SceneObject? marker = null;
            if (withMarker)
            {
                marker = new SceneObject("Marker");
                // Its height and depth differ from the walker's on purpose: only x may be taken
                // from the marker.
                marker.Transform.Position = new Vector3(-3f, 9f, 9f);
            }
            walker = Marcher("Ox", false, marker).Walker;
        });
        var start = walker.Transform.Position;
        range.Runner.Step(4);
        // Four frames of 0.25 make one unit.
        Assert.Equal(start.X + 1f, walker.Transform.Position.X, 4);

        // The walker has come at least as far as x = 1 by now, so an x below 1 can only mean that
        // it has jumped back.
        Assert.True(range.Runner.StepUntil(() => walker.Transform.Position.X < 1f, 30));
        Assert.Equal(expectedX, walker.Transform.Position.X, 4);
        Assert.Equal(start.Y, walker.Transform.Position.Y);
        Assert.Equal(start.Z, walker.Transform.Position.Z);
        Assert.True(range.Runner.LogContains("'Ox' touched Respawn"));
    }

    [Fact]
    public void A_marcher_told_to_stop_halts_at_its_next_contact()
    {
        SceneObject walker = null!;
        using var range = new TargetRange(layout: _ => walker = Marcher("Ox", true, null).Walker);
        range.Runner.StepSeconds(1f);
        float stoppedAt = walker.Transform.Position.X;
        // The walker has its own width, so it touches the volume before its centre reaches x = 5.
        Assert.InRange(stoppedAt, 4f, 5f);
        range.Runner.Step(10);
        // Compared without a tolerance, as a halted walker must not move at all.
        Assert.Equal(stoppedAt, walker.Transform.Position.X);
    }

    [Fact]
    public void A_marcher_sent_off_by_its_goal_goes_at_double_step_through_respawn_volumes_and_never_stops()
    {
        SceneObject walker = null!;
        TargetAnimate2 march = null!;
        using var range = new TargetRange(layout: _ => (walker, march) = Marcher("Truck", false, null));
        range.Runner.Step(2);
        // Both flags together mean the target was sent off by its goal. With isStopAnim alone it
        // would halt at the next contact.
        march.isStopAnim = true;
        march.isTargetReached = true;
        float x = walker.Transform.Position.X;

        range.Runner.Step(4);
        // Four frames now cover 2 units, or 0.5 per frame instead of 0.25.
        Assert.Equal(x + 2f, walker.Transform.Position.X, 4);
        range.Runner.Step(20);
        // 24 frames at 0.5 make 12 units, which lies well beyond the volume at x = 5, so it
        // neither stopped nor sent the walker back.
        Assert.Equal(x + 12f, walker.Transform.Position.X, 4);
    }

    /// <summary>
    /// The name is compared with its case, so "Elephant" does not walk.
    /// </summary>
    [Theory]
    [InlineData("ELEPHANT", true)]
    [InlineData("Elephant", false)]
    public void Only_the_elephant_walks_while_it_marches(string name, bool walks)
    {
        LegacyAnimation anim = null!;
        using var range = new TargetRange(layout: _ =>
        {
            var walker = new SceneObject(name);
            anim = walker.AddComponent(new LegacyAnimation());
            // The clip moves nothing; the test only needs its name and playing state.
            anim.AddClip(new AnimationClip("walk", 1f, true, (_, _) => { }));
            walker.AddComponent(new TargetAnimate2 { moveZ = 0.1f });
        });
        range.Runner.Step(3);
        Assert.Equal(walks, anim.IsPlaying);
        Assert.Equal(walks ? "walk" : null, anim.CurrentClip);
    }

    [Fact]
    public void A_car_first_honks_within_two_seconds_then_at_a_fixed_whole_second_period_until_it_is_switched_off()
    {
        // A seeded generator makes the horn times repeatable. It is a static, so it is set before
        // the car exists and put back in the finally block.
        carController.HornTiming = new Random(7);
        SceneObject car = null!;
        try
        {
            using var range = new TargetRange(layout: _ =>
            {
                car = new SceneObject("Car");
                car.AddComponent(new carController());
            });
            var honks = new List<double>();
            // 45 seconds is enough for three honks in the slowest case: a first honk at 2 seconds
            // and a period of 19 give 2, 21 and 40.
            for (int frame = 0; frame < 60 * 45; frame++)
            {
                range.Runner.Step();
                // Read after each single step, so a honk is stamped with the clock of the frame in
                // which it started.
                foreach (var started in range.Device.Started())
                {
                    Assert.Equal("Horn@0 0.2", started);
                    honks.Add(range.Runner.World.Clock.Now);
                }
            }

            Assert.True(honks.Count >= 3);
            // The upper limit allows two extra frames, since a honk is noticed only at a frame
            // boundary.
            Assert.InRange(honks[0], 0.5, 2.0 + 2 * HeadlessRunner.FrameTime);
            double period = honks[1] - honks[0];
            Assert.InRange(period, 8.0 - HeadlessRunner.FrameTime, 19.0 + HeadlessRunner.FrameTime);
            // The period is a whole number of seconds, and the loop below checks that it is kept
            // rather than drawn again after each honk.
            Assert.Equal(Math.Round(period), period, 1);
            for (int i = 2; i < honks.Count; i++) Assert.Equal(period, honks[i] - honks[i - 1], 1);

            car.SetActive(false);
            Assert.True(range.Runner.LogContains("'Car' stopped its horn"));
            car.SetActive(true);
            // 20 seconds is longer than the longest period of 19, so silence shows that switching
            // the car on again does not restart the horn.
            range.Runner.StepSeconds(20f);
            Assert.Empty(range.Device.Started());
        }
        finally
        {
            carController.HornTiming = Random.Shared;
        }
    }
}
