/*
 * Follows a loosed arrow until its shot is closed, on a RangeFixture scene. The arrow flies along
 * its release line, either sticks in the target that line meets or flies on as a miss, and about a
 * second later the shot closes: the arrow is destroyed, the count drops and, while the level goes
 * on, the aiming camera returns. Tests add their own targets through Extra while the scene is
 * built. The last test moves the follow camera by hand, without waiting for a shot to close.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Level;

[Collection(GameState.Name)]
public sealed class ArrowTests
{
    /// <summary>
    /// An arrow at speed 150 covers 2.5 units in each frame of a sixtieth of a second.
    /// </summary>
    private const float StepLength = 150f / 60f;

    [Fact]
    public void An_arrow_that_touches_nothing_flies_straight_stops_after_two_and_a_half_seconds_and_closes_a_second_later()
    {
        using var range = new RangeFixture(new RangeSetup { Arrows = 5, Goals = 1 });
        var arrow = range.Shoot();
        var start = arrow.AimPosition;
        var direction = arrow.direct;
        Assert.Equal(150, arrow.Speed);
        // A zero AimPoint goes with a release line that meets nothing.
        Assert.Equal(Vector3.Zero, arrow.AimPoint);

        range.Runner.Step(30);
        // Thirty frames of 2.5 units make 75.
        Assert.Equal(30 * StepLength, Vector3.Distance(start, arrow.Transform.Position), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(arrow.Transform.Position - start), direction) > 0.99999f);

        // A pause while the arrow flies does not hold the shot.
        range.Runner.World.Clock.Scale = 0f;
        range.Runner.Step();
        Assert.Equal(1f, range.Runner.World.Clock.Scale);

        range.Runner.StepUntil(() => !arrow.IsFlying, 200);
        float flown = Vector3.Distance(start, arrow.Transform.Position);
        // 2.5 s at 150 units a second is 375. The band allows for the frame in which the timer is
        // noticed.
        Assert.InRange(flown, 375f - 2 * StepLength, 375f + StepLength);
        Assert.False(range.Scene.Follow.isstarted);
        Assert.True(arrow.SceneObject.IsAlive());

        // 55 frames are just short of the second and 6 more pass it. Arrow and count must stay
        // untouched until then, as both change only when the shot closes.
        range.Runner.Step(55);
        Assert.True(arrow.SceneObject.IsAlive());
        Assert.Equal(5, range.Scene.Manager.Targets.ArrowCount);
        range.Runner.Step(6);

        Assert.False(arrow.SceneObject.IsAlive());
        Assert.Equal(4, range.Scene.Manager.Targets.ArrowCount);
        Assert.Equal(1, range.Runner.World.Preferences.GetInt("Arrow"));
        Assert.False(range.Scene.Manager.isPlayArrow);
        Assert.True(range.Scene.MainCamera.ActiveSelf);
        Assert.False(range.Scene.Follow.SceneObject.ActiveSelf);
        // A miss with four arrows left neither completes nor fails the level.
        Assert.False(range.Scene.Complete.ActiveSelf);
        Assert.False(range.Scene.Fail.ActiveSelf);
    }

    [Fact]
    public void A_box_brushing_a_post_beside_the_line_scores_the_board_the_line_meets_behind_it()
    {
        SceneObject? board = null, post = null;
        using var range = new RangeFixture(new RangeSetup
        {
            Arrows = 5,
            Extra = scene =>
            {
                board = RangeScene.AddTarget("Board", new Vector3(0f, 4.5f, 30f), 60, new Vector3(4f, 4f, 0.2f));
                scene.Manager.Targets.HitObjects = [board.Parent!];
                post = new SceneObject("Post");
                // The post covers x 0.2 to 0.4, so the line at x 0 passes it and only the arrow's
                // box can touch it.
                post.Transform.Position = new Vector3(0.3f, 4.5f, 20f);
                post.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 6f, 0.2f) });
            },
        });
        var arrow = range.Shoot();
        Assert.True(range.Runner.StepUntil(() => !arrow.IsFlying, 30));

        Assert.True(range.Runner.LogContains("arrow touched Post"));
        Assert.Same(board, arrow.hittedto);
        Assert.Equal(60, arrow.givenScore);
        // It goes in where the line meets the board's face (z 29.9), not where the box brushed the post.
        Assert.InRange(arrow.Transform.Position.Z, 29.88f, 29.95f);
        // The collider is switched off on the hit, so the stuck arrow can touch nothing more.
        Assert.False(arrow.GetComponent<BoxCollider>()!.Enabled);
        // The hit is known already, but the counter moves only when the shot closes, a second
        // later.
        Assert.Equal("0/1", range.Scene.Header.targettext.Value);

        range.Runner.StepSeconds(1.05f);
        Assert.False(arrow.SceneObject.IsAlive());
        Assert.Equal("1/1", range.Scene.Header.targettext.Value);
        Assert.True(range.Runner.LogContains("remainingArrows=4"));
        Assert.True(range.Scene.Complete.ActiveSelf);
        Assert.True(GameManager.paused);
    }

    [Fact]
    public void A_release_line_that_meets_the_time_up_volume_first_is_a_miss_that_flies_on_and_ends_the_level()
    {
        SceneObject? board = null;
        using var range = new RangeFixture(new RangeSetup
        {
            Arrows = 5,
            Extra = scene =>
            {
                board = RangeScene.AddTarget("Board", new Vector3(0f, 4.5f, 30f), 60, new Vector3(4f, 4f, 0.2f));
                var volume = new SceneObject("TimeUpTrigger");
                // The volume spans z 24.5 to 25.5, in front of the board's face at 29.9, so the
                // line meets it first.
                volume.Transform.Position = new Vector3(0f, 4.5f, 25f);
                volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20f, 20f, 1f) });
                volume.AddComponent(new MeshRenderer());
                volume.AddComponent(new TimeUpTrigger());
            },
        });
        Assert.False(SceneObject.Find("TimeUpTrigger")!.Require<MeshRenderer>().Enabled);
        var arrow = range.Shoot();
        Assert.True(range.Runner.StepUntil(() => range.Runner.LogContains("Target missed"), 30));

        Assert.Null(arrow.hittedto);
        Assert.Equal(0, arrow.givenScore);
        Assert.True(arrow.IsFlying);
        Assert.False(range.Scene.Follow.isstarted);
        Assert.True(range.Runner.LogContains("OnTimeUp"));
        Assert.True(GameManager.paused);
        Assert.True(range.Scene.Fail.ActiveSelf);

        var before = arrow.Transform.Position.Z;
        range.Runner.Step(10);
        // The level is paused and failed, yet the arrow keeps flying. Ten frames make 25 units;
        // asking for more than nine frames' worth leaves room for rounding.
        Assert.True(arrow.Transform.Position.Z > before + 9 * StepLength);
        Assert.True(board.IsAlive() && board!.ActiveInHierarchy);

        range.Runner.StepSeconds(1f);
        Assert.False(arrow.SceneObject.IsAlive());
        // The arrow is still spent, 5 to 4, but the remainingArrows line that a scoring shot logs
        // must not appear, because the level has already ended.
        Assert.Equal(4, range.Scene.Manager.Targets.ArrowCount);
        Assert.False(range.Runner.LogContains("remainingArrows"));
    }

    [Fact]
    public void The_shot_closes_even_when_the_arrow_was_carried_into_a_switched_off_target()
    {
        SceneObject? fruit = null;
        using var range = new RangeFixture(new RangeSetup
        {
            Arrows = 2,
            Goals = 1,
            Extra = scene =>
            {
                fruit = RangeScene.AddTarget("Pot", new Vector3(0f, 4.5f, 15f), 30, new Vector3(1f, 1f, 1f));
                // The fixture's own targets stay in the list behind the new one.
                scene.Manager.Targets.HitObjects = [fruit.Parent!, .. scene.Manager.Targets.HitObjects];
            },
        });
        var arrow = range.Shoot();
        Assert.True(range.Runner.StepUntil(() => arrow.hittedto is not null, 30));

        // What a burst does to the arrow: it rides inside the target that has just been switched off.
        arrow.SceneObject.SetParent(fruit);
        // This switches off an ancestor of the target and so the arrow inside it as well. Closing
        // the shot must not depend on the arrow being active.
        fruit!.Parent!.Parent!.SetActive(false);
        range.Runner.StepSeconds(1.05f);

        Assert.False(arrow.SceneObject.IsAlive());
        Assert.Equal(1, range.Scene.Manager.Targets.ArrowCount);
        // The hit is still recorded although its target has gone dark.
        Assert.Single(range.Scene.Manager._hittargets);
        Assert.True(range.Scene.MainCamera.ActiveSelf);
    }

    [Fact]
    public void The_follow_camera_starts_behind_and_above_the_arrow_closes_in_and_then_only_watches()
    {
        using var range = new RangeFixture(new RangeSetup());
        var arrow = range.Shoot();
        var follow = range.Scene.Follow;
        var target = new SceneObject("Mark");
        target.Transform.Position = new Vector3(5f, 1f, 5f);

        follow.StartAiming(target);
        // The camera starts at the mark plus (-1, 0.5, 0): (5, 1, 5) becomes (4, 1.5, 5).
        Assert.Equal(new Vector3(4f, 1.5f, 5f), follow.Transform.Position);
        Assert.True(Vector3.Dot(follow.Transform.Forward, Vector3.Normalize(new Vector3(1f, -0.5f, 0f))) > 0.9999f);

        // The goal lies ten units from the mark, back along the view, and one frame covers 35% of
        // the way there. Here the distance to the mark goes from about 1.12 to 4.23. Goal and
        // start are taken before the step that moves the camera.
        var goal = target.Transform.Position - 10f * follow.Transform.Forward;
        var before = follow.Transform.Position;
        range.Runner.Step();
        Assert.True(Vector3.Distance(Vector3.Lerp(before, goal, 0.35f), follow.Transform.Position) < 1e-3f);

        follow.StopAim();
        // After StopAim the camera keeps its place but still turns, so raising the mark must
        // change only its direction.
        target.Transform.Position += new Vector3(0f, 3f, 0f);
        var held = follow.Transform.Position;
        range.Runner.Step();
        Assert.Equal(held, follow.Transform.Position);
        var toTarget = Vector3.Normalize(target.Transform.Position - held);
        Assert.True(Vector3.Dot(follow.Transform.Forward, toTarget) > 0.9999f);

        // With its target destroyed the camera has to stay where it is through the following
        // frames.
        SceneObject.Destroy(target);
        range.Runner.Step();
        range.Runner.Step();
        Assert.Equal(held, follow.Transform.Position);
        Assert.True(arrow.SceneObject.IsAlive());
    }
}
