using System.Numerics;
using Quillstorm.Content;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Level;

/// <summary>A shipped level in its real chapter scene, played through the pointer.</summary>
internal sealed class LevelPlay : IDisposable
{
    public LevelPlay(int level, Action<PreferencesStore>? saved = null, bool throughMenu = true, string? scene = null,
        Action<World>? beforeLoad = null)
    {
        RangeFixture.ResetStatics();
        if (throughMenu) Boot.ChooseLevel(level);
        else GameManager.lvlNumber = level;
        Runner = new HeadlessRunner(Boot.RegisterScenes);
        saved?.Invoke(Runner.World.Preferences);
        beforeLoad?.Invoke(Runner.World);
        Runner.Load(scene ?? LevelScenes.SceneFor(level)!);
        Runner.Step(2);
    }

    public HeadlessRunner Runner { get; }
    public GameManager Level => GameManager.singleton!;
    public Header Hud => Header.obj!;
    public UIManager Screens => UIManager.obj!;

    public IEnumerable<string> Errors => Runner.LogLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>Taps the help card and the briefing away.</summary>
    public LevelPlay PastBriefing()
    {
        for (int i = 0; i < 6 && GameManager.paused; i++)
        {
            Runner.Tap(Runner.ScreenCentre);
            Runner.StepSeconds(0.7f);
        }
        Assert.False(GameManager.paused, "the briefing did not go away");
        return this;
    }

    /// <summary>Draws fully from the screen centre, drags by <paramref name="aim"/> pixels and lets go.</summary>
    public Arrow Shoot(Vector2 aim = default, int hold = 20)
    {
        var from = Runner.ScreenCentre;
        Runner.Press(from);
        Runner.Step(hold);
        for (int i = 1; i <= 30 && aim != default; i++) { Runner.MoveTo(from + aim * (i / 30f)); Runner.Step(); }
        Runner.Release(from + aim);
        Runner.Step();
        var arrow = SceneObject.FindFirst<Arrow>();
        Assert.True(arrow is { IsFlying: true }, "no arrow left the bow");
        return arrow!;
    }

    /// <summary>Steps until the arrow in the air has closed its shot and the aiming camera is back.</summary>
    public void UntilShotClosed() =>
        Assert.True(Runner.StepUntil(() => SceneObject.FindFirst<Arrow>() is null && !Level.isPlayArrow, 400), "the shot never closed");

    public Vector2 ScreenPointOf(SceneObject ui)
    {
        var element = ui.GetComponent<UiElement>() ?? throw new InvalidOperationException(ui.PathName + " is not on the screen");
        return ui.Canvas!.CanvasToScreen(element.CanvasRect().Center, Runner.World.Screen.Size);
    }

    public void TapUi(SceneObject ui) => Runner.Tap(ScreenPointOf(ui));

    public void Dispose() => Runner.Dispose();
}
