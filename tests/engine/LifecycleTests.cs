/*
 * Runs small scenes without a display and checks the order and timing of the callbacks that
 * behaviours receive. Recorder and MadeReady write each callback into a Journal, which a test
 * shares among its objects and compares with an expected list. HeadlessRunner builds a registered
 * scene on Load and advances it one frame per Step, and many tests clear the journal between
 * phases. Several count on 60 frames making one second of game time. The scene graph is reached
 * through static members such as World.Current and SceneObject.Find.
 */
using System.Collections;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

/// <summary>Shared between copies, unlike plain lists, which copies get their own of.</summary>
internal sealed class Journal : List<string>;

/// <summary>Writes every callback it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public Journal Journal = new();
    public List<int> Numbers = new();
    public string Label = "r";
    /// <summary>
    /// Runs after the "frame" entry is written, so whatever the hook causes shows up later in the
    /// journal than that frame.
    /// </summary>
    public Action<Recorder>? OnFrame;
    /// <summary>
    /// Gives the copying test a reference to follow: in a copy it must point to the copied object,
    /// not to the template's.
    /// </summary>
    public SceneObject? Partner;

    private void Note(string what) => Journal.Add($"{Label}.{what}");
    protected override void SetUp() => Note("setup");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void BeforeFirstFrame() => Note("first");
    protected override void EveryFrame() { Note("frame"); OnFrame?.Invoke(this); }
    protected override void OnDestroyed() => Note("destroyed");

    /// <summary>
    /// The frame number in the entry lets a test check when a delayed call ran, not only that it
    /// did.
    /// </summary>
    public void Ping() => Note("ping@" + World.Current.Clock.FrameCount);
    public void Count(int n) => Note("count" + n);

    /// <summary>
    /// The part before the first yield runs inside StartRoutine itself. Yielding null resumes in
    /// the next frame, and the wait after it counts game time from there.
    /// </summary>
    public IEnumerator WaitThenNote()
    {
        Note("routine-start");
        yield return null;
        Note("routine-next@" + World.Current.Clock.FrameCount);
        yield return Wait.Seconds(0.5f);
        Note("routine-after@" + World.Current.Clock.FrameCount);
    }
}

public sealed class LifecycleTests
{
    /// <summary>
    /// Registers the scene under "t" and loads it at once. On return the active objects have been
    /// set up but no frame has run, so the frame count is still 0.
    /// </summary>
    private static HeadlessRunner Runner(Action<World> build)
    {
        var runner = new HeadlessRunner(s => s.Register("t", build));
        runner.Load("t");
        return runner;
    }

    [Fact]
    public void Scene_objects_are_set_up_after_the_whole_scene_exists_then_start_before_their_first_frame()
    {
        var journal = new Journal();
        SceneObject? bSeenByA = null;
        using var runner = Runner(_ =>
        {
            var a = new SceneObject("a").AddComponent(new Recorder { Journal = journal, Label = "a" });
            a.OnFrame = _ => { };
            var b = new SceneObject("b").AddComponent(new Recorder { Journal = journal, Label = "b" });
            a.Partner = b.SceneObject;
            // An object can be found as soon as it is created, while the scene is still being
            // built and before any set-up has run.
            bSeenByA = SceneObject.Find("b");
        });
        Assert.Equal(new[] { "a.setup", "a.enabled", "b.setup", "b.enabled" }, journal);
        runner.Step(2);
        // Every first-frame call comes before any frame call, and the second frame does not repeat
        // them.
        Assert.Equal(new[] { "a.setup", "a.enabled", "b.setup", "b.enabled", "a.first", "b.first", "a.frame", "b.frame", "a.frame", "b.frame" }, journal);
        Assert.NotNull(bSeenByA);
    }

    [Fact]
    public void An_object_that_starts_inactive_is_set_up_only_on_first_activation()
    {
        var journal = new Journal();
        SceneObject? holder = null;
        using var runner = Runner(_ =>
        {
            holder = new SceneObject("holder");
            holder.SetActive(false);
            holder.AddComponent(new Recorder { Journal = journal });
        });
        runner.Step(3);
        Assert.Empty(journal);

        holder!.SetActive(true);
        Assert.Equal(new[] { "r.setup", "r.enabled" }, journal);
        // Off and on again before any frame: enabling repeats, set-up does not, and the
        // first-frame call still comes exactly once, in the step below.
        holder.SetActive(false);
        holder.SetActive(true);
        runner.Step();
        Assert.Equal(new[] { "r.setup", "r.enabled", "r.disabled", "r.enabled", "r.first", "r.frame" }, journal);
    }

