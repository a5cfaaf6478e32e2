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
    private static (MenuFixture Game, LevelEditor Editor) Open(EditorDraft? draft = null)
    {
        RangeFixture.ResetStatics();
        EditorSession.Forget();
        SharedLevels.LastWin = null;
        var game = new MenuFixture();
        game.Runner.World.MakeCurrent();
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
        using var owned = game;
        var runner = game.Runner;
        runner.Tap(OnScreen(game, new Vector3(1.2f, 0f, 30.2f)));
        runner.Step();
        var placed = Assert.Single(editor.Draft.Current.Targets);
        Assert.Equal(TargetKinds.Board, placed.Kind);
        Assert.Equal(new Vector2(1f, 30f), new Vector2(placed.Position.X, placed.Position.Z));
        Assert.Equal(0, editor.Selected);

        var from = OnScreen(game, placed.Position);
        runner.Drag(from, OnScreen(game, placed.Position + new Vector3(-3.1f, 0f, 0f)), 20);
        runner.Step();
        var moved = editor.Draft.Current.Targets[0];
        Assert.Equal(-2f, moved.Position.X);
        Assert.Equal(placed.Position.Y, moved.Position.Y);

        // The whole drag is one edit, then the placing.
        editor.OnUndoClick();
        Assert.Equal(placed, editor.Draft.Current.Targets[0]);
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
        draft.SetHeight(0, 40f);
        var (game, editor) = Open(draft);
        using var owned = game;
        game.Runner.Step();

        Assert.Contains(editor.Faults, f => f.Field == "targets[0].position");
        var tag = game.Find("Canvas/FaultTags/Tag0").Require<Text>();
        Assert.True(tag.SceneObject.ActiveSelf);
        Assert.Equal(Texts.FaultReach.Key, tag.Local?.Key);
        // Beside the apple: the tag sits where the apple is seen, a little above it.
        var apple = OnScreen(game, editor.Draft.Current.Targets[0].Position);
        var tagOnScreen = game.Find("Canvas").Require<Canvas>().CanvasToScreen(new Vector2(tag.Transform.LocalPosition.X, tag.Transform.LocalPosition.Y), game.Runner.World.Screen.Size);
        Assert.InRange(Vector2.Distance(apple, tagOnScreen), 0f, 120f);

        game.Find("Canvas/Hud/PlayTest").Require<Button>().InvokeClick();
        game.Runner.Step(2);
        Assert.Equal(EditorScene.SceneName, game.Scene);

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
        Assert.Null(EditorSession.Proof);

        game.Find("Canvas/Hud/PlayTest").Require<Button>().InvokeClick();
        var player = new StepPlayer(StepReplay.Decode(exported.File.Replay, out _)!.Steps);
        runner.Runner.Add(player);
        Assert.True(runner.StepUntil(() => UIManager.obj.IsAlive() && UIManager.obj!.Complete.ActiveSelf, 60 * 120), "the play-test was not won");
        runner.Runner.Remove(player);
        Assert.Equal(SharedLevels.SceneName, game.Scene);
        runner.PressAction(GameAction.StepBack);
        runner.Step(2);
        Assert.Equal(EditorScene.SceneName, game.Scene);
        editor = game.Find("Editor").Require<LevelEditor>();
        runner.Step();

        Assert.NotNull(EditorSession.Proof);
        Assert.True(game.Find("Canvas/Hud/Share").Require<Button>().Clickable);
        // A play-test keeps no record: nothing of it is saved.
        Assert.DoesNotContain(SavedValues.Of(runner.World).Keys, k => k.Contains("shared.", StringComparison.Ordinal));

        game.Find("Canvas/Hud/Share").Require<Button>().InvokeClick();
        var path = Assert.Single(Directory.GetFiles(SharedLevels.Folder(runner.World)!));
        using (var fresh = new HeadlessRunner())
        {
            fresh.World.MakeCurrent();
            Assert.True(SharedLevels.Import(fresh.World, path, out var line) is not null, line);
        }
        runner.World.MakeCurrent();

        editor.Draft.SetArrows(editor.Draft.Current.Arrows + 1);
        runner.Step();
        Assert.Null(EditorSession.Proof);
        Assert.False(game.Find("Canvas/Hud/Share").Require<Button>().Clickable);
    }
}
