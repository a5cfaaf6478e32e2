/*
 * Builds two pages of the settings screen: the aim choices, which go straight to AimOptions, and
 * the key bindings, shown as clickable caps. A click on a cap runs Listen, which records in
 * _listening what is awaited; the window then passes the next press to Offer, which cancels, keeps
 * waiting or calls Rebind. RefreshCaps redraws the caps from the live bindings and _listening, so
 * it has to follow a change to either. Saving is not done here: DesktopSettings listens for
 * changed bindings.
 */
using System.Numerics;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Content.Models;
using Raylib_cs;
using Color = Quillstorm.Engine.Color;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Desktop.Settings;

/// <summary>The controls tab (the aim) and, under it, the key bindings with their caps.</summary>
internal sealed partial class SettingsScreen
{
    public const int ControlsTab = 2;
    /// <summary>
    /// Opened by the Change button on the controls tab, which passes this number to ShowTab.
    /// </summary>
    public const int KeysPage = 3;

    /// <summary>The actions a player may rebind, in the order the page lists them.</summary>
    public static readonly (GameAction Action, LocalText Name)[] Rebindable =
    [
        (GameAction.StepBack, Texts.DeskActionStepBack),
        (GameAction.Confirm, Texts.DeskActionConfirm),
        (GameAction.Pause, Texts.DeskActionPause),
        (GameAction.Left, Texts.DeskActionLeft),
        (GameAction.Right, Texts.DeskActionRight),
        (GameAction.Capture, Texts.DeskActionCapture),
        (GameAction.FullScreen, Texts.DeskActionFullScreen),
    ];

    /// <summary>
    /// Offer takes these two as cancel before it looks at anything else, so neither can be bound
    /// from this page, though a settings file can still name them.
    /// </summary>
    private static readonly Control CancelKey = RaylibBindings.Of(KeyboardKey.Escape);
    private static readonly Control CancelButton = RaylibBindings.Of(GamepadButton.RightFaceRight);

    /// <summary>
    /// Filled by Cap as the keys page is built. CapOf throws before that, and for an action missing
    /// from Rebindable.
    /// </summary>
    private readonly List<(GameAction Action, ControlKind Kind, Text Cap, Button Button)> _caps = [];
    /// <summary>
    /// Null when no press is awaited. Old is the control the cap showed when clicked, the one to be
    /// replaced, and is null if the action had none of that kind.
    /// </summary>
    private (GameAction Action, ControlKind Kind, Control? Old)? _listening;

    /// <summary>Waiting for the key or pad button to bind: the window hands the next one to <see cref="Offer"/>.</summary>
    public bool Listening => _listening is not null && IsOpen;

    /// <summary>The cap buttons of the key bindings, for an action's key (keyboard) or pad button.</summary>
    public Button CapOf(GameAction action, ControlKind kind) => _caps.First(c => c.Action == action && c.Kind == kind).Button;

    private ActionBindings Bindings => World.Current.Input.Bindings;

