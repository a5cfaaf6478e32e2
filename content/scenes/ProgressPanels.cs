/*
 * Builds the interface for player progress: a toast kept across scene loads, a paged panel of
 * achievement cards and a table of best scores by chapter. Register hooks the scene registry so
 * that each load makes sure of the toast and then checks the achievements. The two panel builders
 * create the nodes with empty texts and pictures, then hand them to AchievementsPanel or
 * BestScoresPanel together with the callbacks that supply pictures and row positions. The contents
 * are therefore not decided here, only the places they go.
 */
using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.Layout;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>The menu's achievements and best-scores panels, and the toast that sounds over every scene.</summary>
internal static class ProgressPanels
{
    /// <summary>Every scene gets the toast, and whatever the saved state already earns unlocks on arrival.</summary>
    public static void Register(SceneRegistry scenes)
    {
        // The toast is installed before the check, so it already exists when the check unlocks
        // something. The clip is passed as a function, which puts off reading SoundLibrary.Unlock
        // until the function is called.
        scenes.Loaded += _ =>
        {
            InstallToast(static () => SoundLibrary.Unlock);
            Achievements.Check();
        };
    }

    /// <summary>The running game's achievement toast, built here the first time.</summary>
    public static AchievementToast InstallToast(Func<AudioClip?>? cue) => AchievementToast.Install(cue, BuildToast);

    private static AchievementToast BuildToast()
    {
        var size = AchievementToast.CardSize;
        var root = new SceneObject("AchievementToast");
        root.AddComponent(new Canvas { SortOrder = AchievementToast.SortOrder });
        // The toast belongs to the running game and not to one scene, so its root carries its own
        // canvas and must outlive the scene it was built in.
        root.SurviveSceneLoads();
        var toast = root.AddComponent<AchievementToast>();
        toast.badgePicture = static a => BadgeArt.Badge(a, locked: false);
        toast.cardPicture = static (width, height) => BadgeArt.ToastCard(width, height);
        var card = Picture(root, "Card", 0f, 1000f, size.X, size.Y, BadgeArt.ToastCard((int)size.X, (int)size.Y));
        toast.card = card.SceneObject;
        // The badge's centre is 52 from the card's left edge; being 80 wide, it keeps a margin of
        // 12.
        toast.badge = Picture(card.SceneObject, "Badge", -size.X / 2f + 52f, 0f, 80f, 80f, null);
        toast.title = Label(card.SceneObject, "Title", 40f, 20f, Texts.AchToastTitle, 22f, Color.Hex("#ffd54f"), 380f, null, TextAlign.Left);
        toast.names = new Text[AchievementToast.MostNames];
        for (int i = 0; i < AchievementToast.MostNames; i++)
            toast.names[i] = Label(card.SceneObject, "Name" + i, 40f, -16f, "", 30f, Color.White, 380f, Color.Hex("#4a2c12"), TextAlign.Left);
        card.SceneObject.SetActive(false);
        return toast;
    }

    // ---- achievements ----

    private const int CardWidth = 520, CardHeight = 104;

    public static AchievementsPanel BuildAchievements(SceneObject canvas)
    {
        var panel = PopUp<AchievementsPanel>(canvas, "Achievements", 1120, 620, 20f, Texts.Achievements, 460, out var frame);
        var (node, board) = (panel.SceneObject, panel.board);
        panel.count = Label(frame, "Count", frame.FromTop(84f), "", TextStyle.Soft(26f), 500f);
        panel.badgePicture = static (a, locked) => BadgeArt.Badge(a, locked);

        // Two columns of four cards, read down the left column, then the right.
        var columns = new[] { Node(board, "Left", Frame.Column(0, 2, 540f), 0f), Node(board, "Right", Frame.Column(1, 2, 540f), 0f) };
        var cards = new List<AchievementCard>();
        // The rows sit at y 160, 48, -64 and -176, and the step of 112 leaves 8 between cards 104
        // high. The order of adding fixes the array: 0 to 3 on the left, 4 to 7 on the right. The
        // names Card1 to Card4 occur in both columns, so a search by name has to start from the
        // column.
        for (int column = 0; column < 2; column++)
            for (int row = 0; row < 4; row++)
                cards.Add(Card(columns[column], "Card" + (row + 1), 160f - 112f * row));
        panel.cards = cards.ToArray();

        var pager = Node(board, "Pager", 0f, frame.FromBottom(48f).Y);
        panel.prevButton = MenuScenes.MenuButton(pager, "Prev", -110f, 0f, Blue, MenuIcon.Left, null, panel.OnPrevClick);
        panel.nextButton = MenuScenes.MenuButton(pager, "Next", 110f, 0f, Blue, MenuIcon.Right, null, panel.OnNextClick);
        // Scaling the node shrinks the icon along with the button, with no need for a second size
        // of artwork.
        ShrinkButton(panel.prevButton, 0.7f);
        ShrinkButton(panel.nextButton, 0.7f);
        panel.pageLabel = Label(pager, "Page", 0f, 0f, "", 28f, Ink, 120f);

        var close = RoundButton(frame, "Close", frame.TopRight(20f, 25f), 72, Red, ScreenIcon.Close, panel.Close);
        // IsClosing is passed as a lambda so that it is read afresh at each call; a plain value
        // would stay as it was when the panel was built.
        node.AddComponent(new StepBackTarget
        {
            closeButton = close, leaving = () => panel.IsClosing,
            previous = panel.prevButton.Require<Button>(), next = panel.nextButton.Require<Button>(),
        });
        panel.animated = [columns[0], columns[1], pager, close.SceneObject];
        return panel;
    }

