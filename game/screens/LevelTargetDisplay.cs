using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The briefing board before the first shot: allowance, goal, medal conditions and the medal already won.</summary>
public class LevelTargetDisplay : Behaviour
{
    public static LevelTargetDisplay? obj;
    public Text targetdisplay1 = null!;
    public Text targetdisplay2 = null!;
    public Text lvlnumber = null!;
    public SceneObject board = null!;
    public SceneObject locked = null!;
    public SceneObject message = null!;
    public SceneObject modal = null!;
    public Picture?[] modalsprite = new Picture?[3];
    public static string dtext1 = "";
    public static string dtext2 = "";
    // The same two lines by key, so the labels that show them follow the language.
    internal static LocalText? arrowsLine, goalLine;
    public Text firstMedalTxt = null!;
    public Text secondMedalTxt = null!;
    public Text thirdMedalTxt = null!;
    // The goal line's icon, the one the HUD shows beside the same goal.
    public Image? goalIcon;
    public Picture? targetsGoalPicture, scoreGoalPicture;

    private long _openedOnFrame = -1;

    /// <summary>The par the medal conditions are counted from.</summary>
    public static int Par(int targetReachScore, int goalObjects) =>
        targetReachScore >= 100 ? targetReachScore / 100 : goalObjects;

    protected override void SetUp() => obj = this;

    protected override void OnEnabled()
    {
        // The touch that put the help card away must not also dismiss the briefing it opened.
        _openedOnFrame = World.Current.Clock.FrameCount;

        var targets = GameManager.mee?.Targets;
        int par = Par(targets?.TargetReachScore ?? 0, targets?.HitObjects?.Length ?? 0);
        var (gold, silver) = SharedPlay.Thresholds(par);
        SetText(firstMedalTxt, Texts.WithinArrows(gold));
        SetText(secondMedalTxt, Texts.WithinArrows(silver));
        SetText(thirdMedalTxt, Texts.AnyFinish);

        if (board is not null)
            Tween.MoveFrom(board, new Vector3(0f, AnimatedPanel.BoardTravel, 0f), Axes.Y,
                new TweenOptions { Duration = 0.5f, Delay = 0.5f, Ease = Ease.Spring, Local = true });

        SetText(targetdisplay1, arrowsLine, dtext1);
        SetText(targetdisplay2, goalLine, dtext2);
        if (goalIcon is not null) goalIcon.Picture = (targets?.TargetReachScore ?? 0) >= 1 ? scoreGoalPicture : targetsGoalPicture;
        // A shared level borrows a shipped level's number for its rules; the player knows it by its name and its own record.
        if (SharedPlay.Active && lvlnumber is not null) lvlnumber.Value = SharedPlay.Title;
        else SetText(lvlnumber, Texts.LevelTitle(GameManager.lvlNumber));

        int record = SharedPlay.Active ? SharedPlay.Medal(World.Current.Preferences, SharedPlay.Id!) : SavedState.GetBestScore(GameManager.lvlNumber);
        if (record >= 1)
        {
            locked?.SetActive(false);
            message?.SetActive(false);
            var image = modal?.GetComponent<Image>();
            if (image is not null) image.Picture = modalsprite[record switch { 1 => 0, 2 => 1, _ => 2 }];
        }

        NativeAdSwap.Opening();
    }

    protected override void EveryFrame()
    {
        if (World.Current.Input.PointerWentDown && World.Current.Clock.FrameCount != _openedOnFrame) HideBoard();
    }

    public void HideBoard()
    {
        if (board is not null)
            Tween.MoveTo(board, new Vector3(0f, AnimatedPanel.BoardTravel, 0f), Axes.Y,
                new TweenOptions { Duration = 0.5f, Ease = Ease.Linear, Local = true });
        CallLater(nameof(Disable), 0.5f);
        NativeAdSwap.Closing();
    }

    private void Disable()
    {
        SceneObject.SetActive(false);
        GameManager.paused = false;
    }

    /// <summary>Sets the allowance and goal lines of the level being started.</summary>
    public static void SetLines(LocalText arrows, LocalText goal)
    {
        arrowsLine = arrows;
        goalLine = goal;
        dtext1 = arrows.ToString();
        dtext2 = goal.ToString();
    }

    /// <summary>Shows the line by key while it still says what the plain line says (a caller may set the plain one alone).</summary>
    internal static void SetText(Text? label, LocalText? local, string plain)
    {
        if (label is null) return;
        if (local is not null && local.ToString() == plain) label.Local = local;
        else label.Value = plain;
    }

    private static void SetText(Text? label, LocalText value)
    {
        if (label is not null) label.Local = value;
    }
}
