/*
 * Tests EditorDraft without a scene, by editing a small draft and reading back its JSON, its undo
 * history and the checker's verdict. Most tests start from ThreeTargets and address targets by
 * their place in the list, so the order in which it adds them matters. Checked turns a draft into
 * a layout and fails with the fault messages if there are any. The last test goes the other way:
 * it copies each level in the table into a draft and compares the layout written back with the one
 * read.
 */
using System.Numerics;
using Quillstorm.Content.Editor;
using Quillstorm.Content.Levels;
using Quillstorm.Game;

namespace Quillstorm.Tests.Content;

/// <summary>The editor's draft: each edit, its undo and redo, and the checker's faults on the level text it writes.</summary>
[Collection(GameState.Name)]
public class EditorDraftTests
{
    /// <summary>
    /// Index 0 is the board, 1 the balloon and 2 the apple. The board's odd coordinates are
    /// deliberate input for the snap grid: it lands at X -4, Z 30.
    /// </summary>
    private static EditorDraft ThreeTargets()
    {
        var draft = EditorDraft.Empty("forest", "Test");
        draft.Add(TargetKinds.Board, new Vector3(-4.2f, 0f, 30.1f));
        draft.Add(TargetKinds.Balloon, new Vector3(0f, 0f, 30f));
        draft.Add(TargetKinds.Apple, new Vector3(4f, 0f, 30f));
        return draft;
    }

