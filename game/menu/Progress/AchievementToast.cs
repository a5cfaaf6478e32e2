using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game.Art;
using static Quillstorm.Game.ScreenBuilderKit;

namespace Quillstorm.Game;

/// <summary>
/// The note that slides in at the top of the screen when an achievement unlocks, over whatever screen shows
/// and across scene loads. It runs on real time, so a paused game still shows it, and it keeps clear of a
/// button the player is pressing under it.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const int SortOrder = 5000;
    public const float ShowSeconds = 2.5f;
    private const float SlideSeconds = 0.3f;
    private const float Margin = 12f;

    public static readonly Vector2 CardSize = new(500f, 96f);

    public SceneObject card = null!;
    public Image badge = null!;
    public Text title = null!;
    public Text label = null!;
    /// <summary>Makes the cue the first time a toast sounds: most runs never need it, and start-up should not wait for it.</summary>
    public Func<AudioClip?>? cue;
    private AudioClip? _cue;

    private enum Phase { Idle, Waiting, Showing, Retreating }

    private readonly List<Achievement> _alsoShown = new(AchievementTable.All.Length);

    private Phase _phase;
    private float _time;
    private float _slide;
    // A note that stepped aside for a pressed button comes back without sounding or logging again.
    private bool _announced;

    private static AchievementToast? _live;
    private static World? _liveWorld;

    /// <summary>The achievement on show or waiting to show; null when idle.</summary>
    public Achievement? Current { get; private set; }

    /// <summary>How many toasts have appeared since start-up (one per unlock).</summary>
    public int ShownCount { get; private set; }

    public bool IsShowing => _phase is Phase.Showing;

    /// <summary>The running game's toast, made the first time it is asked for.</summary>
    public static AchievementToast Install(Func<AudioClip?>? cue)
    {
        if (_live.IsAlive() && ReferenceEquals(_liveWorld, World.Current)) return _live!;
        _liveWorld = World.Current;
        _live = SceneObject.FindFirst<AchievementToast>() ?? Build();
        _live.cue ??= cue;
        PaintBadgesAhead();
        return _live;
    }

    /// <summary>
    /// A badge takes several frames' time to paint: those that may yet be announced are painted aside now,
    /// so the frame a note slides in only finds its picture.
    /// </summary>
    private static void PaintBadgesAhead()
    {
        var locked = new List<Achievement>();
        foreach (var a in AchievementTable.All)
            if (!Achievements.IsUnlocked(a)) locked.Add(a);
        if (locked.Count == 0) return;
        _ = Task.Run(() =>
        {
            foreach (var a in locked) BadgeArt.Badge(a, locked: false);
        });
    }

    private static AchievementToast Build()
    {
        var root = new SceneObject("AchievementToast");
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.SurviveSceneLoads();
        var toast = root.AddComponent<AchievementToast>();
        var card = Picture(root, "Card", 0f, 1000f, CardSize.X, CardSize.Y, BadgeArt.ToastCard((int)CardSize.X, (int)CardSize.Y));
        toast.card = card.SceneObject;
        toast.badge = Picture(card.SceneObject, "Badge", -CardSize.X / 2f + 52f, 0f, 80f, 80f, null);
        toast.title = Label(card.SceneObject, "Title", 40f, 20f, Texts.AchToastTitle, 22f, Color.Hex("#ffd54f"), 380f, null, TextAlign.Left);
        toast.label = Label(card.SceneObject, "Name", 40f, -16f, "", 32f, Color.White, 380f, Color.Hex("#4a2c12"), TextAlign.Left);
        card.SceneObject.SetActive(false);
        return toast;
    }

    protected override void OnDestroyed()
    {
        if (_live == this) _live = null;
    }

    protected override void EveryFrame()
    {
        var world = World.Current;
        float dt = world.Clock.UnscaledFrameTime;
        switch (_phase)
        {
            case Phase.Idle:
                if (!Achievements.TakeAnnounced(out var next)) return;
                Current = next;
                badge.Picture = BadgeArt.Badge(next, locked: false);
                label.Local = next.Name;
                // A pile of unlocks at once (an old save meeting new achievements) is one note, not a minute of them.
                _alsoShown.Clear();
                if (Achievements.AnnouncedWaiting >= 2)
                    while (Achievements.TakeAnnounced(out var more)) _alsoShown.Add(more);
                title.Local = _alsoShown.Count > 0 ? Texts.AchToastMore(_alsoShown.Count) : Texts.AchToastTitle;
                _phase = Phase.Waiting;
                _time = 0f;
                _announced = false;
                goto case Phase.Waiting;
            case Phase.Waiting:
                if (PressedButtonUnder(world)) return;
                if (!_announced) Announce(world);
                _phase = Phase.Showing;
                card.SetActive(true);
                break;
            case Phase.Showing:
                // Someone pressed a button under the note: it gets out of the way and finishes its time later.
                if (PressedButtonUnder(world)) { _phase = Phase.Retreating; break; }
                _time += dt;
                break;
            case Phase.Retreating:
                break;
        }

        float target = _phase == Phase.Showing && _time < ShowSeconds - SlideSeconds ? 1f : 0f;
        _slide = target > _slide ? MathF.Min(1f, _slide + dt / SlideSeconds) : MathF.Max(0f, _slide - dt / SlideSeconds);
        Place(world);

        if (_slide > 0f) return;
        if (_phase == Phase.Retreating)
        {
            card.SetActive(false);
            _phase = Phase.Waiting;
        }
        else if (_time >= ShowSeconds - SlideSeconds)
        {
            card.SetActive(false);
            Current = null;
            _phase = Phase.Idle;
        }
    }

    private void Announce(World world)
    {
        ShownCount++;
        world.Log.Info("achievement toast: " + Current!.Id);
        foreach (var more in _alsoShown) world.Log.Info("achievement toast: " + more.Id);
        _cue ??= cue?.Invoke();
        if (_cue is not null) SoundManager.Instance.PlayAudioClip(_cue, 0.8f);
        _announced = true;
    }

    /// <summary>Hangs from the top edge of the window whatever its shape, eased in and out.</summary>
    private void Place(World world)
    {
        float top = TopOfScreen(world);
        float eased = 1f - (1f - _slide) * (1f - _slide);
        float hidden = top + CardSize.Y / 2f + 4f, shown = top - Margin - CardSize.Y / 2f;
        card.Transform.LocalPosition = new Vector3(0f, hidden + (shown - hidden) * eased, 0f);
    }

    private float TopOfScreen(World world)
    {
        var canvas = SceneObject.GetComponent<Canvas>()!;
        return world.Screen.Height / 2f / canvas.ScaleFor(world.Screen.Size);
    }

    /// <summary>Whether the pointer is down on a button that the note, at rest, would cover.</summary>
    private bool PressedButtonUnder(World world)
    {
        if (world.Ui.CurrentSelection is not Button pressed || !pressed.IsActiveAndEnabled || !world.Input.PointerHeld) return false;
        if (pressed.SceneObject.Canvas is not { } theirs) return false;
        var (centre, size) = pressed.CanvasRect();
        var screen = world.Screen.Size;
        float theirScale = theirs.ScaleFor(screen), ourScale = SceneObject.GetComponent<Canvas>()!.ScaleFor(screen);
        // Both rectangles in pixels from the screen's centre.
        var buttonCentre = centre * theirScale;
        var buttonHalf = size * theirScale / 2f;
        var noteCentre = new Vector2(0f, TopOfScreen(world) - Margin - CardSize.Y / 2f) * ourScale;
        var noteHalf = CardSize * ourScale / 2f;
        var d = Vector2.Abs(buttonCentre - noteCentre);
        return d.X < buttonHalf.X + noteHalf.X && d.Y < buttonHalf.Y + noteHalf.Y;
    }
}
