/*
 * Checks the small behaviours that bring the scenery to life: objects that drift and wrap round,
 * spin, sway or rock, scrolling water, a pendulum and the speeds of animal clips, along with two
 * helpers that hide a mesh and keep an object across scenes. Each test passes a build action to
 * Prop, which loads a scene holding one object and runs its first frame. The test then steps an
 * exact number of frames, 60 to the second, and compares positions and angles. That first frame
 * counts, so step counts such as 59, 89 and 359 complete whole seconds or half seconds.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Scenery;

[Collection(GameState.Name)]
public sealed class AmbientMotionTests : IDisposable
{
    private readonly HeadlessRunner _runner;
    /// <summary>
    /// Read by the "scenery" builder at the moment the scene loads, so it must be set before Load.
    /// Until then it builds nothing.
    /// </summary>
    private Action<SceneObject> _build = _ => { };

    public AmbientMotionTests()
    {
        // The scenes are registered once, but the lambda looks up _build on every load, so each
        // test gets its own prop. The scene "other" is empty and serves only to leave the first
        // one.
        _runner = new HeadlessRunner(s =>
        {
            s.Register("scenery", _ => _build(new SceneObject("Prop")));
            s.Register("other", _ => { });
        });
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>A scene of one prop, set up by <paramref name="build"/>, after its first frame.</summary>
    private SceneObject Prop(Action<SceneObject> build)
    {
        _build = build;
        _runner.Load("scenery");
        _runner.Step();
        return SceneObject.Find("Prop")!;
    }

    /// <summary>
    /// Brings an angle between 0 and 360 into the range above -180 up to 180, so that values either
    /// side of zero can be compared: 347 becomes -13, while 180 stays 180.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// Rows on either side of a line show that it is included: MathLeft moves its object at 145 but
    /// not at 144.99. The rows at -500 and 300 show that the line works in one direction only.
    /// </summary>
    public static TheoryData<Type, Vector3, Vector3?> Repositioners => new()
    {
        // (class, world position, where it is sent or null to stay)
        { typeof(MathLeft), new Vector3(145f, 1f, 2f), new Vector3(-200f, 15.7f, 115f) },
        { typeof(MathLeft), new Vector3(144.99f, 1f, 2f), null },
        { typeof(MathClemClird), new Vector3(-180f, 0f, 0f), new Vector3(150.1f, 15.7f, 154.3f) },
        { typeof(MathClemClird), new Vector3(-179.9f, 0f, 0f), null },
        { typeof(MathEightOne), new Vector3(120f, 0f, 0f), new Vector3(-140f, 15.7f, 115f) },
        { typeof(MathEightTwo), new Vector3(-140.5f, 0f, 0f), new Vector3(120.1f, 15.7f, 150f) },
        { typeof(MathNinePlan), new Vector3(180f, 0f, 0f), new Vector3(-400.1f, 36.141f, 178.76f) },
        { typeof(MathNinePlan), new Vector3(-500f, 0f, 0f), null },
        { typeof(MathNoneTwo), new Vector3(-200f, 0f, 0f), new Vector3(149.21f, 15.7f, 150f) },
        { typeof(MathRight), new Vector3(-215f, 0f, 0f), new Vector3(200f, 15.7f, 155.8f) },
        { typeof(MathRight), new Vector3(300f, 0f, 0f), null },
        { typeof(MathThirtyThir), new Vector3(100f, 0f, 0f), new Vector3(-100f, -14.5f, 120f) },
        { typeof(MathThirtyThir), new Vector3(99f, 0f, 0f), null },
    };

    [Theory]
    [MemberData(nameof(Repositioners))]
    public void Repositioners_send_their_object_back_once_it_reaches_its_line(Type type, Vector3 at, Vector3? sent)
    {
        var prop = Prop(p =>
        {
            var holder = p.AddChild("Mover");
            holder.Transform.Position = at;
            // Created from its type, so each class in the table needs a constructor without
            // parameters.
            holder.AddComponent((Behaviour)Activator.CreateInstance(type)!);
        });
        var mover = prop.Child("Mover").Transform;
        // Null means the object stays, so it is expected where it started.
        var expected = sent ?? at;
        Assert.Equal(expected.X, mover.Position.X, 3);
        Assert.Equal(expected.Y, mover.Position.Y, 3);
        Assert.Equal(expected.Z, mover.Position.Z, 3);
    }

    [Fact]
    public void A_drifting_cloud_wraps_round_and_keeps_drifting()
    {
        var prop = Prop(p =>
        {
            p.Transform.Position = new Vector3(144f, 0f, 0f);
            // Moves half a unit a frame: 144.5 after Prop's frame and 145 after the next step,
            // where MathLeft sends it to -200 within that same frame. Two more frames bring it to
            // -199.
            p.AddComponent(new Translation { val = 0.5f });
            p.AddComponent<MathLeft>();
        });
        _runner.Step();
        Assert.Equal(new Vector3(-200f, 15.7f, 115f), prop.Transform.Position);
        _runner.Step(2);
        Assert.Equal(-199f, prop.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("x", 0.5f, 0f, 0f)]
    [InlineData("y", 0f, 0.5f, 0f)]
    [InlineData("z", 0f, 0f, 0.5f)]
    [InlineData("X", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void Translation_steps_the_named_axis_every_frame_and_only_exact_names_count(string axis, float dx, float dy, float dz)
    {
        var prop = Prop(p =>
        {
            p.Transform.Position = new Vector3(1f, 2f, 3f);
            p.AddComponent(new Translation { val = 0.25f, AXIS = axis });
        });
        _runner.Step();
        // Two frames have run, Prop's and this step, so 0.25 a frame adds up to 0.5. The capital
        // "X" and the empty name match no axis and leave the object alone.
        Assert.Equal(new Vector3(1f + dx, 2f + dy, 3f + dz), prop.Transform.Position);
    }

    [Fact]
    public void Spinners_turn_at_their_rates_and_Rotate_holds_the_other_angles_at_zero()
    {
        var prop = Prop(p =>
        {
            var spin = p.AddChild("Rotate");
            spin.Transform.LocalEulerAngles = new Vector3(30f, 20f, 10f);
            spin.AddComponent<Rotate>();
            p.AddChild("Rotational").AddComponent(new Rotational { rotval = new Vector3(0f, 2f, 0f) });
            p.AddChild("Rotator").AddComponent(new Rotator { y = 60f });
            p.AddChild("Crane").AddComponent(new wheelCraneAnim { dirZ = -30f });
        });
        var rotate = prop.Child("Rotate").Transform.LocalEulerAngles;
        // Rotate writes all three angles: the starting 30 and 20 are gone after one frame, while z
        // has gone from 10 to 11.5.
        Assert.Equal(0f, rotate.X, 3);
        Assert.Equal(0f, rotate.Y, 3);
        Assert.Equal(11.5f, rotate.Z, 2);

        _runner.Step(59);
        // After 60 frames, one second, Rotate has added 60 * 1.5 = 90 degrees to its 10,
        // Rotational 60 * 2 = 120, Rotator its 60 a second, and the crane -30, which reads as 330.
        Assert.Equal(10f + 90f, prop.Child("Rotate").Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(120f, prop.Child("Rotational").Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(60f, prop.Child("Rotator").Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(330f, prop.Child("Crane").Transform.LocalEulerAngles.Z, 1);

        // Paused, the per-second spinners stand still; the per-frame one does not.
        _runner.World.Clock.Scale = 0f;
        _runner.Step(30);
        _runner.World.Clock.Scale = 1f;
        Assert.Equal(60f, prop.Child("Rotator").Transform.LocalEulerAngles.Y, 1);
        // Thirty paused frames at 2 degrees each take Rotational from 120 to 180, because it turns
        // by frames and takes no account of the clock.
        Assert.Equal(180f, prop.Child("Rotational").Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void TopDownAnim_at_height_2_sways_between_17_and_minus_13_degrees_and_bobs_between_2_3_and_1_7()
    {
        var prop = Prop(p =>
        {
            p.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            p.AddComponent<topDownAnim>();
        });
        var anim = prop.Require<topDownAnim>();
        Assert.Equal(2f, anim.posY);
        // The time is picked anew for each object, so only its range and that it is a whole number
        // can be checked.
        Assert.InRange(anim.timeValue, 5f, 9f);
        Assert.Equal(anim.timeValue, MathF.Round(anim.timeValue));

        // The first rise always takes six seconds.
        _runner.Step(359);
        // Six seconds have now run, and the sway stands at its upper end: 17 degrees, and 0.3
        // above the starting height of 2.
        Assert.Equal(17f, Signed(prop.Transform.LocalEulerAngles.Y), 1);
        Assert.Equal(2.3f, prop.Transform.LocalPosition.Y, 2);

        // The starting values lie beyond anything the object reaches, so the first frame replaces
        // them all.
        float lowAngle = 99f, highAngle = -99f, low = 99f, high = -99f;
        // Forty seconds of frames, enough to pass both ends of the sway whatever time was picked.
        // Every frame is sampled, so a single wrong one would widen the range.
        for (int i = 0; i < 60 * 40; i++)
        {
            _runner.Step();
            float angle = Signed(prop.Transform.LocalEulerAngles.Y);
            lowAngle = MathF.Min(lowAngle, angle);
            highAngle = MathF.Max(highAngle, angle);
            low = MathF.Min(low, prop.Transform.LocalPosition.Y);
            high = MathF.Max(high, prop.Transform.LocalPosition.Y);
        }
        // Straight between the two angles: never the long way round through 180.
        Assert.Equal(-13f, lowAngle, 0.3f);
        Assert.Equal(17f, highAngle, 0.3f);
        Assert.Equal(1.7f, low, 2);
        Assert.Equal(2.3f, high, 2);
    }

    [Fact]
    public void ShipAnimation_rocks_between_minus_95_and_minus_85_degrees_every_1_5_seconds_and_halts_when_paused()
    {
        var prop = Prop(p =>
        {
            var rocker = p.AddChild("Rocker");
            rocker.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            rocker.AddComponent<shipANimation>();
        });
        var rocker = prop.Child("Rocker");
        // The y part of the turned up axis is the cosine of the tilt. It is about -0.087 at -95
        // degrees and +0.087 at -85, so its sign tells the two ends apart.
        var hullUp = () => Vector3.Transform(Vector3.UnitY, rocker.Transform.LocalRotation);

        // With Prop's frame this makes 90 frames, 1.5 seconds, when the rocker is at -95. The next
        // 91 end one frame past 3 seconds, with it back at -85.
        _runner.Step(89);
        // Tipped past -90 the angle has no Euler reading of its own, so the rocker's up axis tells it.
        Assert.Equal(MathF.Cos(95f * Angles.Deg2Rad), Vector3.Dot(hullUp(), Vector3.UnitY), 3);
        _runner.Step(91);
        Assert.Equal(MathF.Cos(85f * Angles.Deg2Rad), Vector3.Dot(hullUp(), Vector3.UnitY), 3);

        var before = rocker.Transform.LocalRotation;
        _runner.World.Clock.Scale = 0f;
        _runner.Step(45);
        // Exact equality is meant: while paused, not even a rounding error may creep into the
        // rotation.
        Assert.Equal(before, rocker.Transform.LocalRotation);
        _runner.World.Clock.Scale = 1f;
    }

    [Fact]
    public void WaterMove_scrolls_its_texture_by_game_time_and_a_zero_speed_is_reported_once()
    {
        var water = new Material("water", Color.White);
        var still = new Material("still", Color.White);
        Prop(p =>
        {
            p.AddComponent(new WaterMove { WaterMat = water, speed = 20f });
            p.AddChild("Broken").AddComponent(new WaterMove { WaterMat = still, speed = 0f });
        });
        // Prop has already used one frame, so one frame less than ten seconds brings the clock to
        // exactly 10.
        _runner.StepSeconds(10f - HeadlessRunner.FrameTime);

        Assert.Equal(10f, (float)_runner.World.Clock.Now, 3);
        Assert.Equal(0f, water.TextureOffset.X);
        // Ten seconds divided by a speed of 20 gives half a texture. A larger speed value
        // therefore scrolls more slowly, and zero cannot be used as a divisor.
        Assert.Equal(0.5f, water.TextureOffset.Y, 3);
        Assert.Equal(Vector2.Zero, still.TextureOffset);
        // Both objects ran for some 600 frames, yet only one line may mention WaterMove: the sound
        // one is silent and the broken one does not repeat itself.
        Assert.Single(_runner.LogLines, l => l.Contains("WaterMove", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.2f, 40f, 50f)]
    [InlineData(0.35f, 40f, 40f)]
    [InlineData(0.2f, 60f, 60f)]
    [InlineData(0.2f, -40f, -40f)]
    [InlineData(-0.2f, -40f, -50f)]
    [InlineData(-0.35f, -40f, -40f)]
    [InlineData(-0.2f, 40f, 40f)]
    [InlineData(0f, 10f, 10f)]
    public void The_pendulum_is_pushed_only_near_the_bottom_while_slow(float q, float velocity, float after)
    {
        var prop = Prop(p =>
        {
            // The body is not simulated, so gravity cannot change its speed between setting it and
            // reading it back.
            p.AddComponent(new HingeBody2D { Simulated = false });
            p.AddComponent(new PendulumScript { leftPushRange = -0.3f, rightPushRange = 0.3f, velocityThreshold = 50f });
        });
        var body = prop.Require<HingeBody2D>();
        // The pendulum starts off at its threshold speed, before any push.
        Assert.Equal(50f, body.AngularVelocity);

        // q is the z of the rotation quaternion itself.
        prop.Transform.Rotation = new Quaternion(0f, 0f, q, MathF.Sqrt(1f - q * q));
        // The push limits are compared with the quaternion's z, not with degrees: 0.2 is a turn of
        // about 23 degrees and the limit of 0.3 one of about 35.
        body.AngularVelocity = velocity;
        // Called directly so that a single push is judged. At 0.2 a speed of 40 is raised to 50,
        // while 60 is already fast enough and -40 is heading the other way, so both stay as they
        // are.
        prop.Require<PendulumScript>().Push();
        Assert.Equal(after, body.AngularVelocity);
    }

    [Theory]
    [InlineData(typeof(AnimationSpeed), "run")]
    [InlineData(typeof(BearAnimSpeed), "4LegsRoar")]
    [InlineData(typeof(DeerAnimSpeed), "run")]
    [InlineData(typeof(ElephantAnimSpeed), "idleLookAround")]
    [InlineData(typeof(HippoAnimSpeed), "run")]
    [InlineData(typeof(RaBBITmOVE), "idle1")]
    [InlineData(typeof(RabbitIdle), "idle2")]
    public void Animation_speed_setters_set_the_speed_of_their_own_clip_only(Type type, string clip)
    {
        var prop = Prop(p =>
        {
            // Every clip name used by a setter is present on the one animation, so a setter that
            // touched a wrong clip would be seen.
            var anim = p.AddComponent<LegacyAnimation>();
            foreach (var name in new[] { "run", "4LegsRoar", "idleLookAround", "idle1", "idle2" })
                anim.AddClip(new AnimationClip(name, 1f, true, (_, _) => { }));
            var setter = (ClipSpeedSetter)Activator.CreateInstance(type)!;
            // The animation and speed are assigned before the component is added, so they are in
            // place when it starts.
            setter.anim = anim;
            setter.speed = 2.5f;
            p.AddComponent(setter);
        });
        var anim = prop.Require<LegacyAnimation>();
        // The other four clips must keep their speed of 1.
        foreach (var name in new[] { "run", "4LegsRoar", "idleLookAround", "idle1", "idle2" })
            Assert.Equal(name == clip ? 2.5f : 1f, anim.GetSpeed(name));
    }

    [Fact]
    public void HideMesh_stops_drawing_but_keeps_the_collider_and_dontDestroy_outlives_a_scene_load()
    {
        var prop = Prop(p =>
        {
            var wall = p.AddChild("Wall");
            wall.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(1f) });
            wall.AddComponent(new BoxCollider());
            wall.AddComponent<hideMesh>();
            // Created as an object of its own, not under Prop, so its survival does not depend on
            // a parent that goes with the scene.
            new SceneObject("Keeper").AddComponent<dontDestroy>();
        });
        var wall = prop.Child("Wall");
        Assert.False(wall.Require<MeshRenderer>().Enabled);
        // Only the drawing is switched off; the wall still stops things.
        Assert.True(wall.Require<BoxCollider>().IsActiveAndEnabled);

        _runner.Load("other");
        Assert.NotNull(SceneObject.Find("Keeper"));
        // Shows that the old scene really was cleared, so Keeper is still there because of its
        // component and not because nothing was unloaded.
        Assert.Null(SceneObject.Find("Prop"));
    }
}
