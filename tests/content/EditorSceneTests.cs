/*
 * Drives the level editor through its scene, with taps, drags, typed text and button clicks, and
 * checks the draft and the HUD that result. Open starts each test from cleared session state and
 * returns the running game with its LevelEditor; the test owns the game and disposes it. Input and
 * edits made on the draft reach the HUD, the faults and the proof when the runner steps, so most
 * checks follow a Step. The draft and its win proof live in the static EditorSession, which is how
 * they outlast the switch to the play-test scene and back.
 */
using System.Numerics;
using Quillstorm.Content.Editor;
using Quillstorm.Content.Levels;
using Quillstorm.Content.Shared;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Content;

/// <summary>The editor in its own scene: the pointer places and drags, the checker's faults show, a play-test's win proves the draft.</summary>
[Collection(GameState.Name)]
public class EditorSceneTests(ExportedLevelFixture exported) : IClassFixture<ExportedLevelFixture>
{
    /// <summary>
    /// Without a draft the editor opens on whatever it starts with after the session is forgotten.
    /// The caller must dispose the returned game.
    /// </summary>
    private static (MenuFixture Game, LevelEditor Editor) Open(EditorDraft? draft = null)
    {
        RangeFixture.ResetStatics();
        EditorSession.Forget();
        SharedLevels.LastWin = null;
        var game = new MenuFixture();
        game.Runner.World.MakeCurrent();
        // Has to come before the scene loads, because the editor takes its draft from the session
        // as it starts.
        if (draft is not null) EditorSession.Use(draft);
        game.Load(EditorScene.SceneName);
        return (game, game.Find("Editor").Require<LevelEditor>());
    }

    /// <summary>Where a point of the field is on the screen, seen by the editor's camera.</summary>
    private static Vector2 OnScreen(MenuFixture game, Vector3 at)
    {
        var seen = game.Find("MainCamera").Require<Camera>().WorldToScreenPoint(at, game.Runner.World.Screen.Size);
        return new Vector2(seen.X, seen.Y);
    }

    [Fact]
    public void Clicking_the_ground_places_a_target_and_dragging_moves_it_on_the_snap_grid_as_one_undo()
    {
        var (game, editor) = Open();
        // A deconstructed tuple can't be declared with using, so this second name is what disposes
        // the game.
        using var owned = game;
        var runner = game.Runner;
        // The point lies off the grid on purpose: 1.2 and 30.2 must come out as 1 and 30.
        runner.Tap(OnScreen(game, new Vector3(1.2f, 0f, 30.2f)));
        runner.Step();
        var placed = Assert.Single(editor.Draft.Current.Targets);
        Assert.Equal(TargetKinds.Board, placed.Kind);
        Assert.Equal(new Vector2(1f, 30f), new Vector2(placed.Position.X, placed.Position.Z));
        Assert.Equal(0, editor.Selected);

        var from = OnScreen(game, placed.Position);
        // Dragging from X 1 by -3.1 ends at -2.1, which snaps to -2. The twenty moves in between
        // must still make a single undo entry.
        runner.Drag(from, OnScreen(game, placed.Position + new Vector3(-3.1f, 0f, 0f)), 20);
        runner.Step();
        var moved = editor.Draft.Current.Targets[0];
        Assert.Equal(-2f, moved.Position.X);
        Assert.Equal(placed.Position.Y, moved.Position.Y);

        // The whole drag is one edit, then the placing.
        editor.OnUndoClick();
        Assert.Equal(placed, editor.Draft.Current.Targets[0]);
        // The first undo went through the button; this one and the redo go through the key
        // actions, so both ways in are covered.
        runner.PressAction(GameAction.Undo);
        runner.Step();
        Assert.Empty(editor.Draft.Current.Targets);
        runner.PressAction(GameAction.Redo);
        runner.Step();
        Assert.Equal(placed, Assert.Single(editor.Draft.Current.Targets));
    }

