/*
 * Turns a hit on a target into visible effects, sound, score and movement, choosing by the tag of
 * the object two parents above the one struck. ContactReaction handles the touch itself: bursting
 * kinds vanish and leave an effect, other kinds only sound the board cue, and both then pass on
 * the arrow's score. GoalReaction handles the crossed-off goal entry, where balloons and vehicles
 * may need several hits before they leave. No changing state is held here; remaining hits live in
 * controller components on the holder. PrepareBursts takes a level's root and readies effect
 * copies, so it belongs before the first strike.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// What a struck target does: at contact, and when the shot is closed against a goal entry.
/// The kind is the tag of the kind holder, two levels above the struck object; both moments read it afresh.
/// </summary>
public static class HitResolution
{
    /// <summary>
    /// Passed for each burst in place of the struck object's own rotation, so a tilted target does
    /// not tilt its effect.
    /// </summary>
    private static readonly Quaternion BurstRotation = Angles.FromEuler(-90f, 0f, 0f);

    /// <summary>The arrow touched <paramref name="struck"/>, a "Target"; effects, score and whether the arrow stays stuck.</summary>
    public static void ContactReaction(SceneObject struck, Arrow arrow)
    {
        var goal = struck.Parent;
        var holder = goal?.Parent;
        if (holder is null)
            World.Current.Log.Error($"target '{struck.PathName}' lacks its goal object or kind holder; it is taken as a plain board");
        else
            Achievements.TargetStruck(holder.Tag);

        if (holder is not null && IsBursting(holder.Tag))
        {
            // The holder was reached through goal, so a non-null holder proves goal non-null too.
            goal!.SetActive(false);
            holder.SetActive(false);
            var (template, cue) = BurstOf(holder.Tag);
            if (template is not null) SceneObject.Instantiate(template, struck.Transform.Position, BurstRotation);
            else World.Current.Log.Error($"no burst effect for '{holder.Tag}' on the screen controller");
            PlayCue(cue);
            // The arrow goes on unseen with the burst; the camera stops closing in on it.
            arrow.ResumeFlight();
            var follow = GameManager.mee.IsAlive() ? GameManager.mee!.aimingcam : null;
            if (follow is not null) follow.isstarted = false;
            if (holder.Tag == TotalBlast) World.Current.Log.Error($"totalBlast hit on '{holder.Name}'");
        }
        else
        {
            PlayCue(InGameSounds.ArrowShotOnBoard);
        }

        if (UIManager.obj.IsAlive()) UIManager.obj!.ShowScore(arrow.givenScore);
        if (GameManager.singleton.IsAlive()) GameManager.singleton!.GetHittedScore(arrow.givenScore);
        // Stuck in the target: it rides along with a moving board and vanishes with a burst one.
        arrow.SceneObject.SetParent(struck, keepWorldPlacement: true);
    }

    /// <summary>The goal entry of <paramref name="struck"/> was crossed off; the goal object and its kind holder react.</summary>
    public static void GoalReaction(SceneObject struck)
    {
        var goal = struck.Parent;
        var holder = goal?.Parent;
        // Done before the holder check, so a target without a holder still loses its goal object.
        // For a tag that matches no branch below, this is the whole reaction.
        goal?.SetActive(false);
        if (holder is null) return;

        var log = World.Current.Log;
        string tag = holder.Tag;
        if (IsBursting(tag))
        {
            // ContactReaction switches off the same holder; repeating it here keeps this method
            // independent of that call.
            holder.SetActive(false);
        }
        else if (tag == "baloonType")
        {
            FlyAway(holder);
        }
        else if (tag == "bigBaloonType")
        {
            if (Counter<bigBaloonController>(holder) is not { } big) return;
            // The count drops first, then is tested: starting from 3, two hits leave 2 and 1 and
            // return, and the third leaves 0 and releases the balloon. A start of 0 or 1 releases
            // it on the first hit.
            if (--big.targerHitCount > 0) return;
            log.Info($"big balloon '{holder.Name}' takes its last goal hit");
            FlyAway(holder);
        }
        else if (tag == "carType")
        {
            if (Counter<carController>(holder) is not { } car) return;
            if (--car.targerHitCount <= 0) DriveOff(holder);
        }
        else if (tag == "planeType")
        {
            if (Counter<planeController>(holder) is not { } plane) return;
            if (--plane.targerHitCount > 0) return;
            log.Info($"plane '{holder.Name}' takes its last goal hit");
            DriveOff(holder);
        }
        else if (tag == "planeTargetType")
        {
            if (Counter<planeTargetController>(holder) is not { } planeTarget) return;
            if (--planeTarget.targerHitCount <= 0) DriveOff(holder);
        }
    }

    private const string TotalBlast = "totalBlast";

    /// <summary>A burst ready for every target of the level that can burst: striking one then copies nothing.</summary>
    internal static void PrepareBursts(SceneObject level)
    {
        // Counts go by tag alone over the whole tree, root included. Three nodes tagged "pumpkin"
        // ask for three copies of that template, while a kind with a count of 0 asks for none.
        int pots = 0, pumpkins = 0, grapes = 0, apples = 0, melons = 0;
        Count(level);
        Ready("blastType", pots);
        Ready("pumpkin", pumpkins);
        Ready("grape", grapes);
        Ready("apple", apples);
        Ready(TotalBlast, melons);

        void Count(SceneObject node)
        {
            switch (node.Tag)
            {
                case "blastType": pots++; break;
                case "pumpkin": pumpkins++; break;
                case "grape": grapes++; break;
                case "apple": apples++; break;
                case TotalBlast: melons++; break;
            }
            for (int i = 0; i < node.ChildCount; i++) Count(node.GetChild(i));
        }

        static void Ready(string tag, int count)
        {
            // A missing template is passed over silently here; ContactReaction logs it when such a
            // target is struck.
            if (count > 0 && BurstOf(tag).Template is { } template) SceneObject.CopyOften(template, count);
        }
    }

    /// <summary>
    /// A new bursting kind must be added here, in BurstOf and in PrepareBursts; with this list
    /// alone it would get the totalBlast effect through BurstOf's default arm.
    /// </summary>
    private static bool IsBursting(string tag) =>
        tag is "blastType" or "pumpkin" or "grape" or "apple" or TotalBlast;

    private static (SceneObject? Template, InGameSounds Cue) BurstOf(string tag)
    {
        // Without a live screen controller the template is null, but the cue is still returned and
        // played.
        var ui = UIManager.obj.IsAlive() ? UIManager.obj : null;
        return tag switch
        {
            "blastType" => (ui?.PotBlastObj, InGameSounds.Pot),
            "pumpkin" => (ui?.PumpkinBlastObj, InGameSounds.Fruit1),
            "grape" => (ui?.GrapeBlastObj, InGameSounds.Fruit2),
            "apple" => (ui?.AppleBlastObj, InGameSounds.Fruit1),
            _ => (ui?.totalBlastObj, InGameSounds.Fruit1),
        };
    }

    private static void PlayCue(InGameSounds cue) => AudioClipManager.Instance?.Play(cue, 1f);

    /// <summary>
    /// Null means the component is missing and already logged; callers then return with no count
    /// changed and the holder left in place.
    /// </summary>
    private static T? Counter<T>(SceneObject holder) where T : class
    {
        var counter = holder.GetComponent<T>();
        if (counter is null) World.Current.Log.Error($"'{holder.PathName}' is tagged '{holder.Tag}' but has no {typeof(T).Name}");
        return counter;
    }

    private static void FlyAway(SceneObject holder)
    {
        var glide = holder.GetComponent<TargetAnimate>();
        if (glide is null)
        {
            World.Current.Log.Error($"'{holder.PathName}' is tagged '{holder.Tag}' but has no TargetAnimate");
            return;
        }
        glide.isStopAnim = true;
        glide.moveBaloonToTop();
        // Reached only once the glide has begun, so the earlier hits on a big balloon report no
        // release.
        Achievements.BalloonReleased();
    }

    private static void DriveOff(SceneObject holder)
    {
        var march = holder.GetComponent<TargetAnimate2>();
        if (march is null)
        {
            World.Current.Log.Error($"'{holder.PathName}' is tagged '{holder.Tag}' but has no TargetAnimate2");
            return;
        }
        march.isStopAnim = true;
        march.isTargetReached = true;
    }
}
