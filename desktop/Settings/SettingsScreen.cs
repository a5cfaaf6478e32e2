/*
 * Builds and runs a pop-up of setting rows. Build makes the object and its canvas, then Construct
 * lays out three tab buttons and four pages; the fourth page, for key bindings, has no button of
 * its own and lights the controls tab. A typical row carries closures that make a changed
 * WindowSettings and hand it to Change, which passes it to DesktopSettings and refreshes the rows
 * showing. EveryFrame advances one clock for the opening and closing movement, then feeds the
 * pointer and the Left and Right keys to those closures. Pages, rows and tabs are matched by
 * index, so the order of building matters.
 */
using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Desktop.Settings;

/// <summary>
/// The desktop edition's settings: sound levels, display and keys on three tabs, drawn like the game's pop-ups.
/// It lives on a canvas of its own above every scene, so the menu's settings panel and the pause panel open the
/// same one. It animates on unscaled time: the pause panel stops game time while it shows.
/// </summary>
internal sealed partial class SettingsScreen : ExtraSettings
{
    public const int SortOrder = 5_000;
    public const float OpenSeconds = 0.45f;
    public const float CloseSeconds = 0.3f;
    private const float BackdropAlpha = 0.8f;
    private const float BoardY = -10f;
    private const int PercentStep = 5;
    private const string TabOn = Orange;
    private const string TabOff = "#8d6e63";

    private static readonly (int Width, int Height)[] FallbackSizes = [(1000, 600), (1280, 720), (1600, 900), (1920, 1080)];

    private DesktopSettings _settings = null!;
    private SceneObject _panel = null!;
    private SceneObject _board = null!;
    private Image _backdrop = null!;
    /// <summary>
    /// Page adds to this list and to _rows together, so one index serves both. It runs one past the
    /// tab images and buttons.
    /// </summary>
    private readonly List<SceneObject> _pages = [];
    private readonly List<Image> _tabImages = [];
    private readonly List<Button> _tabButtons = [];
    private readonly List<List<Row>> _rows = [];
    private Text _status = null!;
    /// <summary>
    /// The slider row taken by the last press, or null. It keeps following the pointer, even off
    /// its track, until the release.
    /// </summary>
    private Row? _dragging;
    /// <summary>
    /// Unscaled seconds since the current movement began; OpenSettings and Close both set it back
    /// to zero.
    /// </summary>
    private float _clock;
    /// <summary>
    /// True while the closing movement plays: the panel is still active then, but IsOpen is already
    /// false and no input is read.
    /// </summary>
    private bool _closing;

    public DesktopSettings Settings => _settings;
    public SceneObject Panel => _panel;
    /// <summary>
    /// An index into _pages, so it can be 3, past the last tab button. Closing leaves it alone, and
    /// OpenSettings shows the same page again.
    /// </summary>
    public int Tab { get; private set; }
    public bool IsOpen => _panel.ActiveSelf && !_closing;
    public Button BackButton { get; private set; } = null!;
    public IReadOnlyList<Button> TabButtons => _tabButtons;
    /// <summary>The rows of the tab showing, top to bottom.</summary>
    public IReadOnlyList<Row> Rows => _rows[Tab];

    /// <summary>One setting: a caption, a value and the way to change it a step at a time.</summary>
    internal sealed class Row
    {
        public required string Name { get; init; }
        public required SceneObject Root { get; init; }
        /// <summary>The whole row, so focus and the pointer have one thing to land on.</summary>
        public required Button Hit { get; init; }
        public required Text Value { get; init; }
        /// <summary>
        /// Takes a direction, -1 or 1. The row itself decides whether its ends clamp (sliders,
        /// window size) or wrap (choices).
        /// </summary>
        public required Action<int> Step { get; init; }
        /// <summary>
        /// Reads the setting afresh and writes it to the row's text, so the row keeps no copy that
        /// could go stale.
        /// </summary>
        public required Action Refresh { get; init; }
        /// <summary>A slider's track, and what a point along it (0..1) sets.</summary>
        public Image? Track { get; init; }
        public Image? Fill { get; init; }
        public Action<float>? Slide { get; init; }
    }

