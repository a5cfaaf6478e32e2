/*
 * Drives the key bindings page of the settings through the real menu scene. Each test opens the
 * page with OnKeysPage, then uses Rebind to press an action's cap and offer it a control, in that
 * order, because the screen must be listening before an offer is made. The outcome is read from
 * two sides: the world's bindings, which say which action holds a control, and the text on the
 * cap, which is what the player sees.
 */
using Quillstorm.Desktop.Backend;
using Quillstorm.Desktop.Settings;
using Quillstorm.Engine;
using Quillstorm.Game;
using Raylib_cs;

namespace Quillstorm.Tests.Desktop;

/// <summary>The key bindings page of the settings, in the real menu.</summary>
[Collection(GameState.Name)]
public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test finds bindings that another one left
    /// in this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillstorm-keys-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly Control F = RaylibBindings.Of(KeyboardKey.F), F11 = RaylibBindings.Of(KeyboardKey.F11),
        Enter = RaylibBindings.Of(KeyboardKey.Enter), Escape = RaylibBindings.Of(KeyboardKey.Escape), PadY = RaylibBindings.Of(GamepadButton.RightFaceUp);

    /// <summary>
    /// Opens the settings, lets the world run a second, and reaches the keys page by tapping its
    /// button on the controls tab. The check on Tab stops a test here if the tap led elsewhere,
    /// before the bindings get the blame. The caller disposes the scene.
    /// </summary>
    private static DesktopScene OnKeysPage(string? folder)
    {
        var desk = new DesktopScene("Menu", folder);
        desk.Screen.OpenSettings();
        desk.Runner.StepSeconds(1f);
        desk.Screen.ShowTab(SettingsScreen.ControlsTab);
        desk.Game.TapUi("DesktopSettingsScreen/Settings/Board/Controls/Keys/Change");
        Assert.Equal(SettingsScreen.KeysPage, desk.Screen.Tab);
        return desk;
    }

    /// <summary>
    /// Says nothing of the outcome, since an offer may also be refused or cancel; the caller checks
    /// that.
    /// </summary>
    private static void Rebind(DesktopScene desk, GameAction action, ControlKind kind, Control offered)
    {
        desk.Game.TapUi(desk.Screen.CapOf(action, kind).SceneObject.PathName);
        Assert.True(desk.Screen.Listening);
        desk.Screen.Offer(offered);
    }

    private static string CapText(DesktopScene desk, GameAction action, ControlKind kind) =>
        desk.Screen.CapOf(action, kind).SceneObject.Child("Name").Require<Text>().Value;

    [Fact]
    public void A_rebinding_changes_what_the_key_does_and_survives_a_restart()
    {
        // The block disposes the first scene before the second opens on the same folder.
        using (var desk = OnKeysPage(_dir))
        {
            Rebind(desk, GameAction.FullScreen, ControlKind.Key, F);
            Rebind(desk, GameAction.Capture, ControlKind.PadButton, PadY);
            var bindings = desk.Runner.World.Input.Bindings;
            Assert.Equal(GameAction.FullScreen, bindings.HolderOf(F));
            // The new key replaces the old one instead of joining it, so F11 is left with no
            // holder.
            Assert.Null(bindings.HolderOf(F11));
            Assert.Equal(GameAction.Capture, bindings.HolderOf(PadY));
            Assert.Equal("F", CapText(desk, GameAction.FullScreen, ControlKind.Key));
            Assert.Equal("Y", CapText(desk, GameAction.Capture, ControlKind.PadButton));
            // Runs just past the write delay, so the changed bindings are due for writing before
            // the scene closes.
            desk.Runner.StepSeconds(DesktopSettings.WriteDelay + 0.1f);
        }
        using var again = new DesktopScene("Menu", _dir);
        Assert.Equal(GameAction.FullScreen, again.Runner.World.Input.Bindings.HolderOf(F));
        Assert.Equal(GameAction.Capture, again.Runner.World.Input.Bindings.HolderOf(PadY));
        // The loss of F11 has to survive as well: were only the additions kept, the default would
        // come back beside F.
        Assert.Null(again.Runner.World.Input.Bindings.HolderOf(F11));
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_on_the_spot_and_named_and_Escape_cancels()
    {
        using var desk = OnKeysPage(null);
        var bindings = desk.Runner.World.Input.Bindings;
        var status = desk.Screen.Panel.Child("Board/Status").Require<Text>();

        Rebind(desk, GameAction.Capture, ControlKind.Key, Enter);
        Assert.Equal(GameAction.Confirm, bindings.HolderOf(Enter));
        Assert.Equal(GameAction.Capture, bindings.HolderOf(RaylibBindings.Of(KeyboardKey.G)));
        Assert.Equal(Texts.DeskTaken("Enter", Texts.DeskActionConfirm).ToString(), status.Value);
        Assert.False(desk.Screen.Listening);

        // Escape is itself bound, to StepBack. Offered to a listening cap it ends the listening
        // and leaves both actions as they were, Capture still on G.
        Rebind(desk, GameAction.Capture, ControlKind.Key, Escape);
        Assert.False(desk.Screen.Listening);
        Assert.Equal(GameAction.StepBack, bindings.HolderOf(Escape));
        Assert.Equal("G", CapText(desk, GameAction.Capture, ControlKind.Key));
    }

    [Fact]
    public void Reset_to_defaults_takes_every_binding_back()
    {
        using var desk = OnKeysPage(null);
        Rebind(desk, GameAction.FullScreen, ControlKind.Key, F);
        desk.Game.TapUi("DesktopSettingsScreen/Settings/Board/Keys/Reset");
        var bindings = desk.Runner.World.Input.Bindings;
        // Goes through every action, not only the changed one, and compares the controls in their
        // order.
        foreach (var action in Enum.GetValues<GameAction>())
            Assert.Equal(bindings.DefaultsOf(action).ToArray(), bindings.Of(action).ToArray());
        Assert.Equal("F11", CapText(desk, GameAction.FullScreen, ControlKind.Key));
    }
}
