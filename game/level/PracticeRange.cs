using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The practice range: one board at a distance the player picks, the chosen bow and archer, arrows without end
/// and nothing earned. After each arrow the board's face, drawn large, marks every hit of the session, with the
/// group's offset from the centre, its spread, and the last and best score; per bow and distance the figures
/// are kept and shown again next time.
/// </summary>
public sealed class PracticeRange : Behaviour
{
    public const string SceneName = "practice";
    public const int Nearest = 10, Farthest = 90, DistanceStep = 10, DefaultDistance = 30;
    public const string DistanceKey = "quillstorm.practice.distance";
    private const int Endless = 99;
    // Room for the longest figure line in any language, its numbers at their widest.
    private const int FigureLength = 160;

    public static PracticeRange? instance;

    /// <summary>The board's goal object: its zones are its children, its place the face's centre.</summary>
    public SceneObject board = null!;
    /// <summary>The face drawn large and the marks laid on it, reused round the session.</summary>
    public SceneObject face = null!;
    public Image[] marks = [];
    /// <summary>Pixels of the drawn face per centimetre of the real one.</summary>
    public float faceScale = 1f;
    public Text distanceText = null!, offsetText = null!, spreadText = null!, scoreText = null!, keptText = null!;

    public int Distance { get; private set; } = DefaultDistance;
    public PracticeStats Stats { get; } = new();

    private SceneObject? _arrow;
    // What the bow and distance were left with before this session, shown while it goes on.
    private PracticeStats.Kept _before;
    private bool _counted;
    // The figures are written in the language spoken when they were: a switch writes them again.
    private Action? _languageChanged;

    /// <summary>Whether a practice range is in play: nothing there counts toward achievements.</summary>
    public static bool InPlay => instance.IsAlive() && World.HasCurrent && World.Current.Scenes.CurrentName == SceneName;

    /// <summary>The distance the range opens at: the last one chosen.</summary>
    public static int ChosenDistance(PreferencesStore store)
    {
        int d = store.GetInt(DistanceKey, DefaultDistance);
        return d is >= Nearest and <= Farthest && d % DistanceStep == 0 ? d : DefaultDistance;
    }

    protected override void SetUp()
    {
        instance = this;
        Distance = ChosenDistance(World.Current.Preferences);
    }

    protected override void BeforeFirstFrame()
    {
        // No briefing: the range is open from the start.
        if (LevelTargetDisplay.obj.IsAlive()) LevelTargetDisplay.obj!.SceneObject.SetActive(false);
        GameManager.paused = false;
        _before = PracticeStats.Read(World.Current.Preferences, GameManager.selectedBow, Distance);
        if (Header.obj.IsAlive())
        {
            var header = Header.obj!;
            // Nothing is bought here either, and there is no goal to count.
            header.SnipeBtn?.SceneObject.SetActive(false);
            header.HideTargets();
        }
        foreach (var label in (ReadOnlySpan<Text>)[distanceText, offsetText, spreadText, scoreText, keptText]) label.Reserve(FigureLength);
        ShowFigures();
        _languageChanged = ShowFigures;
        World.Current.Localisation.Changed += _languageChanged;
    }

    protected override void EveryFrame()
    {
        var manager = GameManager.singleton;
        if (!manager.IsAlive()) return;
        if (manager!.Targets.ArrowCount < Endless)
        {
            manager.Targets.ArrowCount = Endless;
            if (Header.obj.IsAlive()) Header.obj!.arrowcount.Write($"{Endless}");
        }
        var arrowObject = manager.aimingcam?.targett;
        if (!arrowObject.IsAlive() || !arrowObject!.ActiveInHierarchy || arrowObject.GetComponent<Arrow>() is not { } arrow)
        {
            // A closed arrow's object may come back as the next draw's copy, put away until it is loosed: that is a
            // new arrow all the same.
            _arrow = null;
            return;
        }
        if (arrowObject != _arrow)
        {
            _arrow = arrowObject;
            _counted = false;
        }
        if (_counted) return;
        if (arrow.hittedto is { } struck)
        {
            _counted = true;
            Struck(struck, arrowObject.Transform.Position);
        }
        else if (!manager.isPlayArrow)
        {
            _counted = true;
            Stats.Miss();
            ShowFigures();
        }
    }

    private void Struck(SceneObject struck, Vector3 at)
    {
        if (struck.Tag != "Target" || struck.Parent != board)
        {
            Stats.Miss();
            ShowFigures();
            return;
        }
        // Where the arrow went in, on the face's own axes, in centimetres (a world unit is a metre).
        var offset = at - board.Transform.Position;
        var onFace = new Vector2(Vector3.Dot(offset, board.Transform.Right), Vector3.Dot(offset, board.Transform.Up)) * 100f;
        Stats.Add(onFace, struck.GetComponent<targetValue>()?.score ?? 0);
        Keep();
        ShowFigures();
    }

    private void Keep()
    {
        if (Stats.Count > 0) Stats.Keep(World.Current.Preferences, GameManager.selectedBow, Distance);
    }

    public void OnResetClick()
    {
        Cue.Play(InGameSounds.Button);
        Stats.Reset();
        ShowFigures();
    }

    public void OnNearerClick() => MoveTo(Distance - DistanceStep);

    public void OnFartherClick() => MoveTo(Distance + DistanceStep);

    private void MoveTo(int distance)
    {
        if (distance < Nearest || distance > Farthest) return;
        Cue.Play(InGameSounds.Button);
        World.Current.Preferences.SetInt(DistanceKey, distance);
        World.Current.Scenes.Load(SceneName);
    }

    public void OnBackClick()
    {
        Cue.Play(InGameSounds.Button);
        World.Current.Scenes.Load("LevelSelection");
    }

    private void ShowFigures()
    {
        distanceText.Write(Texts.PracticeDistance, Distance);
        // The newest hits take the marks when there are more hits than marks.
        int shownCount = Math.Min(Stats.Count, marks.Length);
        for (int i = 0; i < marks.Length; i++)
        {
            bool shown = i < shownCount;
            marks[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            var at = Stats.Hits[Stats.Count - shownCount + i].At * faceScale;
            marks[i].Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        }
        var kept = _before;
        if (Stats.Count == 0)
        {
            offsetText.Local = Texts.PracticeNoArrows;
            Clear(spreadText);
            scoreText.Write(Texts.PracticeScores, Stats.Last, kept.Best);
        }
        else
        {
            var centre = Stats.Centre;
            offsetText.Write(Texts.PracticeOffset, Side(centre.X, Texts.PracticeRight, Texts.PracticeLeft), Cm(centre.X),
                Side(centre.Y, Texts.PracticeHigh, Texts.PracticeLow), Cm(centre.Y));
            spreadText.Write(Texts.PracticeSpread, Cm(Stats.Spread));
            scoreText.Write(Texts.PracticeScores, Stats.Last, Math.Max(Stats.Best, kept.Best));
        }
        if (kept.Shots > 0) keptText.Write(Texts.PracticeKept, kept.Shots, Cm(kept.CentreX / 10f), Cm(kept.CentreY / 10f), Cm(kept.Spread / 10f));
        else Clear(keptText);
    }

    private static void Clear(Text label)
    {
        label.Local = null;
        label.Value = "";
    }

    private static string Side(float v, LocalText positive, LocalText negative) => (v >= 0f ? positive : negative).ToString();

    private static TextArg Cm(float v) => TextArg.Tenths(MathF.Abs(v));

    protected override void OnDestroyed()
    {
        if (_languageChanged is not null && World.HasCurrent) World.Current.Localisation.Changed -= _languageChanged;
        if (instance == this) instance = null;
    }
}