    /// <summary>
    /// The component shares its object with the canvas, because Pointer looks the canvas up there.
    /// Construct must run before the first frame: the panel and the other fields are null until
    /// then.
    /// </summary>
    public static SettingsScreen Build(DesktopSettings settings)
    {
        var root = new SceneObject("DesktopSettingsScreen");
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.SurviveSceneLoads();
        var screen = root.AddComponent(new SettingsScreen());
        screen.Construct(root, settings);
        return screen;
    }

    public override void OpenSettings()
    {
        // Opening during the closing movement cancels it; left set, EveryFrame would carry on and
        // hide the panel.
        _closing = false;
        _clock = 0f;
        _dragging = null;
        _status.Value = "";
        ShowTab(Tab);
        _panel.SetActive(true);
        // Puts the board at the start of its movement at once, so it is not first seen where the
        // last movement left it.
        Animate();
    }

    public void Close()
    {
        // A second call during the closing movement does nothing, so the clock is not restarted
        // and the sound is not repeated.
        if (!IsOpen) return;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        _closing = true;
        _clock = 0f;
        _dragging = null;
    }

    /// <summary>Shows a tab's page; the key bindings' page lies under the controls tab.</summary>
    public void ShowTab(int tab)
    {
        Tab = Math.Clamp(tab, 0, _pages.Count - 1);
        StopListening();
        // The key bindings' page is index 3 and the last tab image index 2, so the minimum keeps
        // the controls tab lit there.
        int lit = Math.Min(Tab, _tabImages.Count - 1);
        for (int i = 0; i < _pages.Count; i++) _pages[i].SetActive(i == Tab);
        for (int i = 0; i < _tabImages.Count; i++) _tabImages[i].Picture = ScreenArt.Button(TabWidth, TabHeight, i == lit ? TabOn : TabOff);
        // RefreshAll reaches only the rows of the page showing, so this must follow the change of
        // Tab; it picks up values changed while the page was hidden.
        RefreshAll();
        if (Tab == KeysPage) RefreshCaps();
    }

    /// <summary>Left/Right and the wheel: the row that has the focus (or lies under the pointer) moves a step.</summary>
    public bool StepRow(Row? row, int direction)
    {
        if (row is null || direction == 0) return false;
        row.Step(Math.Sign(direction));
        return true;
    }

    /// <summary>
    /// Finds the row an element belongs to by walking up its parents, so an arrow button inside a
    /// row counts as the row. Only the showing page is searched; null means no row.
    /// </summary>
    public Row? RowOf(UiElement? element)
    {
        if (element is null) return null;
        foreach (var row in Rows)
            if (Within(element.SceneObject, row.Root)) return row;
        return null;
    }

    private static bool Within(SceneObject? obj, SceneObject ancestor)
    {
        for (; obj is not null; obj = obj.Parent)
            if (ReferenceEquals(obj, ancestor)) return true;
        return false;
    }

    public void Say(LocalText text) => _status.Local = text;

    // ---- per frame ----

    protected override void EveryFrame()
    {
        // The component itself stays awake while the panel is hidden, so the frame ends here
        // unless the panel shows.
        if (!_panel.ActiveSelf) return;
        _clock += World.Current.Clock.UnscaledFrameTime;
        Animate();
        if (_closing)
        {
            // The panel is hidden only once the movement has run its length, and input is skipped
            // for as long as it runs.
            if (_clock >= CloseSeconds) _panel.SetActive(false);
            return;
        }
        Pointer(World.Current);
        Keys(World.Current.Input);
    }

