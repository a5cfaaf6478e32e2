using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Switchboard of the screens over a level: briefing, pause, complete, failure, the score pop-up,
/// the sound toggle and the back key. The menu scene keeps one too, for its menu / settings switch.
/// </summary>
public class UIManager : Behaviour
{
    public SceneObject Menu = null!;
    public SceneObject header = null!;
    public SceneObject Fail = null!;
    public SceneObject Complete = null!;
    public SceneObject Pause = null!;
    public SceneObject Settings = null!;
    public SceneObject TargetBoard = null!;
    public SceneObject Exit = null!;
    public static UIManager? obj;
    public Text DisplayScore = null!;
    public Image audImage = null!;
    public SceneObject PotBlastObj = null!;
    public SceneObject PumpkinBlastObj = null!;
    public SceneObject GrapeBlastObj = null!;
    public SceneObject AppleBlastObj = null!;
    public SceneObject totalBlastObj = null!;
    public Text lvlNumber = null!;
    public Text point = null!;
    public Text score = null!;
    public Text failtext = null!;
    public Text GoldText = null!;
    public Material[] charMaterial = [];
    public static bool isPopupOpend;

    /// <summary>Where the score pop-up settles, in canvas units.</summary>
    public static readonly Vector3 ScorePopUpPosition = new(7f, 173f, 0f);

    /// <summary>The pause panel is up: game time stands still, flying arrows included.</summary>
    public static bool PauseHolds => obj.IsAlive() && obj!.Pause is { ActiveSelf: true };

    /// <summary>The level is over: the level-complete or the failure screen is up.</summary>
    public static bool LevelOver => obj.IsAlive() && (obj!.Complete is { ActiveSelf: true } || obj.Fail is { ActiveSelf: true });

    protected override void SetUp() => obj = this;

    // The pause panel's level line, made and resolved with the level rather than on its first pause.
    private LocalText? _pauseLevel;
    private int _pauseLevelNumber = -1;

    protected override void BeforeFirstFrame() => PauseLevelLine();

    private LocalText PauseLevelLine()
    {
        if (_pauseLevel is null || _pauseLevelNumber != GameManager.lvlNumber)
        {
            _pauseLevelNumber = GameManager.lvlNumber;
            _pauseLevel = Texts.PauseLevel(_pauseLevelNumber);
            _ = _pauseLevel.ToString();
        }
        return _pauseLevel;
    }

    protected override void EveryFrame()
    {
        var input = World.Current.Input;
        // A play-test goes back to its editor from any moment of the level, whatever is on screen.
        if (SharedPlay.PlayTesting && header is not null && input.TakePress(GameAction.StepBack))
        {
            World.Current.Scenes.Load(SharedPlay.ReturnScene);
            return;
        }
        var panels = PanelStack.Of(World.Current);
        if (header is null) panels.Dispatch(input, _menuStepBack ??= MenuStepBack, MenuPrimary());
        else
        {
            panels.Dispatch(input, _pauseStepBack ??= PressPauseButton);
            // The pad's Start and a window left behind both pause as the pause button does.
            if (input.TakePress(GameAction.Pause) || input.FocusLost) PressPauseButton();
        }

        // The menu's back key belongs to the exit pop-up; only a level (it has a HUD) quits from here.
        if (header is null || !input.TakePress(GameAction.Back)) return;
        var bridge = MarReceive.GetInstance();
        if (bridge.isSupportExit()) bridge.Exit();
        else World.Current.App.Quit();
    }

    // ---- desktop keys ----

    private Button? _menuPlay;
    // Made once: a method group handed on every frame would allocate each time.
    private Action? _menuStepBack, _pauseStepBack;

    /// <summary>A step back on the main menu asks before leaving, as the phone's back key does there.</summary>
    private void MenuStepBack()
    {
        if (Menu is null || !Menu.ActiveInHierarchy) return;
        if (ExitPopUp.instance.IsAlive()) ExitPopUp.instance!.Open();
    }

    private Button? MenuPrimary()
    {
        if (Menu is null) return null;
        _menuPlay ??= Menu.GetComponent<Menu>()?.play?.GetComponent<Button>();
        return _menuPlay;
    }

    /// <summary>Pauses through the HUD's own button, so every rule about when a pause is allowed holds for keys too.</summary>
    private void PressPauseButton()
    {
        if (GameManager.paused || Pause is null || Pause.ActiveSelf) return;
        var button = header.GetComponent<Header>()?.pause?.GetComponent<Button>();
        StepBackTarget.Press(button);
    }

