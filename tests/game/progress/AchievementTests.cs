/*
 * Checks that achievements unlock exactly at their goals, keep the day they were first met, and
 * announce themselves once through the toast. Some tests write saved state with
 * SavedProgress.Apply and run a menu over it in a MenuFixture; others shoot arrows in a
 * TargetRange or close them in a LevelScene; one calls Achievements directly in two
 * HeadlessRunners. Results are read back through SavedProgress, ProgressRecords, the raw
 * preferences and the runner's log. Achievements.Today is a static hook shared by all of them, so
 * the constructor pins it and Dispose puts the real clock back.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Menu;
using Quillstorm.Tests.Game.Targets;

namespace Quillstorm.Tests.Game.Progress;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which these tests need because they
/// change statics such as Achievements.Today and GameManager.selectedCharacter.
/// </summary>
[Collection(GameState.Name)]
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with the pinned
    /// date even after a row that moved it.
    /// </summary>
    public AchievementTests() => Achievements.Today = () => SavedProgress.Today;

    public void Dispose() => Achievements.Today = static () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>
    /// EndsWith keeps ids that begin alike apart: a line ending in "chapter1_gold" is not counted
    /// as a toast for "chapter1".
    /// </summary>
    private static int ToastsOf(MenuFixture game, string id) =>
        game.Runner.LogLines.Count(l => l.EndsWith("achievement toast: " + id, StringComparison.Ordinal));

    // (achievement, a saved state just short of it, the state that meets it)
    [Theory]
    [InlineData("first_win", "coins=900", "won 5-5")]
    [InlineData("first_gold", "won 1-72", "gold 40-40")]
    [InlineData("chapter1", "won 1-11; won 13-72", "won 12-12")]
    [InlineData("chapter1_gold", "gold 1-11; won 12-12; gold 13-72", "gold 12-12")]
    [InlineData("chapter2", "won 1-12; won 14-72", "won 13-13")]
    [InlineData("chapter2_gold", "gold 1-25; won 26-26", "gold 26-26")]
    [InlineData("chapter3", "won 1-26; won 28-72", "won 27-27")]
    [InlineData("chapter3_gold", "gold 27-48; won 49-49", "gold 49-49")]
    [InlineData("chapter4", "won 1-71", "won 72-72")]
    [InlineData("chapter4_gold", "gold 1-49; won 50-50; gold 51-72", "gold 50-50")]
    [InlineData("all_levels", "gold 2-72", "won 1-1")]
    [InlineData("flawless", "ach.flawlessWins=0", "ach.flawlessWins=1")]
    [InlineData("fruit10", "ach.fruitBurst=9", "ach.fruitBurst=10")]
    [InlineData("balloons25", "ach.balloonsPopped=24", "ach.balloonsPopped=25")]
    [InlineData("hits100", "ach.shotsHit=99", "ach.shotsHit=100")]
    [InlineData("moving_targets", "ach.kindsHit=3", "ach.kindsHit=7")]
    [InlineData("scope", "ach.scopeUsed=0", "ach.scopeUsed=1")]
    [InlineData("all_bows", "QuillstormBuy2=1; QuillstormBuy3=1; QuillstormBuy4=1", "QuillstormBuy5=0")]
    [InlineData("both_archers", "ach.archersPlayed=2", "ach.archersPlayed=3")]
    [InlineData("coins10000", "ach.coinsEarned=9999; coins=50000", "ach.coinsEarned=10000")]
    public void Each_achievement_unlocks_once_its_condition_is_met_and_never_before_and_keeps_its_day(string id, string shortOf, string meets)
    {
        // The folder outlives the first game so that a second one can start from what it saved.
        // Both games are disposed before the finally block deletes it.
        var folder = Directory.CreateTempSubdirectory("quillstorm-ach-").FullName;
        try
        {
            // Each row starts as near to its goal as it can. For chapter1, 71 levels are won and
            // only level 12 is missing, so a check that counted wins outside the chapter would
            // unlock here and fail the test.
            using (var game = new MenuFixture(s => SavedProgress.Apply(s, shortOf), preferencesDirectory: folder).Load("Menu"))
            {
                // Frames must run before the negative checks, or a premature unlock or toast would
                // have had no chance to appear.
                game.Runner.StepSeconds(0.5f);
                Assert.False(SavedProgress.Unlocked(id), id + " unlocked before its condition held");
                Assert.Equal(0, ToastsOf(game, id));

                // Apply adds to what is already saved, so each row gives only the missing piece:
                // "won 12-12" completes the eleven wins of chapter 1 written earlier.
                SavedProgress.Apply(game.Saved, meets);
                game.Load("Menu");
                Assert.Equal(SavedProgress.Today, ProgressRecords.UnlockedOn(id));
                // The toast appears only once its pictures are painted, so the test waits for the
                // log line rather than a fixed number of frames.
                Assert.True(game.Runner.StepUntil(() => ToastsOf(game, id) > 0));
                // Two full show times, a change of scene and two more give a repeated toast ample
                // time to show itself before the count is checked.
                game.Runner.StepSeconds(AchievementToast.ShowSeconds * 2);
                game.Load("LevelSelection");
                game.Runner.StepSeconds(AchievementToast.ShowSeconds * 2);
                Assert.Equal(1, ToastsOf(game, id));
            }

            // The clock moves on three days so that a restart which dated the unlock again would
            // read differently from the first day.
            Achievements.Today = () => SavedProgress.Today.AddDays(3);
            // No setup action is passed here, so whatever this game knows comes from the folder
            // alone.
            using var restarted = new MenuFixture(preferencesDirectory: folder).Load("Menu");
            restarted.Runner.StepSeconds(AchievementToast.ShowSeconds * 2);
            Assert.Equal(SavedProgress.Today, ProgressRecords.UnlockedOn(id));
            // This counts the second runner's own log: an achievement that was already unlocked is
            // not announced again after a restart.
            Assert.Equal(0, ToastsOf(restarted, id));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_table_names_every_achievement_once_and_its_chapter_goals_match_the_chapters()
    {
        var all = AchievementTable.All;
        Assert.True(all.Length >= 16);
        // Comparing the distinct count with the length finds any duplicate. Ids must be unique
        // because saved unlock keys and SavedProgress.Find go by id.
        Assert.Equal(all.Length, all.Select(a => a.Id).Distinct().Count());
        Assert.Equal(all.Length, all.Select(a => a.Name.Key).Distinct().Count());
        foreach (var a in all.Where(a => a.Measure is AchievementMeasure.ChapterWon or AchievementMeasure.ChapterGold))
        {
            // Chapter counts from one while the Chapters array counts from zero. Both ends of the
            // range are included, hence the + 1: levels 1 to 12 give 12 - 1 + 1 = 12.
            var (first, last) = AchievementTable.Chapters[a.Chapter - 1];
            Assert.Equal(last - first + 1, a.Goal);
        }
    }

    // ---- scripted play ----

    private static readonly Vector3 Ahead = new(0f, 0f, 20f);
    /// <summary>
    /// A hundred units to the side at the same depth, so a shot straight ahead cannot strike it and
    /// one goal remains after the first is hit.
    /// </summary>
    private static readonly Vector3 OffLine = new(100f, 0f, 20f);

    /// <summary>A range with one holder of <paramref name="kind"/> straight ahead, its face a goal, and a goal off the line.</summary>
    private static TargetRange Range(string kind, Action<PreferencesStore>? saved = null)
    {
        // The kind both names what the holder is and decides which extra components it gets below.
        // The spelling "baloonType" has to match between the rows and the branch, or the holder
        // would silently be built without its TargetAnimate.
        var range = new TargetRange(arrows: 9, layout: r =>
        {
            var holder = TargetRange.Holder("Thing", kind, Ahead);
            // The goal that is registered is the face's parent, not the face itself.
            r.Goals.Add(TargetRange.Face(holder, "Part", 10).Parent!);
            if (kind == "baloonType") holder.AddComponent(new TargetAnimate { animtype = "none" });
            if (kind == "carType") { holder.AddComponent(new TargetAnimate2()); holder.AddComponent(new carController { targerHitCount = 1 }); }
            r.Goals.Add(TargetRange.Face(TargetRange.Holder("Other", "plainType", OffLine), "Board", 10).Parent!);
        });
        // The preferences belong to the range's own world, so they can be written only once the
        // range exists. A caller that wants them judged before the first shot runs
        // Achievements.Check itself.
        saved?.Invoke(range.Runner.World.Preferences);
        return range;
    }

    // (what the arrow strikes, the counter it feeds, the value it holds after one shot from the saved value)
    [Theory]
    [InlineData("apple", "fruit10", "ach.fruitBurst=9", "ach.fruitBurst", 10)]
    [InlineData("grape", "fruit10", "ach.fruitBurst=9", "ach.fruitBurst", 10)]
    [InlineData("pumpkin", "fruit10", "ach.fruitBurst=9", "ach.fruitBurst", 10)]
    [InlineData("totalBlast", "fruit10", "ach.fruitBurst=9", "ach.fruitBurst", 10)]
    [InlineData("baloonType", "balloons25", "ach.balloonsPopped=24", "ach.balloonsPopped", 25)]
    [InlineData("boardType", "hits100", "ach.shotsHit=99", "ach.shotsHit", 100)]
    [InlineData("animalType", "moving_targets", "ach.kindsHit=3", "ach.kindsHit", 7)]
    [InlineData("carType", "moving_targets", "ach.kindsHit=5", "ach.kindsHit", 7)]
    [InlineData("planeTargetType", "moving_targets", "ach.kindsHit=6", "ach.kindsHit", 7)]
    public void A_shot_feeds_its_counter_and_unlocks_exactly_at_the_goal(string kind, string id, string before, string counter, int after)
    {
        // Most rows add one to a plain count, but ach.kindsHit is a set of bits: an animal takes 3
        // to 7 (adds 4), a car 5 to 7 (adds 2) and a plane 6 to 7 (adds 1). Each row starts with
        // the two other bits set.
        using var range = Range(kind, s => SavedProgress.Apply(s, before));
        // Running the check by hand proves that the saved value just short of the goal does not
        // unlock, so the unlock below must come from the shot.
        Achievements.Check();
        Assert.False(SavedProgress.Unlocked(id));

        range.ShootAndClose();

        // The exact value also catches a shot counted twice, which the unlock alone would not
        // show.
        Assert.Equal(after, range.Runner.World.Preferences.GetInt(counter));
        Assert.True(SavedProgress.Unlocked(id));
    }

    [Theory]
    [InlineData("blastType")]
    [InlineData("boardType")]
    public void Pots_and_boards_are_no_fruit_and_a_miss_is_no_hit(string kind)
    {
        using var range = Range(kind);
        range.ShootAndClose();
        // This arrow goes wide. After two shots ShotsHit must still be 1, from the first arrow
        // only.
        range.ShootAndClose(x: 50f);

        var saved = range.Runner.World.Preferences;
        Assert.Equal(0, saved.GetInt(ProgressRecords.FruitBurst));
        Assert.Equal(0, saved.GetInt(ProgressRecords.KindsHit));
        Assert.Equal(1, saved.GetInt(ProgressRecords.ShotsHit));
        // Nine arrows less two leaves seven, which proves the miss was really shot and not merely
        // left out of the counters.
        Assert.Equal(7, range.Manager.Targets.ArrowCount);
    }

    [Fact]
    public void Both_archers_count_only_once_each_has_shot_and_the_scope_counts_when_bought()
    {
        using var range = Range("boardType");
        range.ShootAndClose();
        // The same archer shoots twice: what counts is which archers have shot, not how many shots
        // there were.
        range.ShootAndClose();
        Assert.False(SavedProgress.Unlocked("both_archers"));
        Assert.False(SavedProgress.Unlocked("scope"));

        // The selection is static, so the next shot belongs to the second archer without building
        // the range again.
        GameManager.selectedCharacter = 2;
        range.Header.SnipeBtn!.InvokeClick();
        // The scope counts on the click itself, before another arrow is shot.
        Assert.True(SavedProgress.Unlocked("scope"));
        range.ShootAndClose();
        Assert.True(SavedProgress.Unlocked("both_archers"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_level_won_counts_as_flawless_only_when_every_arrow_hit(bool everyArrowHits, int flawless)
    {
        using var scene = new Quillstorm.Tests.Game.Screens.LevelScene(level: 5, arrows: 6, goals: 2);
        var level = scene.Level;
        // AddChild changes the scene, so ToArray runs the query once. Left lazy, it would add new
        // faces each time it was enumerated, as the loop and the final count both do.
        var faces = level.Targets.HitObjects.Select(goal =>
        {
            var face = goal.AddChild(goal.Name + "Face");
            face.Tag = "Target";
            return face;
        }).ToArray();
        // Plays the end of one arrow's flight: the level sees an arrow in play while it is taken
        // off the count, and a null struck object means it hit nothing.
        void Close(SceneObject? struck)
        {
            level.isPlayArrow = true;
            level.DecremetArrow(Vector3.Zero, struck);
            level.isPlayArrow = false;
        }

        // The miss has to come first, because striking the last face completes the level.
        if (!everyArrowHits) Close(null);
        foreach (var face in faces) Close(face);
        scene.Runner.Step();

        Assert.True(scene.Ui.Complete.ActiveSelf);
        Assert.Equal(flawless, scene.Saved.GetInt(ProgressRecords.FlawlessWins));
        Assert.Equal(flawless == 1, SavedProgress.Unlocked("flawless"));
        Assert.True(SavedProgress.Unlocked("first_win"));
        // Two faces take two arrows, and the run with a miss takes three. The level is won either
        // way, so first_win unlocks in both rows while flawless does not.
        Assert.Equal(faces.Length + (everyArrowHits ? 0 : 1), ProgressRecords.FewestArrows(5));
    }

    // ---- damaged values ----

    [Fact]
    public void A_damaged_achievement_value_reads_as_not_yet_and_changes_nothing_else()
    {
        var folder = Directory.CreateTempSubdirectory("quillstorm-ach-").FullName;
        try
        {
            // Mixes sound values with several kinds of damage: an impossible date, negative
            // counts, a fraction where an integer belongs, and text under integer keys. The
            // damaged keys sit beside good ones, so a loader that gave up at the first bad entry
            // would lose the coins and medals too.
            const string file = """
                {"ints": {"coins": 1234, "lvlsUnlocked": 4, "totalScore": 999, "UnlockGirl": 1, "QuillstormBuy2": 1,
                  "QuillstormBestScore1": 1, "QuillstormBestScore2": 2, "QuillstormBestScore3": 3,
                  "ach.unlocked.scope": 20261399, "ach.fruitBurst": -7, "ach.kindsHit": -1, "best.points.3": -50, "best.arrows.3": 0,
                  "ach.balloonsPopped": 2.5, "ach.unlocked.flawless": "soon"},
                 "strings": {"ach.unlocked.first_win": "yesterday", "ach.shotsHit": "lots"}}
                """;
            File.WriteAllText(Path.Combine(folder, "preferences.json"), file);
            string[] others = ["coins", "lvlsUnlocked", "totalScore", "UnlockGirl", "QuillstormBuy2", "QuillstormBestScore1", "QuillstormBestScore2", "QuillstormBestScore3"];

            Dictionary<string, int> before;
            using (var game = new MenuFixture(preferencesDirectory: folder).Load("Menu"))
            {
                // The fallback of -999 differs from every value in the file, so a key that was
                // dropped shows up instead of passing for a plausible number.
                before = others.ToDictionary(k => k, k => game.Saved.GetInt(k, -999));
                // Opening the page makes the game read every damaged value on show, which is when
                // it might crash or overwrite something.
                game.TapUi("Canvas/Menu/Achievements");
                game.Runner.StepSeconds(2f);

                // Compares with the numbers written in the file, proving that the damage did not
                // stop its neighbours from loading. The next check proves that they also survived
                // the page being opened.
                Assert.Equal([1234, 4, 999, 1, 1, 1, 2, 3], others.Select(k => before[k]));
                Assert.All(others, k => Assert.Equal(before[k], game.Saved.GetInt(k, -999)));
                Assert.False(SavedProgress.Unlocked("scope"));
                Assert.True(game.Runner.LogContains("achievement 'scope' has an unreadable unlock date"));
                Assert.Equal(0, Achievements.Progress(SavedProgress.Find("fruit10")));
                // The saved -1 has every bit set, so read as a plain set of bits it would look as
                // if all kinds had been hit. It must read as 0.
                Assert.Equal(0, Achievements.Progress(SavedProgress.Find("moving_targets")));
                Assert.Equal(0, Achievements.Progress(SavedProgress.Find("hits100")));
                Assert.Equal(0, Achievements.Progress(SavedProgress.Find("balloons25")));
                Assert.False(SavedProgress.Unlocked("flawless"));
                // Null means no record. Neither -50 points nor a win with 0 arrows can stand as
                // one.
                Assert.Null(ProgressRecords.BestPoints(3));
                Assert.Null(ProgressRecords.FewestArrows(3));
                // Met by the medals it has, it unlocks with a good date over the damaged one.
                Assert.Equal(SavedProgress.Today, ProgressRecords.UnlockedOn("first_win"));
            }

            // What the game wrote since kept everything else as it was.
            using var restarted = new MenuFixture(preferencesDirectory: folder).Load("Menu");
            Assert.All(others, k => Assert.Equal(before[k], restarted.Saved.GetInt(k, -999)));
            Assert.Equal(SavedProgress.Today, ProgressRecords.UnlockedOn("first_win"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // ---- the toast ----

    [Fact]
    public void Several_unlocks_at_once_share_one_toast_naming_three_and_counting_the_rest()
    {
        // Gold in levels 1 to 12 meets four achievements at once: first_win, first_gold, chapter1
        // and chapter1_gold. Three are named, so the title counts one more.
        using var game = new MenuFixture(s => SavedProgress.Apply(s, "gold 1-12")).Load("Menu");
        var toast = ToastWithItsPictures();
        game.Runner.Step();
        Assert.Equal(Texts.AchToastMore(1).ToString(), toast.title.Value);
        // Both sides are sorted because only the set of names matters here, not their order on the
        // note.
        Assert.Equal(
            new[] { "first_win", "first_gold", "chapter1" }.Select(id => SavedProgress.Find(id).Name.ToString()).Order(),
            toast.names.Select(n => n.Value).Order());
        // Three show times would be enough for a second note to follow if the unlocks had been
        // queued one by one.
        game.Runner.StepSeconds(AchievementToast.ShowSeconds * 3);

        Assert.Equal(1, toast.ShownCount);
        // The log has a line for each of the four, including the one the note only counted.
        foreach (var id in new[] { "first_win", "first_gold", "chapter1", "chapter1_gold" })
            Assert.Equal(1, ToastsOf(game, id));
    }

    /// <summary>
    /// The running toast once its workers have painted: a note waits for its pictures, and headless frames run far
    /// faster than a worker paints, so a count of frames alone says nothing.
    /// </summary>
    private static AchievementToast ToastWithItsPictures()
    {
        var toast = SceneObject.FindFirst<AchievementToast>()!;
        // Waits in real time without stepping a frame, so the game clock has not moved when the
        // test goes on. The limit of thirty seconds turns a stuck worker into a failure instead of
        // a hang.
        Assert.True(SpinWait.SpinUntil(() => !toast.IsPainting, TimeSpan.FromSeconds(30)), "the toast's pictures were never painted");
        return toast;
    }

    /// <summary>A scene of plain buttons, each (centre, size) on a 1280x720 canvas.</summary>
    private static List<Button> ButtonScene(MenuFixture game, params (Vector2 At, Vector2 Size)[] buttons)
    {
        // The list is filled by the scene's builder, which runs during Load below, so the caller
        // receives it complete.
        var made = new List<Button>();
        game.Runner.World.Scenes.Register("pad", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The builder runs again if the scene is loaded again, and buttons of the scene before
            // must not stay in the list.
            made.Clear();
            for (int i = 0; i < buttons.Length; i++)
            {
                var b = canvas.AddChild("Button" + i).AddComponent(new Button { Size = buttons[i].Size });
                b.Transform.LocalPosition = new Vector3(buttons[i].At, 0f);
                made.Add(b);
            }
        });
        game.Runner.Load("pad");
        return made;
    }

    [Fact]
    public void The_toast_rests_where_it_covers_no_button_and_survives_a_scene_load()
    {
        using var game = new MenuFixture(s => SavedProgress.Apply(s, "won 1-1"));
        // The top and bottom middles are taken: the note goes to a side.
        var buttons = ButtonScene(game, (new Vector2(0f, 300f), new Vector2(600f, 100f)), (new Vector2(0f, -300f), new Vector2(600f, 100f)));
        var toast = ToastWithItsPictures();
        game.Runner.StepSeconds(0.5f);
        Assert.True(toast.IsShowing);
        Assert.Contains("ui-Unlock", game.Started());
        foreach (var b in buttons)
        {
            var (centre, size) = b.CanvasRect();
            // Two rectangles overlap only if their centres are closer than half their summed sizes
            // on both axes. A button 600 wide and a note 200 wide are clear of each other sideways
            // from 400 apart; touching edges do not count as covering.
            var d = Vector2.Abs(centre - toast.RestingCentre);
            Assert.False(d.X < (size.X + toast.Size.X) / 2f && d.Y < (size.Y + toast.Size.Y) / 2f, $"the note covers {b.SceneObject.Name}");
        }

        game.Load("Menu");
        game.Runner.Step(10);
        Assert.True(toast.IsShowing);
        // The same object must live on across the load; a new toast built by the new scene could
        // also be showing, but would have lost its count.
        Assert.Same(toast, SceneObject.FindFirst<AchievementToast>());
        game.Runner.StepSeconds(AchievementToast.ShowSeconds);
        Assert.False(toast.card.ActiveSelf);
        Assert.Equal(1, toast.ShownCount);
        Assert.True(game.Runner.LogContains("achievement toast: first_win"));
    }

    [Fact]
    public void With_every_place_taken_the_toast_waits_while_a_button_under_it_is_held()
    {
        using var game = new MenuFixture(s => SavedProgress.Apply(s, "won 1-1"));
        // One button fills the whole canvas, so no resting place is free and the toast has to lie
        // over it.
        var wall = ButtonScene(game, (Vector2.Zero, new Vector2(1280f, 720f)))[0];
        var toast = ToastWithItsPictures();
        var point = game.ScreenPointOfUi(wall.SceneObject) + new Vector2(0f, 300f);

        game.Runner.Press(point);
        // Four seconds with the button held: no note, no card and no sound, so the unlock waits
        // without being used up.
        game.Runner.StepSeconds(4f);
        Assert.Equal(0, toast.ShownCount);
        Assert.False(toast.card.ActiveSelf);
        Assert.DoesNotContain("ui-Unlock", game.Started());

        game.Runner.Release(point);
        game.Runner.StepSeconds(0.5f);
        // Half a second after the release the waiting note is on show, and it is still the same
        // unlock.
        Assert.Equal(1, toast.ShownCount);
        Assert.True(toast.IsShowing);
        Assert.Same(SavedProgress.Find("first_win"), toast.Current);
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_tally_of_a_levels_shots()
    {
        using var hits = new HeadlessRunner();
        using var misses = new HeadlessRunner();
        // Interleaved: each game starts its level and shoots before the other's win is settled.
        hits.World.MakeCurrent();
        Achievements.LevelStarted();
        Achievements.ShotCounted(hit: true, archer: 1);
        // The static Achievements calls act on whichever world is current, so MakeCurrent must
        // come before each group of them.
        misses.World.MakeCurrent();
        Achievements.LevelStarted();
        Achievements.ShotCounted(hit: false, archer: 1);

        hits.World.MakeCurrent();
        // With a tally shared by the process, the other game's start and miss would have replaced
        // this game's hit, and the win would not count as flawless.
        Achievements.LevelWon(1, 100, 1, 10);
        Assert.Equal(1, ProgressRecords.Count(ProgressRecords.FlawlessWins));
        misses.World.MakeCurrent();
        Achievements.LevelWon(1, 0, 1, 10);
        Assert.Equal(0, ProgressRecords.Count(ProgressRecords.FlawlessWins));
    }
}
