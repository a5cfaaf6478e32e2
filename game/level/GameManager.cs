using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The live manager of one level layout: goal record, arrows, score, the verdict after every shot and the
/// switch between the aiming camera and the arrow camera. Its statics carry the run's choices between scenes.
/// </summary>
public class GameManager : Behaviour
{
    public static bool paused;
    /// <summary>
    /// Set in BeforeFirstFrame, whereas mee is set in SetUp; between the two it does not yet point
    /// to this level's manager.
    /// </summary>
    public static GameManager? singleton;
    public static int currentlevel = 1;
    public static int totalscore;
    public static GameManager? mee;
    public static int lvlNumber;
    public static int selectedCharacter = 1;
    public static int selectedBow = 1;
    public static bool isCameFromStarting;

    public ArrowAimer? aimingcam;
    public SceneObject? maincamera;
    public int _levelscored;
    /// <summary>
    /// The goals still open. Filled from Targets.HitObjects, which stays whole so that progress can
    /// be counted as the difference.
    /// </summary>
    public List<SceneObject> _hittargets = new();
    public LevelTarget Targets = new();
    public SceneObject? audioClipObj;
    public SceneObject? backGroundSoundObj;
    private SceneObject? audioObj;
    public int tempLvlNo;
    public bool isPlayArrow;

    private const string TargetTag = "Target";

    protected override void SetUp()
    {
        mee = this;
        if (!isCameFromStarting) lvlNumber = tempLvlNo;
        World.Current.Log.Info($"level {lvlNumber} set up");
        SetUpSound();
    }

    private void SetUpSound()
    {
        var log = World.Current.Log;
        if (audioClipObj is null)
        {
            log.Error($"GameManager on '{SceneObject.PathName}' has no audioClipObj; the level plays without sound");
            return;
        }
        // Kept in a field because setBackGroundSoundClip takes its clips from this copy.
        audioObj = SceneObject.Instantiate(audioClipObj, Vector3.Zero, Quaternion.Identity);
        var cues = audioObj.GetComponentInChildren<AudioClipManager>(includeInactive: true);
        if (cues?.backGroundSoundObj is null)
        {
            log.Error($"the cue player '{audioObj.Name}' names no background-sound object");
            return;
        }
        // The field now holds this level's copy, which must exist before setBackGroundSoundClip
        // can put a clip on it.
        backGroundSoundObj = SceneObject.Instantiate(cues.backGroundSoundObj, Vector3.Zero, Quaternion.Identity);
        setBackGroundSoundClip();
        // Levels without a scenery theme keep the template's clip, which may be none: then there is no ambience.
        var ambience = backGroundSoundObj.GetComponentInChildren<AudioSource>(includeInactive: true);
        if (ambience?.Clip is not null) ambience.Play();
    }

    /// <summary>Puts the level's scenery theme on the background-sound copy; levels outside 1..50 keep the template's.</summary>
    public void setBackGroundSoundClip()
    {
        var source = backGroundSoundObj?.GetComponentInChildren<AudioSource>(includeInactive: true);
        var theme = AudioClipManager.LevelTheme(lvlNumber);
        if (source is null || theme is not { } cue) return;
        var sounds = audioObj?.GetComponentInChildren<AudioClipManager>(includeInactive: true)?.Sounds ?? [];
        // The cue's enum value is its index in the clip array. An index past the end gives no
        // clip, and SetUpSound then starts no ambience.
        int index = (int)cue;
        source.Clip = index < sounds.Length ? sounds[index] : null;
        // Themes other than these two keep the template's volume.
        if (cue == InGameSounds.ForestTheme) source.Volume = 0.2f;
        else if (cue == InGameSounds.SeaTheme) source.Volume = 1f;
    }

    protected override void BeforeFirstFrame()
    {
        var world = World.Current;
        world.Render.Fog = false;
        paused = true;
        singleton = this;
        HitResolution.PrepareBursts(SceneObject.Parent ?? SceneObject);

        var header = Header.obj.IsAlive() ? Header.obj : null;
        if (header is not null) header.arrowcount.Write($"{Targets.ArrowCount}");
        _levelscored = 0;
        Achievements.LevelStarted();

        // Par and the shot count of the new level are one write (even for a level with both goals).
        using var saved = world.Preferences.BeginBatch();
        var goals = Targets.HitObjects ?? [];
        var arrowsLine = Texts.ArrowsOwned(Targets.ArrowCount);
        if (goals.Length > 0)
        {
            _hittargets.AddRange(goals);
            world.Preferences.SetInt(SavedState.Par, goals.Length);
            world.Preferences.SetInt(SavedState.ArrowsShot, 0);
            LevelTargetDisplay.SetLines(arrowsLine, Texts.HitGoals(goals.Length));
            if (header is not null)
            {
                header.ShowTargets();
                header.HideScore();
                WriteTargetProgress(header.targettext);
            }
        }
        if (Targets.TargetReachScore >= 1)
        {
            LevelTargetDisplay.SetLines(arrowsLine, Texts.ReachScore(Targets.TargetReachScore));
            world.Preferences.SetInt(SavedState.Par, Targets.TargetReachScore / 100);
            world.Preferences.SetInt(SavedState.ArrowsShot, 0);
            if (header is not null)
            {
                header.ShowScore();
                header.HideTargets();
                WriteScoreProgress(header.scoretext);
            }
        }
        else
        {
            header?.HideScore();
        }

        if (lvlNumber == 1 && HelpPopUp.instance.IsAlive())
        {
            HelpPopUp.instance!.Open();
        }
        else if (UIManager.obj.IsAlive())
        {
            // Without its help card level 1 still needs the briefing, or nothing would ever unpause it.
            if (lvlNumber == 1) world.Log.Error("level 1 has no help card; opening the briefing instead");
            UIManager.obj!.ShowTarget();
        }

        AudioClipManager.Instance?.Play(InGameSounds.BG, 1f);
        if (AdController.instance.IsAlive()) AdController.instance!.RequestAds(AdController.pageType.InGame);
        totalscore = world.Preferences.GetInt(SavedState.TotalScore, 0);
    }

