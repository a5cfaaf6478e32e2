/*
 * Tests the tween engine: the easing curves by direct calls to Tween.Evaluate, and the rest by
 * running a scene without a display. Most tests build their objects and tweens in a callback given
 * to Runner, step whole frames and compare positions, scales or received calls with values worked
 * out by hand. A frame is a sixtieth of a second, so Step(30) is half a second. Tweens reach
 * behaviours through method names given as strings, and the small Behaviour classes at the top are
 * the receivers; renaming one of their methods changes which calls arrive.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public sealed class TweenTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<float> Values = new();
        public int Completions;
        public float Last;
        public Action? AfterDone;
        public void Fade(float v) { Values.Add(v); Last = v; }
        /// <summary>
        /// Unlike Fade, this adds nothing to a list, so the allocation test can use it without the
        /// list's own growth being counted.
        /// </summary>
        public void Keep(float v) => Last = v;
        public void Done() { Completions++; AfterDone?.Invoke(); }
    }

    /// <summary>
    /// The receiving method is private and declared on the base class, while the component added in
    /// the test is the derived Offer. A lookup of the derived type's own members would miss it.
    /// </summary>
    private class FadingPanel : Behaviour
    {
        public float Alpha;
        private void FadeAlp(float v) => Alpha = v;
    }

    private sealed class Offer : FadingPanel;

    /// <summary>Starts its tween on its first frame, with a delayed call due at the same moment.</summary>
    private sealed class Glider : Behaviour
    {
        /// <summary>
        /// Frame numbers of the two callbacks; zero means the call has not come yet.
        /// </summary>
        public long CompletedAt, CalledAt;
        protected override void BeforeFirstFrame()
        {
            Tween.MoveTo(SceneObject, new Vector3(10f, 0f, 0f), Axes.X, new TweenOptions { Duration = 0.5f, Ease = Ease.Linear, OnComplete = nameof(Arrived) });
            CallLater(nameof(Called), 0.5f);
        }
        private void Arrived() => CompletedAt = World.Current.Clock.FrameCount;
        private void Called() => CalledAt = World.Current.Clock.FrameCount;
    }

    /// <summary>
    /// Registers the callback as a scene and loads it. The callback has run by the time this
    /// returns, so variables it assigns can be used at once, before any Step. The caller disposes
    /// the runner.
    /// </summary>
    private static HeadlessRunner Runner(Action<World> build)
    {
        var runner = new HeadlessRunner(s => s.Register("t", build));
        runner.Load("t");
        return runner;
    }

    /// <summary>
    /// For positions in mid-flight, where float steps add up to small errors. End positions are
    /// mostly compared exactly, because a finished tween writes its target itself.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }

    private static TweenOptions Linear(float duration = 1f) => new() { Duration = duration, Ease = Ease.Linear };

    /// <summary>
    /// The expected numbers come from the curve formulas. EaseOutExpo is 1 - 2^(-10t): at 0.5 that
    /// is 1 - 1/32 = 0.96875, and at 1 it is still only 0.999023. With another range the curve's
    /// value scales the distance: EaseOutQuad at 0.5 is 0.75, so 10 to 30 gives 10 + 20 * 0.75 =
    /// 25, and EaseOutBack from 1000 to 0 overshoots to 1000 - 1087.6975 = -87.6975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 1f, 0f, 0f)]
    [InlineData(Ease.Linear, 0f, 1f, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0f, 1f, 0.75f, 0.75f)]
    [InlineData(Ease.Linear, 0f, 1f, 1f, 1f)]
    [InlineData(Ease.EaseOutExpo, 0f, 1f, 0f, 0f)]
    [InlineData(Ease.EaseOutExpo, 0f, 1f, 0.25f, 0.823223f)]
    [InlineData(Ease.EaseOutExpo, 0f, 1f, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseOutExpo, 0f, 1f, 0.75f, 0.994476f)]
    [InlineData(Ease.EaseOutExpo, 0f, 1f, 1f, 0.999023f)]
    [InlineData(Ease.EaseOutQuad, 0f, 1f, 0f, 0f)]
    [InlineData(Ease.EaseOutQuad, 0f, 1f, 0.25f, 0.4375f)]
    [InlineData(Ease.EaseOutQuad, 0f, 1f, 0.5f, 0.75f)]
    [InlineData(Ease.EaseOutQuad, 0f, 1f, 0.75f, 0.9375f)]
    [InlineData(Ease.EaseOutQuad, 0f, 1f, 1f, 1f)]
    [InlineData(Ease.EaseInOutSine, 0f, 1f, 0f, 0f)]
    [InlineData(Ease.EaseInOutSine, 0f, 1f, 0.25f, 0.146447f)]
    [InlineData(Ease.EaseInOutSine, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInOutSine, 0f, 1f, 0.75f, 0.853553f)]
    [InlineData(Ease.EaseInOutSine, 0f, 1f, 1f, 1f)]
    [InlineData(Ease.EaseInBack, 0f, 1f, 0f, 0f)]
    [InlineData(Ease.EaseInBack, 0f, 1f, 0.25f, -0.064137f)]
    [InlineData(Ease.EaseInBack, 0f, 1f, 0.5f, -0.087698f)]
    [InlineData(Ease.EaseInBack, 0f, 1f, 0.75f, 0.18259f)]
    [InlineData(Ease.EaseInBack, 0f, 1f, 1f, 1f)]
    [InlineData(Ease.EaseOutBack, 0f, 1f, 0f, 0f)]
    [InlineData(Ease.EaseOutBack, 0f, 1f, 0.25f, 0.81741f)]
    [InlineData(Ease.EaseOutBack, 0f, 1f, 0.5f, 1.087697f)]
    [InlineData(Ease.EaseOutBack, 0f, 1f, 0.75f, 1.064137f)]
    [InlineData(Ease.EaseOutBack, 0f, 1f, 1f, 1f)]
    [InlineData(Ease.EaseOutElastic, 0f, 1f, 0f, 0f)]
    [InlineData(Ease.EaseOutElastic, 0f, 1f, 0.25f, 0.911612f)]
    [InlineData(Ease.EaseOutElastic, 0f, 1f, 0.5f, 1.015625f)]
    [InlineData(Ease.EaseOutElastic, 0f, 1f, 0.75f, 1.005524f)]
    [InlineData(Ease.EaseOutElastic, 0f, 1f, 1f, 1f)]
    [InlineData(Ease.Spring, 0f, 1f, 0f, 0f)]
    [InlineData(Ease.Spring, 0f, 1f, 0.25f, 0.663337f)]
    [InlineData(Ease.Spring, 0f, 1f, 0.5f, 1.051016f)]
    [InlineData(Ease.Spring, 0f, 1f, 0.75f, 0.986345f)]
    [InlineData(Ease.Spring, 0f, 1f, 1f, 1f)]
    // Curves scale and shift with the range, falling ones included.
    [InlineData(Ease.EaseOutQuad, 10f, 30f, 0.5f, 25f)]
    [InlineData(Ease.EaseOutBack, 1000f, 0f, 0.5f, -87.6975f)]
    [InlineData(Ease.EaseOutElastic, 5f, -5f, 0f, 5f)]
    [InlineData(Ease.Spring, 2f, 4f, 0.25f, 3.326674f)]
    public void Easing_curves_follow_their_formulas(Ease ease, float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Tween.Evaluate(ease, a, b, t), 3);
    }

    [Fact]
    public void Defaults_are_one_second_of_ease_out_expo_ending_exactly_on_the_target()
    {
        SceneObject obj = null!;
        using var runner = Runner(_ =>
        {
            obj = new SceneObject("o");
            Tween.MoveTo(obj, new Vector3(10f, 0f, 0f));
        });
        // Half of the default second: 10 * 0.96875 = 9.6875. After 59 frames the tween must still
        // be running, and the 60th ends it.
        runner.Step(30);
        Assert.Equal(9.6875f, obj.Transform.Position.X, 3);
        runner.Step(29);
        Assert.True(Tween.IsTweening(obj));
        runner.Step();
        // The curve itself stops at 99.9 %; the tween still lands on the target.
        Assert.Equal(new Vector3(10f, 0f, 0f), obj.Transform.Position);
        Assert.False(Tween.IsTweening(obj));
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_object_is_when_the_delay_runs_out()
    {
        SceneObject obj = null!;
        using var runner = Runner(_ =>
        {
            obj = new SceneObject("o");
            Tween.MoveTo(obj, new Vector3(10f, 0f, 0f), Axes.X, new TweenOptions { Duration = 0.5f, Delay = 0.5f, Ease = Ease.Linear });
        });
        // Twenty frames are a third of a second, still inside the delay, so the object has not
        // moved and can be put elsewhere.
        runner.Step(20);
        Assert.Equal(0f, obj.Transform.Position.X);
        obj.Transform.Position = new Vector3(4f, 0f, 0f);
        // Frame 45 is halfway through the run that began at frame 30: from 4 to 10 that is 7. A
        // start taken when the tween was requested would give 5.
        runner.Step(25);
        Assert.Equal(7f, obj.Transform.Position.X, 3);
        runner.Step(15);
        Assert.Equal(10f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void Only_the_named_axes_are_written_so_the_others_stay_free()
    {
        SceneObject obj = null!;
        using var runner = Runner(_ =>
        {
            obj = new SceneObject("o");
            obj.Transform.LocalScale = new Vector3(1f, 1f, 3f);
            Tween.ScaleTo(obj, new Vector3(2f, 4f, 9f), Axes.XY, Linear());
        });
        runner.Step(30);
        // Z is changed by hand in mid-tween. It must end as 7, neither the 3 it had at the start
        // nor the 9 in the target, since Axes.XY leaves Z out.
        obj.Transform.LocalScale = obj.Transform.LocalScale with { Z = 7f };
        runner.Step(30);
        Assert.Equal(new Vector3(2f, 4f, 7f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// The parent sits at 100 with scale 2, so world X is 100 + 2 * local X. A world target of 110
    /// therefore means local 5, and a local target of 110 means world 320.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 110f)]
    [InlineData(true, 110f, 320f)]
    public void Moves_work_in_world_space_unless_asked_for_local(bool local, float expectedLocalX, float expectedWorldX)
    {
        SceneObject child = null!;
        using var runner = Runner(_ =>
        {
            var parent = new SceneObject("parent");
            parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
            parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            child = parent.AddChild("child");
            child.Transform.LocalPosition = new Vector3(1f, 3f, 0f);
            Tween.MoveTo(child, new Vector3(110f, 0f, 0f), Axes.X, new TweenOptions { Duration = 0.5f, Local = local });
        });
        runner.Step(30);
        Assert.Equal(expectedLocalX, child.Transform.LocalPosition.X, 3);
        Assert.Equal(expectedWorldX, child.Transform.Position.X, 3);
        // Y is outside Axes.X, so the zero in the target must not reach it.
        Assert.Equal(3f, child.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Move_from_jumps_to_the_start_at_once_even_when_delayed_then_returns_home()
    {
        SceneObject board = null!;
        using var runner = Runner(_ =>
        {
            var panel = new SceneObject("panel");
            panel.Transform.LocalPosition = new Vector3(0f, 50f, 0f);
            board = panel.AddChild("board");
            board.Transform.LocalPosition = new Vector3(3f, 0f, 2f);
            Tween.MoveFrom(board, new Vector3(0f, 1000f, 0f), Axes.Y, new TweenOptions { Duration = 0.5f, Delay = 0.5f, Ease = Ease.Spring, Local = true });
            // Checked inside the callback, before any frame has run: the jump happens in the
            // MoveFrom call itself, and only on Y.
            Assert.Equal(new Vector3(3f, 1000f, 2f), board.Transform.LocalPosition);
        });
        // The delay lasts 30 frames, so this is the last frame on which the board still waits at
        // the start.
        runner.Step(29);
        Assert.Equal(new Vector3(3f, 1000f, 2f), board.Transform.LocalPosition);
        runner.Step(11);
        Assert.NotEqual(1000f, board.Transform.LocalPosition.Y);
        // Frame 60 is the delay plus the duration. Home is the local position the board had before
        // the jump, so the panel's offset of 50 must not show in it.
        runner.Step(20);
        Assert.Equal(new Vector3(3f, 0f, 2f), board.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_from_grows_back_to_the_scale_the_object_had()
    {
        SceneObject label = null!;
        using var runner = Runner(_ =>
        {
            label = new SceneObject("label");
            label.Transform.LocalScale = new Vector3(1f, 1f, 3f);
            Tween.ScaleFrom(label, new Vector3(2f, 2f, 0f), Axes.XY, new TweenOptions { Duration = 0.3f, Local = true, Ease = Ease.EaseOutBack });
        });
        Assert.Equal(new Vector3(2f, 2f, 3f), label.Transform.LocalScale);
        runner.Step(9);
        // Halfway, EaseOutBack is already past its end: 2 - 1.0877 is about 0.912, below the final
        // scale of 1. That is why the lower limit is 0.9.
        Assert.InRange(label.Transform.LocalScale.X, 0.9f, 2f);
        runner.Step(9);
        Assert.Equal(new Vector3(1f, 1f, 3f), label.Transform.LocalScale);
    }

    /// <summary>
    /// The components are blended as plain numbers, without choosing the shorter way round. A
    /// target of -90 is read as 270, so halfway from 0 is 135; from 350 to 10 the halfway point is
    /// 180, not 0.
    /// </summary>
    [Theory]
    [InlineData(Axes.Z, 0f, 90f, 45f)]
    // Targets are read in 0..360 like the current angles, and the components run straight between them.
    [InlineData(Axes.Z, 0f, -90f, 135f)]
    [InlineData(Axes.Y, 350f, 10f, 180f)]
    public void Rotate_to_runs_the_euler_angle_from_current_to_target(Axes axis, float start, float target, float halfway)
    {
        SceneObject obj = null!;
        // Along and Read must agree on the axis; both treat anything but Y as Z.
        Vector3 Along(float v) => axis == Axes.Y ? new Vector3(0f, v, 0f) : new Vector3(0f, 0f, v);
        float Read() => axis == Axes.Y ? obj.Transform.EulerAngles.Y : obj.Transform.EulerAngles.Z;
        using var runner = Runner(_ =>
        {
            obj = new SceneObject("o");
            obj.Transform.EulerAngles = Along(start);
            Tween.RotateTo(obj, Along(target), axis, Linear());
        });
        runner.Step(30);
        Assert.Equal(halfway, Read(), 2);
        runner.Step(30);
        Assert.Equal(Angles.Wrap(target), Read(), 2);
    }

    [Fact]
    public void Punch_rotation_shakes_within_the_amount_and_ends_exactly_where_it_began()
    {
        SceneObject arrow = null!;
        var start = Quaternion.Identity;
        using var runner = Runner(_ =>
        {
            arrow = new SceneObject("arrow");
            arrow.Transform.Rotation = Angles.FromEuler(10f, 20f, 0f);
            start = arrow.Transform.Rotation;
            Tween.PunchRotation(arrow, new Vector3(3f, 0f, 0f), new TweenOptions { Duration = 0.6f, Ease = Ease.Linear });
        });
        float AwayFromStart()
        {
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // clamp keeps a dot product rounded to just above 1 from turning Acos into NaN.
            float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(start, arrow.Transform.Rotation)), 0f, 1f);
            return 2f * MathF.Acos(dot) * Angles.Rad2Deg;
        }
        float widest = 0f;
        // 36 frames are the whole 0.6 seconds. The angle is read after each one, because the
        // widest swing may fall on any of them.
        for (int i = 0; i < 36; i++)
        {
            runner.Step();
            widest = MathF.Max(widest, AwayFromStart());
        }
        // The lower limit proves that the arrow really shook; the upper one is the amount of 3
        // degrees plus room for rounding.
        Assert.InRange(widest, 1.5f, 3.01f);
        // Not compared with zero, because Acos near 1 magnifies rounding: one float step below 1
        // already reads as about 0.04 degrees.
        Assert.True(AwayFromStart() < 0.05f);
        Assert.False(Tween.IsTweening(arrow));
    }

    [Fact]
    public void Value_tweens_deliver_every_step_to_the_receiver_up_to_the_final_value()
    {
        Probe own = null!, other = null!;
        using var runner = Runner(_ =>
        {
            own = new SceneObject("panel").AddComponent<Probe>();
            other = new SceneObject("backdrop").AddComponent<Probe>();
            Tween.Value(own.SceneObject, 0f, 0.6f, new TweenOptions { Duration = 0.5f, OnUpdate = "Fade" });
            // The tween belongs to the first object, but Target sends its steps to the other one.
            // The 30 values in each list show that neither receives the other's calls.
            Tween.Value(own.SceneObject, 1f, 0f, new TweenOptions { Duration = 0.5f, OnUpdate = "Fade", Target = other.SceneObject });
        });
        runner.Step(40);
        // Forty frames are run but only 30 values arrive: one per frame of the tween, none for the
        // starting value and none after the end.
        Assert.Equal(30, own.Values.Count);
        // The 15th value is at half time and is half of 0.6, so a value tween given no ease runs
        // linearly, unlike the moves, whose default is EaseOutExpo.
        Assert.Equal(0.3f, own.Values[14], 4);
        Assert.Equal(0.6f, own.Values[^1]);
        Assert.Equal(30, other.Values.Count);
        Assert.Equal(0f, other.Values[^1]);
    }

    [Fact]
    public void A_value_tween_s_steps_reach_an_operation_inherited_from_a_base_and_pass_the_object_s_other_behaviours_by()
    {
        Offer offer = null!;
        Probe beside = null!;
        using var runner = Runner(_ =>
        {
            var panel = new SceneObject("offer");
            offer = panel.AddComponent<Offer>();
            beside = panel.AddComponent<Probe>();
            // Both behaviours sit on one object and each answers to only one of the two names. A
            // name missing on one of them must neither stop the call to the other nor log an
            // error.
            Tween.Value(panel, 0f, 0.8f, new TweenOptions { Duration = 0.5f, OnUpdate = "FadeAlp" });
            Tween.Value(panel, 0f, 0.4f, new TweenOptions { Duration = 0.5f, OnUpdate = nameof(Probe.Fade) });
        });
        runner.Step(40);
        Assert.Equal(0.8f, offer.Alpha);
        Assert.Equal(0.4f, beside.Last);
        Assert.DoesNotContain(runner.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Names_nobody_answers_to_are_silently_dropped()
    {
        SceneObject bare = null!, probed = null!;
        using var runner = Runner(_ =>
        {
            bare = new SceneObject("bare");
            probed = new SceneObject("probed");
            probed.AddComponent<Probe>();
            var options = new TweenOptions { Duration = 0.2f, OnUpdate = "FadeAlp", OnComplete = "Nothing" };
            Tween.Value(bare, 0f, 1f, options);
            Tween.Value(probed, 0f, 1f, options);
        });
        runner.Step(20);
        // The tweens last 12 frames; with no receiver for their steps or completion they still run
        // out and are removed.
        Assert.Equal(0, runner.World.Tweens.RunningCount);
        Assert.DoesNotContain(runner.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Completion_is_called_once_at_the_end_and_may_chain_another_tween_without_losing_a_frame()
    {
        Probe probe = null!;
        using var runner = Runner(_ =>
        {
            probe = new SceneObject("o").AddComponent<Probe>();
            // Runs inside the completion call, so a new tween is added while the engine is
            // finishing the old one. It has no OnComplete of its own, so the count stays at 1.
            probe.AfterDone = () => Tween.MoveTo(probe.SceneObject, new Vector3(10f, 0f, 0f), Axes.X, Linear(0.5f));
            Tween.MoveTo(probe.SceneObject, new Vector3(5f, 0f, 0f), Axes.X, new TweenOptions { Duration = 0.5f, Ease = Ease.Linear, OnComplete = "Done" });
        });
        runner.Step(29);
        Assert.Equal(0, probe.Completions);
        runner.Step();
        Assert.Equal(1, probe.Completions);
        Assert.Equal(5f, probe.Transform.Position.X);
        // Half of the chained run from 5 to 10 gives 7.5. If the chained tween started a frame
        // late, it would be at 5 + 5 * 14 / 30, about 7.33.
        runner.Step(15);
        Assert.Equal(7.5f, probe.Transform.Position.X, 3);
        runner.Step(30);
        Assert.Equal(10f, probe.Transform.Position.X);
        Assert.Equal(1, probe.Completions);
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_its_time_from_that_frame_like_a_delayed_call()
    {
        Glider glider = null!;
        using var runner = Runner(_ => glider = new SceneObject("glider").AddComponent<Glider>());
        // The first frame starts the tween and adds no time to it, so 16 steps give 15 frames of
        // movement: half of 30, at X = 5.
        runner.Step(16);
        Assert.Equal(5f, glider.Transform.Position.X, 3);
        runner.Step(20);
        // Without this check the next one would also pass if neither call had come, as both fields
        // would be zero.
        Assert.NotEqual(0, glider.CalledAt);
        Assert.Equal(glider.CalledAt, glider.CompletedAt);
    }

    [Fact]
    public void Ping_pong_goes_there_and_back_forever_and_never_completes()
    {
        Probe probe = null!;
        using var runner = Runner(_ =>
        {
            probe = new SceneObject("balloon").AddComponent<Probe>();
            Tween.MoveTo(probe.SceneObject, new Vector3(10f, 0f, 0f), Axes.X,
                new TweenOptions { Ease = Ease.EaseInOutSine, Loop = LoopMode.PingPong, OnComplete = "Done" });
        });
        // One value per half second, with one second for each way. EaseInOutSine is at exactly
        // half its range at half time, so both the way out and the way back pass through 5.
        float[] expected = [5f, 10f, 5f, 0f, 5f, 10f];
        foreach (var x in expected)
        {
            runner.Step(30);
            Assert.Equal(x, probe.Transform.Position.X, 2);
        }
        Assert.True(Tween.IsTweening(probe.SceneObject));
        Assert.Equal(0, probe.Completions);
    }

    [Fact]
    public void Stop_cuts_every_tween_off_where_it_is_without_completion()
    {
        Probe probe = null!;
        using var runner = Runner(_ =>
        {
            probe = new SceneObject("o").AddComponent<Probe>();
            var obj = probe.SceneObject;
            Tween.MoveTo(obj, new Vector3(10f, 0f, 0f), Axes.X, new TweenOptions { Ease = Ease.Linear, OnComplete = "Done" });
            // The scale jumps to zero in this call, although the tween itself waits out a delay of
            // 30 frames.
            Tween.ScaleFrom(obj, Vector3.Zero, Axes.All, new TweenOptions { Delay = 0.5f, OnComplete = "Done" });
        });
        runner.Step(15);
        Tween.Stop(probe.SceneObject);
        Assert.False(Tween.IsTweening(probe.SceneObject));
        // Long enough for both tweens to have finished, had they gone on.
        runner.Step(90);
        // A quarter of the way, where Stop found it. The scale also stays at the zero it jumped
        // to: stopping neither finishes a tween nor restores the original value.
        Assert.Equal(2.5f, probe.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, probe.Transform.LocalScale);
        Assert.Equal(0, probe.Completions);
    }

    [Fact]
    public void Tweens_stand_still_while_paused_while_time_is_frozen_and_while_the_object_is_inactive()
    {
        SceneObject obj = null!;
        using var runner = Runner(_ =>
        {
            obj = new SceneObject("o");
            Tween.MoveTo(obj, new Vector3(10f, 0f, 0f), Axes.X, new TweenOptions { Ease = Ease.Linear, Delay = 0.25f });
        });
        // Holds the tween for 30 frames in the given way, checks that it neither moves nor ends,
        // then lets it go on. Frames counted in secret would show up in the exact positions
        // checked after each release.
        void HeldFor(Action hold, Action release)
        {
            float before = obj.Transform.Position.X;
            hold();
            runner.Step(30);
            Assert.Equal(before, obj.Transform.Position.X);
            Assert.True(Tween.IsTweening(obj));
            release();
        }

        // This hold comes during the delay, so it checks that the delay stands still as well. The
        // 30 frames after it are then 15 of delay and 15 of movement, leaving X at 2.5.
        HeldFor(() => runner.World.Clock.Scale = 0f, () => runner.World.Clock.Scale = 1f);
        runner.Step(30);
        HeldFor(() => Tween.Pause(obj), () => Tween.Resume(obj));
        runner.Step(15);
        Assert.Equal(5f, obj.Transform.Position.X, 3);
        HeldFor(() => obj.SetActive(false), () => obj.SetActive(true));
        runner.Step(15);
        Assert.Equal(7.5f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Several_tweens_run_together_and_the_later_one_wins_where_both_write()
    {
        SceneObject obj = null!;
        using var runner = Runner(_ =>
        {
            obj = new SceneObject("o");
            Tween.MoveTo(obj, new Vector3(0f, 10f, 0f), Axes.Y, Linear());
            Tween.MoveTo(obj, new Vector3(10f, 0f, 0f), Axes.X, Linear());
            Tween.MoveTo(obj, new Vector3(-10f, 0f, 0f), Axes.X, Linear(0.5f));
        });
        Assert.Equal(3, runner.World.Tweens.RunningCount);
        runner.Step(15);
        // After 15 frames the half-second tween is halfway to -10. The older X tween, which would
        // be at 2.5, is overwritten because it is advanced first.
        Near(new Vector3(-5f, 2.5f, 0f), obj.Transform.Position);
        // Once the short tween ends at frame 30, the older one is the only writer of X again and
        // brings it to 10 at frame 60.
        runner.Step(45);
        Assert.Equal(new Vector3(10f, 10f, 0f), obj.Transform.Position);
    }

    [Fact]
    public void Zero_duration_lands_on_the_next_advance_and_destroyed_objects_lose_their_tweens()
    {
        Probe quick = null!, doomed = null!;
        using var runner = Runner(_ =>
        {
            quick = new SceneObject("quick").AddComponent<Probe>();
            doomed = new SceneObject("doomed").AddComponent<Probe>();
            Tween.MoveTo(doomed.SceneObject, new Vector3(10f, 0f, 0f), Axes.X, new TweenOptions { Duration = 0.2f, OnComplete = "Done" });
        });
        Tween.ScaleTo(quick.SceneObject, new Vector3(3f, 3f, 3f), Axes.All, new TweenOptions { Duration = 0f, OnComplete = "Done" });
        SceneObject.Destroy(doomed.SceneObject);
        // A duration of zero does not apply the target inside the call; the change and its
        // completion both come with the next frame.
        Assert.Equal(Vector3.One, quick.Transform.LocalScale);
        runner.Step();
        Assert.Equal(new Vector3(3f, 3f, 3f), quick.Transform.LocalScale);
        Assert.Equal(1, quick.Completions);
        // Well past the 12 frames the destroyed object's tween would have taken, so a completion
        // that was going to come would have come by now.
        runner.Step(30);
        Assert.Equal(0, runner.World.Tweens.RunningCount);
        Assert.Equal(0, doomed.Completions);
    }

    [Fact]
    public void Unusable_requests_are_logged_and_never_throw()
    {
        using var runner = Runner(_ => { });
        var template = SceneObject.CreateTemplate("arrow");
        var obj = new SceneObject("o");
        Tween.MoveTo(null!, Vector3.One);
        Tween.MoveTo(template, Vector3.One);
        // Neither a NaN duration nor a negative delay cancels the move: one frame later the object
        // is at its target, as with zero for both.
        Tween.MoveTo(obj, new Vector3(4f, 0f, 0f), Axes.X, new TweenOptions { Duration = float.NaN, Delay = -1f });
        Tween.Stop(null!);
        runner.Step();
        Assert.Equal(4f, obj.Transform.Position.X);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        // One error line for each of the four unusable calls, the Stop on null included.
        Assert.Equal(4, runner.LogLines.Count(l => l.StartsWith("error", StringComparison.Ordinal)));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var runner = Runner(_ =>
        {
            // Twenty objects with four kinds of tween each make 80 running tweens. All of them
            // ping-pong, so none ends and drops out of the measurement.
            for (int i = 0; i < 20; i++)
            {
                var o = new SceneObject("o" + i);
                o.AddComponent<Probe>();
                Tween.MoveTo(o, new Vector3(i, 5f, 0f), Axes.All, new TweenOptions { Loop = LoopMode.PingPong, Ease = Ease.Spring });
                Tween.ScaleFrom(o, Vector3.Zero, Axes.XY, new TweenOptions { Loop = LoopMode.PingPong });
                Tween.PunchRotation(o, new Vector3(3f, 0f, 0f), new TweenOptions { Loop = LoopMode.PingPong });
                Tween.Value(o, 0f, 1f, new TweenOptions { Loop = LoopMode.PingPong, OnUpdate = "Keep" });
            }
        });
        // A few frames first, so that one-time work on the first advances is not counted as a cost
        // per frame.
        runner.Step(5);
        var tweens = runner.World.Tweens;
        Allocations.AssertNone(() =>
        {
            // Advances the tweens directly, to leave the rest of the frame out of the count. 200
            // frames are over three seconds, so each one-second tween turns round several times.
            for (int i = 0; i < 200; i++) tweens.Advance(HeadlessRunner.FrameTime);
        });
    }
}
