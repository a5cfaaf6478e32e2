/*
 * Runs the main menu from two repeating camera loops and a handful of button handlers. Enabling
 * the panel picks which buttons the store channel shows; the first frame then starts the entry
 * tweens, the music and both loops. Each loop is a pair of methods that schedule each other by
 * name through CallLater, one pair turning the camera and the other sliding it. The click handlers
 * play the button sound, then load a scene or open a panel.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The main menu panel: its entry animation, the camera's slow sweep, the music and the play button.</summary>
public class Menu : Behaviour
{
    public SceneObject title = null!;
    public SceneObject play = null!;
    public SceneObject maincam = null!;
    public SceneObject YinSi = null!;
    public SceneObject LianXi = null!;
    public SceneObject achBtn = null!;
    public SceneObject lbBtn = null!;
    public SceneObject mgBtn = null!;
    private float timeValue = 20f;
    private float timeValue2 = 6f;

    // Tweens copy their settings when they start, so the endless loops reuse one set each.
    private TweenOptions _swing = new() { Ease = Ease.Linear, Local = true };
    private TweenOptions _slide = new() { Ease = Ease.Linear, Local = true };

    /// <summary>
    /// Works from the channel name: YinSi needs Oppo, mgBtn needs Oppo and a more-games list, and
    /// LianXi shows on every channel but XiaoMi.
    /// </summary>
    protected override void OnEnabled()
    {
        ClickObject.AD?.GetChannelName();
        var channel = ClickObject.ChannelName;
        bool oppo = channel == ClickObject.AndroidChannelName.Oppo;
        YinSi?.SetActive(oppo);
        mgBtn?.SetActive(oppo && AndroidPlayer.HasMoreGamesList);
        LianXi?.SetActive(channel != ClickObject.AndroidChannelName.XiaoMi);
    }

    protected override void BeforeFirstFrame()
    {
        // With this set, levelController keeps the chosen level number even when no layout
        // matches, instead of taking the first layout's.
        GameManager.isCameFromStarting = true;
        var spring = new TweenOptions { Duration = 1.5f, Delay = 0.5f, Ease = Ease.Spring };
        if (play is not null) Tween.ScaleFrom(play, Vector3.Zero, Axes.XY, spring);
        DropIn(achBtn, 0.5f);
        DropIn(lbBtn, 0.6f);
        DropIn(mgBtn, 0.5f);
        if (title is not null) Tween.ScaleFrom(title, Vector3.Zero, Axes.XY, new TweenOptions { Duration = 1.5f, Ease = Ease.Spring });
        rotate2();
        Move1();
        AudioClipManager.Instance?.Play(MenuSounds.BG);
        CallLater(nameof(authenticateGooglePlayService), 1.5f);
    }

    /// <summary>
    /// Starts the button 1000 up on Y and lets it fall to its place; with delay 0.6 it lands at 1.0
    /// s.
    /// </summary>
    private static void DropIn(SceneObject? button, float delay)
    {
        if (button is null) return;
        Tween.MoveFrom(button, new Vector3(0f, 1000f, 0f), Axes.Y,
            new TweenOptions { Duration = 0.4f, Delay = delay, Ease = Ease.EaseOutBack });
    }

    public void rotate1() => Swing(90f, nameof(rotate2));

    public void rotate2() => Swing(75f, nameof(rotate1));

    public void Move1() => Slide(0f, nameof(Move2));

    public void Move2() => Slide(-4f, nameof(Move1));

    /// <summary>
    /// Turns to the given yaw over 20 s and then calls the other half, so 75 to 90 and back takes
    /// 40 s.
    /// </summary>
    private void Swing(float yDegrees, string next)
    {
        if (maincam is not null)
        {
            _swing.Duration = timeValue;
            Tween.RotateTo(maincam, new Vector3(0f, yDegrees, 0f), Axes.Y, _swing);
        }
        // Scheduled outside the null check, so the loop keeps alternating without a camera.
        CallLater(next, timeValue);
    }

    /// <summary>
    /// The same hand-over on X between 0 and -4, 6 s each way; Axes.X leaves the camera's Y and Z
    /// alone.
    /// </summary>
    private void Slide(float x, string next)
    {
        if (maincam is not null)
        {
            _slide.Duration = timeValue2;
            Tween.MoveTo(maincam, new Vector3(x, 0f, 0f), Axes.X, _slide);
        }
        CallLater(next, timeValue2);
    }

    public void OnPlayClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        World.Current.Scenes.Load("LevelSelection");
    }

    public void OnSettingsClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        UIManager.obj?.ShowSettings();
    }

    // On the desktop the game is its own game-services client: the two buttons open our own panels.
    public void achBtnClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        AchievementsPanel.mee?.Open();
    }

    public void lbBtnClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        BestScoresPanel.mee?.Open();
    }

    public void mgBtnClick() { }

    public void authenticateGooglePlayService() { }
}
