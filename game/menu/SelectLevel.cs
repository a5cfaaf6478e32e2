using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The level map: open levels show their number (and the medal won), locked ones only their base; dragging
/// sideways slides the camera along the map, a press on an open icon picks the level and opens the workshop.
/// Without a mouse a highlight stands on one level's target: the arrows and the d-pad walk it from level to level
/// and the map follows it; Enter, Space and the pad's A press it as a click on that target would.
/// </summary>
public class SelectLevel : Behaviour
{
    public const float DragUnitsPerPixel = 0.1f;
    public const float Glide = 0.1f;
    public const string IconPrefix = "Icon";
    /// <summary>How far one wheel notch slides the map, as if dragged by that many pixels.</summary>
    public const float WheelPixelsPerNotch = 120f;
    /// <summary>A held arrow walks the highlight on after this long, then a level per <see cref="RepeatEvery"/>.</summary>
    public const float RepeatAfter = 0.4f;
    public const float RepeatEvery = 0.12f;
    /// <summary>How far behind the highlighted level the camera stands along z, as at the map's opening.</summary>
    public const float ViewAhead = 4f;

    public SceneObject[] Icon = [];

    /// <summary>How far the camera slides: the map's builder knows where its first and last levels stand.</summary>
    public float MinCameraZ { get; set; }
    public float MaxCameraZ { get; set; }
    private bool _ondown;
    private Vector3 _diff;
    private Vector3 _init;
    public SceneObject cam = null!;
    private Vector3 mul;
    public SceneObject levelsParent = null!;
    public SceneObject backBtn = null!;
    public SceneObject chooseCharBtn = null!;
    public static bool isCharSelectOpen;
    public Material lvlLockedBG = null!;
    public Material[] lvlLockedMat = [];
    /// <summary>The marker the keyboard's choice wears; moved onto the highlighted level's slot.</summary>
    public SceneObject? highlight;

    private int _highlighted;
    private float _heldFor;
    private float _repeatIn;
    private Vector2 _lastPointer;

    /// <summary>The level the keys would open (1 to the last), from the furthest open one.</summary>
    public int Highlighted => _highlighted + 1;

    /// <summary>Whether the highlight is drawn: keys show it, the mouse puts it away.</summary>
    public bool HighlightShown { get; private set; }

    /// <summary>Puts the highlight away without moving it: the focus ring has taken the keys.</summary>
    public void HideHighlight() => HighlightShown = false;

    /// <summary>Per icon (same index as <see cref="Icon"/>), its medal marks by grade 1 to 3; optional.</summary>
    public SceneObject[][] medalMarks = [];

    /// <summary>Where the camera is heading.</summary>
    public Vector3 CameraGoal => mul;

    public bool IsDragging => _ondown;

    protected override void BeforeFirstFrame()
    {
        for (int i = 0; i < Icon.Length; i++)
        {
            var icon = Icon[i];
            if (icon is null) continue;
            int unlocked = SavedState.GetLevelsUnlocked();
            if (i < unlocked)
            {
                if (icon.ChildCount > 0 && icon.GetChild(0).GetComponent<TextMesh3D>() is { } label)
                    label.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
                ShowMedal(i, SavedState.GetBestScore(i + 1));
            }
            else
            {
                if (icon.ChildCount > 0) icon.GetChild(0).SetActive(false);
                LockBase(icon, i);
                icon.SetActive(false);
            }
        }

        if (cam is not null) mul = cam.Transform.Position;
        _highlighted = Math.Clamp(SavedState.GetLevelsUnlocked(), 1, Math.Max(Icon.Length, 1)) - 1;
        _lastPointer = World.Current.Input.FedPointerPosition;
        PlaceHighlight();
        if (levelsParent is not null)
            Tween.MoveFrom(levelsParent, new Vector3(0f, 0f, 25f), Axes.Z,
                new TweenOptions { Duration = 1f, Local = true, Ease = Ease.EaseOutBack });
        PopIn(backBtn, 1f);
        PopIn(chooseCharBtn, 1.1f);

        if (isCharSelectOpen)
        {
            isCharSelectOpen = false;
            characterSelection.mee?.Open();
        }
    }

