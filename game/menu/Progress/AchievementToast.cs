using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The note that slides in when an achievement unlocks, over whatever screen shows and across scene loads,
/// naming up to three at once. It takes the first place along the screen's edges that covers no button and
/// no title ribbon, runs on real time, so a paused game still shows it, and where every place is taken it
/// keeps clear of a button the player is pressing under it.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const int SortOrder = 5000;
    public const float ShowSeconds = 2.5f;
    private const float SlideSeconds = 0.3f;
    private const float Margin = 12f;

    public static readonly Vector2 CardSize = new(500f, 96f);
    /// <summary>Names shown in one note; more than these are counted in its title.</summary>
    public const int MostNames = 3;
    private const float LineHeight = 34f;

    public SceneObject card = null!;
    public Image badge = null!;
    public Text title = null!;
    public Text[] names = [];
    /// <summary>An unlocked achievement's badge and the card of a size; painted by the builder's art.</summary>
    public Func<Achievement, Picture?> badgePicture = static _ => null;
    public Func<int, int, Picture?> cardPicture = static (_, _) => null;

    /// <summary>The first name on the note.</summary>
    public Text label => names[0];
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

    /// <summary>The one toast of a running game.</summary>
    private sealed class Live
    {
        public AchievementToast? Toast;
    }

    /// <summary>The achievement on show or waiting to show; null when idle.</summary>
    public Achievement? Current { get; private set; }

    /// <summary>How many toasts have appeared since start-up (one per unlock).</summary>
    public int ShownCount { get; private set; }

    public bool IsShowing => _phase is Phase.Showing;

    /// <summary>Whether a worker is still painting pictures for notes to come.</summary>
    internal bool IsPainting => Volatile.Read(ref _painters) > 0;

    /// <summary>The running game's toast, made by <paramref name="build"/> the first time it is asked for.</summary>
    public static AchievementToast Install(Func<AudioClip?>? cue, Func<AchievementToast> build)
    {
        var live = World.Current.Part<Live>();
        if (live.Toast.IsAlive()) return live.Toast!;
        var toast = live.Toast = SceneObject.FindFirst<AchievementToast>() ?? build();
        toast.cue ??= cue;
        toast.PaintBadgesAhead();
        return toast;
    }

    /// <summary>
    /// A badge takes several frames' time to paint: those that may yet be announced, and the card of every height,
    /// are painted aside now, so the frame a note slides in only finds its pictures.
    /// </summary>
    private void PaintBadgesAhead()
    {
        var locked = new List<Achievement>();
        foreach (var a in AchievementTable.All)
        {
            if (!Achievements.IsUnlocked(a)) locked.Add(a);
            _lines[a] = "achievement toast: " + a.Id;
        }
        PaintAside(locked, cards: true);
    }

    // What the workers have painted, looked up in the frame a note slides in: nothing is painted or named there.
    private readonly Dictionary<Achievement, Picture?> _badges = new(ReferenceEqualityComparer.Instance);
    private readonly Picture?[] _cards = new Picture?[MostNames + 1];
    private readonly bool[] _cardPainted = new bool[MostNames + 1];
    private int _painters;
    // The log's line for each achievement, made with the toast.
    private readonly Dictionary<Achievement, string> _lines = new(ReferenceEqualityComparer.Instance);

    private void PaintAside(List<Achievement> badges, bool cards)
    {
        var paintBadge = badgePicture;
        var paintCard = cardPicture;
        Interlocked.Increment(ref _painters);
        _ = Task.Run(() =>
        {
            try
            {
                for (int n = 1; cards && n <= MostNames; n++)
                {
                    var size = SizeFor(n);
                    var card = paintCard((int)size.X, (int)size.Y);
                    lock (_badges) { _cards[n] = card; _cardPainted[n] = true; }
                }
                foreach (var a in badges)
                {
                    var picture = paintBadge(a);
                    lock (_badges) _badges[a] = picture;
                }
            }
            finally { Interlocked.Decrement(ref _painters); }
        });
    }

    /// <summary>
    /// The badge and the card for a note naming <paramref name="names"/>, if the workers have painted them. One that
    /// no worker is painting (an achievement made after they started) is handed to a new one.
    /// </summary>
    private bool PicturesReady(Achievement a, int names, out Picture? badge, out Picture? card)
    {
        lock (_badges)
        {
            int n = Math.Clamp(names, 1, MostNames);
            card = _cards[n];
            bool cardReady = _cardPainted[n];
            if (_badges.TryGetValue(a, out badge) && cardReady) return true;
            if (Volatile.Read(ref _painters) > 0) return false;
            PaintAside([a], cards: !cardReady);
        }
        return false;
    }

    /// <summary>The note's size for this many names.</summary>
    public static Vector2 SizeFor(int names) => new(CardSize.X, CardSize.Y + (Math.Clamp(names, 1, MostNames) - 1) * LineHeight);

    private Vector2 _size = CardSize;

    /// <summary>Lays the card out for the achievements it names: one line each, under the title.</summary>
    private void Fill(Achievement first)
    {
        int shown = Math.Min(MostNames, 1 + _alsoShown.Count);
        _size = SizeFor(shown);
        var image = card.GetComponent<Image>()!;
        image.Size = _size;
        image.Picture = _cardPainted[shown] ? _cards[shown] : cardPicture((int)_size.X, (int)_size.Y);
        float top = _size.Y / 2f;
        title.Transform.LocalPosition = new Vector3(40f, top - 28f, 0f);
        for (int i = 0; i < MostNames; i++)
        {
            bool used = i < shown;
            names[i].SceneObject.SetActive(used);
            if (!used) continue;
            names[i].Local = i == 0 ? first.Name : _alsoShown[i - 1].Name;
            names[i].Transform.LocalPosition = new Vector3(40f, top - 64f - i * LineHeight, 0f);
        }
        int beyond = 1 + _alsoShown.Count - shown;
        title.Local = beyond > 0 ? Texts.AchToastMore(beyond) : Texts.AchToastTitle;
    }

    protected override void OnDestroyed()
    {
        var live = World.Current.Part<Live>();
        if (live.Toast == this) live.Toast = null;
    }

    protected override void EveryFrame()
    {
        var world = World.Current;
        float dt = world.Clock.UnscaledFrameTime;
        switch (_phase)
        {
            case Phase.Idle:
                if (Current is null)
                {
                    if (!Achievements.TakeAnnounced(out var next)) return;
                    Current = next;
                    // Unlocks that come together (a won level often brings two or three) are one note, not a minute of them.
                    _alsoShown.Clear();
                    while (Achievements.TakeAnnounced(out var more)) _alsoShown.Add(more);
                }
                // A worker late with the pictures holds the note back a few frames rather than this frame painting them.
                if (!PicturesReady(Current, 1 + _alsoShown.Count, out var picture, out _)) return;
                badge.Picture = picture;
                Fill(Current);
                _spot = FreeSpot(world);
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
        world.Log.Info(Line(Current!));
        foreach (var more in _alsoShown) world.Log.Info(Line(more));
        _cue ??= cue?.Invoke();
        if (_cue is not null) SoundManager.Instance.PlayAudioClip(_cue, 0.8f);
        _announced = true;
    }

    private string Line(Achievement a) => _lines.TryGetValue(a, out var line) ? line : "achievement toast: " + a.Id;

    // Where the note may rest, in the order tried: the top edge's middle, the bottom edge's middle, then the
    // right and left edges a little above the middle.
    private enum Spot { Top, Bottom, Right, Left }

    private Spot _spot;

    /// <summary>The place the note rests at: <see cref="Spot.Top"/> unless a button or a ribbon is there.</summary>
    public Vector2 RestingCentre => CentreAt(_spot, World.Current, 1f);

    public Vector2 Size => _size;

    /// <summary>Slides in from the edge it rests on, whatever the window's shape, eased in and out.</summary>
    private void Place(World world)
    {
        float eased = 1f - (1f - _slide) * (1f - _slide);
        card.Transform.LocalPosition = new Vector3(CentreAt(_spot, world, eased), 0f);
    }

    private Vector2 CentreAt(Spot spot, World world, float shownBy)
    {
        var half = HalfScreen(world);
        var h = _size / 2f;
        (Vector2 shown, Vector2 hidden) = spot switch
        {
            Spot.Top => (new Vector2(0f, half.Y - Margin - h.Y), new Vector2(0f, half.Y + h.Y + 4f)),
            Spot.Bottom => (new Vector2(0f, -half.Y + Margin + h.Y + 40f), new Vector2(0f, -half.Y - h.Y - 4f)),
            Spot.Right => (new Vector2(half.X - Margin - h.X, 120f), new Vector2(half.X + h.X + 4f, 120f)),
            _ => (new Vector2(-half.X + Margin + h.X, 120f), new Vector2(-half.X - h.X - 4f, 120f)),
        };
        return hidden + (shown - hidden) * shownBy;
    }

    private Vector2 HalfScreen(World world)
    {
        var canvas = SceneObject.GetComponent<Canvas>()!;
        return world.Screen.Size / 2f / canvas.ScaleFor(world.Screen.Size);
    }

    private Spot FreeSpot(World world)
    {
        for (var spot = Spot.Top; spot <= Spot.Left; spot++)
            if (!Covers(world, CentreAt(spot, world, 1f))) return spot;
        return Spot.Top;
    }

    /// <summary>Whether the note resting at <paramref name="centre"/> would hide a shown button or title ribbon.</summary>
    private bool Covers(World world, Vector2 centre)
    {
        var screen = world.Screen.Size;
        float ours = SceneObject.GetComponent<Canvas>()!.ScaleFor(screen);
        var noteCentre = centre * ours;
        var noteHalf = _size * ours / 2f;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!ReferenceEquals(roots[i], SceneObject) && CoversUnder(roots[i], screen, noteCentre, noteHalf)) return true;
        return false;
    }

    private static bool CoversUnder(SceneObject obj, Vector2 screen, Vector2 noteCentre, Vector2 noteHalf)
    {
        if (!obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            bool matters = c is Button { IsActiveAndEnabled: true } || c is Image { IsActiveAndEnabled: true } && obj.Name == "Ribbon";
            if (!matters || obj.Canvas is not { } canvas) continue;
            var (rectCentre, rectSize) = ((UiElement)c).CanvasRect();
            float scale = canvas.ScaleFor(screen);
            var d = Vector2.Abs(rectCentre * scale - noteCentre);
            if (d.X < rectSize.X * scale / 2f + noteHalf.X && d.Y < rectSize.Y * scale / 2f + noteHalf.Y) return true;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            if (CoversUnder(children[i], screen, noteCentre, noteHalf)) return true;
        return false;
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
        var noteCentre = RestingCentre * ourScale;
        var noteHalf = _size * ourScale / 2f;
        var d = Vector2.Abs(buttonCentre - noteCentre);
        return d.X < buttonHalf.X + noteHalf.X && d.Y < buttonHalf.Y + noteHalf.Y;
    }
}