    /// <summary>Left and Right change the focused row's value; on the tab buttons they change the tab.</summary>
    private void Keys(InputState input)
    {
        // Checked before any press is taken, so that with another panel on top the presses are
        // left for it.
        if (!ReferenceEquals(PanelStack.Of(World.Current).Top?.SceneObject, _panel)) return;
        // Both presses are taken even when they come in one frame, and then cancel out to 0.
        int d = (input.TakePress(GameAction.Right) ? 1 : 0) - (input.TakePress(GameAction.Left) ? 1 : 0);
        if (d == 0) return;
        var focused = Navigation.FocusNavigator.Find()?.Focused;
        if (focused is not null && _tabButtons.IndexOf(focused) is var tab and >= 0)
        {
            // The tabs stop at the ends instead of wrapping. The focus moves with the tab, so the
            // next press counts on from the new one.
            int next = Math.Clamp(tab + d, 0, _tabButtons.Count - 1);
            ShowTab(next);
            Navigation.FocusNavigator.Find()?.FocusOn(_tabButtons[next]);
            return;
        }
        StepRow(RowOf(focused), d);
    }

    private void Animate()
    {
        // Here t is how far open the board is: it climbs from 0 to 1 on opening and falls from 1
        // to 0 on closing, so one formula for the position serves both ways.
        float t = _closing ? 1f - Math.Min(1f, _clock / CloseSeconds) : Math.Min(1f, _clock / OpenSeconds);
        var ease = _closing ? Ease.EaseInOutSine : Ease.EaseOutBack;
        float y = Tween.Evaluate(ease, BoardY + AnimatedPanel.BoardTravel, BoardY, t);
        _board.Transform.LocalPosition = new Vector3(0f, y, 0f);
        // The backdrop reaches full strength at t = 2/3, which is 0.3 s into the 0.45 s opening,
        // ahead of the board.
        _backdrop.Color = new Color(0f, 0f, 0f, BackdropAlpha * Math.Min(1f, t * 1.5f));
    }

    private void Pointer(World world)
    {
        var input = world.Input;
        var canvas = SceneObject.GetComponent<Canvas>()!;
        var at = canvas.ScreenToCanvas(input.PointerPosition, world.Screen.Size);
        if (input.PointerWentDown)
        {
            // A drag can start only on the frame of the press, so a pointer already held down that
            // wanders onto a track does not seize it.
            _dragging = null;
            foreach (var row in Rows)
                if (row.Track is { } track && Grown(track, 1.6f, at)) _dragging = row;
        }
        if (_dragging is { Track: { } held, Slide: { } slide } && input.PointerHeld)
        {
            // The fraction runs from the track's left edge to its right: 75 units along a track
            // 300 wide gives 0.25. Past either edge it is held at 0 or 1.
            var (center, size) = held.CanvasRect();
            slide(Math.Clamp((at.X - (center.X - size.X / 2f)) / size.X, 0f, 1f));
        }
        if (!input.PointerHeld) _dragging = null;

        if (input.WheelDelta != 0f)
        {
            // Only the wheel's sign counts, so a fast turn within one frame is still one step.
            foreach (var row in Rows)
                if (row.Hit.Contains(at)) StepRow(row, input.WheelDelta > 0f ? 1 : -1);
        }
    }

    // A track is thin: it takes a press a little above and below it too.
    private static bool Grown(Image track, float factor, Vector2 at)
    {
        // The factor widens the height alone. A track 300 by 20 at factor 1.6 takes presses up to
        // 26 above or below its centre and 158 to either side; rows lie 70 apart, so the areas do
        // not meet.
        var (center, size) = track.CanvasRect();
        var d = Vector2.Abs(at - center);
        return d.X <= size.X * 0.5f + 8f && d.Y <= size.Y * 0.5f * factor + 10f;
    }

    // ---- building ----

    private const int BoardWidth = 980, BoardHeight = 620, TabWidth = 240, TabHeight = 72;
    private static readonly float[] RowY = [120f, 50f, -20f, -90f, -160f];

