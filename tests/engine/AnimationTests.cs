/*
 * Steps a headless world frame by frame, 60 to the second, and checks which clip is posed and at
 * what time. LegacyAnimation plays clips by name, while Animator moves between the states of a
 * controller through triggers and bools. Clips made by PoseLog move nothing and only note the time
 * they are asked to pose, so a test compares that note with the time it worked out from the frame
 * count. Runner builds the scene, and Archer supplies the controller the Animator tests share.
 */
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public sealed class AnimationTests
{
    /// <summary>Remembers the clip times it was asked to pose, per clip name.</summary>
    private sealed class PoseLog
    {
        public readonly List<(string Clip, float Time)> Poses = new();
        /// <summary>Poses without writing them down, for measuring allocations.</summary>
        public bool Quiet;
        /// <summary>
        /// Searches from the newest entry back. A clip that was never posed gives NaN, which equals
        /// no expected time, so the assertion fails instead of passing on a default of 0.
        /// </summary>
        public float LastTime(string clip)
        {
            for (int i = Poses.Count - 1; i >= 0; i--)
                if (Poses[i].Clip == clip) return Poses[i].Time;
            return float.NaN;
        }

        public string? LastClip => Poses.Count == 0 ? null : Poses[^1].Clip;

        /// <summary>
        /// The clip's pose callback ignores the object and writes to this log. Quiet is read on
        /// each call, so it can be switched on after the clip has been made.
        /// </summary>
        public AnimationClip Clip(string name, float length, bool loop) =>
            new(name, length, loop, (_, t) => { if (!Quiet) Poses.Add((name, t)); });
    }

    /// <summary>
    /// Loading the scene runs the build callback, so variables assigned inside it are set by the
    /// time this returns. The caller owns the runner and disposes it.
    /// </summary>
    private static HeadlessRunner Runner(Action<World> build)
    {
        var runner = new HeadlessRunner(s => s.Register("t", build));
        runner.Load("t");
        return runner;
    }

    private static bool HasErrors(HeadlessRunner runner) =>
        runner.LogLines.Any(l => l.StartsWith("error", StringComparison.Ordinal));

    /// <summary>
    /// The expected time is frames / 60 × speed, wrapped at the clip's 2 s: 30 frames at speed 2
    /// give 0.5 × 2 = 1.0. Speed 0 keeps the clip at its start while it still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 0.5f)]
    [InlineData(2f, 30, 1.0f)]
    [InlineData(0.5f, 60, 0.5f)]
    [InlineData(2f, 90, 1.0f)] // 3 s into a 2 s loop
    [InlineData(0f, 60, 0f)]
    public void Legacy_clips_play_at_their_own_speed_and_loop(float speed, int frames, float expectedTime)
    {
        var log = new PoseLog();
        LegacyAnimation anim = null!;
        using var runner = Runner(_ =>
        {
            anim = new SceneObject("deer").AddComponent<LegacyAnimation>();
            anim.AddClip(log.Clip("run", 2f, loop: true));
            anim.AddClip(log.Clip("idle", 2f, loop: true));
            anim.SetSpeed("run", speed);
            anim.Play("run");
        });
        runner.Step(frames);
        Assert.Equal(expectedTime, log.LastTime("run"), 3);
        Assert.Equal(speed, anim.GetSpeed("run"));
        // The speed belongs to the clip and not to the component, so "idle" keeps its default of
        // 1.
        Assert.Equal(1f, anim.GetSpeed("idle"));
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void A_one_shot_clip_holds_its_last_pose_and_replaying_only_restarts_what_is_not_running()
    {
        var log = new PoseLog();
        LegacyAnimation anim = null!;
        using var runner = Runner(_ =>
        {
            anim = new SceneObject("ELEPHANT").AddComponent<LegacyAnimation>();
            anim.AddClip(log.Clip("walk", 1f, loop: true));
            anim.AddClip(log.Clip("roar", 0.5f, loop: false));
            anim.Play("roar");
        });
        // 40 frames are about 0.67 s, past the 0.5 s of "roar". The last pose must fall on the
        // clip's exact end, which is why the time is compared without a tolerance.
        runner.Step(40);
        Assert.False(anim.IsPlaying);
        Assert.Equal("roar", anim.CurrentClip);
        Assert.Equal(0.5f, log.LastTime("roar"));
        int posed = log.Poses.Count;
        runner.Step(10);
        // A finished clip is not posed again, so the count must not grow over ten more frames.
        Assert.Equal(posed, log.Poses.Count);

        anim.Play("walk");
        runner.Step(30);
        // Asking for the running clip on every frame must not rewind it: 30 + 15 frames make 0.75
        // s. If each Play restarted it, the time would never get past one frame.
        for (int i = 0; i < 15; i++) { anim.Play("walk"); runner.Step(); }
        Assert.Equal(0.75f, log.LastTime("walk"), 3);

        // Played between frames, so one frame of the clip has passed by the next pose.
        anim.Play("roar");
        runner.Step();
        Assert.Equal("roar", log.LastClip);
        Assert.Equal(1f / 60f, log.LastTime("roar"), 4);
        // A full second lets "roar" run out, so the Play after it begins again from 0 although the
        // clip's name has not changed.
        runner.Step(60);
        anim.Play("roar");
        runner.Step();
        Assert.Equal(1f / 60f, log.LastTime("roar"), 4);
    }

    [Fact]
    public void Play_automatically_starts_when_the_object_first_becomes_active()
    {
        var log = new PoseLog();
        SceneObject rabbit = null!;
        using var runner = Runner(_ =>
        {
            rabbit = new SceneObject("rabbit");
            // Switched off before the component is added, so nothing can start while the scene is
            // being built.
            rabbit.SetActive(false);
            var anim = rabbit.AddComponent<LegacyAnimation>();
            anim.AddClip(log.Clip("idle2", 1f, loop: true));
            anim.PlayAutomatically = "idle2";
        });
        runner.Step(10);
        Assert.Empty(log.Poses);
        rabbit.SetActive(true);
        // The frame that starts the clip adds no time to it, so 11 frames bring it to 10/60 s.
        runner.Step(11);
        Assert.Equal(10f / 60f, log.LastTime("idle2"), 3);
    }

    [Fact]
    public void Animations_stand_still_while_time_is_frozen_or_the_object_is_inactive()
    {
        var log = new PoseLog();
        SceneObject obj = null!;
        using var runner = Runner(_ =>
        {
            obj = new SceneObject("o");
            var anim = obj.AddComponent<LegacyAnimation>();
            anim.AddClip(log.Clip("spin", 10f, loop: true));
            anim.Play("spin");
            var controller = new AnimatorController { DefaultState = "sway" };
            controller.States.Add(new AnimatorState("sway", log.Clip("sway", 10f, loop: true)));
            obj.AddComponent(new Animator { Controller = controller });
        });
        // Four stretches of 30 frames follow: running, frozen, inactive, running. Only the first
        // and last count, which makes 60 frames or 1 s, and both players must go on from where
        // they stood and not start over.
        runner.Step(30);
        runner.World.Clock.Scale = 0f;
        runner.Step(30);
        runner.World.Clock.Scale = 1f;
        obj.SetActive(false);
        runner.Step(30);
        obj.SetActive(true);
        runner.Step(30);
        Assert.Equal(1f, log.LastTime("spin"), 3);
        // The animator enters its default state on its first frame and poses its start there.
        Assert.Equal(59f / 60f, log.LastTime("sway"), 3);
    }

    [Fact]
    public void Unknown_clips_and_bad_speeds_are_logged_and_ignored()
    {
        var log = new PoseLog();
        LegacyAnimation anim = null!;
        using var runner = Runner(_ =>
        {
            anim = new SceneObject("bear").AddComponent<LegacyAnimation>();
            anim.AddClip(log.Clip("4LegsRoar", 1f, loop: true));
        });
        // An unknown clip, a speed that is not a number and an unknown clip to play: each logs one
        // error, which gives the three counted below, and leaves speed and playback as they were.
        anim.SetSpeed("run", 2f);
        anim.SetSpeed("4LegsRoar", float.NaN);
        anim.Play("fly");
        runner.Step();
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, anim.GetSpeed("4LegsRoar"));
        Assert.Equal(3, runner.LogLines.Count(l => l.StartsWith("error", StringComparison.Ordinal)));
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_clip_speeds_and_playback()
    {
        var log = new PoseLog();
        SceneObject template = null!, first = null!, second = null!;
        using var runner = Runner(_ =>
        {
            template = SceneObject.CreateTemplate("hippo");
            var anim = template.AddComponent<LegacyAnimation>();
            anim.AddClip(log.Clip("run", 5f, loop: true));
            anim.PlayAutomatically = "run";
            first = SceneObject.Instantiate(template);
            second = SceneObject.Instantiate(template);
        });
        // Set on one copy only, after both were made. If copies shared their clip states, the
        // template and the second copy would report 3 as well.
        first.Require<LegacyAnimation>().SetSpeed("run", 3f);
        // One frame to start and 30 to advance give 0.5 s of real time, which is 1.5 s of the clip
        // at speed 3.
        runner.Step(31);
        Assert.Equal(1f, template.Require<LegacyAnimation>().GetSpeed("run"));
        Assert.Equal(1f, second.Require<LegacyAnimation>().GetSpeed("run"));
        Assert.Equal(1.5f, first.Require<LegacyAnimation>().Time, 3);
        Assert.Equal(0.5f, second.Require<LegacyAnimation>().Time, 3);
    }

    /// <summary>
    /// Builds a new controller and log on each call, so tests share no state. In the transition
    /// lists a null source state means "from any state".
    /// </summary>
    private static (Animator Animator, PoseLog Log) Archer(SceneObject obj)
    {
        var log = new PoseLog();
        var controller = new AnimatorController { DefaultState = "idle" };
        controller.States.Add(new AnimatorState("idle", log.Clip("idle", 1f, loop: true)));
        // "shoot" goes back to "idle" by itself after 0.5 s; "jump" names no next state and is
        // left only through a transition or a Play.
        controller.States.Add(new AnimatorState("shoot", log.Clip("shoot", 0.5f, loop: false)) { NextOnEnd = "idle" });
        controller.States.Add(new AnimatorState("jump", log.Clip("jump", 1f, loop: false)));
        controller.States.Add(new AnimatorState("aim", log.Clip("aim", 1f, loop: true)));
        controller.States.Add(new AnimatorState("BowPuller", log.Clip("BowPuller", 2f, loop: false)) { Speed = 0f });
        // Order matters, because the first match wins: Fire takes "idle" to "shoot" here, and the
        // entry below sends it to "jump" from elsewhere. Swapped, "shoot" could not be reached by
        // trigger.
        controller.TriggerTransitions.Add(("idle", "Fire", "shoot"));
        controller.TriggerTransitions.Add((null, "Fire", "jump"));
        controller.TriggerTransitions.Add(("jump", "Land", "idle"));
        controller.BoolTransitions.Add((null, "Shoot", true, "aim"));
        controller.BoolTransitions.Add(("aim", "Shoot", false, "idle"));
        return (obj.AddComponent(new Animator { Controller = controller }), log);
    }

    [Fact]
    public void Triggers_are_consumed_by_the_first_matching_transition_and_wait_until_one_matches()
    {
        Animator animator = null!;
        using var runner = Runner(_ => animator = Archer(new SceneObject("archer")).Animator);
        runner.Step();
        Assert.Equal("idle", animator.CurrentState());

        animator.SetTrigger("Fire");
        runner.Step();
        Assert.Equal("shoot", animator.CurrentState());
        Assert.False(animator.IsTriggerSet("Fire"));
        // "shoot" lasts 30 frames; the extra one makes sure its end has been passed.
        runner.Step(31);
        Assert.Equal("idle", animator.CurrentState());

        // Land matches only from "jump", so in "idle" it stays set, however many frames go by.
        animator.SetTrigger("Land");
        runner.Step(5);
        Assert.Equal("idle", animator.CurrentState());
        Assert.True(animator.IsTriggerSet("Land"));
        // The waiting trigger applies as soon as "jump" is entered, so one step is enough to end
        // in "idle" and use it up.
        animator.Play("jump");
        runner.Step();
        Assert.Equal("idle", animator.CurrentState());
        Assert.False(animator.IsTriggerSet("Land"));

        animator.Play("jump");
        animator.SetTrigger("Land");
        // Taken back before any frame has looked at it, so "jump" stays; five frames are far short
        // of its 1 s.
        animator.ResetTrigger("Land");
        runner.Step(5);
        Assert.Equal("jump", animator.CurrentState());
        Assert.False(HasErrors(runner));
    }

    [Fact]
    public void Bools_hold_a_state_while_they_have_its_value_without_restarting_it()
    {
        Animator animator = null!;
        PoseLog log = null!;
        using var runner = Runner(_ => (animator, log) = Archer(new SceneObject("Shootaim")));
        animator.SetBool("Shoot", true);
        // The first frame enters "aim" and 30 more bring it to 0.5 s. The any-state transition
        // holds true on all of them, so restarting "aim" each time would keep it near 0.
        runner.Step(31);
        Assert.Equal("aim", animator.CurrentState());
        Assert.Equal(0.5f, log.LastTime("aim"), 3);
        Assert.True(animator.GetBool("Shoot"));

        animator.SetBool("Shoot", false);
        runner.Step();
        Assert.Equal("idle", animator.CurrentState());
        Assert.False(animator.GetBool("never set"));
    }

    /// <summary>
    /// The clip is 2 s long, so its time is twice the normalized one: 5/60 becomes 5/30. The last
    /// row checks that 1 poses the end of a clip that does not loop and does not wrap to its start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f / 60f, 5f / 30f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    public void Play_at_a_normalized_time_poses_exactly_that_point_of_the_clip(float normalized, float clipTime)
    {
        Animator animator = null!;
        PoseLog log = null!;
        using var runner = Runner(_ => (animator, log) = Archer(new SceneObject("bowanim")));
        runner.Step(3);
        animator.Play("BowPuller", 0, normalized);
        runner.Step();
        Assert.Equal(clipTime, log.LastTime("BowPuller"), 4);
        Assert.Equal(normalized, animator.NormalizedTime(), 4);
        // The state's speed is 0: it stays where it was put until played again.
        runner.Step(10);
        Assert.Equal(normalized, animator.NormalizedTime(), 4);
    }

    [Fact]
    public void Normalized_time_counts_laps_of_looping_states_and_speeds_multiply()
    {
        Animator animator = null!;
        using var runner = Runner(_ => animator = Archer(new SceneObject("archer")).Animator);
        runner.Step();
        animator.Play("idle", 0, 0.25f);
        // 75 frames are 1.25 s of a 1 s clip, so 0.25 grows to 1.5: one whole lap and a half, with
        // the laps kept in the number.
        runner.Step(75);
        Assert.Equal(1.5f, animator.NormalizedTime(), 3);

        animator.Speed = 0.5f;
        animator.Play("shoot");
        // At half speed 30 frames advance 0.25 s, half of the 0.5 s clip. After 31 more, 61 frames
        // make about 0.508 s, just past its end.
        runner.Step(30);
        Assert.Equal("shoot", animator.CurrentState());
        Assert.Equal(0.5f, animator.NormalizedTime(), 3);
        runner.Step(31);
        Assert.Equal("idle", animator.CurrentState());
    }

    [Fact]
    public void Playing_what_the_controller_lacks_is_logged_and_ignored()
    {
        Animator animator = null!;
        Animator bare = null!;
        using var runner = Runner(_ =>
        {
            animator = Archer(new SceneObject("archer")).Animator;
            bare = new SceneObject("bare").AddComponent<Animator>();
        });
        runner.Step();
        // An unknown state, a second argument of -1 and an animator without a controller: one
        // logged error each, and the archer stays in "idle".
        animator.Play("dance");
        animator.Play("idle", -1);
        bare.Play("idle");
        runner.Step();
        Assert.Equal("idle", animator.CurrentState());
        Assert.Null(bare.CurrentState());
        Assert.Equal(3, runner.LogLines.Count(l => l.StartsWith("error", StringComparison.Ordinal)));
    }

    [Fact]
    public void Running_animations_allocate_nothing_per_frame()
    {
        using var runner = Runner(_ =>
        {
            for (int i = 0; i < 20; i++)
            {
                var obj = new SceneObject("a" + i);
                var anim = obj.AddComponent<LegacyAnimation>();
                // A static lambda captures nothing, so the pose itself adds no allocation to the
                // measurement.
                anim.AddClip(new AnimationClip("run", 1f, true, static (o, t) => o.Transform.LocalScale = new(1f + t, 1f, 1f)));
                anim.Play("run");
                var (animator, log) = Archer(obj);
                // Recording poses would grow a list and spoil the count. The bool then sends
                // even-numbered objects to "aim" and leaves odd ones in "idle", so both cases are
                // measured.
                log.Quiet = true;
                animator.SetBool("Shoot", i % 2 == 0);
            }
        });
        // Lets the clips start and the states settle first, so one-time work falls outside the
        // measured stretch.
        runner.Step(5);
        var animation = runner.World.Animation;
        Allocations.AssertNone(() =>
        {
            // Calls the animation system directly, leaving out the rest of the frame. 200 frames
            // are over 3 s, so the 1 s loops also wrap inside the measurement.
            for (int i = 0; i < 200; i++) animation.Advance(HeadlessRunner.FrameTime);
        });
    }
}
