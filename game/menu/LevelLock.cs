using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The padlock over a level the map keeps locked: shown while the level's icon is hidden, and shaken, with the
/// refusing blip, when the player presses it.
/// </summary>
public class LevelLock : Behaviour
{
    public int level;
    public SceneObject icon = null!;
    public SceneObject padlock = null!;

    private Vector3 _restScale = Vector3.One;
    private Quaternion _restRotation = Quaternion.Identity;

    protected override void SetUp()
    {
        if (padlock is null) return;
        _restScale = padlock.Transform.LocalScale;
        _restRotation = padlock.Transform.LocalRotation;
    }

    protected override void EveryFrame()
    {
        // The map decides before the first frame and never again; one look after that is enough.
        if (icon is not null && padlock is not null) padlock.SetActive(!icon.ActiveSelf);
        Enabled = false;
    }

    public void Refuse()
    {
        AudioClipManager.Instance?.Play(MenuSounds.RestBtn);
        if (padlock is null) return;
        padlock.SetActive(true);
        Tween.Stop(padlock);
        padlock.Transform.LocalScale = _restScale;
        padlock.Transform.LocalRotation = _restRotation;
        Tween.ScaleFrom(padlock, _restScale * 1.35f, Axes.All, new TweenOptions { Duration = 0.35f, Local = true, Ease = Ease.EaseOutBack });
        Tween.PunchRotation(padlock, new Vector3(25f, 0f, 0f), new TweenOptions { Duration = 0.5f, Local = true, Ease = Ease.Linear });
    }
}