    [Fact]
    public void Contents_left_for_later_are_built_once_on_first_activation_and_set_up_whole()
    {
        var journal = new Journal();
        SceneObject? shown = null, never = null;
        int builds = 0;
        void Fill(SceneObject root)
        {
            builds++;
            // The first one set up must already see the one added after it.
            var first = root.AddChild("first").AddComponent(new Recorder { Journal = journal, Label = "f" });
            first.OnFrame = _ => { };
            // Marks the moment between the two additions. If adding a component set it up straight
            // away, "f.setup" would stand before "built" in the journal.
            journal.Add("built");
            root.AddChild("second").AddComponent(new Recorder { Journal = journal, Label = "s" });
            first.Partner = root.FindChild("second");
        }
        using var runner = Runner(_ =>
        {
            shown = new SceneObject("shown");
            shown.SetActive(false);
            shown.BuildWhenFirstActive(Fill);
            never = new SceneObject("never");
            never.SetActive(false);
            never.BuildWhenFirstActive(Fill);
        });
        runner.Step();
        Assert.Equal(0, builds);
        Assert.Empty(shown!.Children);

        shown.SetActive(true);
        Assert.Equal(new[] { "built", "f.setup", "f.enabled", "s.setup", "s.enabled" }, journal);
        shown.SetActive(false);
        shown.SetActive(true);
        // Asking for contents that are already there must not run Fill again, or the builder count
        // would reach 2 and the children would double.
        shown.EnsureBuilt();
        Assert.Equal(1, builds);
        Assert.Equal(2, shown.ChildCount);
        Assert.Empty(never!.Children);

        // Built on demand while still off: nothing is set up until it is switched on.
        journal.Clear();
        // Building and switching on are separate: this runs Fill while the object is off, and
        // SetActive below only does the set-up without a second build.
        never.EnsureBuilt();
        Assert.Equal(2, builds);
        Assert.Equal(new[] { "built" }, journal);
        never.SetActive(true);
        Assert.Equal(2, builds);
        Assert.Equal(new[] { "built", "f.setup", "f.enabled", "s.setup", "s.enabled" }, journal);
    }

    [Fact]
    public void Objects_created_activated_or_destroyed_during_a_frame_take_effect_as_documented()
    {
        var journal = new Journal();
        SceneObject? victim = null, sleeper = null;
        using var runner = Runner(_ =>
        {
            var spawner = new SceneObject("spawner").AddComponent(new Recorder { Journal = journal, Label = "s" });
            victim = new SceneObject("victim");
            victim.AddComponent(new Recorder { Journal = journal, Label = "v" });
            sleeper = new SceneObject("sleeper");
            sleeper.SetActive(false);
            sleeper.AddComponent(new Recorder { Journal = journal, Label = "z" });
            spawner.OnFrame = self =>
            {
                // Act in frame 2 only. Frame 1 gets the first-frame calls out of the way, so the
                // journal of frame 2 holds just the effects of these three actions.
                if (World.Current.Clock.FrameCount != 2) return;
                new SceneObject("late").AddComponent(new Recorder { Journal = journal, Label = "n" });
                sleeper!.SetActive(true);
                SceneObject.Destroy(victim);
            };
        });
        runner.Step(); // frame 1
        journal.Clear();
        runner.Step(); // frame 2: spawn, wake, destroy
        // Creating and waking take effect at once, inside the spawner's own frame call, but
        // neither newcomer gets a frame yet. Destroying waits for the end of the frame, so the
        // victim still has its frame call before it is disabled and destroyed.
        Assert.Equal(new[] { "s.frame", "n.setup", "n.enabled", "z.setup", "z.enabled", "v.frame", "v.disabled", "v.destroyed" }, journal);
        Assert.True(victim!.IsDestroyed);
        Assert.Null(SceneObject.Find("victim"));
        journal.Clear();
        runner.Step(); // frame 3: the newcomers start
        // The sleeper goes before the late object although it was set up after it: it was created
        // earlier, with the scene.
        Assert.Equal(new[] { "z.first", "n.first", "s.frame", "z.frame", "n.frame" }, journal);
    }