    private void LockBase(SceneObject icon, int i)
    {
        if (i % 6 is 4 or 5)
        {
            var holder = icon.Parent?.Parent?.Parent;
            SetMaterial(holder, 1);
        }
        else
        {
            SetMaterial(icon.Parent, 0);
        }
    }

    private void SetMaterial(SceneObject? holder, int index)
    {
        if (holder is null || holder.ChildCount == 0 || index >= lvlLockedMat.Length) return;
        if (holder.GetChild(0).GetComponent<MeshRenderer>() is { } renderer) renderer.Material = lvlLockedMat[index];
    }

    private void ShowMedal(int i, int grade)
    {
        if (i >= medalMarks.Length || medalMarks[i] is not { } marks) return;
        for (int g = 0; g < marks.Length; g++) marks[g]?.SetActive(g + 1 == grade);
    }

    private static void PopIn(SceneObject? button, float delay)
    {
        if (button is null) return;
        Tween.ScaleFrom(button, Vector3.Zero, Axes.XY,
            new TweenOptions { Duration = 0.5f, Delay = delay, Local = true, Ease = Ease.Spring });
    }

    protected override void EveryFrame()
    {
        if (cam is null) return;
        var world = World.Current;
        var input = world.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        var panels = PanelStack.Of(world);
        panels.Dispatch(input, _pressBack ??= PressBack);
        if (!_ondown && !UIManager.isPopupOpend && !panels.AnyOpen)
        {
            WalkByKeys(input, world.Clock.UnscaledFrameTime);
            // Enter (or the pad's Start) presses the highlighted target, shown or not: it starts on the furthest open level.
            if (input.TakePress(GameAction.Confirm) || input.TakePress(GameAction.Pause))
            {
                HighlightShown = true;
                PressHighlighted();
            }
        }
        else _heldFor = 0f;

        // The mouse moving puts the highlight away, as it does the focus ring; the pad's stick drives the same pointer.
        var fed = input.FedPointerPosition;
        if (fed != _lastPointer) HighlightShown = false;
        _lastPointer = fed;
        PlaceHighlight();

        // A press on a button of the screen belongs to the button, not to the map under it.
        if (input.PointerWentDown && !UIManager.isPopupOpend && !world.Ui.PointerOverUi)
        {
            _ondown = true;
            _init = pointer;
            _diff = Vector3.Zero;
            mul = cam.Transform.Position;
            PickAt(input.PointerPosition);
        }

        if (input.PointerReleased)
        {
            _ondown = false;
        }
        else if (_ondown)
        {
            _diff = pointer - _init;
            _init = pointer;
            mul = cam.Transform.Position + new Vector3(0f, 0f, _diff.X * DragUnitsPerPixel);
            mul.Z = Math.Clamp(mul.Z, MinCameraZ, MaxCameraZ);
        }

        cam.Transform.Position = Vector3.Lerp(cam.Transform.Position, mul, Glide);
    }

    /// <summary>
    /// The arrows and the d-pad walk the highlight a level at a time (held, on and on) and the map follows it;
    /// the first press only shows it. The wheel still slides the map freely, the way a drag would.
    /// </summary>
    private void WalkByKeys(InputState input, float seconds)
    {
        bool left = input.TakePress(GameAction.Left), right = input.TakePress(GameAction.Right);
        int step = (right ? 1 : 0) - (left ? 1 : 0);
        int held = (input.IsHeld(GameAction.Right) ? 1 : 0) - (input.IsHeld(GameAction.Left) ? 1 : 0);
        if (step != 0)
        {
            _heldFor = 0f;
            _repeatIn = RepeatAfter;
            if (!HighlightShown)
            {
                HighlightShown = true;
                Follow();
            }
            else Walk(step);
        }
        else if (held != 0 && HighlightShown)
        {
            _heldFor += seconds;
            if (_heldFor >= _repeatIn)
            {
                _repeatIn += RepeatEvery;
                Walk(held);
            }
        }
        else _heldFor = 0f;

        if (input.WheelDelta != 0f)
            mul.Z = Math.Clamp(mul.Z + input.WheelDelta * WheelPixelsPerNotch * DragUnitsPerPixel, MinCameraZ, MaxCameraZ);
    }