    private void BuildControls(SceneObject page)
    {
        // The order must match the indexes used below: 0 is classic, 1 is direct.
        LocalText[] styles = [Texts.AimClassicShort, Texts.AimDirectShort];
        Choice(page, "AimStyle", RowY[0], Texts.AimStyleCaption, 2, () => AimOptions.Current.Style == AimStyle.Direct ? 1 : 0,
            i => AimOptions.Choose(AimOptions.Current with { Style = i == 1 ? AimStyle.Direct : AimStyle.Classic }), i => styles[i]);
        // The row works with an index into the steps, so a stored value that is not itself a step
        // shows as the nearest one.
        var steps = AimOptions.SensitivitySteps;
        Choice(page, "Sensitivity", RowY[1], Texts.AimSensitivity, steps.Length, () => Nearest(steps, AimOptions.Current.Sensitivity),
            i => AimOptions.Choose(AimOptions.Current with { Sensitivity = steps[i] }), i => Texts.DeskTimes(steps[i]));
        // Index 0 means on here, so the getter and the setter are both turned round.
        Choice(page, "Invert", RowY[2], Texts.AimInvert, 2, () => AimOptions.Current.InvertY ? 0 : 1,
            i => AimOptions.Choose(AimOptions.Current with { InvertY = i == 0 }), i => i == 0 ? Texts.SettingsOn : Texts.SettingsOff);

        var keys = Node(page, "Keys", 0f, RowY[3]);
        Label(keys, "Caption", -250f, 0f, Texts.DeskKeys, 30f, Ink, 360f, align: TextAlign.Left);
        PillButton(keys, "Change", 150f, 0f, 300, 62, Blue, Texts.DeskChangeKeys, null, () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            ShowTab(KeysPage);
        });
    }

    /// <summary>
    /// A tie keeps the earlier step: with steps 0.5, 1 and 2, a value of 1.5 gives index 1.
    /// </summary>
    private static int Nearest(float[] steps, float value)
    {
        int best = 0;
        for (int i = 1; i < steps.Length; i++)
            if (MathF.Abs(steps[i] - value) < MathF.Abs(steps[best] - value)) best = i;
        return best;
    }

    private void BuildKeys(SceneObject page)
    {
        // The seven rows run from y 99 down to -177 in steps of 46. An eighth would land at -223,
        // close to the Reset button at -268, so a longer list needs a new layout.
        const float top = 135f, spacing = 46f, keyX = 60f, padX = 300f;
        Label(page, "KeyboardHeader", keyX, top + 8f, Texts.DeskKeyboard, 24f, SoftInk, 220f);
        Label(page, "PadHeader", padX, top + 8f, Texts.DeskPad, 24f, SoftInk, 200f);
        for (int i = 0; i < Rebindable.Length; i++)
        {
            var (action, name) = Rebindable[i];
            var row = Node(page, BindingText.NameOf(action), 0f, top - 36f - i * spacing);
            Label(row, "Caption", -250f, 0f, name, 26f, Ink, 360f, align: TextAlign.Left);
            Cap(row, "Key", keyX, 220f, action, ControlKind.Key);
            Cap(row, "Pad", padX, 200f, action, ControlKind.PadButton);
        }
        PillButton(page, "Reset", 310f, -268f, 280, 76, Orange, Texts.DeskReset, null, () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            // Listening ends before the reset; otherwise the next press would be bound with an Old
            // taken from the bindings before it.
            StopListening();
            Bindings.ResetToDefaults();
            // StopListening has already redrawn the caps, but with the old bindings.
            RefreshCaps();
        });
    }

    /// <summary>
    /// Makes one clickable cap and registers it in _caps. Its label stays blank until RefreshCaps
    /// fills it.
    /// </summary>
    private void Cap(SceneObject row, string name, float x, float width, GameAction action, ControlKind kind)
    {
        var plate = Picture(row, name, x, 0f, width, 40f, null);
        plate.Color = kind == ControlKind.Key ? Color.Hex("#5d4037") : Color.Hex("#1e88e5");
        plate.CornerRadius = kind == ControlKind.Key ? 8f : 20f;
        var cap = Label(plate.SceneObject, "Name", 0f, 1f, "", 22f, Color.White, width - 12f);
        var button = plate.SceneObject.AddComponent<Button>();
        button.Size = new Vector2(width, 40f);
        button.Click += () => Listen(action, kind);
        _caps.Add((action, kind, cap, button));
    }

    /// <summary>The first control of this kind an action has; null when it has none.</summary>
    private Control? FirstOf(GameAction action, ControlKind kind)
    {
        // An action may hold several controls of one kind; the first is the one shown on the cap
        // and replaced by a rebind.
        foreach (var c in Bindings.Of(action))
            if (c.Kind == kind) return c;
        return null;
    }

    private void RefreshCaps()
    {
        foreach (var (action, kind, cap, _) in _caps)
        {
            // The cap being listened for shows a prompt in place of its control.
            if (_listening is { } l && l.Action == action && l.Kind == kind)
            {
                cap.Local = kind == ControlKind.Key ? Texts.DeskPressKey : Texts.DeskPressButton;
                continue;
            }
            if (FirstOf(action, kind) is { } c) cap.Value = KeyNames.Of(c);
            else cap.Local = Texts.DeskUnbound;
        }
    }

    private void Listen(GameAction action, ControlKind kind)
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        // Clicking another cap while one is waiting simply moves the wait there, as this
        // overwrites the earlier request.
        _listening = (action, kind, FirstOf(action, kind));
        Say(Texts.DeskRebindHint);
        RefreshCaps();
    }

    private void StopListening()
    {
        _listening = null;
        if (_caps.Count > 0) RefreshCaps();
    }

    /// <summary>
    /// The key or pad button pressed while listening: bound in place of the old one, unless another action holds it,
    /// which is refused on the spot and named. Escape (or the pad's B) cancels instead of binding.
    /// </summary>
    public void Offer(Control control)
    {
        if (_listening is not { } l) return;
        // Cleared first so that the redraws below show bindings and not the prompt; only a press
        // of the wrong kind puts it back.
        _listening = null;
        // Tested before the kind, so Escape also cancels a wait for a pad button, and the pad's
        // button a wait for a key.
        if (control == CancelKey || control == CancelButton)
        {
            _status.Value = "";
            RefreshCaps();
            return;
        }
        if (control.Kind != l.Kind)
        {
            // A key offered for the pad column (or the other way round) is not what was asked for.
            _listening = l;
            // No redraw is needed: the cap still shows its prompt, and the wait goes on with the
            // same Old.
            return;
        }
        // Rebind returns the action that already holds the control, or null once it is bound. If
        // Confirm holds Enter, offering Enter to Pause names Confirm in the message and ends the
        // wait, so the player must click the cap again to try another.
        if (Bindings.Rebind(l.Action, control, replacing: l.Old) is { } holder)
        {
            AudioClipManager.Instance?.Play(MenuSounds.RestBtn);
            Say(Texts.DeskTaken(KeyNames.Of(control), NameOf(holder)));
        }
        else _status.Value = "";
        RefreshCaps();
    }

    /// <summary>
    /// The holder of a control may be an action the page does not list, such as Undo, so names are
    /// needed beyond Rebindable. An action named in neither place gets the focus text, so a new
    /// GameAction needs its own entry.
    /// </summary>
    private static LocalText NameOf(GameAction action)
    {
        foreach (var (a, name) in Rebindable)
            if (a == action) return name;
        return action switch
        {
            GameAction.Up => Texts.DeskActionUp,
            GameAction.Down => Texts.DeskActionDown,
            GameAction.Undo => Texts.EditorUndo,
            GameAction.Redo => Texts.EditorRedo,
            _ => Texts.DeskActionFocus,
        };
    }
}
