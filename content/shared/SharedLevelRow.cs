using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Shared;

/// <summary>
/// The level map's row of players' levels: each file in the shared folder with its name, its author and its own
/// medal and best score, a page of cards at a time. A file dropped there by hand is checked (its level and its win)
/// on its first click, and played only if it holds.
/// </summary>
internal sealed class SharedLevelRow : Behaviour
{
    public const int Cards = 5;
    public const float CardWidth = 162f, CardHeight = 54f, CardGap = 170f, FirstX = -370f, PageButton = 44f;

    public Text notice = null!, pageLabel = null!;
    public Button previous = null!, next = null!;
    public readonly Button[] cards = new Button[Cards];
    public readonly Text[] names = new Text[Cards];
    public readonly Text[] authors = new Text[Cards];
    public readonly Text[] records = new Text[Cards];
    private List<(string Path, SharedLevelFile File, bool Proven)> _listed = [];

    /// <summary>The page shown, kept while the game runs so a level played from the row comes back to it.</summary>
    public static int Page { get; internal set; }

    public int Pages => Math.Max(1, (_listed.Count + Cards - 1) / Cards);

    protected override void BeforeFirstFrame() => Refresh();

    /// <summary>Reads the folder again and fills the cards of the page shown.</summary>
    public void Refresh()
    {
        _listed = SharedLevels.Listed(World.Current);
        Fill();
    }

    /// <summary>The cards of the page shown, from the files as last read: turning a page reads nothing.</summary>
    private void Fill()
    {
        var world = World.Current;
        Page = Math.Clamp(Page, 0, Pages - 1);
        for (int i = 0; i < Cards; i++)
        {
            int at = Page * Cards + i;
            bool shown = at < _listed.Count;
            cards[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            var (_, file, proven) = _listed[at];
            names[i].Value = TextField.Drawn(file.Name, FontFiles.Has);
            authors[i].Local = file.Author.Length > 0 ? Texts.SharedBy(TextField.Drawn(file.Author, FontFiles.Has)) : null;
            int medal = SharedPlay.Medal(world.Preferences, file.Id);
            records[i].Local = !proven ? Texts.SharedUnchecked
                : medal == 0 ? Texts.SharedNotWon
                : Texts.SharedRecord(MedalRules.MedalName(medal), SharedPlay.BestScore(world.Preferences, file.Id));
        }
        bool paged = Pages > 1;
        previous.SceneObject.SetActive(paged);
        next.SceneObject.SetActive(paged);
        pageLabel.Local = paged ? Texts.SharedPage(Page + 1, Pages) : null;
        notice.Local = _listed.Count == 0 ? Texts.SharedNone : null;
    }

    /// <summary>
    /// Turns to the page before (-1) or after (+1), round from the last to the first: neither turner ever goes dead
    /// under the focus ring, and one of them alone reaches every page.
    /// </summary>
    public void Turn(int by)
    {
        int to = ((Page + by) % Pages + Pages) % Pages;
        if (to == Page) return;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        Page = to;
        Fill();
    }

    public void OnCardClick(int index)
    {
        int at = Page * Cards + index;
        if (at >= _listed.Count) return;
        var world = World.Current;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        var (path, file, proven) = _listed[at];
        SharedLevel? level;
        string problem;
        if (proven)
        {
            // Proven here before: the level is read and checked again, the win is not played again.
            var layout = file.Layout(out problem);
            level = layout is null || StepReplay.Decode(file.Replay, out _) is not { } replay ? null : new SharedLevel(file, layout, replay);
        }
        else
        {
            level = SharedLevels.Check(file, out problem);
            if (level is not null) world.Preferences.SetInt(SharedLevels.ProvenKey(file.Id), 1);
        }
        if (level is null)
        {
            world.Log.Error($"shared levels: refused '{path}': {problem}");
            notice.Local = Texts.SharedRefused(file.Name, problem);
            return;
        }
        SharedLevels.Play(world, level.Id, level.Layout, file.LevelJson, "LevelSelection", file.Name);
    }

    /// <summary>The row along the bottom of the map: its title, the cards, the page turners and a line for what went wrong.</summary>
    public static SharedLevelRow Build(SceneObject hud)
    {
        // Between the map's hint and the strip a host's banner may take at the bottom (from -330 down).
        var strip = Picture(hud, "SharedLevels", 0f, -302f, 1280f, 58f, null);
        strip.Color = new Color(0f, 0f, 0f, 0.35f);
        // The map's drag goes on under the strip; only its buttons take a press.
        strip.BlocksPointer = false;
        var node = strip.SceneObject;
        var row = node.AddComponent<SharedLevelRow>();
        Label(node, "Title", -572f, 2f, Texts.SharedRow, 19f, Color.White, 120f, Outline);
        row.notice = Label(node, "Notice", 40f, 2f, Texts.None, 22f, Color.White, 960f, Outline);
        row.previous = PillButton(node, "Previous", FirstX - CardGap / 2f - PageButton / 2f + 4f, 0f, (int)PageButton, (int)CardHeight, Orange, "←", null, () => row.Turn(-1));
        row.next = PillButton(node, "Next", FirstX + (Cards - 0.5f) * CardGap + PageButton / 2f - 4f, 0f, (int)PageButton, (int)CardHeight, Orange, "→", null, () => row.Turn(1));
        row.pageLabel = Label(node, "Page", FirstX + (Cards - 0.5f) * CardGap + PageButton + 40f, 2f, Texts.None, 20f, Color.White, 80f, Outline);
        row.previous.SceneObject.SetActive(false);
        row.next.SceneObject.SetActive(false);
        for (int i = 0; i < Cards; i++)
        {
            int index = i;
            var card = PillButton(node, "Card" + i, FirstX + i * CardGap, 0f, (int)CardWidth, (int)CardHeight, Blue, "", null, () => row.OnCardClick(index));
            card.SceneObject.FindChild("Caption")!.SetActive(false);
            row.cards[i] = card;
            row.names[i] = Label(card.SceneObject, "Name", 0f, 13f, "", 17f, Color.White, CardWidth - 22f, Outline);
            row.authors[i] = Label(card.SceneObject, "Author", 0f, -3f, Texts.None, 13f, Color.Hex("#dff3ff"), CardWidth - 20f, Outline);
            row.records[i] = Label(card.SceneObject, "Record", 0f, -17f, Texts.None, 13f, Color.Hex("#fff3c4"), CardWidth - 20f, Outline);
            card.SceneObject.SetActive(false);
        }
        return row;
    }
}