    [Fact]
    public void A_fault_shows_beside_the_target_it_names_and_a_faulty_draft_cannot_be_play_tested()
    {
        var draft = EditorDraft.Empty("forest", "Faulty");
        draft.Add(TargetKinds.Apple, new Vector3(0f, 0f, 30f));
        // A height of 40 is past what the arrow can reach, which gives the draft its one fault.
        draft.SetHeight(0, 40f);
        var (game, editor) = Open(draft);
        using var owned = game;
        game.Runner.Step();

        Assert.Contains(editor.Faults, f => f.Field == "targets[0].position");
        var tag = game.Find("Canvas/FaultTags/Tag0").Require<Text>();
        Assert.True(tag.SceneObject.ActiveSelf);
        // Compares the text's key, not its words, so the check holds in any language.
        Assert.Equal(Texts.FaultReach.Key, tag.Local?.Key);
        // Beside the apple: the tag sits where the apple is seen, a little above it.
        var apple = OnScreen(game, editor.Draft.Current.Targets[0].Position);
        var tagOnScreen = game.Find("Canvas").Require<Canvas>().CanvasToScreen(new Vector2(tag.Transform.LocalPosition.X, tag.Transform.LocalPosition.Y), game.Runner.World.Screen.Size);
        Assert.InRange(Vector2.Distance(apple, tagOnScreen), 0f, 120f);

        // The click is sent to the button although the draft is faulty; staying in the editor
        // scene is the proof that it was refused.
        game.Find("Canvas/Hud/PlayTest").Require<Button>().InvokeClick();
        game.Runner.Step(2);
        Assert.Equal(EditorScene.SceneName, game.Scene);

        // Lowering the apple clears the fault, and on the next step its tag must go too.
        editor.Draft.SetHeight(0, 5f);
        game.Runner.Step();
        Assert.Empty(editor.Faults);
        Assert.False(game.Find("Canvas/FaultTags/Tag0").ActiveSelf);
    }

    [Fact]
    public void A_play_test_win_makes_the_draft_shareable_an_edit_voids_it_and_the_shared_file_imports()
    {
        // A copy of the exported level plays as the level does, so the exported win wins the play-test too.
        var layout = LevelFiles.Read(ExportedLevelFixture.Level, [])!;
        var json = File.ReadAllText(Path.Combine(LevelFiles.Folder, LevelFiles.FileName(ExportedLevelFixture.Level)));
        var (game, editor) = Open(EditorDraft.From(layout, json, "Copied"));
        using var owned = game;
        var runner = game.Runner;
        runner.Step();
        // Being a copy of a winnable level proves nothing: the draft has to be won itself.
        Assert.Null(EditorSession.Proof);

        game.Find("Canvas/Hud/PlayTest").Require<Button>().InvokeClick();
        // The player is added straight after the click, with no step in between, so the recorded
        // input starts together with the play-test.
        var player = new StepPlayer(StepReplay.Decode(exported.File.Replay, out _)!.Steps);
        runner.Runner.Add(player);
        // The win screen belongs to a scene that has yet to load, so the manager is checked for
        // being alive before its screen is read.
        Assert.True(runner.StepUntil(() => UIManager.obj.IsAlive() && UIManager.obj!.Complete.ActiveSelf, 60 * 120), "the play-test was not won");
        // Taken out so that no recorded input mixes with the actions that follow.
        runner.Runner.Remove(player);
        Assert.Equal(SharedLevels.SceneName, game.Scene);
        runner.PressAction(GameAction.StepBack);
        runner.Step(2);
        Assert.Equal(EditorScene.SceneName, game.Scene);
        // Coming back loads the editor scene again with a new LevelEditor; the earlier reference
        // belongs to the scene that was left.
        editor = game.Find("Editor").Require<LevelEditor>();
        runner.Step();

        Assert.NotNull(EditorSession.Proof);
        Assert.True(game.Find("Canvas/Hud/Share").Require<Button>().Clickable);
        // A play-test keeps no record: nothing of it is saved.
        Assert.DoesNotContain(SavedValues.Of(runner.World).Keys, k => k.Contains("shared.", StringComparison.Ordinal));

        // The name and the author are no part of the level: naming it after the win keeps the proof.
        game.TapUi("Canvas/Hud/Name");
        // Twelve backspaces are more than the six letters of \"Copied\"; the surplus finds an
        // empty field and does nothing.
        runner.Type(new string('\b', 12) + "Copied, named");
        runner.PressAction(GameAction.Confirm);
        editor.Draft.SetAuthor("Robin");
        runner.Step();
        Assert.NotNull(EditorSession.Proof);

        game.Find("Canvas/Hud/Share").Require<Button>().InvokeClick();
        var path = Assert.Single(Directory.GetFiles(SharedLevels.Folder(runner.World)!));
        var shared = SharedLevelFile.Read(path, out _)!;
        Assert.Equal(("Copied, named", "Robin"), (shared.Name, shared.Author));
        // Imports into a separate world, as another player would. The line it gives back is used
        // as the failure message.
        using (var fresh = new HeadlessRunner())
        {
            fresh.World.MakeCurrent();
            Assert.True(SharedLevels.Import(fresh.World, path, out var line) is not null, line);
        }
        // The second runner made its own world current, so the editor's must be made current again
        // before it steps on.
        runner.World.MakeCurrent();

        // The number of arrows is part of the level, so unlike a new name this edit makes the
        // earlier win worthless as proof.
        editor.Draft.SetArrows(editor.Draft.Current.Arrows + 1);
        runner.Step();
        Assert.Null(EditorSession.Proof);
        Assert.False(game.Find("Canvas/Hud/Share").Require<Button>().Clickable);
    }