    private static AchievementCard Card(SceneObject column, string name, float y)
    {
        var root = Node(column, name, 0f, y);
        Picture(root, "Back", 0f, 0f, CardWidth, CardHeight, MenuArt.Card(CardWidth, CardHeight));
        // A label is placed by the middle of its box even when its text is left-aligned, hence the
        // centre of 47.5. The box runs from -150 to 245, between the badge, which ends at -157,
        // and the card's edge at 260.
        const float textLeft = -150f, textWidth = 395f, textCentre = textLeft + textWidth / 2f;
        return new AchievementCard
        {
            root = root,
            badge = Picture(root, "Badge", -203f, 0f, 92f, 92f, null),
            name = Label(root, "Name", textCentre, 24f, "", 28f, Ink, textWidth, null, TextAlign.Left),
            condition = Label(root, "Condition", textCentre, -8f, "", 21f, SoftInk, textWidth, null, TextAlign.Left),
            status = Label(root, "Status", textCentre, -35f, "", 19f, SoftInk, textWidth, null, TextAlign.Left),
        };
    }

    private static void ShrinkButton(SceneObject button, float scale) => button.Transform.LocalScale = new Vector3(scale, scale, 1f);

    // ---- best scores ----

    private const int RowsPerColumn = 12;
    /// <summary>
    /// RowTop is the centre of the first line. The sheet behind the table spans y 186 to -234, so
    /// twelve lines fit, the last at -209; a thirteenth would be centred at -240, below the sheet.
    /// </summary>
    private const float RowTop = 132f, RowStep = 31f, ColumnX = 262f;

    public static BestScoresPanel BuildBestScores(SceneObject canvas)
    {
        var panel = PopUp<BestScoresPanel>(canvas, "BestScores", 1120, 640, 20f, Texts.Leaderboard, 460, out var frame);
        var (node, board) = (panel.SceneObject, panel.board);

        var tabs = Node(board, "Tabs", 0f, frame.FromTop(102f).Y);
        var chapters = AchievementTable.Chapters;
        // Four tabs fill the board; more share its width.
        const int tabHeight = 56, tabGap = 14;
        // Four chapters would give 259 each, which the cap cuts to 230; five give (1080 - 56) / 5
        // = 204 after whole-number division. At least one chapter is needed, since zero would
        // divide by zero.
        int tabWidth = Math.Min(230, (1080 - tabGap * (chapters.Length - 1)) / chapters.Length);
        panel.tabPicture = ScreenArt.Button(tabWidth, tabHeight, Blue);
        panel.selectedTabPicture = ScreenArt.Button(tabWidth, tabHeight, Orange);
        panel.medalPicture = static grade => grade == 0 ? ScreenArt.MedalNone : ScreenArt.Medal(grade);
        panel.tabs = new Image[chapters.Length];
        for (int i = 0; i < chapters.Length; i++)
        {
            // A copy made inside the loop gives each click handler its own number. Capturing i
            // would leave all the tabs with the value it has after the loop. Chapters are counted
            // from 1 here, while the array starts at 0.
            int chapter = i + 1;
            var tab = PillButton(tabs, "Chapter" + chapter, Frame.Column(i, chapters.Length, tabWidth + tabGap), 0f, tabWidth, tabHeight, Blue,
                Texts.BestChapter(chapters[i].First, chapters[i].Last), null, () => panel.OnChapterClick(chapter));
            panel.tabs[i] = tab.SceneObject.Require<Image>();
        }

        var table = Node(board, "Table");
        var sheet = Picture(table, "Sheet", 0f, -24f, 1044f, 420f, null);
        sheet.Color = new Color(1f, 0.97f, 0.88f, 0.55f);
        sheet.CornerRadius = 16f;
        for (int side = -1; side <= 1; side += 2) Header(table, side * ColumnX);

        int longest = 0;
        // Both ends count, so a chapter from 21 to 40 has 20 levels. One set of rows is shared by
        // the chapters, so it is made as long as the longest of them.
        foreach (var (first, last) in chapters) longest = Math.Max(longest, last - first + 1);
        panel.rows = new BestScoreRow[longest];
        for (int i = 0; i < longest; i++) panel.rows[i] = Row(table, "Row" + (i + 1));
        panel.layOut = LayOutRows;

        var totals = Node(board, "Totals", 0f, frame.FromBottom(60f).Y);
        var total = TextStyle.Ink(23f);
        panel.wonTotal = Label(totals, "Won", new(-420f, 0f), "", total, 220f);
        panel.medalTotals = Label(totals, "Medals", new(-140f, 0f), "", total, 340f);
        panel.scoreTotal = Label(totals, "Score", new(145f, 0f), "", total, 230f);
        panel.unlock = Label(totals, "Unlock", new(400f, 0f), "", total.In(Color.Hex("#2e7d32")), 280f);

        var close = RoundButton(frame, "Close", frame.TopRight(20f, 25f), 72, Red, ScreenIcon.Close, panel.Close);
        // This panel keeps hold of its StepBackTarget, and no previous or next button is set on it
        // here.
        panel.keys = node.AddComponent(new StepBackTarget { closeButton = close, leaving = () => panel.IsClosing });
        panel.animated = [tabs, table, totals, close.SceneObject];
        return panel;
    }

