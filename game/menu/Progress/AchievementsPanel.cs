using System.Globalization;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>One achievement's place on a page of the panel.</summary>
public sealed class AchievementCard
{
    public SceneObject root = null!;
    public Image badge = null!;
    public Text name = null!;
    public Text condition = null!;
    public Text status = null!;
}

/// <summary>The achievements behind the menu's 成就 button: every badge, locked or unlocked with its date, a page at a time.</summary>
public sealed class AchievementsPanel : AnimatedPanel
{
    public static AchievementsPanel? mee;

    public AchievementCard[] cards = [];
    public Text count = null!;
    public Text pageLabel = null!;
    public SceneObject prevButton = null!;
    public SceneObject nextButton = null!;
    /// <summary>An achievement's badge, locked or not; painted by the builder's art.</summary>
    public Func<Achievement, bool, Picture?> badgePicture = static (_, _) => null;

    private int _page;

    public int Page => _page;
    /// <summary>
    /// Rounds up so that a part-filled page counts: 20 achievements on 6 cards give (20 + 5) / 6 =
    /// 4 pages. An empty table still has one page, because Turn's Math.Clamp would throw with an
    /// upper bound of -1.
    /// </summary>
    public int PageCount => Math.Max(1, (AchievementTable.All.Length + PerPage - 1) / PerPage);
    /// <summary>
    /// At least 1, because PageCount divides by it and cards starts out empty.
    /// </summary>
    private int PerPage => Math.Max(1, cards.Length);

    protected override void RegisterInstance() => mee = this;

    public override void Open()
    {
        ShowPanel();
        // Whatever the saved state holds now counts, even if nothing has happened since it was written.
        Achievements.Check();
        _page = 0;
        Refresh();
        PlayOpening();
    }

    public void Close()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        PlayClosing();
    }

    public void OnNextClick() => Turn(+1);

    public void OnPrevClick() => Turn(-1);

    private void Turn(int by)
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        int page = Math.Clamp(_page + by, 0, PageCount - 1);
        if (page == _page) return;
        _page = page;
        Refresh();
    }

    /// <summary>Writes the page on show from the saved state.</summary>
    public void Refresh()
    {
        var all = AchievementTable.All;
        int unlocked = 0;
        foreach (var a in all)
            if (Achievements.IsUnlocked(a)) unlocked++;
        if (count is not null) count.Local = Texts.AchUnlockedCount(unlocked, all.Length);
        if (pageLabel is not null) pageLabel.Local = Texts.AchPage(_page + 1, PageCount);
        prevButton?.SetActive(_page > 0);
        nextButton?.SetActive(_page < PageCount - 1);

        for (int slot = 0; slot < cards.Length; slot++)
        {
            // With 6 cards, the third page (_page 2) starts at index 12. Slots past the table's
            // end are hidden, as they may still hold another page's text.
            int index = _page * PerPage + slot;
            var card = cards[slot];
            card.root.SetActive(index < all.Length);
            if (index >= all.Length) continue;
            Show(card, all[index]);
        }
    }

    private void Show(AchievementCard card, Achievement a)
    {
        var on = ProgressRecords.UnlockedOn(a.Id);
        card.badge.Picture = badgePicture(a, on is null);
        card.name.Local = a.Name;
        card.condition.Local = a.Condition;
        if (on is { } date)
        {
            card.status.Local = Texts.AchUnlockedOn(date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            card.status.Color = UnlockedColour;
        }
        else
        {
            card.status.Local = a.ShowsProgress ? Texts.AchProgress(Achievements.Progress(a), a.Goal) : Texts.AchLocked;
            card.status.Color = LockedColour;
        }
    }

    private static readonly Color UnlockedColour = Color.Hex("#2e7d32");
    private static readonly Color LockedColour = Color.Hex("#8a7a66");
}