    // ---- called from code ----

    public void ShowScore(int score)
    {
        if (DisplayScore is null) return;
        var label = DisplayScore.SceneObject;
        label.SetActive(true);
        if (score != 0)
        {
            Cue.Play(score >= 90 ? InGameSounds.CenterShot : InGameSounds.scoreGain);
            DisplayScore.Write($"+{score}");
        }
        else if (GameManager.singleton is { isPlayArrow: true })
        {
            Cue.Play(InGameSounds.Miss);
            DisplayScore.Local = Texts.Miss;
        }
        label.Transform.LocalPosition = ScorePopUpPosition;
        Tween.MoveFrom(label, new Vector3(0f, World.Current.Screen.Height + 100f, 0f), Axes.Y,
            new TweenOptions { Duration = 0.25f, Ease = Ease.EaseOutElastic });
    }

    public void ClearScoreField() => DisplayScore?.SceneObject.SetActive(false);

    public void ShowTarget() => TargetBoard?.SetActive(true);

    public void ShowComplete()
    {
        GameManager.paused = true;
        Complete?.SetActive(true);
        Fail?.SetActive(false);
        Pause?.SetActive(false);
    }

    public void ShowFail()
    {
        GameManager.paused = true;
        // The progress at the moment of the loss, as the pause panel would show it.
        if (failtext is not null) WriteHudProgress(failtext);
        // Lost with no video ready, the offer never opened to stop it.
        Header.StopArrowPulse();
        Fail?.SetActive(true);
        Pause?.SetActive(false);
    }

    public void ShowSettings()
    {
        Settings?.SetActive(true);
        Menu?.SetActive(false);
    }

    // ---- bound to buttons ----

    public void OnPauseClick()
    {
        BGSoundManager.Instance?.StopPlaying();
        Cue.Play(InGameSounds.Button);
        RefreshSoundMark();
        LevelTargetDisplay.SetText(point, LevelTargetDisplay.goalLine, LevelTargetDisplay.dtext2);
        if (score is not null) WriteHudProgress(score);
        if (lvlNumber is not null && SharedPlay.Active) lvlNumber.Value = SharedPlay.Title;
        else if (lvlNumber is not null) lvlNumber.Local = PauseLevelLine();
        Pause?.SetActive(true);
        World.Current.Clock.Scale = 0f;
        GameManager.paused = true;
        ClickObject.AD?.OnIntersClick();
    }

    public void OnpauseExit()
    {
        World.Current.Clock.Scale = 1f;
        BGSoundManager.Instance?.ResumeSound();
        Cue.Play(InGameSounds.Button);
        Pause?.SetActive(false);
        GameManager.paused = false;
    }

    public void OnPausefrmHome()
    {
        World.Current.Clock.Scale = 1f;
        Cue.Play(InGameSounds.Button);
        Pause?.SetActive(false);
        GameManager.paused = false;
        World.Current.Scenes.Load("Menu");
    }

    public void retryClick()
    {
        World.Current.Clock.Scale = 1f;
        Cue.Play(InGameSounds.Button);
        World.Current.Scenes.Load(World.Current.Scenes.CurrentName);
    }

    public void OnpauseMGClick() => Cue.Play(InGameSounds.Button);

    public void OnAudioClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        var audio = World.Current.Audio;
        audio.ListenerVolume = audio.ListenerVolume != 0f ? 0f : 1f;
        RefreshSoundMark();
    }

    public void HideTarget() => TargetBoard?.SetActive(false);

    public void ShowMenu()
    {
        Settings?.SetActive(false);
        Menu?.SetActive(true);
    }

    public void ShowExit() => Exit?.SetActive(true);

    public void HideExit() => Exit?.SetActive(false);

    public void OnExitYes() => World.Current.App.Quit();

    // ---- helpers ----

    /// <summary>The mark shows while sound is on.</summary>
    private void RefreshSoundMark() => audImage?.SceneObject.SetActive(World.Current.Audio.ListenerVolume != 0f);

    /// <summary>The HUD's goal progress: struck targets while that field shows, else the score.</summary>
    private void WriteHudProgress(Text into)
    {
        var hud = header?.GetComponent<Header>() ?? Header.obj;
        bool targetsShown = header?.FindChild("Targets") is { ActiveSelf: true };
        var label = hud is null ? null : targetsShown ? hud.targettext : hud.scoretext;
        into.Write($"{(label is null ? default : label.Shown)}");
    }
}
