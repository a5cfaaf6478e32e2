/*
 * Loads the game's scenes headless in each language and works out from the bundled font's metrics
 * whether the texts fit and keep apart. The fit test gathers a width or height ratio per label in
 * _fits, prints the tightest one of each panel and fails on a ratio above 1. The other tests use
 * Inks, which places the letters on the canvas, to look for texts that run into each other, into
 * the arrows beside the title or below the workshop's parchment. Fixtures come from Open or are
 * built in place, and screens are reached through static panel objects, so a scene must be loaded
 * before its panels are used.
 */
using System.Globalization;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Quillstorm.Content.Scenes;
using Quillstorm.Game;
using Quillstorm.Tests.Content;
using Quillstorm.Tests.Game.Menu;
using Quillstorm.Tests.Game.Platform;
using Xunit.Abstractions;

namespace Quillstorm.Tests.Desktop;

/// <summary>Every text, in each language, measured with the bundled font against the box it is drawn in.</summary>
[Collection(GameState.Name)]
public sealed class TextFitTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loaded once and shared by the test cases, which only ask it for widths.
    /// </summary>
    private static readonly TextMetrics Font = TextMetrics.LoadBundled();

    private sealed record Fit(string Screen, string Path, string Value, float Ratio);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this holds the measurements
    /// of one language only.
    /// </summary>
    private readonly List<Fit> _fits = [];

    /// <summary>
    /// Records how much of its box each label needs: a text 150 wide in a box 100 wide gets the
    /// ratio 1.5. Empty texts are passed over, and so are boxes without a positive width, which
    /// would make the division meaningless. Height counts only for a text with a line break, where
    /// the worse of the two ratios is kept.
    /// </summary>
    private void Measure(string screen, IEnumerable<Text> labels)
    {
        foreach (var t in labels)
        {
            var value = t.Value;
            if (value.Length == 0 || t.Size.X <= 0f) continue;
            float ratio = Font.Width(value, t.FontSize) / t.Size.X;
            if (value.Contains('\n')) ratio = MathF.Max(ratio, TextMetrics.Height(value, t.FontSize) / t.Size.Y);
            _fits.Add(new Fit(screen, t.SceneObject.PathName, value, ratio));
        }
    }

    /// <summary>
    /// Takes the labels as the tree gives them, without asking whether they are shown; Inks is the
    /// one that filters on that.
    /// </summary>
    private void Measure(string screen, HeadlessRunner runner) =>
        Measure(screen, runner.World.Roots.SelectMany(r => r.GetComponentsInTree<Text>()));

    /// <summary>Texts a label only shows in some moments, tried on it in turn.</summary>
    private void Try(string screen, Text label, params LocalText[] values)
    {
        foreach (var v in values)
        {
            // The label keeps the last value tried, so a later Measure of the whole scene sees
            // that value and not the one the scene set.
            label.Local = v;
            Measure(screen, [label]);
        }
    }

    [Theory]
    [MemberData(nameof(TextTableTests.Languages), MemberType = typeof(TextTableTests))]
    public void Every_text_fits_its_box_at_the_reference_size(string language)
    {
        foreach (var scene in new[] { "start", "loading", "Menu" })
        {
            using var game = Open(scene, language);
            Measure(scene, game.Runner);
            // A scene without this object skips the tips, so the same loop body serves all three
            // scenes.
            if (game.Runner.Find("Canvas/Loader/Tip") is { } tip)
                Try(scene, tip.Require<Text>(), Texts.Tip(Texts.TipDraw), Texts.Tip(Texts.TipMedals), Texts.Tip(Texts.TipWorkshop), Texts.Tip(Texts.TipAim));
            if (scene == "Menu") MeasureProgressPanels(game);
        }

        using (var map = Open("LevelSelection", language))
        {
            // Bows are numbered from 1, and the last one is included. The static currentbow is set
            // before ShowBow so that both agree on the bow when the labels are measured.
            for (int bow = 1; bow <= Upgrade.BowCount; bow++)
            {
                Upgrade.currentbow = bow;
                Upgrade.mee!.ShowBow(bow);
                Measure("LevelSelection", map.Runner);
            }
        }

        using (var level = Open("level1", language))
        {
            var ui = UIManager.obj!;
            var brief = Find<LevelTargetDisplay>(level.Runner);
            // The numbers tried here are large ones, such as level 72 and a score of 9999, because
            // more digits need more width.
            Try("level1", brief.lvlnumber, Texts.LevelTitle(72));
            Try("level1", brief.targetdisplay1, Texts.ArrowsOwned(99));
            Try("level1", brief.targetdisplay2, Texts.HitGoals(99), Texts.ReachScore(9999));
            Try("level1", brief.firstMedalTxt, Texts.WithinArrows(99), Texts.AnyFinish);
            Try("level1", ui.lvlNumber, Texts.PauseLevel(72));
            Try("level1", ui.point, Texts.HitGoals(99), Texts.ReachScore(9999));
            Try("level1", ui.DisplayScore, Texts.Miss);
            Try("level1", Find<SaveMe>(level.Runner).desc, Texts.OfferUseStock, Texts.OfferFree);
            var done = ui.Complete.Require<LevelComplete>();
            // Each of the three grades gives two texts, its plain medal name and the new-record
            // form around it, so six values are tried.
            Try("level1", done.bestscore, [.. new[] { 1, 2, 3 }.SelectMany(g => new[] { MedalRules.MedalName(g), Texts.NewRecord(MedalRules.MedalName(g)) })]);
            Measure("level1", level.Runner);
        }

        MeasureDesktopSettings(language);

        using (var host = new HostScene())
        {
            host.Runner.World.Localisation.Use(language);
            Measure("host pages", host.Host.Root.GetComponentsInTree<Text>());
        }

        // Labels are grouped by screen and panel, for example "Menu: Canvas/Settings", and each
        // group prints its tightest label. This comes before the assertion, so the report is there
        // for a failing run as well.
        foreach (var screen in _fits.GroupBy(f => f.Screen + ": " + TopPanel(f.Path)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var tightest = screen.MaxBy(f => f.Ratio)!;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{language} {screen.Key,-40} {tightest.Ratio,6:P0}  {tightest.Path} \"{tightest.Value.Replace('\n', ' ')}\""));
        }
        // A ratio of exactly 1 still fits. Scenes are measured again after each change, so the
        // same label can be recorded many times, and Distinct reduces equal messages to one.
        var overflowing = _fits.Where(f => f.Ratio > 1f).Select(f => string.Create(CultureInfo.InvariantCulture,
            $"{f.Screen} {f.Path}: \"{f.Value}\" is {f.Ratio:P0} of its box")).Distinct().ToList();
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }

    /// <summary>The desktop settings on every tab with each value a row can show, and the ways in to them.</summary>
    private void MeasureDesktopSettings(string language)
    {
        // The controls tab's rows change the run's aim choices; the tests after this one aim as they found them.
        var aim = AimOptions.Current;
        try { MeasureDesktopSettingsIn(language); }
        finally { AimOptions.Use(aim); }
    }

    private void MeasureDesktopSettingsIn(string language)
    {
        foreach (var scene in new[] { "Menu", "level1" })
        {
            var game = new MenuFixture();
            using (game)
            {
                // The language, settings, settings screen and key hints are put on the world
                // before the scene is loaded, and the labels are measured only after 1.5 seconds
                // of game time have been stepped.
                game.Runner.World.Localisation.Use(language);
                var settings = Quillstorm.Desktop.Settings.DesktopSettings.Install(game.Runner.World, null, remember: false);
                var screen = Quillstorm.Desktop.Settings.SettingsScreen.Build(settings);
                KeyHints.Use(game.Runner.World, KeyNames.Hint);
                if (scene == "level1") Quillstorm.Content.Boot.ChooseLevel(1);
                game.Load(scene);
                game.Runner.StepSeconds(1.5f);
                if (scene == "level1")
                {
                    // The help card and the pause panel, with the keyboard's caps and then the pad's.
                    foreach (bool pad in new[] { false, true })
                    {
                        game.Runner.World.Input.PadInUse = pad;
                        // One step runs between switching the input device and measuring, so the
                        // labels have a frame in which to follow the change. The pause click below
                        // gets a step for the same reason.
                        game.Runner.Step();
                        Measure(scene, game.Runner);
                        UIManager.obj!.OnPauseClick();
                        game.Runner.Step();
                        Measure(scene, game.Runner);
                        // Leaves the pause again, so that the second round, with the pad, starts
                        // from the running level too.
                        UIManager.obj.OnpauseExit();
                    }
                    // The rest of the body needs the menu scene. Continuing from inside the using
                    // block still disposes this fixture.
                    continue;
                }
                game.Find("Canvas/Settings").SetActive(true);
                screen.OpenSettings();
                // The rows are read after ShowTab, so each round works on the rows of the tab just
                // opened. The whole screen is measured first, which covers the value a row starts
                // on; the six steps then reach up to six more. A row with a longer list of values
                // would need a higher bound.
                for (int tab = 0; tab < screen.TabButtons.Count; tab++)
                {
                    screen.ShowTab(tab);
                    Measure("desktop settings", game.Runner);
                    // Every value of every row, round once.
                    foreach (var row in screen.Rows)
                        for (int i = 0; i < 6; i++)
                        {
                            row.Step(1);
                            Measure("desktop settings", [row.Value]);
                        }
                }
                screen.ShowTab(Quillstorm.Desktop.Settings.SettingsScreen.KeysPage);
                Measure("desktop settings", game.Runner);
                var cap = screen.CapOf(GameAction.FullScreen, ControlKind.PadButton).SceneObject.Child("Name").Require<Text>();
                Try("desktop settings", cap, Texts.DeskPressButton, Texts.DeskPressKey, Texts.DeskUnbound);
                var status = screen.Panel.Child("Board/Status").Require<Text>();
                Try("desktop settings", status, Texts.DeskMsaaNote, Texts.DeskRebindHint, Texts.DeskTaken("Backspace", Texts.DeskActionFullScreen));
                // WindowSize is looked up among the rows of the tab now shown, and First throws if
                // it is missing, so the right tab has to be open before the lookup.
                screen.ShowTab(1);
                Try("desktop settings", screen.Rows.First(r => r.Name == "WindowSize").Value, Texts.DeskSize(3840, 2160));
            }
        }
    }

    /// <summary>Every page of the achievements, every chapter of the best scores, and the toast with each name.</summary>
    private void MeasureProgressPanels(MenuFixture game)
    {
        var achievements = AchievementsPanel.mee!;
        achievements.Open();
        // Measures before it turns the page, so the page shown on opening is included. The last
        // click comes after the last measurement and its result is not looked at.
        for (int page = 0; page < achievements.PageCount; page++)
        {
            Measure("Menu", game.Runner);
            achievements.OnNextClick();
        }
        // Locked cards show progress, unlocked ones their date: try both on one card.
        var status = achievements.cards[0].status;
        Try("Menu", status, Texts.AchUnlockedOn("2026-12-24"), Texts.AchProgress(9999, 10000), Texts.AchLocked);
        Try("Menu", achievements.count, Texts.AchUnlockedCount(20, 20));
        achievements.Close();

        var best = BestScoresPanel.mee!;
        best.Open();
        var row = best.rows[0];
        Try("Menu", row.score, Texts.BestUnknown);
        // Chapters count from 1, so the loop runs up to and including the length of the table.
        for (int chapter = 1; chapter <= AchievementTable.Chapters.Length; chapter++)
        {
            best.ShowChapter(chapter);
            Measure("Menu", game.Runner);
        }
        Try("Menu", best.wonTotal, Texts.BestWon(72, 72));
        // Tries one large count beside two zeros, and then three counts of two digits, because
        // either split of 72 medals could be the wider text.
        Try("Menu", best.medalTotals, Texts.BestMedals(72, 0, 0), Texts.BestMedals(24, 24, 24));
        Try("Menu", best.scoreTotal, Texts.BestTotalScore(9999999));
        Try("Menu", best.unlock, Texts.BestLevelsOpen(72), Texts.BestAllOpen);
        best.Close();

        var toast = ProgressPanels.InstallToast(null);
        Try("Menu", toast.label, [.. AchievementTable.All.Select(a => a.Name)]);
        Try("Menu", toast.title, Texts.AchToastTitle, Texts.AchToastMore(19));
    }

    // ---- texts shown together ----

    private sealed record Ink(string Path, string Value, float Left, float Right, float Bottom, float Top);

    /// <summary>Where the letters of each shown text lie on the canvas, not the box they may use.</summary>
    private static List<Ink> Inks(HeadlessRunner runner) =>
        runner.World.Roots.SelectMany(r => r.GetComponentsInTree<Text>())
            .Where(t => t.IsActiveAndEnabled && t.Value.Length > 0)
            .Select(t =>
            {
                // The box is only the space a text may use, so the extent of the letters is worked
                // out from the font size and the label's scale. Absolute values keep a mirrored
                // label from getting a negative size, and the smaller axis is used when the two
                // differ.
                var (centre, box) = t.CanvasRect();
                var scale = t.Transform.LossyScale;
                float px = t.FontSize * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                float w = Font.Width(t.Value, px), h = (t.Value.Count(c => c == '\n') + 1) * px;
                // With a centre at 100, a box 200 wide and letters 50 wide, the left edge is 0
                // when aligned left, 150 when aligned right and 75 when centred.
                float left = t.Align switch
                {
                    TextAlign.Left => centre.X - box.X / 2f,
                    TextAlign.Right => centre.X + box.X / 2f - w,
                    _ => centre.X - w / 2f,
                };
                // An eighth of a letter's height either side: two texts closer than about half a space read as one.
                float gap = px * 0.12f;
                // The gap widens the text to the left and right only, so lines stacked closely do
                // not count as touching. Two texts of 20 units each gain 2.4 a side and so collide
                // when less than 4.8 apart. The filter that follows drops texts scaled down to
                // half a unit or less in height.
                return new Ink(t.SceneObject.PathName, t.Value, left - gap, left + w + gap, centre.Y - h / 2f, centre.Y + h / 2f);
            })
            .Where(i => i.Top - i.Bottom > 0.5f)
            .ToList();

    private static IEnumerable<string> Collisions(string state, HeadlessRunner runner)
    {
        // Only texts of one panel: a panel legitimately covers what lies behind it.
        foreach (var panel in Inks(runner).GroupBy(i => TopPanel(i.Path)))
        {
            var inks = panel.ToList();
            // Starting b after a compares each pair once and never a text with itself.
            for (int a = 0; a < inks.Count; a++)
                for (int b = a + 1; b < inks.Count; b++)
                {
                    var (p, q) = (inks[a], inks[b]);
                    // Two texts collide when they overlap both across and up. Spans of 0 to 50 and
                    // 40 to 90 overlap, while 0 to 50 and 50 to 90 only touch, which the strict
                    // comparisons let pass.
                    if (p.Left < q.Right && q.Left < p.Right && p.Bottom < q.Top && q.Bottom < p.Top)
                        yield return $"{state}: \"{p.Value}\" ({p.Path}) runs into \"{q.Value}\" ({q.Path})";
                }
        }
    }

    [Theory]
    [MemberData(nameof(TextTableTests.Languages), MemberType = typeof(TextTableTests))]
    public void No_two_texts_shown_together_run_into_each_other(string language)
    {
        var found = new List<string>();
        // Lets 1.5 seconds of game time pass before looking, so a state is judged after the change
        // that led to it has had time to play out. Findings are collected rather than asserted, so
        // one failure lists the collisions of all the states visited.
        void Check(string state, MenuFixture game)
        {
            game.Runner.StepSeconds(1.5f);
            found.AddRange(Collisions(state, game.Runner));
        }

        using (var menu = Open("Menu", language, channel: "1007"))
        {
            Check("menu", menu);
            menu.TapUi("Canvas/Menu/SettingsButton");
            Check("settings", menu);
            UIManager.obj!.ShowMenu();
            menu.TapUi("Canvas/Menu/Contact");
            Check("contact", menu);
        }
        using (var map = Open("LevelSelection", language))
        {
            Check("map", map);
            Upgrade.mee!.Open();
            Check("workshop", map);
            // The workshop is told to close before the character panel opens. The time stepped in
            // the next Check covers both.
            Upgrade.mee.CloseAnim();
            characterSelection.mee!.Open();
            Check("characters", map);
        }
        using (var level = Open("level1", language))
        {
            // These states follow one another in a single loaded level, so each check also sees
            // whatever the earlier calls left showing. Reordering them changes what is tested.
            Check("help card", level);
            var ui = UIManager.obj!;
            Find<LevelTargetDisplay>(level.Runner).SceneObject.SetActive(true);
            Check("briefing", level);
            ui.OnPauseClick();
            Check("pause", level);
            ui.OnpauseExit();
            Find<SaveMe>(level.Runner).Open();
            Check("continue offer", level);
            ui.ShowFail();
            Check("failure", level);
            ui.ShowComplete();
            Check("level complete", level);
        }

        Assert.True(found.Count == 0, string.Join("\n", found.Distinct()));
    }

    [Theory]
    [InlineData("loading", Language.Chinese)]
    [InlineData("loading", Language.English)]
    [InlineData("Menu", Language.Chinese)]
    [InlineData("Menu", Language.English)]
    public void The_games_name_stands_clear_of_the_arrows_beside_it(string scene, string language)
    {
        using var game = Open(scene, language);
        // Single throws unless exactly one shown text has this path, so a renamed or hidden title
        // fails the test instead of slipping through.
        var name = Inks(game.Runner).Single(i => i.Path.EndsWith("/Title/Name", StringComparison.Ordinal));
        foreach (var side in new[] { "ArrowLeft", "ArrowRight" })
        {
            var arrow = game.Runner.World.Roots.SelectMany(r => r.GetComponentsInTree<Image>())
                .Single(i => i.SceneObject.PathName.EndsWith("/Title/" + side, StringComparison.Ordinal));
            var (centre, size) = arrow.CanvasRect();
            // An arrow centred at 100 and 40 wide spans 80 to 120, so the name must end at or
            // before 80 or begin at or after 120. The name's edges already include the gap added
            // in Inks.
            bool clear = name.Right <= centre.X - size.X / 2f || centre.X + size.X / 2f <= name.Left;
            Assert.True(clear, $"\"{name.Value}\" spans {name.Left:F0} to {name.Right:F0}; {side} spans {centre.X - size.X / 2f:F0} to {centre.X + size.X / 2f:F0}");
        }
    }

    [Theory]
    [MemberData(nameof(TextTableTests.Languages), MemberType = typeof(TextTableTests))]
    public void The_workshops_button_captions_sit_on_its_parchment(string language)
    {
        using var map = Open("LevelSelection", language);
        Upgrade.mee!.Open();
        map.Runner.StepSeconds(1.5f);
        var (centre, size) = map.Runner.Find("Canvas/Upgrade/Board/Face/Picture")!.Require<Image>().CanvasRect();
        // The parchment lies 28 units inside the board's frame at the top and bottom.
        float bottom = centre.Y - size.Y / 2f + 28f;

        var captions = Inks(map.Runner).Where(i => i.Path.Contains("/Face/Buttons/", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so without this line a changed path would leave the
        // test checking nothing.
        Assert.NotEmpty(captions);
        Assert.All(captions, c => Assert.True(c.Bottom >= bottom, $"\"{c.Value}\" reaches down to {c.Bottom:F0}, the parchment ends at {bottom:F0}"));
    }

    /// <summary>
    /// Gives the first match in the order of the roots and throws when there is none.
    /// </summary>
    private static T Find<T>(HeadlessRunner runner) where T : class =>
        runner.World.Roots.SelectMany(r => r.GetComponentsInTree<T>()).First();

    /// <summary>
    /// Loads a scene in a language and steps 1.5 seconds into it; the caller owns the fixture and
    /// must dispose it. The language, and for level1 the chosen level, are set before Load so that
    /// the scene starts up with them.
    /// </summary>
    private static MenuFixture Open(string scene, string language, string channel = "")
    {
        var game = new MenuFixture(channel: channel);
        game.Runner.World.Localisation.Use(language);
        if (scene == "level1") Quillstorm.Content.Boot.ChooseLevel(1);
        game.Load(scene);
        game.Runner.StepSeconds(1.5f);
        return game;
    }

    // "Canvas/Settings/Board/Note" belongs to the Settings screen.
    private static string TopPanel(string path)
    {
        // A path of three or more parts is cut to its first two, while "Canvas/Title" has only two
        // and gives "Canvas". Texts placed directly under the canvas therefore form one group
        // together.
        var parts = path.Split('/');
        return parts.Length > 2 ? parts[0] + "/" + parts[1] : parts[0];
    }
}