    [Fact]
    public void Delayed_and_repeating_calls_run_on_game_time_and_stand_still_at_time_scale_zero()
    {
        var journal = new Journal();
        Recorder? r = null;
        using var runner = Runner(_ => r = new SceneObject("r").AddComponent(new Recorder { Journal = journal }));
        r!.CallLater(nameof(Recorder.Ping), 0.1f);
        // Both calls use the same name. The single one falls due at 0.1 s, which is frame 6, and
        // the repeating one at 0.5 s and every 0.25 s after that.
        r.CallRepeating(nameof(Recorder.Ping), 0.5f, 0.25f);
        runner.Step(6); // 0.1 s has passed
        Assert.Contains("r.ping@6", journal);
        // The single call has been used up, so it is the repeating one that keeps the name
        // pending.
        Assert.True(r.IsCallPending(nameof(Recorder.Ping)));

        World.Current.Clock.Scale = 0f;
        journal.Clear();
        // 120 frames would be two seconds at normal scale, enough for several calls. At scale zero
        // game time stays at 0.1 s and nothing falls due.
        runner.Step(120);
        Assert.DoesNotContain(journal, j => j.StartsWith("r.ping", StringComparison.Ordinal));

        World.Current.Clock.Scale = 1f;
        runner.Step(60); // game time 0.1 → 1.1: calls at 0.5, 0.75 and 1.0
        Assert.Equal(3, journal.Count(j => j.StartsWith("r.ping", StringComparison.Ordinal)));
        r.CancelCall(nameof(Recorder.Ping));
        Assert.False(r.IsCallPending(nameof(Recorder.Ping)));
        journal.Clear();
        runner.Step(60);
        Assert.DoesNotContain(journal, j => j.StartsWith("r.ping", StringComparison.Ordinal));
    }

    [Fact]
    public void A_call_to_an_unknown_operation_is_logged_not_thrown()
    {
        Recorder? r = null;
        using var runner = Runner(_ => r = new SceneObject("r").AddComponent(new Recorder()));
        // Operations are looked up by name at run time, so the compiler cannot catch a misspelt
        // one. The log is where it shows.
        r!.CallLater("NoSuchThing", 0f);
        runner.Step();
        Assert.True(runner.LogContains("NoSuchThing"));
    }

    [Fact]
    public void Routines_resume_once_per_frame_wait_game_time_and_end_with_their_object()
    {
        var journal = new Journal();
        Recorder? r = null;
        using var runner = Runner(_ => r = new SceneObject("r").AddComponent(new Recorder { Journal = journal }));
        r!.StartRoutine(r.WaitThenNote());
        Assert.Contains("r.routine-start", journal);
        runner.Step();
        Assert.Contains("r.routine-next@1", journal);
        // The wait begins in frame 1 and lasts 0.5 s, or 30 frames, so it ends around frame 31.
        // These steps only reach frame 29.
        runner.Step(28);
        Assert.DoesNotContain(journal, j => j.StartsWith("r.routine-after", StringComparison.Ordinal));
        runner.Step(3);
        Assert.Contains(journal, j => j.StartsWith("r.routine-after@3", StringComparison.Ordinal));

        journal.Clear();
        r.StartRoutine(r.WaitThenNote());
        // Switching the object off ends its routines for good: switching it on again does not
        // resume them, however many frames follow.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        runner.Step(60);
        Assert.DoesNotContain(journal, j => j.StartsWith("r.routine-next", StringComparison.Ordinal));
    }

    [Fact]
    public void Send_by_name_reaches_every_behaviour_that_has_the_operation_and_nothing_else()
    {
        var journal = new Journal();
        SceneObject? obj = null;
        using var runner = Runner(_ =>
        {
            obj = new SceneObject("o");
            obj.AddComponent(new Recorder { Journal = journal, Label = "one" });
            obj.AddComponent(new Recorder { Journal = journal, Label = "two" });
            // A component without these operations sits among the targets, and sending must pass
            // over it without an error.
            obj.AddComponent(new BoxCollider());
        });
        journal.Clear();
        obj!.SendByName(nameof(Recorder.Ping));
        obj.SendByName(nameof(Recorder.Count), 7);
        obj.SendByName("Missing");
        // The name exists but a string does not fit its int parameter, so this must reach nobody
        // and must not throw.
        obj.SendByName("Count", "wrong argument type");
        Assert.Equal(new[] { "one.ping@0", "two.ping@0", "one.count7", "two.count7" }, journal);
    }

