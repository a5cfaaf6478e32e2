/*
 * Records a won level and plays its reveal as a chain of timed steps. OnEnabled resets the
 * widening state, starts the entrance tweens and settles score, medal, coins and unlocking, so the
 * saved result does not wait for the animation. SettleResult schedules showMedal for 1 s,
 * showMedal schedules Move for a second after that, and Move sets modalmove, which lets EveryFrame
 * wait half a second and then widen the board. The medal grade in modallvl links the two halves:
 * settling computes it and showMedal picks the medal by it. The click handlers then load the next
 * scene.
 */
using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The level-complete screen: settles the result the moment it opens, then reveals it over about three seconds
/// (board and buttons in, medal, decorations out, board widens, last buttons).
/// </summary>
public class LevelComplete : Behaviour
{
    public SceneObject comp1 = null!;
    public SceneObject comp2 = null!;
    public SceneObject comp3 = null!;
    public SceneObject comp4 = null!;
    public SceneObject comp5 = null!;
    public SceneObject board = null!;
    public SceneObject mbtn = null!;
    public SceneObject lbtn = null!;
    public SceneObject rbtn = null!;
    public SceneObject lightmove = null!;
    public Text levelscore = null!;
    public Text bestscore = null!;
    public Text totalscore = null!;
    public Text lvlCoins = null!;
    public SceneObject sh1 = null!;
    public SceneObject sh2 = null!;
    public SceneObject sh3 = null!;
    public SceneObject t1 = null!;
    public SceneObject t2 = null!;
    public SceneObject t3 = null!;
    public SceneObject t4 = null!;
    /// <summary>
    /// True only from Move until the board reaches full width; movetime counts seconds during that
    /// span and stays at 0 outside it.
    /// </summary>
    private bool modalmove;
    private float movetime;
    /// <summary>
    /// Written by SettleResult and read a second later by showMedal. Lower is better: 1 is gold, 2
    /// silver, 3 bronze.
    /// </summary>
    private int modallvl;

    // (duration, delay) of each decoration; they finish 0.1 s apart. Made with the screen: a static one would be made
    // on its first use, in the frame the level is won.
    private readonly (float Duration, float Delay)[] _compTiming = [(0.8f, 0f), (0.7f, 0.2f), (0.6f, 0.4f), (0.5f, 0.6f), (0.4f, 0.8f)];

    /// <summary>Medal grade of this completion, 1 to 3.</summary>
    public int Grade => modallvl;

    protected override void OnEnabled()
    {
        // A screen enabled again must not inherit a half-finished widening, or the board would
        // start to open before its medal is shown.
        modalmove = false;
        movetime = 0f;
        StartReveal();
        SettleResult();
    }

    private SceneObject[] Comps => _comps ??= [comp1, comp2, comp3, comp4, comp5];
    /// <summary>
    /// Both arrays copy the object references on first use, so assigning another object to comp1 or
    /// t1 afterwards does not reach the tweens.
    /// </summary>
    private SceneObject[]? _comps, _pops;

    // Made and put into words with the screen, not in the frame it opens: one per medal that can be a new record.
    private readonly LocalText[] _newRecords = [Texts.NewRecord(Texts.Gold), Texts.NewRecord(Texts.Silver), Texts.NewRecord(Texts.Bronze)];

    protected override void MakeReady()
    {
        // Reading the property is what fills _comps; the value itself is not needed here.
        _ = Comps;
        _pops = [t1, t2, t3, t4];
        foreach (var text in _newRecords) World.Current.Localisation.Resolve(text);
    }

