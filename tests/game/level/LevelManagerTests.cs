/*
 * Checks how a level starts, counts its arrows and ends, and how a chapter scene picks the layout
 * to play. LevelManagerTests builds a RangeFixture for each case and flies no arrows:
 * GetHittedScore adds points, CloseShot ends a shot by hand, and the test then reads screens,
 * header, preferences and goal list. LevelControllerTests registers scenes made of bare layouts
 * and a levelController, so it has to call ResetStatics itself before it sets any static field.
 * Both classes belong to one xUnit collection, which keeps them from running in parallel over the
 * shared static state.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Level;

[Collection(GameState.Name)]
public sealed class LevelManagerTests
{
    /// <summary>
    /// The score goal takes over when both goals are set: 2 goals with a score of 99 give the score
    /// line, the score field and the score's par. The par equals the number of goals (3 gives 3) or
    /// the full hundreds in the target score (250 gives 2, 99 gives 0).
    /// </summary>
    [Theory]
    // goals, target score, goal line, par (-1: not written), targets field shown, score field shown
    [InlineData(3, 0, "射中 3 个标靶", 3, true, false)]
    [InlineData(0, 250, "射中标靶得 250 分", 2, false, true)]
    [InlineData(2, 99, "射中标靶得 99 分", 0, false, true)]
    [InlineData(0, 0, "", -1, true, false)]
    public void Level_start_composes_the_briefing_the_hud_fields_and_the_par(int goals, int score, string goalLine, int par, bool targetsShown, bool scoreShown)
    {
        using var range = new RangeFixture(new RangeSetup { Goals = goals, TargetScore = score, Arrows = 5 },
            savedBefore: prefs =>
            {
                // Seeded with 7 so that a reset to 0 can be told from a key never touched; the row
                // without goals expects the 7 to survive.
                prefs.SetInt("Arrow", 7);
                // ResetStatics leaves totalscore at 0, so finding 1234 later proves that level
                // start loaded it from the preferences.
                prefs.SetInt("totalScore", 1234);
            });
        var prefs = range.Runner.World.Preferences;
        var header = range.Scene.Header;

        // Neither number is negative, so a sum above zero means the level has at least one goal.
        Assert.Equal(goals + score > 0 ? "拥有箭支： 5" : "", LevelTargetDisplay.dtext1);
        Assert.Equal(goalLine, LevelTargetDisplay.dtext2);
        // The default of -1 separates a par that was not written from a written par of 0, as in
        // the row with score 99.
        Assert.Equal(par, prefs.GetInt("Point", -1));
        Assert.Equal(goals + score > 0 ? 0 : 7, prefs.GetInt("Arrow"));
        Assert.Equal(targetsShown, header.targettext.SceneObject.Parent!.ActiveSelf);
        Assert.Equal(scoreShown, header.scoretext.SceneObject.Parent!.ActiveSelf);
        // Checked even when the field is hidden: with 2 goals and a score of 99 the targets text
        // still reads 0/2.
        if (goals > 0) Assert.Equal("0/" + goals, header.targettext.Value);
        if (score > 0) Assert.Equal("0/" + score, header.scoretext.Value);
        Assert.Equal("5", header.arrowcount.Value);
        Assert.Equal(goals, range.Scene.Manager._hittargets.Count);
        Assert.Equal(1234, GameManager.totalscore);
        Assert.Same(range.Scene.Manager, GameManager.singleton);
        Assert.Same(range.Scene.Manager, GameManager.mee);
        Assert.False(range.Runner.World.Render.Fog);
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(1, false, false)]
    public void Level_one_shows_the_help_card_first_and_every_other_level_the_briefing(int level, bool hasCard, bool help)
    {
        SceneObject? card = null;
        using var range = new RangeFixture(new RangeSetup
        {
            Level = level,
            Goals = 1,
            Extra = _ =>
            {
                // Captured from inside the fixture's constructor, since the card has to be in the
                // scene before the level starts.
                card = new SceneObject("HelpPopUp");
                // A card with the component starts switched on, so at level 2 the game itself must
                // have turned it off. Without the component it is off from the start, and the
                // proof lies in the briefing opening at level 1.
                if (hasCard) card.AddComponent(new HelpPopUp());
                else card.SetActive(false);
            },
        });
        Assert.Equal(help, card!.ActiveSelf);
        Assert.Equal(!help, range.Scene.Briefing.ActiveSelf);
        Assert.Equal("射中 1 个标靶", LevelTargetDisplay.dtext2);
        Assert.True(GameManager.singleton is not null);
    }

    /// <summary>
    /// Does what an arrow does at the end of its shot. The flag must be true during the call, or
    /// DecremetArrow leaves the arrow count alone; it is lowered afterwards so the next call starts
    /// from rest. A null struck object is a miss.
    /// </summary>
    private static void CloseShot(GameManager manager, SceneObject? struck)
    {
        manager.isPlayArrow = true;
        manager.DecremetArrow(Vector3.Zero, struck);
        manager.isPlayArrow = false;
    }

    [Fact]
    public void A_score_that_crosses_the_goal_wins_when_its_shot_closes_not_at_contact()
    {
        using var range = new RangeFixture(new RangeSetup { TargetScore = 250, Arrows = 3 });
        var manager = range.Scene.Manager;

        // 260 points pass the goal of 250 and the label follows at once, but the win waits for the
        // shot to close.
        manager.GetHittedScore(260);
        Assert.Equal("260/250", range.Scene.Header.scoretext.Value);
        Assert.False(range.Scene.Complete.ActiveSelf);

        // Closing with a miss shows that a score win needs no goal struck; one of the 3 arrows is
        // spent, hence the 2 in the log.
        CloseShot(manager, null);
        Assert.True(range.Scene.Complete.ActiveSelf);
        Assert.True(range.Runner.LogContains("remainingArrows=2"));
        Assert.Equal(260, manager.GetScore());
    }

    [Fact]
    public void A_level_with_both_goals_is_won_by_whichever_is_met_first()
    {
        // Disposed before the second range is built, because both would use the same static
        // singletons.
        using (var byScore = new RangeFixture(new RangeSetup { Goals = 2, TargetScore = 100, Arrows = 5 }))
        {
            // Exactly 100 of 100 is enough: the goal is met by reaching it, not by passing it. One
            // goal is still uncrossed when the level is won.
            byScore.Scene.Manager.GetHittedScore(100);
            CloseShot(byScore.Scene.Manager, byScore.Scene.GoalFaces[0]);
            Assert.True(byScore.Scene.Complete.ActiveSelf);
            Assert.Single(byScore.Scene.Manager._hittargets);
        }
        // The score stays at 0 of 1000 here, so the win can come from nothing but the second goal
        // being crossed off.
        using var byGoals = new RangeFixture(new RangeSetup { Goals = 2, TargetScore = 1000, Arrows = 5 });
        CloseShot(byGoals.Scene.Manager, byGoals.Scene.GoalFaces[0]);
        Assert.False(byGoals.Scene.Complete.ActiveSelf);
        CloseShot(byGoals.Scene.Manager, byGoals.Scene.GoalFaces[1]);
        Assert.True(byGoals.Scene.Complete.ActiveSelf);
    }

    [Fact]
    public void The_last_arrow_into_the_last_goal_wins_and_a_wasted_last_arrow_fails()
    {
        using (var win = new RangeFixture(new RangeSetup { Goals = 1, Arrows = 1 }))
        {
            // This shot both empties the quiver and clears the goal list, so it shows that winning
            // is put before running out.
            CloseShot(win.Scene.Manager, win.Scene.GoalFaces[0]);
            Assert.True(win.Scene.Complete.ActiveSelf);
            Assert.False(win.Scene.Fail.ActiveSelf);
            Assert.Equal("1/1", win.Scene.Header.targettext.Value);
        }
        using var lose = new RangeFixture(new RangeSetup { Goals = 1, Arrows = 1 });
        CloseShot(lose.Scene.Manager, null);
        Assert.False(lose.Scene.Complete.ActiveSelf);
        Assert.True(lose.Scene.Fail.ActiveSelf);
        // The fixture cleared this flag after loading, so true here comes from the level's end.
        Assert.True(GameManager.paused);
    }

    [Fact]
    public void A_level_with_neither_goal_can_only_be_lost()
    {
        using var range = new RangeFixture(new RangeSetup { Arrows = 2 });
        // Points without a target score must not win, and neither must an empty goal list: the
        // first close leaves 1 arrow and no screen, the second leaves 0 and fails.
        range.Scene.Manager.GetHittedScore(10_000);
        CloseShot(range.Scene.Manager, null);
        Assert.False(range.Scene.Fail.ActiveSelf);
        CloseShot(range.Scene.Manager, null);
        Assert.False(range.Scene.Complete.ActiveSelf);
        Assert.True(range.Scene.Fail.ActiveSelf);
    }

    [Fact]
    public void Only_a_target_whose_parent_is_a_listed_goal_crosses_it_off_and_only_once()
    {
        SceneObject? untagged = null, stranger = null;
        using var range = new RangeFixture(new RangeSetup
        {
            Goals = 2,
            Arrows = 9,
            Extra = scene =>
            {
                // Each of these misses one condition: the rim has a listed parent but no Target
                // tag, the stranger has the tag but an unlisted parent.
                untagged = scene.GoalFaces[0].Parent!.AddChild("Rim");
                stranger = RangeScene.AddTarget("Stranger", new Vector3(-100f, 5f, 50f), 10, Vector3.One);
            },
        });
        var manager = range.Scene.Manager;
        var face = range.Scene.GoalFaces[0];

        CloseShot(manager, untagged);
        CloseShot(manager, stranger);
        Assert.Equal(2, manager._hittargets.Count);

        CloseShot(manager, face);
        // The same face again costs an arrow but removes nothing, so the label stays at 1/2.
        CloseShot(manager, face);
        Assert.Same(range.Scene.GoalFaces[1].Parent, Assert.Single(manager._hittargets));
        Assert.Equal("1/2", range.Scene.Header.targettext.Value);
        // Four shots closed so far, useful or not, and each took one arrow: 9 - 4 = 5.
        Assert.Equal(5, manager.Targets.ArrowCount);

        // Destroyed between contact and closing: still crossed off.
        SceneObject.Destroy(range.Scene.GoalFaces[1]);
        // The frame lets the destruction take effect, so the goal must be found through the tag
        // and parent of an object already gone.
        range.Runner.Step();
        CloseShot(manager, range.Scene.GoalFaces[1]);
        Assert.Empty(manager._hittargets);
        Assert.True(range.Scene.Complete.ActiveSelf);
    }

    [Theory]
    // arrows before, arrow in play, arrows after, "Arrow" after, label pulses (none left: the failure screen stops it)
    [InlineData(5, true, 4, 1, false)]
    [InlineData(4, true, 3, 1, false)]
    [InlineData(3, true, 2, 1, true)]
    [InlineData(1, true, 0, 1, false)]
    [InlineData(0, true, 0, 0, false)]
    [InlineData(4, false, 4, 0, false)]
    public void Closing_a_shot_counts_one_arrow_while_any_are_left_and_one_is_in_play(int before, bool inPlay, int after, int shotsSaved, bool pulses)
    {
        using var range = new RangeFixture(new RangeSetup { Goals = 1, Arrows = before });
        var manager = range.Scene.Manager;
        var header = range.Scene.Header;
        // Raised first so the test can see it drop; it is cleared just in the cases where an arrow
        // is really counted.
        header.isHaveSnipe = true;

        manager.isPlayArrow = inPlay;
        // When nothing is counted the rest still runs: the label is refreshed, and a quiver
        // already at 0 opens the failure screen.
        manager.DecremetArrow(Vector3.Zero, null);

        Assert.Equal(after, manager.Targets.ArrowCount);
        // Level start set this to 0 because the range has a goal, so the value is the number of
        // shots counted since.
        Assert.Equal(shotsSaved, range.Runner.World.Preferences.GetInt("Arrow"));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), header.arrowcount.Value);
        Assert.Equal(!(before > 0 && inPlay), header.isHaveSnipe);
        // The pulse belongs to low but not empty counts: 3 down to 2 starts it, 4 down to 3 does
        // not, and 1 down to 0 leaves it off.
        Assert.Equal(pulses, range.Scene.Pulse.Enabled);
        // Three or more left: the label pops from double size instead; none left, it rests.
        Assert.Equal(after <= 0 ? scaleAnim.RestScale.X : pulses ? 1f : 2f, header.arrowcount.Transform.LocalScale.X, 3);
        Assert.Equal(after <= 0, range.Scene.Fail.ActiveSelf);
    }

    [Fact]
    public void Running_out_with_a_rewarded_video_ready_opens_the_continue_offer_instead_of_the_failure()
    {
        using var range = new RangeFixture(new RangeSetup { Goals = 1, Arrows = 1 });
        // Same range and same miss as the losing case above; the ready video is what turns the
        // failure into an offer.
        var panel = new SceneObject("SaveMe");
        var offer = panel.AddComponent(new SaveMe
        {
            desc = panel.AddChild("Desc").AddComponent(new Text()),
            arrowCountTxt = panel.AddChild("Count").AddComponent(new Text()),
            watchBtn = panel.AddChild("Watch"), use3 = panel.AddChild("Use3"),
            use5 = panel.AddChild("Use5"), use10 = panel.AddChild("Use10"),
        });
        var ad = new SceneObject("Ads").AddComponent(new ClickObject());
        ClickObject.AD = ad;
        ad.IsVideoReady = true;
        // The panel and the ad object were added after the range had started, so a frame passes
        // before the shot closes.
        range.Runner.Step();

        CloseShot(range.Scene.Manager, null);
        Assert.True(offer.isOpenSave);
        Assert.False(range.Scene.Fail.ActiveSelf);
    }

    /// <summary>
    /// Level 7 shares its volume of 0.5 with the template, so there the clip name alone shows that
    /// a theme was applied.
    /// </summary>
    public static TheoryData<int, string?, float> Themes => new()
    {
        // level, clip on the background copy (null: the template's own), its volume
        { 1, "clip16", 0.2f },
        { 7, "clip17", 0.5f },
        { 4, "clip18", 1f },
        { 25, "clip16", 0.2f },
        { 55, null, 0.5f },
        { 0, null, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_background_sound_copy_takes_the_level_theme_and_plays(int level, string? clip, float volume)
    {
        var own = new AudioClip("own", new float[64], 8000);
        SceneObject? cuePlayer = null;
        using var range = new RangeFixture(new RangeSetup
        {
            Level = level,
            Extra = scene =>
            {
                var background = SceneObject.CreateTemplate("BackgroundSound");
                background.AddComponent(new AudioSource { Clip = own, Volume = 0.5f, Loop = true });
                cuePlayer = SceneObject.CreateTemplate("AudioClips");
                // Clips 0 to 30 are named by index, so the name on the copy tells which entry the
                // manager picked.
                cuePlayer.AddComponent(new AudioClipManager
                {
                    Sounds = Enumerable.Range(0, 31).Select(i => new AudioClip("clip" + i, new float[64], 8000)).ToArray(),
                    backGroundSoundObj = background,
                });
                scene.Manager.audioClipObj = cuePlayer;
            },
        });
        var copy = range.Scene.Manager.backGroundSoundObj!;
        // The manager must play a copy of its own and not the shared template.
        Assert.False(copy.IsTemplate);
        var source = copy.Require<AudioSource>();
        Assert.Equal(clip ?? "own", source.Clip!.Name);
        Assert.Equal(volume, source.Volume, 3);
        Assert.True(source.IsPlaying);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
    }
}

[Collection(GameState.Name)]
public sealed class LevelControllerTests
{
    /// <summary>
    /// Makes one root per entry, named from startIndex upward, with the given tempLvlNo on its
    /// manager. For (13, 14, 14, 14) that is Layout13 to Layout15, each naming level 14.
    /// </summary>
    private static void BuildLayouts(int startIndex, params int[] tempLevels)
    {
        var controllerObject = new SceneObject("LevelController");
        var layouts = new SceneObject[tempLevels.Length];
        for (int i = 0; i < tempLevels.Length; i++)
        {
            layouts[i] = new SceneObject("Layout" + (startIndex + i));
            layouts[i].AddChild("Manager").AddComponent(new GameManager { tempLvlNo = tempLevels[i] });
            // Switched off before the controller is added, so a layout found on later was turned
            // on by the controller.
            layouts[i].SetActive(false);
        }
        controllerObject.AddComponent(new levelController { levels = layouts, startIndex = startIndex });
    }

    private static bool IsOn(HeadlessRunner runner, string layout) =>
        runner.World.Roots.Any(r => r.Name == layout && r.ActiveSelf);

    [Fact]
    public void A_scene_opened_directly_plays_the_level_its_first_layout_names()
    {
        RangeFixture.ResetStatics();
        // The first layout sits in slot 13 but names level 14, and the name decides: 14 - 13 =
        // index 1, which is Layout14.
        using var runner = new HeadlessRunner(s => s.Register("level2", _ => BuildLayouts(13, 14, 14, 14)));
        runner.Load("level2");
        Assert.True(IsOn(runner, "Layout14"));
        Assert.False(IsOn(runner, "Layout13"));
        Assert.False(IsOn(runner, "Layout15"));
        Assert.Equal(14, GameManager.lvlNumber);
    }

    [Fact]
    public void The_level_chosen_in_the_menu_switches_on_its_own_layout()
    {
        RangeFixture.ResetStatics();
        // Set after ResetStatics, which would clear both values, and before Load, which uses them
        // to choose the layout.
        GameManager.isCameFromStarting = true;
        GameManager.lvlNumber = 15;
        using var runner = new HeadlessRunner(s => s.Register("level2", _ => BuildLayouts(13, 13, 14, 15)));
        runner.Load("level2");
        Assert.True(IsOn(runner, "Layout15"));
        Assert.Equal(new[] { false, false }, new[] { IsOn(runner, "Layout13"), IsOn(runner, "Layout14") });
        // Just the chosen layout's manager may register itself; a manager in a layout left off
        // must not take its place.
        Assert.Same(GameManager.mee, runner.World.Roots.Single(r => r.Name == "Layout15").Child("Manager").GetComponent<GameManager>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_without_a_layout_goes_back_to_the_menu_or_quits(bool menuExists)
    {
        RangeFixture.ResetStatics();
        GameManager.isCameFromStarting = true;
        GameManager.lvlNumber = 40;
        using var runner = new HeadlessRunner(s =>
        {
            // Layouts exist for 13 and 14, while level 40 would need index 27.
            s.Register("level2", _ => BuildLayouts(13, 13, 14));
            if (menuExists) s.Register("Menu", _ => new SceneObject("MenuRoot"));
        });
        runner.Load("level2");
        // A frame passes before the outcome is read, so a scene change requested while loading has
        // had time to happen.
        runner.Step();

        Assert.Contains(runner.LogLines, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("40", StringComparison.Ordinal) && l.Contains("level2", StringComparison.Ordinal));
        Assert.Equal(menuExists ? "Menu" : "level2", runner.World.Scenes.CurrentName);
        Assert.Equal(!menuExists, runner.World.App.QuitRequested);
        if (!menuExists) Assert.Equal(1, runner.World.App.ExitCode);
    }
}