    /// <summary>
    /// The layout is there only when the fault list is empty, so the assertion has to come before
    /// the null-forgiving return.
    /// </summary>
    private static LevelLayout Checked(EditorDraft draft)
    {
        var faults = draft.Faults(out var layout);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => f.Field + ": " + f.Message)));
        return layout!;
    }

    /// <summary>
    /// Each word must have a case in Edit. A word without one edits nothing, and the test then
    /// fails on its \"changed nothing\" assertion.
    /// </summary>
    public static TheoryData<string> Edits => new() { "move", "height", "turn", "scale", "delete", "glide", "march", "arrows", "score", "camera", "rename", "add" };

    private static void Edit(EditorDraft draft, string edit)
    {
        switch (edit)
        {
            case "move": draft.Move(0, -6.3f, 26.2f); break;
            case "height": draft.SetHeight(1, 9.2f); break;
            case "turn": draft.Turn(0, 30f); break;
            case "scale": draft.Scale(2, 1.5f); break;
            case "delete": draft.Delete(1); break;
            case "glide": draft.SetPathEnd(1, new Vector3(0f, 10f, 30f)); break;
            // The car becomes the fourth target, hence index 3. This makes two edits, which is why
            // the test undoes by count and not just once.
            case "march": draft.Add(TargetKinds.Car, new Vector3(-8f, 0f, 40f)); draft.SetPathEnd(3, new Vector3(8f, 1f, 40f)); break;
            case "arrows": draft.SetArrows(9); break;
            case "score": draft.SetTargetScore(120); break;
            case "camera": draft.SetCamera(new Vector3(1f, 6f, 0f), new Vector3(1f, 5f, 40f)); break;
            case "rename": draft.Rename("Renamed"); break;
            case "add": draft.Add(TargetKinds.Pot, new Vector3(8f, 0f, 34f)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void Each_edit_writes_a_level_the_checker_takes_and_its_undo_and_redo_give_back_each_text(string edit)
    {
        var draft = ThreeTargets();
        string before = draft.ToJson();
        var name = draft.Current.Name;
        // Building the draft already filled the undo history, so undoing stops at this depth and
        // doesn't take the three targets away as well.
        int depth = draft.UndoCount;
        Edit(draft, edit);
        string after = draft.ToJson();
        // The name is compared beside the text, so a rename counts as a change even if the JSON
        // doesn't show it.
        Assert.True(after != before || draft.Current.Name != name, "the edit changed nothing");
        Checked(draft);

        while (draft.UndoCount > depth) draft.Undo();
        Assert.Equal(before, draft.ToJson());
        Assert.Equal(name, draft.Current.Name);
        while (draft.CanRedo) draft.Redo();
        Assert.Equal(after, draft.ToJson());
    }

    [Fact]
    public void Edits_land_on_the_snap_grid_and_carry_their_path_and_the_level_reads_back_as_edited()
    {
        var draft = ThreeTargets();
        draft.SetPathEnd(1, new Vector3(0.2f, 10.1f, 30f));
        // X 2.26 snaps to 2.5 and Z 28.9 to 29; the height 8.1 set next snaps to 8.
        draft.Move(1, 2.26f, 28.9f);
        draft.SetHeight(1, 8.1f);
        draft.Turn(0, 200f);
        var layout = Checked(draft);

        Assert.Equal(new Vector3(-4f, 2.5f, 30f), layout.Targets[0].Position);
        // A turn of 200 degrees is kept as -160, the same heading a full circle lower.
        Assert.Equal(-160f, layout.Targets[0].Rotation!.Value.Y);
        Assert.Equal(new Vector3(2.5f, 8f, 29f), layout.Targets[1].Position);
        // The glide's end went along with both moves: it keeps its offset from the start.
        Assert.Equal(new Vector3(2.5f, 11f, 29f), layout.Targets[1].Glide!.To);
    }

    [Fact]
    public void A_marching_target_gets_a_respawn_volume_at_the_end_of_its_way()
    {
        var draft = ThreeTargets();
        draft.Add(TargetKinds.Car, new Vector3(-8f, 0f, 40f));
        draft.SetPathEnd(3, new Vector3(8f, 1f, 40f));
        var layout = Checked(draft);
        var march = layout.Targets[3].March!;
        // Both ends lie at Z 40, so the march runs along X, from -8 towards 8.
        Assert.True(march.Step.X > 0f && MathF.Abs(march.Step.Z) < 1e-6f);
        // Follows the target's own line of travel and asks that it meet one of the volumes; a
        // marcher that met none would never come to its respawn.
        Assert.Contains(layout.RespawnVolumes, v => LevelValidator.RayHitsBox(layout.Targets[3].Position, march.Step, v, out _));
    }

    /// <summary>
    /// Each key selects a way to break the draft in the test's switch, paired with the field the
    /// checker must blame for it.
    /// </summary>
    public static TheoryData<string, string> Faulty => new()
    {
        { "overlap", "targets[2].position" },
        { "out-of-reach", "targets[0].position" },
        { "too-few-arrows", "goal.arrowCount" },
        { "no-goal", "goal" },
        { "glide-out-of-reach", "targets[1].glide.to" },
        { "camera-backwards", "camera.lookAt" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void The_checker_names_the_field_of_each_fault_the_level_reader_would_report(string fault, string field)
    {
        var draft = ThreeTargets();
        switch (fault)
        {
            // The board stands at X -4, Z 30 after snapping. The fault is expected on the apple,
            // the later of the two in the list.
            case "overlap": draft.Move(2, -4f, 30f); break;
            case "out-of-reach": draft.SetHeight(0, 40f); break;
            case "too-few-arrows": draft.SetArrows(1); break;
            // The remaining targets move down after each deletion, so deleting index 0 three times
            // empties the list.
            case "no-goal": draft.Delete(0); draft.Delete(0); draft.Delete(0); break;
            case "glide-out-of-reach": draft.SetPathEnd(1, new Vector3(0f, 40f, 30f)); break;
            case "camera-backwards": draft.SetCamera(new Vector3(0f, 5.5f, 0f), new Vector3(0f, 5.5f, -40f)); break;
        }
        var faults = draft.Faults(out var layout);
        // A faulty draft gives no layout at all, not a partial one.
        Assert.Null(layout);
        Assert.Contains(faults, f => f.Field == field);
        int target = EditorDraft.TargetOf(field);
        if (target >= 0) Assert.All(faults.Where(f => f.Field == field), f => Assert.Equal(target, EditorDraft.TargetOf(f.Field)));
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        // The range follows the level table, so a level added there is covered without a change
        // here.
        for (int level = 1; level <= LevelScenes.LastLevel; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_copy_of_a_shipped_level_writes_the_same_level_back(int level)
    {
        // The draft is made from both the parsed layout and the raw text of the same file, so the
        // two must come from the same level number.
        var json = File.ReadAllText(Path.Combine(LevelFiles.Folder, LevelFiles.FileName(level)));
        var shipped = LevelFiles.Read(level, []);
        var copy = Checked(EditorDraft.From(shipped!, json, "Copy"));
        Assert.Equal(shipped!.Targets, copy.Targets, TargetComparer.Instance);
        Assert.Equal(shipped.Camera, copy.Camera);
        Assert.Equal((shipped.ArrowCount, shipped.TargetReachScore), (copy.ArrowCount, copy.TargetReachScore));
        Assert.Equal(shipped.RespawnVolumes, copy.RespawnVolumes);
        Assert.Equal(shipped.TimeUpVolumes, copy.TimeUpVolumes);
        Assert.Equal(shipped.Scenery, copy.Scenery);
    }

    /// <summary>Targets alike in everything the level plays by (a missing rotation and a zero one are alike).</summary>
    private sealed class TargetComparer : IEqualityComparer<TargetSpec>
    {
        public static readonly TargetComparer Instance = new();

        /// <summary>
        /// Scores are blanked in the record comparison and compared by SequenceEqual instead, so
        /// two lists with equal contents match even when they are separate objects. Names are
        /// ignored, and of the rotation only Y counts.
        /// </summary>
        public bool Equals(TargetSpec? a, TargetSpec? b) => a is not null && b is not null
            && a with { Rotation = null, Scores = [], Name = null } == b with { Rotation = null, Scores = [], Name = null }
            && (a.Rotation ?? Vector3.Zero).Y == (b.Rotation ?? Vector3.Zero).Y && a.Scores.SequenceEqual(b.Scores);

        /// <summary>
        /// Equal targets have equal kinds, so hashing the kind alone keeps the hash in line with
        /// Equals.
        /// </summary>
        public int GetHashCode(TargetSpec t) => t.Kind.GetHashCode(StringComparison.Ordinal);
    }
}