    private void StartReveal()
    {
        var log = World.Current.Log;
        Header.StopArrowPulse();
        BGSoundManager.Instance?.StopPlaying();
        Cue.Play(InGameSounds.Win);

        Tween.MoveFrom(board, new Vector3(0f, AnimatedPanel.BoardTravel, 0f), Axes.Y,
            new TweenOptions { Duration = 0.5f, Ease = Ease.Spring, Local = true });
        Tween.MoveFrom(lbtn, new Vector3(0f, -1200f, 0f), Axes.Y,
            new TweenOptions { Duration = 0.5f, Delay = 0.7f, Ease = Ease.Spring, Local = true });
        Tween.MoveFrom(rbtn, new Vector3(0f, -1200f, 0f), Axes.Y,
            new TweenOptions { Duration = 0.5f, Delay = 0.9f, Ease = Ease.Spring, Local = true });

        var comps = Comps;
        for (int i = 0; i < comps.Length; i++)
        {
            // ScaleFrom ends at the scale the object has when it is called, and Move leaves the
            // decorations at zero, so full size is restored first.
            comps[i].Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(comps[i], Vector3.Zero, Axes.XY,
                new TweenOptions { Duration = _compTiming[i].Duration, Delay = _compTiming[i].Delay, Ease = Ease.Spring });
        }

        log.Info($"remaining arrows={ArrowsLeft}");

        // All three medals must start hidden: Move later finds the won one by asking which is
        // active.
        sh1.SetActive(false);
        sh2.SetActive(false);
        sh3.SetActive(false);
        lightmove.SetActive(false);
        mbtn.SetActive(false);

        // Zero width keeps the board collapsed while it drops in; the tween above drives only its
        // Y position, and EveryFrame adds the width later.
        board.Transform.LocalScale = new Vector3(0f, 1f, 1f);

        var pops = _pops ??= [t1, t2, t3, t4];
        // The four start at 0.7, 0.8, 0.9 and 1.0 s, so the last is full size at 1.5 s.
        for (int i = 0; i < pops.Length; i++)
            Tween.ScaleFrom(pops[i], Vector3.Zero, Axes.XY, new TweenOptions { Duration = 0.5f, Delay = 0.7f + 0.1f * i });

        CharacterUI.pagetype = "complete";
        log.Info($"Complete selectedChar={GameManager.selectedCharacter}");
        CallLater(nameof(EnableCharacter), 0.7f);
    }

    private void SettleResult()
    {
        var prefs = World.Current.Preferences;
        int level = GameManager.lvlNumber;

        modallvl = SharedPlay.Grade(SavedState.GetArrowsShot(), SavedState.GetPar());

        // Takes the score from singleton, then from mee, and counts 0 when the scene has neither.
        int won = GameManager.singleton?.GetScore() ?? GameManager.mee?.GetScore() ?? 0;
        levelscore.Write($"{won}");

        if (SharedPlay.Active)
        {
            // A player's level pays nothing and opens nothing: only its own medal and best score are kept.
            int sharedBest = SharedPlay.SettleWin(prefs, modallvl, won);
            bestscore.Local = MedalRules.MedalName(sharedBest);
            totalscore.Write($"{GameManager.totalscore}");
            lvlCoins.Value = "0";
            CallLater(nameof(showMedal), 1f);
            return;
        }

        // The win reaches the disk whole or not at all: a crash must never leave coins paid and the next level shut.
        using var batch = prefs.BeginBatch();
        // What is kept under this key is a medal grade, not points. The stored grade is read
        // before the write, so that best differing from stored means a new record; a first gold
        // gives best 1 and picks entry 0 of _newRecords.
        string key = SavedState.BestScoreKey(level);
        int stored = SavedState.GetBestScore(level);
        int best = MedalRules.BestGrade(stored, modallvl);
        prefs.SetInt(key, best);
        bestscore.Local = best != stored ? _newRecords[Math.Clamp(best, 1, 3) - 1] : MedalRules.MedalName(best);

        // Added as long and capped, since an int sum could wrap to a negative total: 2147483600 +
        // 100 is kept as 2147483647.
        GameManager.totalscore = (int)Math.Min((long)GameManager.totalscore + won, int.MaxValue);
        prefs.SetInt(SavedState.TotalScore, GameManager.totalscore);
        totalscore.Write($"{GameManager.totalscore}");

        int coins = MedalRules.Coins(ArrowsLeft, level);
        World.Current.Log.Info($"lvl coins={coins}");
        lvlCoins.Write($"{coins}");
        // The batch stays open until the method returns, so the coins, the total and the unlocking
        // belong to the same write; keep new result writes below BeginBatch.
        storeManager.AddCoins(coins);

        int unlocked = SavedState.GetLevelsUnlocked();
        // Only a win on the newest open level moves the limit. Replaying level 3 with 7 unlocked
        // leaves 7 in place.
        if (level == unlocked) prefs.SetInt(SavedState.LevelsUnlocked, MedalRules.Unlocked(level, unlocked));
        Achievements.LevelWon(level, won, SavedState.GetArrowsShot(), coins);

        CallLater(nameof(showMedal), 1f);
    }

    /// <summary>
    /// Counts as 0 when there is no GameManager, which then also goes into the coin calculation.
    /// </summary>
    private static int ArrowsLeft => GameManager.mee?.Targets.ArrowCount ?? 0;

