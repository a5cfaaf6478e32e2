/*
 * Turns one level's data into live scene objects under a root and finishes with the GameManager
 * that runs it. The level scene defers the call to Build until a layout's root is first switched
 * on. Build fills in the stage, then the targets, the volumes and the scenery. Each target goes
 * through BuildTarget, which makes a holder, lets the method for its kind add models and struck
 * objects, then adds movement and a post. The goals list links the two ends: targets marked as
 * goals append their goal objects to it, and the manager takes it as an array, so the targets must
 * be built first.
 */
using System.Numerics;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content.Scenes;

/// <summary>
/// Builds one level layout from its data: the level manager with its goal record, the targets in their
/// hierarchy (kind holder, goal object, struck objects), the volumes and the scenery.
/// </summary>
internal static class LayoutBuilder
{
    /// <summary>
    /// Struck puts this tag on whatever an arrow can score on, and KeepRoomForArrows looks for the
    /// same tag.
    /// </summary>
    public const string TargetTag = "Target";
    public const string RespawnTag = "respawnCube";

    // The ground's collider: past the farthest a missed arrow flies (375 units) downwards, inside the time-up volumes.
    private const float GroundSide = 400f, GroundNear = 50f, GroundFar = 410f, GroundDepth = 1f;

    /// <summary>The furniture a layout refers to; the cue player comes by scenery theme.</summary>
    internal sealed record Furniture(SceneObject MainCamera, ArrowAimer FollowCamera, Func<string, SceneObject> CuePlayer);

