/*
 * Brings in the board, picture and buttons of a lost level when the screen is enabled, and handles
 * the clicks that leave it. OnEnabled starts all the tweens at once, staggered only by their
 * delays, and schedules EnableCharacter, which has the shared CharacterUI figure act out the
 * failure. Each click handler ends by loading a scene: the current one for another try, or the
 * menu.
 */
using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The failure screen: its own entrance, then retry or back to the menu.</summary>
public class Fail : Behaviour
{
    public SceneObject board = null!;
    public SceneObject img = null!;
    public SceneObject retryBtn = null!;
    public SceneObject homeBtn = null!;

    protected override void OnEnabled()
    {
        BGSoundManager.Instance?.StopPlaying();
        Cue.Play(InGameSounds.Fail);

        Tween.MoveFrom(board, new Vector3(0f, AnimatedPanel.BoardTravel, 0f), Axes.Y,
            new TweenOptions { Duration = 0.5f, Ease = Ease.Spring, Local = true });
        Tween.ScaleFrom(img, Vector3.Zero, Axes.XY, new TweenOptions { Duration = 0.5f, Delay = 0.4f, Ease = Ease.Spring });
        // The buttons rise from below in turn: this one lands at 0.9 s (0.4 delay + 0.5 duration),
        // the home button at 1.1 s.
        Tween.MoveFrom(retryBtn, new Vector3(0f, -AnimatedPanel.BoardTravel, 0f), Axes.Y,
            new TweenOptions { Duration = 0.5f, Delay = 0.4f, Ease = Ease.Spring, Local = true });
        Tween.MoveFrom(homeBtn, new Vector3(0f, -AnimatedPanel.BoardTravel, 0f), Axes.Y,
            new TweenOptions { Duration = 0.5f, Delay = 0.6f, Ease = Ease.Spring, Local = true });

        CharacterUI.pagetype = "fail";
        World.Current.Log.Info($"Fail selectedChar={GameManager.selectedCharacter}");
        ClickObject.AD?.OnIntersClick();
        CallLater(nameof(EnableCharacter), 0.7f);
    }

    public void EnableCharacter()
    {
        // The field is static and the complete screen writes it too, so it is set again right
        // before DelayPlayAnim reads it to choose the trigger.
        CharacterUI.pagetype = "fail";
        // The figure takes its "fail" pose, as the complete screen's figure takes its "win".
        CharacterUI.instance?.DelayPlayAnim();
    }

    public void OnTryAgainClick()
    {
        Cue.Play(InGameSounds.Button);
        World.Current.Scenes.Load(World.Current.Scenes.CurrentName);
    }

    public void OnHomeClick()
    {
        Cue.Play(InGameSounds.Button);
        World.Current.Scenes.Load("Menu");
    }

    public void closeClick()
    {
        World.Current.Log.Info("Close Click");
        Cue.Play(InGameSounds.Button);
        World.Current.Scenes.Load("Menu");
    }
}
