using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>One level's line in the best-scores table.</summary>
public sealed class BestScoreRow
{
    public SceneObject root = null!;
    public Text level = null!;
    public Image medal = null!;
    public Text score = null!;
    public Text arrows = null!;
    public Text notPlayed = null!;
    /// <summary>Plays the level's kept best run; shown only when there is one.</summary>
    public Button? watch;
    /// <summary>The level the row shows, for its watch button.</summary>
    public int shownLevel;
}

/// <summary>
/// The best-scores table behind the menu's 排行榜 button: every level of a chapter with its best medal, best score
/// and fewest arrows, and the totals and the current unlock underneath.
/// </summary>
public sealed class BestScoresPanel : AnimatedPanel
{
    public static BestScoresPanel? mee;

    /// <summary>Rows for the longest chapter; shorter chapters hide the rest.</summary>
    public BestScoreRow[] rows = [];
    public Image[] tabs = [];
    public Picture? tabPicture;
    public Picture? selectedTabPicture;
    /// <summary>The picture of a medal grade, 0 for none; painted by the builder's art.</summary>
    public Func<int, Picture?> medalPicture = static _ => null;
    public Text wonTotal = null!;
    public Text medalTotals = null!;
    public Text scoreTotal = null!;
    public Text unlock = null!;
    /// <summary>The panel's desktop keys: the arrow keys press the neighbouring chapters' tabs.</summary>
    public StepBackTarget? keys;
    /// <summary>Places the rows of a chapter in one or two columns.</summary>
    public Action<BestScoreRow[], int>? layOut;

    private int _chapter = 1;

    public int Chapter => _chapter;

    protected override void RegisterInstance() => mee = this;

    public override void Open()
    {
        ShowPanel();
        ShowChapter(LevelScenes.ChapterOf(Math.Min(SavedState.GetLevelsUnlocked(), LevelScenes.LastLevel)));
        PlayOpening();
    }

    public void Close()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        PlayClosing();
    }

    /// <summary>The tab of chapter <paramref name="chapter"/> (1 to 4).</summary>
    public void OnChapterClick(int chapter)
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        ShowChapter(chapter);
    }

    public void ShowChapter(int chapter)
    {
        _chapter = Math.Clamp(chapter, 1, AchievementTable.Chapters.Length);
        for (int i = 0; i < tabs.Length; i++)
            tabs[i].Picture = i + 1 == _chapter ? selectedTabPicture : tabPicture;
        if (keys is not null)
        {
            keys.previous = _chapter > 1 ? tabs[_chapter - 2].GetComponent<Button>() : null;
            keys.next = _chapter < tabs.Length ? tabs[_chapter].GetComponent<Button>() : null;
        }

        var (first, last) = AchievementTable.Chapters[_chapter - 1];
        int count = last - first + 1;
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].root.SetActive(i < count);
            if (i < count) Show(rows[i], first + i);
        }
        layOut?.Invoke(rows, count);
        ShowTotals();
    }

    private void Show(BestScoreRow row, int level)
    {
        row.level.Value = Number(level);
        row.shownLevel = level;
        row.watch?.SceneObject.SetActive(ReplayShelf.Has?.Invoke(level) == true);
        int medal = ProgressRecords.Medal(level);
        int? points = ProgressRecords.BestPoints(level), arrows = ProgressRecords.FewestArrows(level);
        bool played = medal != 0 || points is not null || arrows is not null;
        row.notPlayed.SceneObject.SetActive(!played);
        row.medal.SceneObject.SetActive(played);
        row.score.SceneObject.SetActive(played);
        row.arrows.SceneObject.SetActive(played);
        if (!played)
        {
            row.notPlayed.Local = Texts.BestNotPlayed;
            return;
        }
        row.medal.Picture = medalPicture(medal);
        // Wins from before these records were kept have a medal but no figures.
        if (points is { } p) row.score.Value = Number(p);
        else row.score.Local = Texts.BestUnknown;
        if (arrows is { } a) row.arrows.Value = Number(a);
        else row.arrows.Local = Texts.BestUnknown;
    }

    /// <summary>The watch button of a row: the kept best run of the level it shows.</summary>
    public static void OnWatchClick(BestScoreRow row)
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        ReplayShelf.Watch?.Invoke(row.shownLevel);
    }

    private void ShowTotals()
    {
        int won = 0, gold = 0, silver = 0, bronze = 0;
        for (int level = 1; level <= LevelScenes.LastLevel; level++)
        {
            switch (ProgressRecords.Medal(level))
            {
                case 1: gold++; won++; break;
                case 2: silver++; won++; break;
                case 3: bronze++; won++; break;
            }
        }
        if (wonTotal is not null) wonTotal.Local = Texts.BestWon(won, LevelScenes.LastLevel);
        if (medalTotals is not null) medalTotals.Local = Texts.BestMedals(gold, silver, bronze);
        if (scoreTotal is not null) scoreTotal.Local = Texts.BestTotalScore(Math.Max(0, SavedState.GetTotalScore()));
        if (unlock is not null)
        {
            int open = SavedState.GetLevelsUnlocked();
            unlock.Local = open > LevelScenes.LastLevel ? Texts.BestAllOpen : Texts.BestLevelsOpen(Math.Max(1, open));
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