    private void Construct(SceneObject root, DesktopSettings settings)
    {
        _settings = settings;
        _panel = Node(root, "Settings", active: false);
        _backdrop = Backdrop(_panel, BackdropAlpha);
        _board = Node(_panel, "Board", 0f, BoardY);
        Board(_board, "Picture", 0f, 0f, BoardWidth, BoardHeight);
        Ribbon(_board, 300f, Texts.SettingsTitle);

        LocalText[] tabs = [Texts.DeskTabSound, Texts.DeskTabDisplay, Texts.DeskTabControls];
        // The tabs' buttons are made before the pages, so a page's index is its tab's.
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy for each turn of the loop: the click closure would otherwise share i and see
            // its final value.
            int tab = i;
            var button = PillButton(_board, "Tab" + i, (i - 1) * 270f, 205f, TabWidth, TabHeight, TabOff, tabs[i], null, () =>
            {
                AudioClipManager.Instance?.Play(MenuSounds.Button);
                ShowTab(tab);
            });
            _tabButtons.Add(button);
            _tabImages.Add(button.SceneObject.GetComponent<Image>()!);
        }

        // Page runs before the builder it is passed to, and the builder's rows go to the newest
        // page. Making two pages first would put the first one's rows on the second.
        BuildSound(Page("Sound"));
        BuildDisplay(Page("Display"));
        BuildControls(Page("Controls"));
        BuildKeys(Page("Keys"));