    private void Walk(int step)
    {
        if (Icon.Length == 0) return;
        int next = Math.Clamp(_highlighted + step, 0, Icon.Length - 1);
        if (next == _highlighted) return;
        _highlighted = next;
        Follow();
    }

    /// <summary>Slides the camera to frame the highlighted level as the map frames the furthest open one at its opening.</summary>
    private void Follow()
    {
        if (SlotOf(_highlighted) is not { } slot) return;
        float z = slot.Transform.Position.Z - (levelsParent?.Transform.Position.Z ?? 0f);
        mul.Z = Math.Clamp(z + ViewAhead, MinCameraZ, MaxCameraZ);
    }

    private SceneObject? SlotOf(int index) => index >= 0 && index < Icon.Length ? Icon[index]?.Parent : null;

    private void PlaceHighlight()
    {
        if (highlight is null) return;
        bool show = HighlightShown && SlotOf(_highlighted) is not null;
        if (highlight.ActiveSelf != show) highlight.SetActive(show);
        if (show) highlight.Transform.Position = SlotOf(_highlighted)!.Transform.Position;
    }

    /// <summary>What a click on the highlighted target does: an open level opens its workshop, a locked one is refused.</summary>
    private void PressHighlighted()
    {
        int level = _highlighted + 1;
        if (!LevelScenes.IsLevel(level)) return;
        LoadLevel(level, SlotOf(_highlighted)?.GetComponent<LevelLock>());
    }

    private Action? _pressBack;

    private void PressBack() => StepBackTarget.Press(backBtn?.GetComponent<Button>());

    private void PickAt(Vector2 screenPoint)
    {
        var world = World.Current;
        var lens = cam.GetComponent<Camera>() ?? Camera.Active;
        if (lens is null) return;
        var (origin, direction) = lens.ScreenPointToRay(screenPoint, world.Screen.Size);
        if (!world.Physics.Raycast(origin, direction, out var hit)) return;
        var grandparent = hit.SceneObject.Parent?.Parent;
        if (grandparent is null) return;
        world.Log.Info(grandparent.Name);
        // The keys carry on from the level last clicked.
        if (LevelOfIcon(grandparent.Name) is { } level)
        {
            _highlighted = level - 1;
            LoadLevel(level);
        }
        // A locked level has no icon to press, only its padlock: the press gets an answer, not a level.
        else if (grandparent.GetComponent<LevelLock>() is { } padlock)
        {
            if (LevelScenes.IsLevel(padlock.level) && padlock.level <= Icon.Length) _highlighted = padlock.level - 1;
            LoadLevel(padlock.level, padlock);
        }
    }

    /// <summary>The level of an icon name: exactly "Icon1" to "Icon72".</summary>
    public static int? LevelOfIcon(string name)
    {
        if (!name.StartsWith(IconPrefix, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(IconPrefix.Length);
        if (digits.Length is 0 or > 2 || digits[0] == '0') return null;
        foreach (char c in digits)
            if (c is < '0' or > '9') return null;
        int level = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return LevelScenes.IsLevel(level) ? level : null;
    }

    private void LoadLevel(int no, LevelLock? padlock = null)
    {
        var world = World.Current;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        world.Log.Info($"loadLevel no={no}");
        if (SavedState.GetLevelsUnlocked() < no)
        {
            world.Log.Info("this level is locked");
            padlock?.Refuse();
            return;
        }
        GameManager.lvlNumber = no;
        Upgrade.mee?.Open();
    }

    public void OnBackClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        World.Current.Scenes.Load("Menu");
    }

    /// <summary>The practice range, with the bow and archer last chosen.</summary>
    public void OnPracticeClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        World.Current.Scenes.Load(PracticeRange.SceneName);
    }

    public void chooseCharacterClick() => characterSelection.mee?.Open();
}
