using System.Numerics;

namespace Quillstorm.Content.Levels;

/// <summary>One level as its data file describes it: where the archer stands, what there is to shoot and the goal.</summary>
internal sealed record LevelLayout(
    int Level,
    string Theme,
    CameraPlacement Camera,
    int ArrowCount,
    int TargetReachScore,
    IReadOnlyList<TargetSpec> Targets,
    IReadOnlyList<VolumeSpec> RespawnVolumes,
    IReadOnlyList<VolumeSpec> TimeUpVolumes,
    IReadOnlyList<PropSpec> Scenery)
{
    /// <summary>Goal objects the level lists, in order: every goal object of every goal target.</summary>
    public int GoalObjectCount => Targets.Where(t => t.Goal).Sum(t => TargetKinds.GoalObjects(t));

    /// <summary>The arrows a perfect round needs: goal objects, or the score goal in hundreds.</summary>
    public int Par => TargetReachScore >= 1 ? TargetReachScore / 100 : GoalObjectCount;

    /// <summary>A player's level may set its own medals; null keeps the fixed rule (gold within par + 2, silver within par + 4).</summary>
    public MedalThresholds? Medals { get; init; }
}

/// <summary>The most arrows a win may take for gold, and for silver; any win beyond them is bronze.</summary>
internal sealed record MedalThresholds(int Gold, int Silver);

internal sealed record CameraPlacement(Vector3 Position, Vector3 LookAt, float FieldOfView);

internal sealed record TargetSpec(
    string Kind,
    string? Model,
    string? Name,
    Vector3 Position,
    Vector3? Rotation,
    float Scale,
    bool Goal,
    int Score,
    IReadOnlyList<int> Scores,
    int Hits,
    GlideSpec? Glide,
    MarchSpec? March);

/// <summary>A ping-pong glide to <see cref="To"/> and back.</summary>
internal sealed record GlideSpec(Vector3 To, float Time, float Delay);

/// <summary>A step per frame; a respawn volume sends the target back to its start (or to <see cref="RespawnX"/>).</summary>
internal sealed record MarchSpec(Vector3 Step, float? RespawnX, bool StopOnContact);

internal sealed record VolumeSpec(Vector3 Position, Vector3 Size);

internal sealed record PropSpec(string Kind, Vector3 Position, float Yaw, float Scale, int Variant);

/// <summary>The target kinds a layout may name, with the kind tag their holder carries.</summary>
internal static class TargetKinds
{
    public const string Board = "board";
    public const string Apple = "apple";
    public const string Grape = "grape";
    public const string Pumpkin = "pumpkin";
    public const string Pot = "pot";
    public const string Melon = "melon";
    public const string Balloon = "balloon";
    public const string BigBalloon = "bigBalloon";
    public const string Car = "car";
    public const string Plane = "plane";
    public const string PlaneTarget = "planeTarget";
    public const string Animal = "animal";

    public static readonly IReadOnlyDictionary<string, string> Tags = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Board] = "boardType",
        [Apple] = "apple",
        [Grape] = "grape",
        [Pumpkin] = "pumpkin",
        [Pot] = "blastType",
        [Melon] = "totalBlast",
        [Balloon] = "baloonType",
        [BigBalloon] = "bigBaloonType",
        [Car] = "carType",
        [Plane] = "planeType",
        [PlaneTarget] = "planeTargetType",
        [Animal] = "animalType",
    };

    /// <summary>Kinds that take several goal hits: the count is the number of goal objects they carry.</summary>
    public static readonly IReadOnlyDictionary<string, int> DefaultHits = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [BigBalloon] = 2,
        [Car] = 2,
        [Plane] = 2,
        [PlaneTarget] = 1,
    };

    public static readonly string[] MarchingKinds = [Car, Plane, PlaneTarget, Animal];

    public static readonly string[] AnimalModels = ["deer", "elephant"];

    public static readonly string[] BoardModels = ["stand", "plain"];

    public static readonly int[] DefaultBoardScores = [100, 80, 60, 40, 20];

    public static int GoalObjects(TargetSpec t) => DefaultHits.ContainsKey(t.Kind) ? t.Hits : 1;
}

/// <summary>Scenery props a layout may place.</summary>
internal static class PropKinds
{
    public static readonly string[] All =
        ["tree", "bush", "tuft", "flowers", "fence", "rock", "boat", "island", "lighthouse", "pier", "building", "lamp", "pottedTree", "bench"];
}
