/*
 * Checks the rules of the key and pad bindings: a control belongs to one action at most, a clash
 * is refused, and defaults can be restored for one action or for all. HolderOf goes from a control
 * to its action and Of from an action to its controls, so the tests read both directions after a
 * change.
 */
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Tests.Desktop;

[Collection(GameState.Name)]
public class InputBindingTests
{
    private static readonly Control Escape = RaylibBindings.Of(KeyboardKey.Escape), F11 = RaylibBindings.Of(KeyboardKey.F11),
        Backspace = RaylibBindings.Of(KeyboardKey.Backspace), PadB = RaylibBindings.Of(GamepadButton.RightFaceRight);

    [Fact]
    public void Escape_and_pad_B_step_back_and_no_key_is_the_phones_back_key()
    {
        var bindings = RaylibBindings.Defaults();
        Assert.Equal(GameAction.StepBack, bindings.HolderOf(Escape));
        Assert.Equal(GameAction.StepBack, bindings.HolderOf(PadB));
        // A stray Backspace must not end a level: the window's close request alone is the back key.
        Assert.Null(bindings.HolderOf(Backspace));
        Assert.True(bindings.Of(GameAction.Back).IsEmpty);
        Assert.Equal(GameAction.FullScreen, bindings.HolderOf(F11));
        // The pad's A is the finger, never an action that could fire beside the touch.
        Assert.Null(bindings.HolderOf(RaylibBindings.Of(RaylibInput.Finger)));
    }

    [Fact]
    public void A_rebind_onto_another_actions_key_is_refused_naming_it_and_changes_nothing()
    {
        var bindings = RaylibBindings.Defaults();
        // Counts notifications, to show that a refused rebind raises none.
        int changes = 0;
        bindings.Changed += () => changes++;

        // Rebind returns the action that already holds the control when it refuses, and null when
        // it succeeds.
        Assert.Equal(GameAction.StepBack, bindings.Rebind(GameAction.FullScreen, Escape, replacing: F11));
        Assert.Equal([F11], bindings.Of(GameAction.FullScreen).ToArray());
        Assert.Equal(GameAction.StepBack, bindings.HolderOf(Escape));
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Rebinding_replaces_one_control_and_a_reset_takes_every_default_back()
    {
        var bindings = RaylibBindings.Defaults();
        var f = RaylibBindings.Of(KeyboardKey.F);

        // F takes the place of F11, so full screen still has one control and F11 is free.
        Assert.Null(bindings.Rebind(GameAction.FullScreen, f, replacing: F11));
        Assert.Equal([f], bindings.Of(GameAction.FullScreen).ToArray());
        Assert.Null(bindings.HolderOf(F11));
        // Freed, F11 can go to another action; the reset of full screen takes it back from there.
        Assert.Null(bindings.Rebind(GameAction.Capture, F11));
        Assert.Equal(GameAction.Capture, bindings.HolderOf(F11));
        bindings.Reset(GameAction.FullScreen);
        Assert.Equal([F11], bindings.Of(GameAction.FullScreen).ToArray());
        // Losing F11 again must leave Capture with exactly its own defaults.
        Assert.Equal(bindings.DefaultsOf(GameAction.Capture).ToArray(), bindings.Of(GameAction.Capture).ToArray());

        // Unbinding takes away one control, not the action's whole list: the pad's B still steps
        // back.
        Assert.True(bindings.Unbind(Escape));
        Assert.Equal([PadB], bindings.Of(GameAction.StepBack).ToArray());
        bindings.ResetToDefaults();
        foreach (var action in Enum.GetValues<GameAction>())
            Assert.Equal(bindings.DefaultsOf(action).ToArray(), bindings.Of(action).ToArray());
        // Defaults that give one control to two actions are rejected on construction, since
        // HolderOf can name only one holder.
        Assert.Throws<ArgumentException>(() => new ActionBindings([(GameAction.Back, [Escape]), (GameAction.StepBack, [Escape])]));
    }
}
