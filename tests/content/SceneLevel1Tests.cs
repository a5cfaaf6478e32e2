/*
 * Opens levels in a headless runner, with the scenes the game registers, and checks what a player
 * would meet: the right layout, sounds, a winning shot, the chosen archer and bow, and the
 * fallback for a broken file. Open resets the statics, chooses a level, loads its scene and steps
 * it before a test looks. The tests then read the running game through its singletons and its log.
 * That state is static, so each test must start from a reset.
 */
using System.Numerics;
using Quillstorm.Content;
using Quillstorm.Content.Levels;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Content;

[Collection(GameState.Name)]
public class SceneLevel1Tests
{
    /// <summary>
    /// The level is chosen before the load because one chapter scene serves several levels and
    /// needs to know which to show. The extra registrations run after the standard ones, so they
    /// can replace or remove a scene. The caller disposes the runner.
    /// </summary>
    private static HeadlessRunner Open(int level, Action<SceneRegistry>? more = null)
    {
        RangeFixture.ResetStatics();
        Boot.ChooseLevel(level);
        var runner = new HeadlessRunner(s =>
        {
            Boot.RegisterScenes(s);
            more?.Invoke(s);
        });
        runner.Load(LevelScenes.SceneFor(level)!);
        runner.Step(2);
        return runner;
    }

    private static IEnumerable<string> Errors(HeadlessRunner r) => r.LogLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>Every level whose file ships, in whichever chapter scene holds it.</summary>
    public static TheoryData<int> Levels() => LevelLayoutTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_opens_its_own_layout_only(int level)
    {
        using var runner = Open(level);
        var layout = LevelFiles.Read(level, new List<string>())!;

        Assert.Empty(Errors(runner));
        // Looks for the root of each level number, not just the wanted one, so a neighbour left in
        // the same chapter scene is caught: for level 3 the list must be exactly [3].
        var shown = Enumerable.Range(1, LevelScenes.LastLevel).Where(n => SceneObject.Find("Level" + n) is not null).ToList();
        Assert.Equal([level], shown);

        var manager = GameManager.singleton!;
        Assert.Equal("Level" + level, manager.SceneObject.Parent!.Name);
        Assert.Equal(level, GameManager.lvlNumber);
        Assert.Equal(layout.ArrowCount, manager.Targets.ArrowCount);
        Assert.Equal(layout.TargetReachScore, manager.Targets.TargetReachScore);
        Assert.Equal(layout.GoalObjectCount, manager.Targets.HitObjects.Length);
        // Every goal entry is a goal object: the parent of struck objects tagged "Target", under a tagged holder.
        foreach (var goal in manager.Targets.HitObjects)
        {
            // One child must have the tag, the value and the collider together; having them spread
            // over several children does not count.
            Assert.Contains(goal.Children, c => c.Tag == "Target" && c.GetComponent<targetValue>() is not null && c.GetComponent<Collider>() is not null);
            Assert.Contains(goal.Parent!.Tag, TargetKinds.Tags.Values);
        }
        Assert.Equal(layout.Camera.Position, manager.maincamera!.Transform.Position);
    }

    [Fact]
    public void The_cue_player_has_a_clip_for_every_in_level_cue()
    {
        using var runner = Open(1);
        var cues = GameManager.singleton!.audioClipObj!.Require<AudioClipManager>();

        var values = Enum.GetValues<InGameSounds>();
        // The cue's enum value is its index in Sounds, so the array must be longer than the
        // largest value: a largest value of 9 needs at least 10 entries.
        Assert.True(cues.Sounds.Length > values.Max(v => (int)v));
        Assert.All(values, v => Assert.NotNull(cues.Sounds[(int)v]));
        Assert.NotNull(cues.backGroundSoundObj?.GetComponent<AudioSource>());
    }

    [Theory]
    [InlineData(1, "ingame-ForestTheme", 0.2f)]
    [InlineData(4, "ingame-SeaTheme", 1f)]
    [InlineData(7, "ingame-CityTheme", 0.6f)]
    // Past the theme table a level keeps the template's clip and volume: its own scenery's ambience.
    [InlineData(51, "ingame-ForestTheme", 0.2f)]
    [InlineData(52, "ingame-CityTheme", 0.6f)]
    [InlineData(55, "ingame-SeaTheme", 1f)]
    public void Each_level_sounds_like_the_scenery_it_shows(int level, string clip, float volume)
    {
        using var runner = Open(level);
        var ambience = GameManager.singleton!.backGroundSoundObj!.Require<AudioSource>();
        // Compared as one tuple, so a failure shows clip, volume and playing state together. A
        // missing clip gives a null name, which matches no row.
        Assert.Equal((clip, volume, true), (ambience.Clip?.Name, ambience.Volume, ambience.IsPlaying));
    }