    [Fact]
    public void Copies_of_templates_are_deep_and_their_references_point_into_the_copy()
    {
        var journal = new Journal();
        var template = SceneObject.CreateTemplate("arrow");
        using var runner = Runner(_ => { });
        var tip = template.AddChild("tip");
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        var rec = template.AddComponent(new Recorder { Journal = journal, Partner = tip });
        rec.Numbers.Add(3);
        // Adding a component to a template runs no callbacks, since a template is never active.
        // The two entries checked further down therefore come from the copy alone.
        Assert.Empty(journal);

        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyRec = copy.Require<Recorder>();
        Assert.NotSame(rec, copyRec);
        // The reference was set to the template's own tip. In the copy it has to lead to the
        // copied tip, or the copy would act on the template.
        Assert.Same(copy.Child("tip"), copyRec.Partner);
        // The copy stands at (5, 0, 0) and its tip keeps the local offset (0, 0, 1), which adds up
        // to (5, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), copy.Child("tip").Transform.Position);
        Assert.NotSame(rec.Numbers, copyRec.Numbers);
        Assert.Equal(new[] { 3 }, copyRec.Numbers);
        // The copy writes into the same journal as the template, which is what makes its callbacks
        // visible here.
        Assert.Equal(new[] { "r.setup", "r.enabled" }, journal);
        Assert.False(template.ActiveInHierarchy);
        // Two objects are called "tip", and the search has to pass over the one inside the
        // template.
        Assert.Same(copy.Child("tip"), SceneObject.Find("tip"));
        Assert.NotNull(SceneObject.Find("arrow"));

        // Half a second is 30 frames: after 20 the copy is still there, after 40 it is gone and
        // its child with it.
        SceneObject.Destroy(copy, 0.5f);
        runner.Step(20);
        Assert.False(copy.IsDestroyed);
        runner.Step(20);
        Assert.True(copy.IsDestroyed);
        Assert.True(copy.Child("tip").IsDestroyed);
    }

    [Fact]
    public void Loading_a_scene_destroys_all_but_the_survivors_and_keeps_the_time_scale()
    {
        var journal = new Journal();
        using var runner = new HeadlessRunner(s =>
        {
            s.Register("one", _ =>
            {
                new SceneObject("stays").AddComponent(new Recorder { Journal = journal, Label = "k" }).SceneObject.SurviveSceneLoads();
                new SceneObject("goes").AddComponent(new Recorder { Journal = journal, Label = "g" });
            });
            s.Register("two", _ => new SceneObject("fresh"));
        });
        runner.Load("one");
        runner.World.Clock.Scale = 0.5f;
        // Loading from within a running world only asks for the change. The old scene stays
        // current until the next step carries it out.
        runner.World.Scenes.Load("two");
        Assert.Equal("one", runner.World.Scenes.CurrentName);
        runner.Step();
        Assert.Equal("two", runner.World.Scenes.CurrentName);
        Assert.Contains("g.destroyed", journal);
        Assert.DoesNotContain("k.destroyed", journal);
        Assert.NotNull(SceneObject.Find("stays"));
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Equal(0.5f, runner.World.Clock.Scale);

        // An unknown scene name ends up in the log instead of throwing.
        runner.World.Scenes.Load("nowhere");
        Assert.True(runner.LogContains("nowhere"));
    }

    /// <summary>
    /// Records MakeReady and SetUp only, to show that the first does not depend on the object being
    /// active while the second does.
    /// </summary>
    private sealed class MadeReady : Behaviour
    {
        public Journal Journal = new();
        public string Label = "";
        protected override void MakeReady() => Journal.Add($"{Label}.ready");
        protected override void SetUp() => Journal.Add($"{Label}.setup");
    }

    [Fact]
    public void Every_behaviour_of_a_built_scene_is_made_ready_once_whether_its_object_is_on_or_off()
    {
        var journal = new Journal();
        SceneObject? off = null;
        using var runner = Runner(_ =>
        {
            new SceneObject("on").AddComponent(new MadeReady { Journal = journal, Label = "on" });
            off = new SceneObject("off");
            off.SetActive(false);
            off.AddComponent(new MadeReady { Journal = journal, Label = "off" });
        });
        // The object that is off is made ready without having been set up. For the one that is on,
        // set-up comes first.
        Assert.Equal(["on.setup", "on.ready", "off.ready"], journal);

        off!.SetActive(true);
        runner.Step(2);
        // Switching on later brings the missing set-up but no second "off.ready". The exact list
        // would show one.
        Assert.Equal(["on.setup", "on.ready", "off.ready", "off.setup"], journal);
    }

    /// <summary>
    /// The path is matched step by step, each part against the full name of a direct child. So "b"
    /// fails because it lies one level deeper, and an empty part, as in "a/", "a//b" or "/a",
    /// matches nothing.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("ab", null)]
    [InlineData("b", null)]
    [InlineData("a/", null)]
    [InlineData("a//b", null)]
    [InlineData("/a", null)]
    [InlineData("", null)]
    public void A_child_is_found_by_its_name_or_its_path_below_and_by_nothing_else(string path, string? found)
    {
        using var runner = Runner(_ =>
        {
            var root = new SceneObject("root");
            root.AddChild("a").AddChild("b").AddChild("c");
            // A name that begins with "ab", so that a search by prefix would wrongly find
            // something for that row.
            root.AddChild("abc");
        });
        Assert.Equal(found, runner.Find("root")!.FindChild(path)?.Name);
    }
}