    /// <summary>
    /// The draft starts as \"Start Field\", eleven characters. With \"!\" and three backspaces, the
    /// first takes the mark back and the others \"d\" and \"l\", leaving \"Start Fie\". One
    /// backspace removes a whole bow emoji, though it takes two UTF-16 units. A name left blank is
    /// not kept, so the old one returns.
    /// </summary>
    [Theory]
    // typed into the name field (\b is Backspace), how it ends, the name kept
    [InlineData("\b\b\b\b\b\b\b\b\b\b\b\b\b\b\b\bTower", "enter", "Tower")]
    [InlineData("\b\b\b\b\b\b\b\b\b\b\b\b\b\b\b\b射箭场", "click", "射箭场")]
    [InlineData("!\b\b\b", "enter", "Start Fie")]
    [InlineData("🏹🏹\b", "enter", "Start Field🏹")]
    [InlineData(" 🏹\b\b", "enter", "Start Field")]
    [InlineData("\b\b\b\b\b\b\b\b\b\b\b\b\b\b\b\b   \b", "enter", "Start Field")]
    [InlineData("gone", "escape", "Start Field")]
    public void The_name_is_typed_with_a_caret_backspace_takes_a_character_back_and_only_keeping_it_is_an_edit(string typed, string end, string kept)
    {
        var (game, editor) = Open(EditorDraft.Empty("forest", "Start Field"));
        using var owned = game;
        var runner = game.Runner;
        runner.Step();
        var field = game.Find("Canvas/Hud/Name").Require<TextField>();
        game.TapUi("Canvas/Hud/Name");
        Assert.True(field.Editing);
        Assert.True(runner.World.Input.TextWanted);
        runner.Type(typed);
        // While typing, the label ends in a caret that is no part of the value.
        Assert.EndsWith("|", field.label.Value, StringComparison.Ordinal);
        // Typing is held in the field and reaches the draft only when it is kept, so a word costs
        // one undo and not one per letter.
        Assert.Equal(0, editor.Draft.UndoCount);

        if (end == "enter") runner.PressAction(GameAction.Confirm);
        else if (end == "escape") runner.PressAction(GameAction.StepBack);
        else runner.Tap(OnScreen(game, new Vector3(40f, 0f, 5f)));
        runner.Step();

        Assert.False(field.Editing);
        Assert.Equal(kept, editor.Draft.Current.Name);
        // A name that comes out unchanged leaves no undo entry, whether it was typed back, blank
        // or given up with Escape.
        Assert.Equal(kept == "Start Field" ? 0 : 1, editor.Draft.UndoCount);
        // Escape ended the typing and nothing more; the click that ended it placed no target.
        Assert.Equal(EditorScene.SceneName, game.Scene);
        Assert.Empty(editor.Draft.Current.Targets);
        Assert.DoesNotContain("|", field.label.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_fields_stop_at_their_length_show_a_missing_glyph_as_a_box_and_type_without_allocating()
    {
        var (game, editor) = Open(EditorDraft.Empty("forest", "x"));
        using var owned = game;
        var runner = game.Runner;
        runner.Step();
        var author = game.Find("Canvas/Hud/Author").Require<TextField>();
        game.TapUi("Canvas/Hud/Author");
        // Five letters too many: the field must stop at the limit and drop the rest.
        runner.Type(new string('a', SharedLevelFile.MaxNameLength + 5));
        Assert.Equal(SharedLevelFile.MaxNameLength, author.Value.Length);
        // A four-byte character does not fit in the last unit left, and is not cut in half.
        runner.Type("\b🏹");
        Assert.Equal(SharedLevelFile.MaxNameLength - 1, author.Value.Length);

        runner.Type("\b\b\b\b鑫");
        // Guards the next check: if the font gained this character, no box would be drawn and
        // another character would be needed here.
        Assert.False(Quillstorm.Content.FontFiles.Has('鑫'));
        // Only the label shows the box. The value keeps the character as typed, which the author's
        // ending confirms further down.
        Assert.Contains(TextField.Missing, author.label.Value);
        // Measured while the field is still being typed in, so drawing its caret and label is part
        // of what may not allocate.
        Allocations.AssertNone(() => runner.Step(90));

        runner.PressAction(GameAction.Confirm);
        runner.Step();
        Assert.EndsWith("鑫", editor.Draft.Current.Author, StringComparison.Ordinal);
        Assert.Equal("x", editor.Draft.Current.Name);
    }

    [Fact]
    public void Keys_typed_while_no_field_is_being_typed_in_change_nothing()
    {
        var (game, editor) = Open(EditorDraft.Empty("forest", "Quiet"));
        using var owned = game;
        // No field was tapped first, so there is nothing to receive these characters.
        game.Runner.Type("abc\b");
        game.Runner.Step();
        Assert.Equal("Quiet", editor.Draft.Current.Name);
        Assert.False(game.Runner.World.Input.TextWanted);
    }

    [Fact]
    public void The_medal_thresholds_start_from_the_fixed_rule_stay_ordered_go_into_the_level_and_are_checked_against_par()
    {
        var draft = EditorDraft.Empty("forest", "Medals");
        draft.Add(TargetKinds.Board, new Vector3(0f, 0f, 30f));
        draft.SetArrows(6);
        var (game, editor) = Open(draft);
        using var owned = game;
        game.Runner.Step();
        var gold = game.Find("Canvas/Hud/Gold").Require<Text>();
        // One board makes a par of 1, and gold starts at par + 2, so 3; silver starts at par + 4,
        // so 5.
        Assert.Equal(Texts.EditorGold(3).ToString(), gold.Value);

        // Gold + twice from par + 2 meets silver at par + 4, which moves on ahead of it.
        for (int i = 0; i < 2; i++) game.Find("Canvas/Hud/GoldMore").Require<Button>().InvokeClick();
        // Gold has gone from 3 to 5 and pushed silver to 6. Nine clicks down then leave silver at
        // 6, since it must stay above gold.
        for (int i = 0; i < 9; i++) game.Find("Canvas/Hud/SilverLess").Require<Button>().InvokeClick();
        game.Runner.Step();
        Assert.Equal((5, 6), editor.Draft.Current.Medals);
        Assert.Contains("\"medals\": {", editor.Draft.ToJson(), StringComparison.Ordinal);
        Assert.Equal(new MedalThresholds(5, 6), editor.Checked!.Medals);
        Assert.Equal(Texts.EditorSilver(6).ToString(), game.Find("Canvas/Hud/Silver").Require<Text>().Value);

        // Gold never goes below par; five goal boards then raise par past it, and the checker says so beside it.
        for (int i = 0; i < 9; i++) game.Find("Canvas/Hud/GoldLess").Require<Button>().InvokeClick();
        Assert.Equal(1, editor.Draft.Current.Medals.Gold);
        // The boards stand at X -8, -4, 0, 4 and 8, ten units behind the first, so they overlap
        // neither it nor each other.
        for (int i = 0; i < 5; i++) editor.Draft.Add(TargetKinds.Board, new Vector3(-8f + 4f * i, 0f, 40f));
        game.Runner.Step();
        Assert.Contains(editor.Faults, f => f.Field == "goal.medals.gold");
        // Which tag shows the fault isn't fixed, so all eight are searched for an active one with
        // the medal text.
        Assert.Contains(Enumerable.Range(0, 8).Select(i => game.Find("Canvas/FaultTags/Tag" + i)!), t => t.ActiveSelf && t.Require<Text>().Local?.Key == Texts.FaultMedals.Key);
        Assert.False(game.Find("Canvas/Hud/PlayTest").Require<Button>().Clickable);
    }

    [Fact]
    public void The_play_test_briefs_and_pauses_by_the_draft_s_name_not_the_level_number_it_borrows()
    {
        var draft = EditorDraft.Empty("forest", "Robin's range");
        draft.Add(TargetKinds.Board, new Vector3(0f, 0f, 30f));
        var (game, _) = Open(draft);
        using var owned = game;
        game.Runner.Step();
        game.Find("Canvas/Hud/PlayTest").Require<Button>().InvokeClick();
        // Long enough for the play-test scene to load and put up its briefing.
        game.Runner.StepSeconds(1.5f);
        Assert.Equal(SharedLevels.SceneName, game.Scene);
        // The label that otherwise shows the level number has to show the draft's name, here and
        // on the pause screen.
        Assert.Equal("Robin's range", LevelTargetDisplay.obj!.lvlnumber.Value);
        UIManager.obj!.OnPauseClick();
        game.Runner.Step();
        Assert.Equal("Robin's range", UIManager.obj!.lvlNumber.Value);
    }

    [Theory]
    // the author as the kept draft holds it (null: a draft kept before there were authors), as it comes back
    [InlineData("Robin", "Robin")]
    [InlineData(null, "")]
    [InlineData("bad\u0007bell", "")]
    public void The_kept_draft_brings_back_its_name_author_and_medals_in_a_new_session(string? kept, string restored)
    {
        var draft = EditorDraft.Empty("forest", "Kept range");
        draft.Add(TargetKinds.Board, new Vector3(0f, 0f, 30f));
        var (game, editor) = Open(draft);
        using var owned = game;
        game.Runner.Step();
        editor.Draft.SetAuthor("Robin");
        // One step up from the starting 3 gives gold 4; silver stays at 5, which is the (4, 5)
        // expected at the end.
        editor.Draft.StepMedal(gold: true, 1);
        // The draft file is read next, and this step is what lets the editor write the edits to
        // it.
        game.Runner.Step();
        var path = Path.Combine(game.Runner.PreferencesDirectory, EditorSession.DraftFile);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Leaving the key out altogether gives the file the shape of a draft saved without an
        // author, which must load with an empty one.
        if (kept is null) json.Remove("author");
        else json["author"] = kept;
        File.WriteAllText(path, json.ToJsonString());

        // Drops the draft held in memory, so the reloaded scene can only get it from the altered
        // file.
        EditorSession.Forget();
        game.Load(EditorScene.SceneName);
        game.Runner.Step();
        var back = game.Find("Editor").Require<LevelEditor>().Draft.Current;
        // An author with a control character is dropped whole and not cleaned up, while the name
        // and the medals beside it still come back.
        Assert.Equal(("Kept range", restored, (4, 5)), (back.Name, back.Author, back.Medals));
        Assert.Equal(restored, game.Find("Canvas/Hud/Author").Require<TextField>().Value);
    }
}