        _status = Label(_board, "Status", 0f, -222f, "", 24f, SoftInk, 900f);
        // From the key bindings the back button goes up to the controls; from a tab it closes the settings.
        BackButton = PillButton(_board, "Back", 0f, -268f, 260, 76, Green, Texts.Back, null, () =>
        {
            if (Tab == KeysPage) ShowTab(ControlsTab);
            else Close();
        });
        // Needs BackButton to exist already. The closure reads _closing when it is called, not its
        // value now.
        _panel.AddComponent(new StepBackTarget { closeButton = BackButton, leaving = () => _closing });
        ShowTab(0);
    }

    private SceneObject Page(string name)
    {
        var page = Node(_board, name, active: false);
        _pages.Add(page);
        _rows.Add([]);
        return page;
    }

    /// <summary>
    /// The rows of the page made last, which is the one being built.
    /// </summary>
    private List<Row> PageRows => _rows[^1];

    private WindowSettings Current => _settings.Current;

    /// <summary>
    /// Callers pass a copy of Current made with one or two values changed. All showing rows are
    /// refreshed because one change can touch several: picking a window size also sets the display
    /// mode.
    /// </summary>
    private void Change(WindowSettings next)
    {
        _settings.Change(next);
        RefreshAll();
    }

    private void RefreshAll()
    {
        foreach (var row in Rows) row.Refresh();
    }

    /// <summary>
    /// The sliders go through Change, but the sound switch writes the listener volume directly:
    /// index 0 is on and sets 1, index 1 is off and sets 0. Any volume other than 0 reads as on.
    /// </summary>
    private void BuildSound(SceneObject page)
    {
        Slider(page, "Master", RowY[0], Texts.DeskMaster, () => Current.MasterVolume, v => Current with { MasterVolume = v });
        Slider(page, "Music", RowY[1], Texts.DeskMusic, () => Current.MusicVolume, v => Current with { MusicVolume = v });
        Slider(page, "Effects", RowY[2], Texts.DeskEffects, () => Current.EffectsVolume, v => Current with { EffectsVolume = v });
        // The game's own switch, as its buttons on the menu and the pause panel flip it.
        Choice(page, "SoundSwitch", RowY[3], Texts.DeskSoundSwitch, 2,
            () => World.Current.Audio.ListenerVolume != 0f ? 0 : 1,
            i => World.Current.Audio.ListenerVolume = i == 0 ? 1f : 0f,
            i => i == 0 ? Texts.SettingsOn : Texts.SettingsOff);
    }

    private void BuildDisplay(SceneObject page)
    {
        // The index is cast to and from DisplayMode, so this order must match the numeric values
        // of that enum.
        LocalText[] modes = [Texts.DeskWindowed, Texts.DeskBorderless, Texts.DeskFullScreen];
        Choice(page, "Mode", RowY[0], Texts.DeskDisplayMode, modes.Length, () => (int)Current.Display,
            i => Change(Current with { Display = (DisplayMode)i }), i => modes[i]);
        SizeRow(page, RowY[1]);
        Choice(page, "VSync", RowY[2], Texts.DeskVSync, 2, () => Current.VSync ? 0 : 1,
            i => Change(Current with { VSync = i == 0 }), i => i == 0 ? Texts.SettingsOn : Texts.SettingsOff);
        // A saved cap that is not in the list makes IndexOf give -1, which is raised to 0, so the
        // row shows the first entry and steps from there.
        var caps = WindowSettings.FrameCaps;
        Choice(page, "FrameCap", RowY[3], Texts.DeskFrameCap, caps.Length, () => Math.Max(0, Array.IndexOf(caps, Current.FrameCap)),
            i => Change(Current with { FrameCap = caps[i] }), i => caps[i] == 0 ? Texts.DeskNoCap : Texts.DeskFrames(caps[i]));
        // These values, their names and the switch that reads the setting back are matched by
        // position and must change together. Any value but null and 0 shows as the third.
        int?[] samples = [null, 0, 4];
        LocalText[] sampleNames = [Texts.DeskMsaaAuto, Texts.DeskMsaaOff, Texts.DeskMsaaFour];
        Choice(page, "Msaa", RowY[4], Texts.DeskMsaa, samples.Length, () => Current.Msaa switch { null => 0, 0 => 1, _ => 2 },
            i =>
            {
                Change(Current with { Msaa = samples[i] });
                Say(Texts.DeskMsaaNote);
            }, i => sampleNames[i]);
    }

    /// <summary>
    /// Looked up on each use, so the display's own list takes over from the fallback as soon as
    /// there is one.
    /// </summary>
    private IReadOnlyList<(int Width, int Height)> Sizes => _settings.Display?.WindowSizes ?? FallbackSizes;

    private void SizeRow(SceneObject page, float y)
    {
        // The saved size may be none of the list's (a window dragged to its own size): it steps to the nearest.
        int Nearest()
        {
            var sizes = Sizes;
            // Compares widths alone, and on a tie the earlier entry stays.
            int best = 0;
            for (int i = 0; i < sizes.Count; i++)
                if (Math.Abs(sizes[i].Width - Current.Width) < Math.Abs(sizes[best].Width - Current.Width)) best = i;
            return best;
        }
        var row = MakeRow(page, "WindowSize", y, Texts.DeskWindowSize, out var value);
        Action<int> step = d =>
        {
            var sizes = Sizes;
            int i = Nearest();
            bool exact = sizes[i].Width == Current.Width && sizes[i].Height == Current.Height;
            // From a size not in the list, the first step in either direction only snaps to the
            // nearest. With the fallback list, 1300 by 700 goes to 1280 by 720, and the next step
            // up to 1600 by 900. The ends clamp.
            int next = exact ? Math.Clamp(i + d, 0, sizes.Count - 1) : i;
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            // Choosing a size also leaves borderless or full screen for a plain window.
            Change(Current with { Width = sizes[next].Width, Height = sizes[next].Height, Display = DisplayMode.Window });
        };
        Arrows(row, step);
        AddRow(new Row
        {
            Name = "WindowSize", Root = row, Hit = row.GetComponent<Button>()!, Value = value, Step = step,
            Refresh = () => value.Local = Texts.DeskSize(Current.Width, Current.Height),
        });
        row.GetComponent<Button>()!.Click += () => step(1);
    }

    /// <summary>
    /// Adds a row for a whole percentage. The get closure is called anew on each step and refresh,
    /// and set only builds the changed settings; Put decides whether to apply them.
    /// </summary>
    private void Slider(SceneObject page, string name, float y, LocalText caption, Func<int> get, Func<int, WindowSettings> set)
    {
        var row = MakeRow(page, name, y, caption, out var value);
        // The track takes the value's usual place between the arrows, so the value moves to the
        // right of them and gets narrower.
        value.Transform.LocalPosition = new Vector3(400f, 0f, 0f);
        value.Size = new Vector2(110f, value.Size.Y);
        var track = Picture(row, "Track", 150f, 0f, 300f, 20f, null);
        track.Color = Color.Hex("#d7b98e");
        track.CornerRadius = 10f;
        var fill = Picture(track.SceneObject, "Fill", 0f, 0f, 300f, 20f, null);
        fill.Color = Color.Hex(Orange);
        fill.CornerRadius = 10f;
        void Put(int v)
        {
            v = Math.Clamp(v, 0, 100);
            // A drag calls this each frame, so an unchanged value is dropped before it reaches the
            // settings.
            if (v != get()) Change(set(v));
        }
        Action<int> step = d =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            // Steps land on whole fives, whatever a drag left.
            int v = get();
            // Up from 42 gives (8 + 1) * 5 = 45; down gives (46 / 5 - 1) * 5 = 40, the added 4
            // rounding up first. From 45 the results are 50 and 40. Beyond 0 or 100, Put clamps.
            Put(d > 0 ? (v / PercentStep + 1) * PercentStep : ((v + PercentStep - 1) / PercentStep - 1) * PercentStep);
        };
        Arrows(row, step, left: -30f, right: 330f);
        AddRow(new Row
        {
            Name = name, Root = row, Hit = row.GetComponent<Button>()!, Value = value, Step = step, Track = track, Fill = fill,
            Slide = f => Put((int)MathF.Round(f * 100f)),
            Refresh = () =>
            {
                value.Local = Texts.DeskPercent(get());
                fill.FillAmount = get() / 100f;
            },
        });
    }

    /// <summary>
    /// Adds a row that goes round a list of count entries. The second remainder keeps the index
    /// from going negative: from 0 a step back in a list of 3 gives -1, then 2.
    /// </summary>
    private void Choice(SceneObject page, string name, float y, LocalText caption, int count, Func<int> get, Action<int> set, Func<int, LocalText> show)
    {
        var row = MakeRow(page, name, y, caption, out var value);
        Action<int> step = d =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            set(((get() + d) % count + count) % count);
            // Needed for setters that do not go through Change, such as the sound switch.
            RefreshAll();
        };
        Arrows(row, step);
        AddRow(new Row
        {
            Name = name, Root = row, Hit = row.GetComponent<Button>()!, Value = value, Step = step,
            Refresh = () => value.Local = show(get()),
        });
        // A click on the row steps forward, and as the list wraps, every entry can be reached that
        // way.
        row.GetComponent<Button>()!.Click += () => step(1);
    }

    private void AddRow(Row row)
    {
        PageRows.Add(row);
        // Fills in the value at once; RefreshAll would not do here, since it covers the page
        // showing and not the one being built.
        row.Refresh();
    }

    /// <summary>A row: its caption on the left, its value on the right, the whole of it one button.</summary>
    private static SceneObject MakeRow(SceneObject page, string name, float y, LocalText caption, out Text value)
    {
        var row = Node(page, name, 0f, y);
        var strip = Picture(row, "Strip", 0f, 0f, BoardWidth - 90, 60f, null);
        strip.Color = new Color(1f, 1f, 1f, 0.18f);
        strip.CornerRadius = 14f;
        // The button sits on the row's root with the strip's size, so Hit.Contains covers the
        // whole row for the wheel.
        var hit = row.AddComponent<Button>();
        hit.Size = new Vector2(BoardWidth - 90, 60f);
        Label(row, "Caption", -250f, 0f, caption, 30f, Ink, 360f, align: TextAlign.Left);
        value = Label(row, "Value", 150f, 0f, "", 30f, Ink, 280f);
        return row;
    }

    private static void Arrows(SceneObject row, Action<int> step, float left = -30f, float right = 330f)
    {
        Arrow(row, "Less", left, MenuIcon.Left, () => step(-1));
        Arrow(row, "More", right, MenuIcon.Right, () => step(1));
    }

    private static void Arrow(SceneObject row, string name, float x, MenuIcon icon, Action click)
    {
        var image = Picture(row, name, x, 0f, 52f, 52f, ScreenArt.RoundButton(52, Blue));
        Picture(image.SceneObject, "Icon", 0f, 1f, 30f, 30f, MenuArt.Icon(icon));
        var button = image.SceneObject.AddComponent<Button>();
        button.Size = new Vector2(52f, 52f);
        button.Click += click;
        image.SceneObject.AddComponent<Navigation.PointerOnly>();
    }

}