    /// <summary>Closes one shot: counts the arrow, crosses off the struck goal and decides the level.</summary>
    public void DecremetArrow(Vector3 hitpoint, SceneObject? hitedobj)
    {
        var world = World.Current;
        var header = Header.obj.IsAlive() ? Header.obj : null;

        if (Targets.ArrowCount > 0 && singleton is not null && singleton.isPlayArrow)
        {
            Targets.ArrowCount--;
            header?.ScopeShotCounted();
            // The shot's arrow and what it adds to the achievements reach the disk in one write; a practice
            // arrow is no level's and writes nothing.
            if (!PracticeRange.InPlay)
            {
                using var batch = world.Preferences.BeginBatch();
                world.Preferences.SetInt(SavedState.ArrowsShot, SavedState.GetArrowsShot() + 1);
                Achievements.ShotCounted(hitedobj.IsAlive() && hitedobj!.Tag == TargetTag, selectedCharacter);
            }
        }

        if (header is not null)
        {
            header.arrowcount.Write($"{Targets.ArrowCount}");
            if (Targets.ArrowCount < 3)
            {
                var pulse = header.arrowcount.GetComponent<scaleAnim>();
                if (pulse is not null) pulse.Enabled = true;
            }
            else
            {
                Tween.ScaleFrom(header.arrowcount.SceneObject, new Vector3(2f, 2f, 1f), Axes.XY,
                    new TweenOptions { Duration = 0.3f, Local = true, Ease = Ease.EaseOutBack });
            }
        }

        // Judged before the goal list changes, as the shot stood at contact.
        bool scoreReached = Targets.TargetReachScore >= 1 && _levelscored >= Targets.TargetReachScore;

        for (int i = 0; i < _hittargets.Count; i++)
        {
            var entry = _hittargets[i];
            if (hitedobj is null || hitedobj.Tag != TargetTag || hitedobj.Parent is null) continue;
            if (entry is null || hitedobj.Parent.InstanceId != entry.InstanceId) continue;
            _hittargets.RemoveAt(i);
            if (hitedobj.IsAlive()) HitResolution.GoalReaction(hitedobj);
            if (header is not null) WriteTargetProgress(header.targettext);
        }

        int goals = Targets.HitObjects?.Length ?? 0;
        bool won = goals > 0 ? _hittargets.Count == 0 || scoreReached : scoreReached;
        if (won)
        {
            world.Log.Info($"remainingArrows={Targets.ArrowCount}");
            if (UIManager.obj.IsAlive()) UIManager.obj!.ShowComplete();
        }
        else if (Targets.ArrowCount <= 0)
        {
            OutOfArrows();
        }
    }

    /// <summary>The continue offer when a rewarded video is ready, otherwise the failure screen.</summary>
    internal static void OutOfArrows()
    {
        // If the offer cannot be made, the failure screen follows; with no live screen controller
        // either, nothing opens.
        if (ClickObject.AD.IsAlive() && ClickObject.AD!.IsVideoReady && SaveMe.mee.IsAlive()) SaveMe.mee!.Open();
        else if (UIManager.obj.IsAlive()) UIManager.obj!.ShowFail();
    }

    /// <summary>Adds a shot's score; the goal is only judged when the shot closes.</summary>
    public void GetHittedScore(int no)
    {
        _levelscored += no;
        if (Header.obj.IsAlive()) WriteScoreProgress(Header.obj!.scoretext);
    }

    public int GetScore() => _levelscored;

    public void SwitchFollowCamera(SceneObject tar)
    {
        // Raised before the camera check, so DecremetArrow counts the shot even when a camera is
        // missing.
        isPlayArrow = true;
        if (aimingcam is null || maincamera is null)
        {
            World.Current.Log.Error($"GameManager on '{SceneObject.PathName}' lacks its aiming or follow camera");
            return;
        }
        aimingcam.Transform.Position = maincamera.Transform.Position;
        // The aiming camera goes off before the follow camera comes on, so the two are not active
        // together. StartAiming then sets the follow camera beside the arrow and turns the chase
        // on.
        maincamera.SetActive(false);
        aimingcam.SceneObject.SetActive(true);
        aimingcam.StartAiming(tar);
    }

    public void SwitchNormalCamera()
    {
        // Swaps only the active objects; the chase flag is left to StopAim.
        maincamera?.SetActive(true);
        aimingcam?.SceneObject.SetActive(false);
        if (UIManager.obj.IsAlive()) UIManager.obj!.ClearScoreField();
    }

    public void StopAim()
    {
        // Ends the chase but not the look: ArrowAimer keeps turning toward the arrow for as long
        // as it is alive.
        if (aimingcam is not null) aimingcam.isstarted = false;
    }

    public void showNormalAd() { }

    public void showRewardAd() { }

    // Written in place: the counters change with every shot.
    private void WriteTargetProgress(Text label)
    {
        int goals = Targets.HitObjects?.Length ?? 0;
        label.Write($"{goals - _hittargets.Count}/{goals}");
    }

    private void WriteScoreProgress(Text label) => label.Write($"{_levelscored}/{Targets.TargetReachScore}");

}