    public void showMedal()
    {
        PopIn(lightmove);
        var (medal, cue) = modallvl switch
        {
            1 => (sh1, InGameSounds.Star1),
            2 => (sh2, InGameSounds.Star2),
            _ => (sh3, InGameSounds.Star3),
        };
        Cue.Play(cue);
        PopIn(medal);
        CallLater(nameof(Move), 1f);
    }

    private static void PopIn(SceneObject target)
    {
        target.SetActive(true);
        // Full size is set before the tween because it is the end value; the object then grows to
        // it from zero.
        target.Transform.LocalScale = Vector3.One;
        Tween.ScaleFrom(target, Vector3.Zero, Axes.XY, new TweenOptions { Duration = 0.4f, Ease = Ease.EaseOutBack });
    }

    public void Move()
    {
        var comps = Comps;
        for (int i = 0; i < comps.Length; i++)
        {
            // The reverse of the entrance: the end value is zero and the tween starts from one, so
            // the decorations shrink away, the last of them gone after 1.2 s.
            comps[i].Transform.LocalScale = Vector3.Zero;
            Tween.ScaleFrom(comps[i], Vector3.One, Axes.XY,
                new TweenOptions { Duration = _compTiming[i].Duration, Delay = _compTiming[i].Delay, Ease = Ease.Spring });
        }

        var medal = sh1.ActiveSelf ? sh1 : sh2.ActiveSelf ? sh2 : sh3;
        // The position set here is where the slide ends. Only X is animated, from 0 to -100, so
        // the height of 22 applies at once.
        medal.Transform.LocalPosition = new Vector3(-100f, 22f, 0f);
        Tween.MoveFrom(medal, Vector3.Zero, Axes.X, new TweenOptions { Duration = 0.5f, Ease = Ease.EaseOutBack, Local = true });

        modalmove = true;
    }

    protected override void EveryFrame()
    {
        float dt = World.Current.Clock.FrameTime;
        if (modalmove) movetime += dt;
        // Until Move has run, movetime stays at 0 and every frame stops here; afterwards this
        // gives the half-second pause before the board opens.
        if (movetime < 0.5f) return;

        var scale = board.Transform.LocalScale;
        // Grows by 2 per second whatever the frame rate, so full width takes about half a second:
        // at 60 frames per second, some 30 steps of 0.033.
        board.Transform.LocalScale = new Vector3(scale.X + 2f * dt, 1f, 1f);
        if (board.Transform.LocalScale.X < 1f) return;

        // The last step can overshoot 1, so the scale is snapped to exactly one.
        board.Transform.LocalScale = Vector3.One;
        mbtn.SetActive(true);
        // Dropping below the 0.5 s threshold makes the completion steps run once per reveal;
        // otherwise they would repeat on each later frame.
        movetime = 0f;
        modalmove = false;
        ClickObject.AD?.OnIntersClick();
        NativeAdSwap.Opening();
    }

    public void EnableCharacter()
    {
        World.Current.Log.Info("EnableCharacter");
        CharacterUI.pagetype = "complete";
        CharacterUI.instance?.DelayPlayAnim();
    }

    public void OnNextClick()
    {
        Cue.Play(InGameSounds.Button);
        if (SharedPlay.Active)
        {
            // A shared level has no successor, so the player goes back to its return scene and
            // lvlNumber is left alone.
            World.Current.Scenes.Load(SharedPlay.ReturnScene);
            NativeAdSwap.Closing();
            return;
        }
        World.Current.Log.Info($"lvlNumber={GameManager.lvlNumber}");
        // The number must advance before SceneFor uses it, and sceneName must be set before the
        // loading scene is requested.
        GameManager.lvlNumber = MedalRules.NextLevel(GameManager.lvlNumber);
        loading.sceneName = MedalRules.SceneFor(GameManager.lvlNumber);
        World.Current.Scenes.Load("loading");
        NativeAdSwap.Closing();
    }

    public void OnReplayClick()
    {
        Cue.Play(InGameSounds.Button);
        World.Current.Scenes.Load(World.Current.Scenes.CurrentName);
        NativeAdSwap.Closing();
    }

    public void OnHomeClick()
    {
        Cue.Play(InGameSounds.Button);
        World.Current.Scenes.Load("Menu");
        NativeAdSwap.Closing();
    }

    public void OnCloseClick()
    {
        Cue.Play(InGameSounds.Button);
        World.Current.Scenes.Load("LevelSelection");
    }

    public void shareClick() { }
}
