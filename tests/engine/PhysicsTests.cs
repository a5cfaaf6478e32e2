/*
 * Checks the physics of the engine in three groups: trigger contacts between colliders, ray casts,
 * and hinge bodies that swing like pendulums. Scenes are built by small helpers and loaded into a
 * headless runner; a test then steps frames and compares the names a listener has collected, or
 * casts a ray and compares the hit. Contacts are found during steps, whereas a ray can be cast
 * between them. The expected numbers follow from the geometry of the shapes, with default boxes
 * one unit wide and default spheres of radius 0.5.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public sealed class PhysicsTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Names of the colliders this object was told about, in order; one entry per call, so
        /// duplicates show repeated reports.
        /// </summary>
        public readonly List<string> Entered = new();
        public Action<Recorder, Collider>? React;

        protected override void OnTriggerEntered(Collider other)
        {
            // The name is stored before the reaction runs, because a reaction may destroy the
            // other object or load another scene.
            Entered.Add(other.Name);
            React?.Invoke(this, other);
        }
    }

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Distance per frame, not per second, so that tests can work out the exact position at
        /// every step.
        /// </summary>
        public Vector3 PerFrame;
        protected override void EveryFrame() => Transform.Position += PerFrame;
    }

    private static HeadlessRunner Run(Action<World> build)
    {
        // The empty scene is there for the test that changes scenes from inside a callback.
        var runner = new HeadlessRunner(s => { s.Register("t", build); s.Register("empty", _ => { }); });
        runner.Load("t");
        return runner;
    }

    private static SceneObject Make(string name, Vector3 position, Collider collider, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        collider.IsTrigger = trigger;
        obj.AddComponent(collider);
        return obj;
    }

    private static Recorder Listen(SceneObject obj) => obj.AddComponent(new Recorder());

    // ---------------- trigger contacts ----------------

    public static TheoryData<string, bool> FastMovers => new()
    {
        { "box", true }, { "box", false },
        { "sphere", true }, { "sphere", false },
        { "capsule", true }, { "capsule", false },
    };

    /// <summary>
    /// All three are 0.1 across, and the box and capsule 0.5 long along the direction of flight,
    /// much shorter than the 2.5 a mover covers per frame.
    /// </summary>
    private static Collider Shaped(string kind) => kind switch
    {
        "box" => new BoxCollider { Size = new Vector3(0.1f, 0.1f, 0.5f) },
        "sphere" => new SphereCollider { Radius = 0.05f },
        _ => new CapsuleCollider { Radius = 0.05f, Height = 0.5f, Direction = CapsuleAxis.Z },
    };

    [Theory]
    [MemberData(nameof(FastMovers))]
    public void A_fast_mover_passing_through_a_thin_board_is_seen_once_by_both(string shape, bool moverIsTrigger)
    {
        Recorder arrow = null!, board = null!;
        using var runner = Run(_ =>
        {
            // The mover stops at z = 10 and then at 12.5, while the board fills 11.275 to 11.325.
            // It overlaps at neither stop, so the contact can be found just by looking at the path
            // between them.
            var a = Make("Arrow", new Vector3(0.3f, 0f, 0f), Shaped(shape), moverIsTrigger);
            a.AddComponent(new Mover { PerFrame = new Vector3(0f, 0f, 2.5f) });
            arrow = Listen(a);
            // Exactly one side is the trigger in each case, and both sides must hear of the
            // contact whichever it is.
            board = Listen(Make("Board", new Vector3(0f, 0f, 11.3f), new BoxCollider { Size = new Vector3(2f, 2f, 0.05f) }, !moverIsTrigger));
        });

        runner.Step(12);

        Assert.Equal(["Board"], arrow.Entered);
        Assert.Equal(["Arrow"], board.Entered);
    }

    [Fact]
    public void A_fast_mover_beside_the_board_is_not_reported()
    {
        Recorder board = null!;
        using var runner = Run(_ =>
        {
            // The sphere's edge passes at x = 1.05 and the board ends at 1.0: a near miss along
            // the path.
            var a = Make("Arrow", new Vector3(1.2f, 0f, 0f), new SphereCollider { Radius = 0.15f });
            a.AddComponent(new Mover { PerFrame = new Vector3(0f, 0f, 2.5f) });
            board = Listen(Make("Board", new Vector3(0f, 0f, 11.3f), new BoxCollider { Size = new Vector3(2f, 2f, 0.05f) }, true));
        });

        runner.Step(12);

        Assert.Empty(board.Entered);
    }

    [Fact]
    public void Staying_inside_reports_once_and_leaving_then_returning_reports_again()
    {
        SceneObject visitor = null!;
        Recorder zone = null!;
        using var runner = Run(_ =>
        {
            zone = Listen(Make("Zone", Vector3.Zero, new BoxCollider { Size = new Vector3(2f, 2f, 2f) }, true));
            visitor = Make("Visitor", new Vector3(10f, 0f, 0f), new SphereCollider { Radius = 0.2f });
        });
        runner.Step();

        visitor.Transform.Position = new Vector3(0.5f, 0f, 0f);
        runner.Step();
        // Still inside, since the zone reaches from -1 to 1: moving within it is not a new entry.
        visitor.Transform.Position = new Vector3(-0.5f, 0.2f, 0f);
        runner.Step(10);
        Assert.Single(zone.Entered);

        visitor.Transform.Position = new Vector3(0f, 10f, 0f);
        runner.Step(3);
        Assert.Single(zone.Entered);

        visitor.Transform.Position = Vector3.Zero;
        runner.Step();
        Assert.Equal(["Visitor", "Visitor"], zone.Entered);
    }

    [Fact]
    public void Two_solid_colliders_and_colliders_of_one_object_report_nothing()
    {
        Recorder a = null!, b = null!;
        using var runner = Run(_ =>
        {
            var first = Make("A", Vector3.Zero, new BoxCollider());
            // The sphere lies on A's own solid box, and the two solid boxes overlap as well;
            // neither pair counts. What remains is A's sphere against B, one report per side.
            first.AddComponent(new SphereCollider { IsTrigger = true });
            a = Listen(first);
            b = Listen(Make("B", new Vector3(0.2f, 0f, 0f), new BoxCollider()));
        });

        runner.Step(3);

        Assert.Equal(["B"], a.Entered);
        Assert.Equal(["A"], b.Entered);
    }

    public static TheoryData<string> SwitchesOff => new() { "collider", "object", "parent" };

    /// <summary>
    /// Returns the switching as an action and does nothing itself, so callers must invoke it.
    /// Despite the name it also switches on when the last argument is true.
    /// </summary>
    private static Action SwitchOff(string how, SceneObject obj, bool on) => how switch
    {
        "collider" => () => obj.GetComponent<Collider>()!.Enabled = on,
        "object" => () => obj.SetActive(on),
        _ => () => obj.Parent!.SetActive(on),
    };

    [Theory]
    [MemberData(nameof(SwitchesOff))]
    public void Switched_off_colliders_neither_stop_rays_nor_report_until_switched_back_on(string how)
    {
        SceneObject target = null!;
        Recorder zone = null!;
        using var runner = Run(_ =>
        {
            zone = Listen(Make("Zone", new Vector3(0f, 0f, 5f), new BoxCollider { Size = new Vector3(4f, 4f, 4f) }, true));
            var holder = new SceneObject("Holder");
            target = Make("Target", new Vector3(0f, 0f, 5f), new SphereCollider());
            target.SetParent(holder);
            SwitchOff(how, target, false)();
        });

        runner.Step(3);
        Assert.Empty(zone.Entered);
        // The zone covers the same line, so triggers are left out; otherwise the ray would hit it
        // and hide what the target does.
        Assert.False(runner.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, includeTriggers: false));

        SwitchOff(how, target, true)();
        runner.Step();
        Assert.Equal(["Target"], zone.Entered);
        Assert.True(runner.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, includeTriggers: false));
        Assert.Equal("Target", hit.Collider.Name);

        // One step while off is enough to end the contact, so coming back inside the zone is
        // reported a second time.
        SwitchOff(how, target, false)();
        runner.Step();
        SwitchOff(how, target, true)();
        runner.Step();
        Assert.Equal(["Target", "Target"], zone.Entered);

        // Moved across the zone while off: it comes back where it is, not along the way it went.
        target.Transform.Position = new Vector3(0f, 0f, -20f);
        runner.Step();
        SwitchOff(how, target, false)();
        // Going from -20 to 30 would sweep through the zone at 3 to 7. A third entry would mean
        // the old place was still used as the start of the path.
        target.Transform.Position = new Vector3(0f, 0f, 30f);
        runner.Step();
        SwitchOff(how, target, true)();
        runner.Step();
        Assert.Equal(["Target", "Target"], zone.Entered);
    }

    [Fact]
    public void A_contact_tells_both_sides_but_a_collider_switched_off_in_its_callback_makes_no_further_contact()
    {
        Recorder arrow = null!, left = null!, right = null!;
        using var runner = Run(_ =>
        {
            left = Listen(Make("Left", new Vector3(-0.3f, 0f, 0f), new BoxCollider()));
            right = Listen(Make("Right", new Vector3(0.3f, 0f, 0f), new BoxCollider()));
            // The arrow overlaps both boxes from the first step, since Left reaches x = 0.2 and
            // Right begins at -0.2. Which one is met first is left open, and the checks below work
            // for either.
            arrow = Listen(Make("Arrow", Vector3.Zero, new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f) }, true));
            arrow.React = (self, _) => self.GetComponent<Collider>()!.Enabled = false;
        });

        runner.Step(3);

        var struck = Assert.Single(arrow.Entered);
        Assert.Equal(["Arrow"], struck == "Left" ? left.Entered : right.Entered);
        Assert.Empty(struck == "Left" ? right.Entered : left.Entered);
    }

    [Fact]
    public void Callbacks_may_destroy_create_and_deactivate_objects_and_load_scenes()
    {
        Recorder zone = null!, bystander = null!;
        using var runner = Run(_ =>
        {
            zone = Listen(Make("Zone", Vector3.Zero, new BoxCollider { Size = new Vector3(3f, 3f, 3f) }, true));
            // The lambda reads bystander, which is assigned further down; that works because no
            // reaction runs until the first step.
            zone.React = (_, other) =>
            {
                SceneObject.Destroy(other.SceneObject);
                bystander.SceneObject.SetActive(false);
                // Made in the middle of reporting: the first step mustn't report it, but a later
                // one has to.
                Make("Spawned", Vector3.Zero, new SphereCollider());
            };
            Make("A", Vector3.Zero, new SphereCollider());
            Make("B", new Vector3(0.5f, 0f, 0f), new SphereCollider());
            bystander = Listen(Make("Bystander", new Vector3(-0.5f, 0f, 0f), new SphereCollider()));
        });

        runner.Step();
        // The zone hears each contact first, so the bystander is switched off before its own turn.
        Assert.Equal(["A", "B", "Bystander"], zone.Entered.Order());
        Assert.Empty(bystander.Entered);
        runner.Step(2);
        Assert.Contains("Spawned", zone.Entered);

        // Two fresh colliders are in the zone, so the scene is torn down while another contact may
        // still be waiting. None of the old colliders may stay registered afterwards.
        zone.React = (_, _) => runner.World.Scenes.LoadNow("empty");
        Make("Late", Vector3.Zero, new SphereCollider());
        Make("Later", Vector3.Zero, new SphereCollider());
        runner.Step(2);
        Assert.Equal(0, runner.World.Physics.ColliderCount);
    }

    [Fact]
    public void A_mover_crossing_a_crowded_field_reports_exactly_the_boxes_on_its_path()
    {
        Recorder mover = null!;
        using var runner = Run(_ =>
        {
            // Made in a shuffled order, so the first steps have to sort them from scratch.
            var cells = Enumerable.Range(0, 500).ToArray();
            new Random(7).Shuffle(cells);
            // Cell 180 becomes column 7, row 5: x = 14, z = 11, named 7,5. There are 20 columns of
            // 25 boxes, 2 apart.
            foreach (int cell in cells)
                Make($"{cell / 25},{cell % 25}", new Vector3(cell / 25 * 2f, 0f, cell % 25 * 2f + 1f), new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.05f) }, true);
            // Its first frame's move happens before physics first sees it, so the crossing is the second.
            var m = Make("Mover", new Vector3(14f, 0f, -70f), new SphereCollider { Radius = 0.1f });
            // It stands at -10 after the first frame and at 50 after the second, so that one step
            // crosses all 25 rows, from z = 1 to 49. The columns beside it, at x = 12 and 16, are
            // out of reach.
            m.AddComponent(new Mover { PerFrame = new Vector3(0f, 0f, 60f) });
            mover = Listen(m);
        });

        runner.Step(3);

        Assert.Equal(Enumerable.Range(0, 25).Select(z => $"7,{z}").Order(), mover.Entered.Order());
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        SceneObject moving = null!;
        using var runner = Run(_ =>
        {
            for (int i = 0; i < 300; i++)
                Make("Static" + i, new Vector3(i % 20, 0f, i / 20), new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) }, i % 3 == 0);
            moving = Make("Moving", Vector3.Zero, new SphereCollider { Radius = 0.4f }, true);
        });
        var physics = runner.World.Physics;
        void Tick(int frame)
        {
            // Positions repeat after 60 ticks, so the 400 warm-up ticks visit every place the
            // measured ones use.
            moving.Transform.Position = new Vector3(frame % 20, 0f, frame % 15);
            physics.Step(HeadlessRunner.FrameTime);
        }
        // A first round lets buffers grow and methods get compiled before allocations are counted.
        for (int f = 0; f < 400; f++) Tick(f);

        Allocations.AssertNone(() =>
        {
            for (int f = 0; f < 400; f++) Tick(f);
        });
    }

    [Fact]
    public void A_collider_placed_at_a_non_finite_position_is_reported_and_left_out()
    {
        using var runner = Run(_ =>
        {
            Make("Broken", new Vector3(float.NaN, 0f, 0f), new BoxCollider(), true);
            Make("Fine", Vector3.Zero, new BoxCollider());
        });

        runner.Step(2);

        // One line for two steps: the broken collider is reported once, not on every step, and the
        // other one still works.
        Assert.Single(runner.LogLines, l => l.Contains("'Broken'", StringComparison.Ordinal));
        Assert.True(runner.World.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal("Fine", hit.Collider.Name);
    }

    // ---------------- rays ----------------

    [Fact]
    public void A_ray_takes_the_nearest_collider_within_its_reach()
    {
        using var runner = Run(_ =>
        {
            Make("Far", new Vector3(15f, 0f, 0f), new BoxCollider());
            Make("Near", new Vector3(5f, 0f, 0f), new BoxCollider());
            Make("Middle", new Vector3(10f, 0f, 0f), new SphereCollider());
            Make("Twin1", new Vector3(0f, 0f, 8f), new SphereCollider());
            Make("Twin2", new Vector3(0f, 0f, 8f), new SphereCollider());
        });
        var physics = runner.World.Physics;

        // The direction has length 3, yet the distance is in world units: the face of the box at 5
        // is 4.5 away.
        Assert.True(physics.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(4.5f, 0f, 0f), hit.Point);

        runner.Find("Near")!.SetActive(false);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 9f));
        // The sphere's surface is at exactly 9.5, so the reach counts as inclusive.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, maxDistance: 9.5f));
        Assert.Equal("Middle", hit.Collider.Name);
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // Both twins are hit at the same distance; the one made first wins.
        Assert.Equal("Twin1", hit.Collider.Name);
    }

    // Each change brings the box (first at the origin, under a holder) onto the line x = 5, after rays and
    // steps have seen it where it was.
    public static TheoryData<string> Changes => new() { "moved", "holder moved", "re-parented", "holder scaled", "resized", "moved while off", "copied" };

    private static void Change(string how, HeadlessRunner runner)
    {
        var box = runner.Find("Box")!;
        switch (how)
        {
            case "moved": box.Transform.Position = new Vector3(5f, 0f, 0f); break;
            case "holder moved": runner.Find("Holder")!.Transform.Position = new Vector3(5f, 0f, 0f); break;
            // Keeping the local placement, zero, is what moves the box to x = 5 along with its new
            // parent.
            case "re-parented": box.SetParent(runner.Find("Away"), keepWorldPlacement: false); break;
            // Scaled by 12, the unit box spans x = -6 to 6 and so covers 5 without its centre
            // moving; resizing does the same.
            case "holder scaled": runner.Find("Holder")!.Transform.LocalScale = new Vector3(12f, 1f, 1f); break;
            case "resized": box.GetComponent<BoxCollider>()!.Size = new Vector3(12f, 1f, 1f); break;
            case "moved while off":
                box.SetActive(false);
                // Steps while off and after the move make sure that physics has dealt with the
                // absence before the box returns.
                runner.Step();
                box.Transform.Position = new Vector3(5f, 0f, 0f);
                runner.Step();
                box.SetActive(true);
                break;
            default:
                box.SetActive(false);
                SceneObject.Instantiate(box, new Vector3(5f, 0f, 0f), Quaternion.Identity).SetActive(true);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Rays_and_contacts_find_a_collider_where_its_last_change_put_it(string how)
    {
        Recorder probe = null!;
        using var runner = Run(_ =>
        {
            var holder = new SceneObject("Holder");
            Make("Box", Vector3.Zero, new BoxCollider(), trigger: true).SetParent(holder, keepWorldPlacement: false);
            new SceneObject("Away").Transform.Position = new Vector3(5f, 0f, 0f);
            probe = Listen(Make("Probe", new Vector3(5f, 0f, 30f), new SphereCollider { Radius = 0.2f }));
        });
        var physics = runner.World.Physics;
        // The ray runs from z = -10 to 10, short of the probe at 30, so the box is the one thing
        // it can hit.
        var down = new Vector3(5f, 0f, -10f);
        runner.Step(2);
        Assert.False(physics.Raycast(down, Vector3.UnitZ, out _, maxDistance: 20f));

        Change(how, runner);
        runner.Step();
        Assert.True(physics.Raycast(down, Vector3.UnitZ, out var hit, maxDistance: 20f));
        Assert.Equal("Box", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance, 3);

        // The probe walks down the line into the box and is told once.
        runner.Find("Probe")!.Transform.Position = new Vector3(5f, 0f, 0.2f);
        runner.Step(2);
        Assert.Equal(["Box"], probe.Entered);
    }

    [Fact]
    public void A_ray_passes_trigger_volumes_only_when_told_to()
    {
        using var runner = Run(_ =>
        {
            Make("Volume", new Vector3(0f, 0f, 3f), new BoxCollider(), true);
            Make("Wall", new Vector3(0f, 0f, 6f), new BoxCollider());
        });
        var physics = runner.World.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Volume", hit.Collider.Name);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, includeTriggers: false));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(5.5f, hit.Distance, 4);
    }

    /// <summary>
    /// The sphere case uses a direction of length 2, which must not change the result. A ray that
    /// starts inside a shape hits at its own origin, at distance 0.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> RayCases => new()
    {
        // shape, ray origin, ray direction, expected hit point
        { "box", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 9f) },
        { "box rotated 45 about z", new Vector3(10f, 0f, 10f), new Vector3(-1f, 0f, 0f), new Vector3(MathF.Sqrt(2f), 0f, 10f) },
        { "long box turned about y", new Vector3(10f, 0f, 10f), new Vector3(-1f, 0f, 0f), new Vector3(2f, 0f, 10f) },
        { "box stretched along x", new Vector3(-10f, 0.4f, 10f), new Vector3(1f, 0f, 0f), new Vector3(-2f, 0.4f, 10f) },
        { "offset box under a scaled parent", new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 13f) },
        { "sphere", new Vector3(0.6f, 0f, 0f), new Vector3(0f, 0f, 2f), new Vector3(0.6f, 0f, 9.2f) },
        { "sphere under mirrored scale", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 8.5f) },
        { "capsule side", new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0f, 0.5f, 9.5f) },
        { "capsule cap", new Vector3(0f, 10f, 10f), new Vector3(0f, -1f, 0f), new Vector3(0f, 1.5f, 10f) },
        { "capsule along x", new Vector3(10f, 0f, 10f), new Vector3(-1f, 0f, 0f), new Vector3(2f, 0f, 10f) },
        { "capsule grazing a cap", new Vector3(0.3f, 10f, 10f), new Vector3(0f, -1f, 0f), new Vector3(0.3f, 1f + 0.4f, 10f) },
        { "box from inside", new Vector3(0.5f, 0.5f, 10f), new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0.5f, 10f) },
        { "capsule from inside", new Vector3(0f, 0.9f, 10f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0.9f, 10f) },
    };

    private static void BuildRayShape(string shape)
    {
        var at = new Vector3(0f, 0f, 10f);
        switch (shape)
        {
            case "box" or "box from inside":
                Make("S", at, new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
                break;
            case "box rotated 45 about z":
                // Turned by 45 degrees, the square of half width 1 points a corner along x, at the
                // square root of 2, about 1.414.
                Make("S", at, new BoxCollider { Size = new Vector3(2f, 2f, 2f) }).Transform.EulerAngles = new Vector3(0f, 0f, 45f);
                break;
            case "long box turned about y":
                // A quarter turn about y lays the length of 4 along x, so the end face is at x =
                // 2.
                Make("S", at, new BoxCollider { Size = new Vector3(1f, 1f, 4f) }).Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                break;
            case "box stretched along x":
                Make("S", at, new BoxCollider()).Transform.LocalScale = new Vector3(4f, 1f, 1f);
                break;
            case "offset box under a scaled parent":
                var parent = new SceneObject("Parent");
                parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                parent.Transform.Position = at;
                var child = parent.AddChild("S");
                // The parent's scale of 2 also doubles the offset: centre at 10 + 2 = 12, half
                // size 1, so the far face is at 13.
                child.AddComponent(new BoxCollider { Center = new Vector3(0f, 0f, 1f) });
                break;
            case "sphere":
                // Met at x = 0.6, the surface is 0.8 before the centre, as 1 - 0.36 = 0.64 and its
                // root is 0.8: z = 9.2.
                Make("S", at, new SphereCollider { Radius = 1f });
                break;
            case "sphere under mirrored scale":
                // The largest scale counts, without its sign: 0.5 times 3 gives a radius of 1.5
                // and a hit at 8.5.
                Make("S", at, new SphereCollider { Radius = 0.5f }).Transform.LocalScale = new Vector3(1f, -3f, 1f);
                break;
            case "capsule along x":
                Make("S", at, new CapsuleCollider { Radius = 0.5f, Height = 4f, Direction = CapsuleAxis.X });
                break;
            default:
                // Height includes the caps: 3 in all puts the top at y = 1.5 and the cap's centre
                // at y = 1. At x = 0.3 the cap is 0.4 higher than its centre, hence 1.4.
                Make("S", at, new CapsuleCollider { Radius = 0.5f, Height = 3f });
                break;
        }
    }

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_meets_each_shape_where_its_surface_is(string shape, Vector3 origin, Vector3 direction, Vector3 expected)
    {
        using var runner = Run(_ => BuildRayShape(shape));

        Assert.True(runner.World.Physics.Raycast(origin, direction, out var hit));

        Assert.Equal("S", hit.Collider.Name);
        Assert.True(Vector3.Distance(expected, hit.Point) < 1e-4f, $"hit at {hit.Point}, expected {expected}");
        Assert.Equal(Vector3.Distance(origin, expected), hit.Distance, 4);
    }

    [Theory]
    [InlineData("box", 1.01f)]
    [InlineData("sphere", 1.01f)]
    [InlineData("capsule side", 0.51f)]
    [InlineData("box rotated 45 about z", 1.42f)]
    public void A_ray_just_beside_a_shape_misses_it(string shape, float offset)
    {
        using var runner = Run(_ => BuildRayShape(shape));

        // Offsets are a hair beyond the shapes: 1.01 against 1, 0.51 against 0.5, and 1.42 against
        // the corner at 1.414.
        Assert.False(runner.World.Physics.Raycast(new Vector3(offset, 0f, 0f), Vector3.UnitZ, out _));
        Assert.False(runner.World.Physics.Raycast(new Vector3(0f, 0f, 20f), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_ray_without_a_direction_or_with_bad_numbers_hits_nothing_and_says_why()
    {
        using var runner = Run(_ => Make("S", Vector3.Zero, new SphereCollider()));
        var physics = runner.World.Physics;

        Assert.False(physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.Zero, out _));
        Assert.False(physics.Raycast(new Vector3(float.NaN, 0f, -5f), Vector3.UnitZ, out _));
        Assert.False(physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out _, maxDistance: -1f));

        // Three casts fail but two lines are expected, so not every refusal is logged.
        Assert.Equal(2, runner.LogLines.Count(l => l.Contains("ray cast", StringComparison.Ordinal)));
    }

    // ---------------- hinge bodies ----------------

    private static (HeadlessRunner Runner, HingeBody2D Body) Hanging(float startAngle, Action<HingeBody2D>? tune = null)
    {
        HingeBody2D body = null!;
        var runner = Run(_ =>
        {
            var obj = new SceneObject("Lamp");
            obj.Transform.LocalEulerAngles = new Vector3(20f, 0f, startAngle);
            body = obj.AddComponent(new HingeBody2D { ArmLength = 1f, AngularDamping = 0f });
            tune?.Invoke(body);
        });
        return (runner, body);
    }

    private static float Angle(HingeBody2D body)
    {
        float z = body.Transform.LocalEulerAngles.Z;
        // Maps 0 to 360 onto -180 to 180, so that a swing past the middle reads -10 and not 350.
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void A_hinge_body_swings_back_and_forth_with_the_pendulum_period()
    {
        var (runner, body) = Hanging(10f);
        using var _ = runner;
        var angles = new List<float>();
        // 250 frames are about 4.2 s, two full swings, so both turning points come up and a swing
        // that grew or faded would show.
        for (int i = 0; i < 250; i++) { runner.Step(); angles.Add(Angle(body)); }

        Assert.InRange(angles.Min(), -10.1f, -9.8f);
        Assert.InRange(angles.Max(), 9.8f, 10.1f);
        // Small swings of a 1 m arm under 9.81 come back every 2.006 s: the first low turn is half a period in.
        int lowest = angles.IndexOf(angles.Take(90).Min());
        // Index 0 is the state after one step, hence the + 1. Half of 2.006 s is about 60 frames,
        // and the 90-frame window ends before the second low turn.
        Assert.InRange((lowest + 1) * HeadlessRunner.FrameTime, 0.97f, 1.04f);
        // The body turns about z alone, so the tilt about x given at the start is still there.
        Assert.Equal(20f, body.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void A_hinge_body_keeps_a_set_angular_velocity_loses_it_to_damping_and_stops_with_time()
    {
        var (runner, body) = Hanging(0f, b => b.Gravity = 0f);
        using var _ = runner;

        body.AngularVelocity = 90f;
        runner.Step(60);
        Assert.Equal(90f, body.AngularVelocity, 3);
        Assert.InRange(Angle(body), 89.5f, 90.5f);

        runner.World.Clock.Scale = 0f;
        runner.Step(30);
        Assert.InRange(Angle(body), 89.5f, 90.5f);
        runner.World.Clock.Scale = 1f;

        body.AngularDamping = 0.5f;
        body.AngularVelocity = -100f;
        runner.Step(60);
        // Damping 0.5 takes half the speed in a second. With speed 100 × 0.5^t the way covered is
        // 50 / ln 2, about 72 degrees, so the body ends near 18.
        Assert.Equal(-50f, body.AngularVelocity, 1);
        Assert.InRange(Angle(body), 90f - 73f, 90f - 71f);
    }

    [Fact]
    public void A_hinge_body_under_gravity_is_pulled_back_towards_hanging_straight()
    {
        var (runner, body) = Hanging(-30f);
        using var _ = runner;

        runner.Step();

        Assert.True(body.AngularVelocity > 0f, $"velocity {body.AngularVelocity}");
        Assert.True(Angle(body) > -30f);
        // With Simulated off the body stays put, even though it has speed and hangs at an angle.
        body.Simulated = false;
        float held = Angle(body);
        runner.Step(10);
        Assert.Equal(held, Angle(body), 3);
    }
}