    public static SceneObject Build(SceneObject root, LevelLayout layout, Furniture furniture)
    {
        var theme = Themes.Of(layout.Theme);
        var stage = root.AddComponent<LayoutStage>();
        // The main camera is shared by the scene's layouts, so each layout records its own view
        // and sky here instead of setting them on the camera.
        stage.camera = furniture.MainCamera;
        stage.position = layout.Camera.Position;
        stage.lookAt = layout.Camera.LookAt;
        stage.fieldOfView = layout.Camera.FieldOfView;
        stage.skyTop = theme.SkyTop;
        stage.skyHorizon = theme.SkyHorizon;
        stage.ambient = theme.Ambient;

        var targets = root.AddChild("Targets");
        var props = root.AddChild("Props");
        var volumes = root.AddChild("Volumes");
        var goals = new List<SceneObject>();
        for (int i = 0; i < layout.Targets.Count; i++)
            BuildTarget(targets, props, volumes, layout, i, goals);
        // Runs after the loop because it walks the finished hierarchy; a struck object added later
        // would get no room reserved.
        KeepRoomForArrows(targets);

        for (int j = 0; j < layout.RespawnVolumes.Count; j++)
        {
            var v = layout.RespawnVolumes[j];
            var cube = volumes.AddChild("RespawnVolume" + j);
            cube.Tag = RespawnTag;
            cube.Transform.LocalPosition = v.Position;
            cube.AddComponent(new BoxCollider { IsTrigger = true, Size = v.Size });
        }
        for (int j = 0; j < layout.TimeUpVolumes.Count; j++)
        {
            var v = layout.TimeUpVolumes[j];
            // The arrow's ray looks through anything of this name: the volume never stands in for a target.
            var box = volumes.AddChild("TimeUpTrigger");
            box.Transform.LocalPosition = v.Position;
            box.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(v.Size), Material = ModelBuilder.Shared(new Color(1f, 0f, 0f, 0.3f)) });
            box.AddComponent(new BoxCollider { IsTrigger = true, Size = v.Size });
            box.AddComponent<TimeUpTrigger>();
        }

        // A shot into the ground ends there, a miss like any other, instead of the follow camera chasing the arrow
        // underground. It stops short of the time-up volumes, which would take its overlap for an arrow arriving.
        var ground = volumes.AddChild("Ground");
        // The box reaches from z = -50 to z = 410: its centre is 205 - 25 = 180 and its length
        // 460. Half its depth below zero puts its upper face at y = 0, where the posts start.
        // Sideways it follows the camera's x, 400 units each way.
        ground.Transform.LocalPosition = new Vector3(layout.Camera.Position.X, -GroundDepth / 2f, GroundFar / 2f - GroundNear / 2f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(2f * GroundSide, GroundDepth, GroundFar + GroundNear) });

        ThemeBackdrop.Build(root.AddChild("Scenery"), layout, theme);

        // The goals are copied into an array here, so a goal added to the list afterwards would
        // not reach the manager. The cue player is asked for by the resolved theme's name, not by
        // the text in the layout.
        var manager = root.AddChild("GameManager").AddComponent(new GameManager
        {
            aimingcam = furniture.FollowCamera,
            maincamera = furniture.MainCamera,
            audioClipObj = furniture.CuePlayer(theme.Name),
            tempLvlNo = layout.Level,
            Targets = new LevelTarget
            {
                ArrowCount = layout.ArrowCount,
                TargetReachScore = layout.TargetReachScore,
                HitObjects = goals.ToArray(),
            },
        });
        return manager.SceneObject;
    }

    /// <summary>
    /// The index is the target's place in the layout's list. It goes into generated names and picks
    /// balloon and car colours, so inserting a target earlier in the data shifts both for those
    /// after it.
    /// </summary>
    private static void BuildTarget(SceneObject parent, SceneObject props, SceneObject volumes, LevelLayout layout, int index, List<SceneObject> goals)
    {
        var t = layout.Targets[index];
        var holder = parent.AddChild(t.Name ?? HolderName(t, index));
        holder.Tag = TargetKinds.Tags[t.Kind];
        holder.Transform.LocalPosition = t.Position;
        holder.Transform.LocalScale = new Vector3(t.Scale);
        bool moves = t.March is not null;
        // An explicit rotation wins, even for a marching target. Without one, a standing target
        // turns to the archer, while a marching one stays unturned, so that its own x axis matches
        // the layout's x, along which cars and animals are modelled to travel.
        if (t.Rotation is { } euler) holder.Transform.LocalEulerAngles = euler;
        else if (!moves) holder.Transform.LocalRotation = FacingCamera(t.Position, layout.Camera.Position);

        // Collects this target's goal objects whether or not it counts. A target that is not a
        // goal is still built and scored, but its objects are left out of the manager's list.
        var made = new List<SceneObject>();
        switch (t.Kind)
        {
            case TargetKinds.Board: Board(holder, t, layout, made); break;
            case TargetKinds.Apple: Round(holder, t, "Apple", TargetModels.Apple, 0.48f, made); break;
            case TargetKinds.Grape: Round(holder, t, "Grapes", TargetModels.Grapes, 0.6f, made); break;
            case TargetKinds.Pumpkin: Round(holder, t, "Pumpkin", TargetModels.Pumpkin, 0.58f, made); break;
            case TargetKinds.Pot: Round(holder, t, "Pot", TargetModels.Pot, 0.52f, made); break;
            case TargetKinds.Melon: Round(holder, t, "Melon", TargetModels.Melon, 0.58f, made); break;
            case TargetKinds.Balloon: Balloon(holder, t, index, made); break;
            case TargetKinds.BigBalloon: BigBalloon(holder, t, made); break;
            case TargetKinds.Car: Car(holder, t, index, made); break;
            case TargetKinds.Plane: Plane(holder, t, made); break;
            case TargetKinds.PlaneTarget: PlaneTarget(holder, t, made); break;
            case TargetKinds.Animal: Animal(holder, t, made); break;
        }
        // Both balloon kinds have already added a TargetAnimate through AnimateFor, with the glide
        // in it if there is one. The check keeps them from getting a second.
        if (t.Glide is { } glide && holder.GetComponent<TargetAnimate>() is null)
            holder.AddComponent(new TargetAnimate { finalpos = glide.To, time = glide.Time, delay = glide.Delay });
        if (t.March is { } march) March(holder, t, march, volumes);
        if (t.Goal) goals.AddRange(made);
        Pedestal(props, t);
    }

    /// <summary>
    /// Upper-cases the kind's first letter and appends the index, so a kind spelled "pot" at index
    /// 3 gives "Pot3". An explicit name in the data bypasses this, including the special elephant
    /// name.
    /// </summary>
    private static string HolderName(TargetSpec t, int index) => t.Kind == TargetKinds.Animal && t.Model == "elephant"
        // The march plays the walk of the holder with exactly this name.
        ? "ELEPHANT"
        : char.ToUpperInvariant(t.Kind[0]) + t.Kind[1..] + index;

    /// <summary>Turns a target's face (its -z side) towards the archer, about the vertical only.</summary>
    private static Quaternion FacingCamera(Vector3 at, Vector3 camera)
    {
        // Points from the camera to the target, because +z must look away from the archer for the
        // -z face to look at him. With the camera at (0, 1, 0) and a target at (3, 4, 4) it
        // becomes (3, 0, 4) once the height is dropped.
        var away = at - camera;
        away.Y = 0f;
        // A target straight above or below the camera, within a thousandth of a unit, leaves no
        // horizontal direction to turn to, so it stays unturned.
        return away.LengthSquared() < 1e-6f ? Quaternion.Identity : Angles.LookRotation(away, Vector3.UnitY);
    }

    /// <summary>An arrow that sticks becomes a child of what it struck: room for it now, not in the frame it goes in.</summary>
    private static void KeepRoomForArrows(SceneObject node)
    {
        if (node.Tag == TargetTag) node.KeepRoomForChildren(1);
        for (int i = 0; i < node.ChildCount; i++) KeepRoomForArrows(node.GetChild(i));
    }

    /// <summary>A struck object: tagged, scored and hit by rays through its collider.</summary>
    private static SceneObject Struck(SceneObject goal, string name, int score, Collider collider)
    {
        // Tag, collider and score sit on the same object, so whatever finds the collider finds the
        // score beside it.
        var s = goal.AddChild(name);
        s.Tag = TargetTag;
        s.AddComponent(collider);
        s.AddComponent(new targetValue { score = score });
        return s;
    }

    // ---- kinds ----

    private static void Board(SceneObject holder, TargetSpec t, LevelLayout layout, List<SceneObject> made)
    {
        var goal = holder.AddChild("Board");
        TargetModels.BoardBack(goal);
        int zones = t.Scores.Count;
        // One zone per score, in the same order. A zone's front surface lies at 0.03 * z, so zone
        // 0 is nearest the archer and zone 2 is 0.06 behind it; Scores must therefore start with
        // the innermost value.
        for (int z = 0; z < zones; z++)
        {
            float r = TargetModels.ZoneRadius(z, zones);
            // Three turned squares make a twelve-sided zone close to the painted ring; inner zones stand a
            // little in front, so the line of fire meets the innermost zone it passes through first.
            for (int k = 0; k < 3; k++)
            {
                float a = r * 0.97f;
                var s = Struck(goal, $"Zone{z}{(char)('a' + k)}", t.Scores[z],
                    new BoxCollider { Size = new Vector3(2f * a, 2f * a, 0.1f), Center = new Vector3(0f, 0f, 0.05f + 0.03f * z) });
                s.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f * k);
                // The three squares share one score, and the painted face is added once, on the
                // unturned square.
                if (k == 0) TargetModels.ZoneFace(s, z, zones);
            }
        }
        // Gliding boards, "plain" ones and those at a height of 9 or more hang without a stand.
        if (t.Model != "plain" && t.Glide is null && t.Position.Y < 9f)
            TargetModels.BoardStand(holder, t.Position.Y, t.Scale);
        // The whole board is one goal object, however many zones it has.
        made.Add(goal);
    }

    private static void Round(SceneObject holder, TargetSpec t, string name, Action<SceneObject> model, float radius, List<SceneObject> made)
    {
        var goal = holder.AddChild(name);
        var s = Struck(goal, "Body", t.Score, new SphereCollider { Radius = radius });
        model(s);
        made.Add(goal);
    }

    private static void Balloon(SceneObject holder, TargetSpec t, int index, List<SceneObject> made)
    {
        holder.AddComponent(AnimateFor(t));
        var goal = holder.AddChild("Balloon");
        var s = Struck(goal, "Skin", t.Score, new SphereCollider { Radius = 0.66f });
        TargetModels.Balloon(s, Palette.Balloons[index % Palette.Balloons.Length]);
        made.Add(goal);
    }

    private static void BigBalloon(SceneObject holder, TargetSpec t, List<SceneObject> made)
    {
        holder.AddComponent(AnimateFor(t));
        holder.AddComponent(new bigBaloonController { targerHitCount = t.Hits });
        TargetModels.BigBalloon(holder);
        // Three places, so Hits may be at most 3; a larger value would index past the array. Each
        // patch is a goal object of its own, and the controller gets the same count.
        Vector3[] spots = [new(-0.8f, 0.35f, -1.98f), new(0.8f, 0.35f, -1.98f), new(0f, -0.8f, -1.92f)];
        for (int k = 0; k < t.Hits; k++) made.Add(Roundel(holder, "Patch" + k, spots[k], 0.5f, t.Score));
    }

    private static void Car(SceneObject holder, TargetSpec t, int index, List<SceneObject> made)
    {
        holder.AddComponent(new carController { targerHitCount = t.Hits });
        TargetModels.Car(holder, index % 2 == 0 ? Palette.CarRed : Palette.CarYellow, out var wheels);
        // Takes the march step as made sixty times a second. Dividing by 0.45 turns that speed
        // into radians per second: a step of 0.05 gives 3 units, 6.67 radians or about 382 degrees
        // a second. The sign makes the wheels roll the way the car goes. A car without a march
        // fails here.
        float speed = MathF.Abs(t.March!.Step.X) * 60f;
        foreach (var wheel in wheels)
            wheel.AddComponent(new Spin { axis = Vector3.UnitZ, degreesPerSecond = -MathF.Sign(t.March.Step.X) * speed / 0.45f * Angles.Rad2Deg });
        Vector3[] doors = [new(-0.95f, 1.0f, -0.95f), new(0.95f, 1.0f, -0.95f), new(0f, 1.75f, -0.85f)];
        for (int k = 0; k < t.Hits; k++) made.Add(Roundel(holder, "Door" + k, doors[k], 0.46f, t.Score));
        // The holder's own trigger, inside the body where the line of fire meets the doors first.
        holder.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 0.5f, 1.2f), Center = new Vector3(0f, 0.9f, 0f) });
    }

    private static void Plane(SceneObject holder, TargetSpec t, List<SceneObject> made)
    {
        holder.AddComponent(new planeController { targerHitCount = t.Hits });
        var prop = TargetModels.Plane(holder, Palette.PlaneWhite, Palette.PlaneBlue);
        prop.AddComponent(new Spin { axis = Vector3.UnitX, degreesPerSecond = 1400f });
        Vector3[] spots = [new(-0.6f, 0f, -0.6f), new(1.0f, 0f, -0.58f), new(-1.9f, 0.65f, -0.1f)];
        for (int k = 0; k < t.Hits; k++) made.Add(Roundel(holder, "Roundel" + k, spots[k], 0.42f, t.Score));
        // Kept clear of the roundels: it starts at z = -0.2, behind the first two, and ends at y =
        // 0.2, just under the third, whose lower edge is at 0.65 - 0.42 = 0.23.
        holder.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 0.4f, 0.4f) });
    }

    private static void PlaneTarget(SceneObject holder, TargetSpec t, List<SceneObject> made)
    {
        holder.AddComponent(new planeTargetController { targerHitCount = t.Hits });
        var tug = holder.AddChild("Tug");
        tug.Transform.LocalPosition = new Vector3(9f, 0.8f, 0.3f);
        tug.Transform.LocalScale = new Vector3(0.8f);
        var prop = TargetModels.Plane(tug, Palette.PlaneRed, Palette.PlaneWhite);
        prop.AddComponent(new Spin { axis = Vector3.UnitX, degreesPerSecond = 1400f });
        for (int k = 0; k < t.Hits; k++)
        {
            var goal = holder.AddChild("Banner" + k);
            // Banners hang 3 units apart with faces 2.5 high, leaving a gap of half a unit.
            // Positions are computed, so Hits has no upper limit here, unlike the plane's.
            goal.Transform.LocalPosition = new Vector3(0f, -3f * k, 0f);
            TargetModels.Banner(goal, 6f);
            var s = Struck(goal, "Face", t.Score, new BoxCollider { Size = new Vector3(2.5f, 2.5f, 0.1f), Center = new Vector3(0f, 0f, 0.05f) });
            TargetModels.Roundel(s, 1.2f);
            made.Add(goal);
        }
        // Centred on the tug's own position, so the towing plane, not the banners, sets it off.
        // Move the two together.
        holder.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.4f, 0.4f, 0.4f), Center = new Vector3(9f, 0.8f, 0.3f) });
    }

    /// <summary>
    /// Needs a march, since its direction decides which way the figure looks. Any model other than
    /// "elephant" becomes a deer, and there is one board whatever Hits says.
    /// </summary>
    private static void Animal(SceneObject holder, TargetSpec t, List<SceneObject> made)
    {
        bool elephant = t.Model == "elephant";
        var body = holder.AddChild("Figure");
        // The models walk along +x; one walking the other way turns round, its board still facing the archer.
        if (t.March!.Step.X < 0f) body.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var legs = elephant ? TargetModels.Elephant(body) : TargetModels.Deer(body);
        var walk = holder.AddComponent<LegacyAnimation>();
        walk.AddClip(TargetModels.Walk(legs, elephant ? 14f : 24f, elephant ? 1.4f : 0.8f));
        // The deer starts its own walk; the elephant's is left for the march to play, which finds
        // it by the holder's name.
        if (!elephant) walk.PlayAutomatically = "walk";

        // Height of the back, from which pole and board are both placed: the board's centre is at
        // 3.2 for a deer and 4.65 for an elephant.
        float back = elephant ? 3.4f : 1.95f;
        new ModelBuilder(holder).Part("Pole", MeshBuilder.Cylinder(0.05f, 1.1f, 6), Palette.WoodDark, new Vector3(0f, back + 0.5f, 0.1f));
        made.Add(Roundel(holder, "Board", new Vector3(0f, back + 1.25f, 0f), elephant ? 0.7f : 0.6f, t.Score));
        holder.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 0.5f, 0.4f), Center = new Vector3(0f, elephant ? 2.3f : 1.5f, 0f) });
    }

    /// <summary>A small round goal object with one struck face.</summary>
    private static SceneObject Roundel(SceneObject holder, string name, Vector3 at, float radius, int score)
    {
        var goal = holder.AddChild(name);
        goal.Transform.LocalPosition = at;
        // The collider's centre is half its thickness behind the goal, so its front surface lies
        // exactly at the position passed in.
        var s = Struck(goal, "Face", score, new BoxCollider { Size = new Vector3(2f * radius, 2f * radius, 0.1f), Center = new Vector3(0f, 0f, 0.05f) });
        TargetModels.Roundel(s, radius);
        return goal;
    }

    private static TargetAnimate AnimateFor(TargetSpec t) => t.Glide is { } g
        ? new TargetAnimate { finalpos = g.To, time = g.Time, delay = g.Delay }
        // No glide: it hangs still, but still rises when struck.
        : new TargetAnimate { finalpos = t.Position, time = 1.5f, animtype = "still" };

    private static void March(SceneObject holder, TargetSpec t, MarchSpec march, SceneObject volumes)
    {
        var walker = holder.AddComponent(new TargetAnimate2
        {
            moveX = march.Step.X, moveY = march.Step.Y, moveZ = march.Step.Z, isStopAnim = march.StopOnContact,
        });
        if (march.RespawnX is { } x)
        {
            // The marker hangs under the volumes, not the holder, so it stays put while the target
            // marches. Only x comes from the march: a target at (-20, 0, 30) with RespawnX 25 gets
            // its marker at (25, 0, 30). Without RespawnX the walker gets none.
            var marker = volumes.AddChild(holder.Name + "Respawn");
            marker.Transform.LocalPosition = new Vector3(x, t.Position.Y, t.Position.Z);
            walker.respawnObj = marker;
        }
    }

    /// <summary>Fruit and pots stand on a post; the post is scenery, so it stays when the target bursts.</summary>
    private static void Pedestal(SceneObject props, TargetSpec t)
    {
        // Distance from the target's origin down to its underside at scale 1; -1 marks kinds that
        // get no post.
        float bottom = t.Kind switch
        {
            TargetKinds.Apple => 0.46f,
            TargetKinds.Grape => 0.68f,
            TargetKinds.Pumpkin => 0.36f,
            TargetKinds.Pot => 0.48f,
            TargetKinds.Melon => 0.5f,
            _ => -1f,
        };
        if (bottom < 0f || t.Glide is not null || t.March is not null) return;
        // An apple at height 2 with scale 1.5 has its underside at 2 - 0.46 * 1.5 = 1.31, and gets
        // a post of 1.3. Under 0.3 there is no post.
        float height = t.Position.Y - bottom * t.Scale;
        if (height < 0.3f) return;
        var b = new ModelBuilder(props);
        // Rounding to a tenth means the post's requested height can differ from the underside by
        // up to 0.05.
        MeshKit.Baked(b, "Pedestal", SceneryModels.Pedestal(MathF.Round(height, 1)), new Vector3(t.Position.X, 0f, t.Position.Z));
    }
}