    [Fact]
    public void A_shot_straight_ahead_on_level_1_scores_a_board_zone_and_wins()
    {
        using var runner = Open(1);
        // The help card, then the briefing, each go on a tap.
        for (int i = 0; i < 4 && GameManager.paused; i++)
        {
            // Taps only while the game is paused, at most four times, with time after each tap for
            // a card to go. The assertion after the loop catches a card that never leaves.
            runner.Tap(runner.ScreenCentre);
            runner.StepSeconds(0.7f);
        }
        Assert.False(GameManager.paused);

        // Draws and releases at the same point, so no drag turns the aim. The 20 steps hold the
        // draw, and the 1.6 seconds after release leave time for the hit and the win screen.
        runner.Press(runner.ScreenCentre);
        runner.Step(20);
        runner.Release(runner.ScreenCentre);
        runner.StepSeconds(1.6f);

        int score = GameManager.singleton!.GetScore();
        Assert.InRange(score, 60, 100);
        Assert.True(UIManager.obj!.Complete.ActiveSelf);
        Assert.Empty(Errors(runner));
    }

    [Theory]
    // menu registered | what "apple" becomes in level 3's file | the line that names the fault
    [InlineData(true, "\"appel\"", "level03.json: level 3: targets[0].kind: unknown kind 'appel'")]
    [InlineData(false, "\"appel\"", "level03.json: level 3: targets[0].kind: unknown kind 'appel'")]
    [InlineData(true, "\"\\ud800\"", "level03.json: level 3: targets[0].kind: is not valid text (a lone surrogate)")]
    public void A_broken_layout_file_is_named_and_the_scene_falls_back(bool hasMenu, string replacement, string expected)
    {
        // The folder is static and outlives this test, so it is put back in the finally block;
        // otherwise later tests would look for levels in a deleted folder.
        var saved = LevelFiles.Folder;
        var folder = Directory.CreateTempSubdirectory("quillstorm-levels-").FullName;
        try
        {
            // Copies all the level files so that level 3 is the only faulty one.
            foreach (var file in Directory.GetFiles(saved, "*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var broken = Path.Combine(folder, "level03.json");
            File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"apple\"", replacement, StringComparison.Ordinal));
            LevelFiles.Folder = folder;

            using var runner = Open(3, s =>
            {
                // A bare root is enough, as the test only asks whether the menu scene was reached.
                if (hasMenu) s.Register("Menu", _ => new SceneObject("MenuRoot"));
                else s.Unregister("Menu");
            });

            Assert.Contains(Errors(runner), e => e.Contains(expected, StringComparison.Ordinal));
            Assert.Contains(Errors(runner), e => e.Contains("no layout for level 3", StringComparison.Ordinal));
            // With a menu the game falls back to it; without one it has nowhere to go and asks to
            // quit with exit code 1.
            if (hasMenu) Assert.Equal("Menu", runner.World.Scenes.CurrentName);
            else Assert.Equal((true, 1), (runner.World.App.QuitRequested, runner.World.App.ExitCode));
        }
        finally
        {
            LevelFiles.Folder = saved;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_archer_wears_the_chosen_character_and_holds_the_chosen_bow()
    {
        // Does not use Open, which resets the statics just before loading. The choices have to be
        // made after the reset and before the scene reads them.
        RangeFixture.ResetStatics();
        GameManager.selectedCharacter = 2;
        GameManager.selectedBow = 4;
        Boot.ChooseLevel(2);
        using var runner = new HeadlessRunner(Boot.RegisterScenes);
        runner.Load("level1");
        runner.Step(2);

        var archer = CameraStraightAim.instance!.baseobject!;
        // Choices count from 1 and arrays from 0, so character 2 wears material 1 and bow 4 is the
        // fourth entry, the only one whose renderer is on.
        Assert.Same(UIManager.obj!.charMaterial[1], archer.GetChild(0).GetChild(0).Require<SkinnedMeshRenderer>().Material);
        var shown = archer.Require<bowSelection>().bows.Select(b => b.Require<SkinnedMeshRenderer>().Enabled).ToArray();
        Assert.Equal([false, false, false, true, false], shown);
        Assert.Equal(new Vector3(0.001f, 0f, -0.001f), CameraStraightAim.instance.inarrow!.Transform.LocalPosition);
    }
}