    // Column offsets inside one half of the table.
    private const float LevelX = -205f, MedalX = -120f, ScoreX = 0f, ArrowsX = 125f, WatchX = 208f;

    /// <summary>
    /// The captions use the same offsets as the cells in Row, so moving a column constant moves
    /// both. Their line is at y 165, 33 above the first row.
    /// </summary>
    private static void Header(SceneObject table, float x)
    {
        var header = Node(table, x < 0 ? "HeaderLeft" : "HeaderRight", x, RowTop + 33f);
        Label(header, "Level", LevelX, 0f, Texts.BestLevelColumn, 20f, SoftInk, 90f);
        Label(header, "Medal", MedalX, 0f, Texts.BestMedalColumn, 20f, SoftInk, 80f);
        Label(header, "Score", ScoreX, 0f, Texts.BestScoreColumn, 20f, SoftInk, 160f);
        Label(header, "Arrows", ArrowsX, 0f, Texts.BestArrowsColumn, 20f, SoftInk, 140f);
    }

    /// <summary>
    /// Rows are created at the table's origin, and LayOutRows moves them into place. NotPlayed runs
    /// from -170 to 210 across the medal, score and arrows cells, so showing it together with them
    /// would print one over the other.
    /// </summary>
    private static BestScoreRow Row(SceneObject table, string name)
    {
        var root = Node(table, name);
        var stripe = Picture(root, "Stripe", 0f, 0f, 504f, RowStep - 3f, null);
        stripe.Color = new Color(0.55f, 0.36f, 0.17f, 0.1f);
        stripe.CornerRadius = 8f;
        var row = new BestScoreRow
        {
            root = root,
            level = Label(root, "Level", LevelX, 0f, "", 22f, Ink, 90f),
            medal = Picture(root, "Medal", MedalX, 2f, 30f, 30f, null),
            score = Label(root, "Score", ScoreX, 0f, "", 22f, Ink, 140f),
            arrows = Label(root, "Arrows", ArrowsX, 0f, "", 22f, Ink, 90f),
            notPlayed = Label(root, "NotPlayed", 20f, 0f, "", 20f, Color.Hex("#a08a70"), 380f),
        };
        // A row is too low for a pill button's caption to be read; this one keeps its text at the table's size.
        var watch = Picture(root, "Watch", WatchX, 0f, 84f, RowStep - 3f, ScreenArt.Button(84, (int)RowStep - 3, Blue)).SceneObject;
        Label(watch, "Caption", 0f, 2f, Texts.BestWatch, 18f, Color.White, 76f, Color.Lerp(Color.Hex(Blue), Color.Black, 0.55f));
        row.watch = watch.AddComponent<Button>();
        row.watch.Size = new Vector2(84f, RowStep - 3f);
        // The handler is given the row and not a level, because the row is built before it has any
        // level and can be refilled for another chapter.
        row.watch.Click += () => BestScoresPanel.OnWatchClick(row);
        watch.SetActive(false);
        return row;
    }

    /// <summary>Half the chapter's rows on the left, the rest on the right, top to bottom.</summary>
    private static void LayOutRows(BestScoreRow[] rows, int count)
    {
        // An odd row goes to the left: 15 rows split into 8 and 7. Index 7 is then the last on the
        // left at y -85, and index 8 starts the right column at y 132. Rows from count onwards are
        // not touched, and count must not exceed the array's length.
        int left = (count + 1) / 2;
        for (int i = 0; i < count; i++)
        {
            bool first = i < left;
            int line = first ? i : i - left;
            rows[i].root.Transform.LocalPosition = new Vector3(first ? -ColumnX : ColumnX, RowTop - RowStep * line, 0f);
        }
    }
}
