using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Menu;

namespace Quillstorm.Tests.Game.Audio;

/// <summary>The click of a button that changes the scene is heard across the load; other effects stop there.</summary>
[Collection(GameState.Name)]
public sealed class SceneChangeCueTests
{
    /// <summary>The device voice that started playing <paramref name="clip"/> most recently.</summary>
    private static string VoiceOf(MenuFixture game, string clip) =>
        game.Audio.Calls.Last(c => c.StartsWith("start ", StringComparison.Ordinal) && c.Split(' ')[2].StartsWith(clip + "@", StringComparison.Ordinal)).Split(' ')[1];

    private static bool Stopped(MenuFixture game, string voice) => game.Audio.Calls.Contains("stop " + voice);

    [Fact]
    public void The_menus_play_button_is_heard_across_the_load_and_a_plain_effect_is_not()
    {
        using var game = new MenuFixture().Load("Menu");
        game.Runner.StepSeconds(2f);
        var cues = AudioClipManager.Instance!;
        var click = cues.Sounds[(int)MenuSounds.Button]!;
        var other = cues.Sounds[(int)MenuSounds.RestBtn]!;

        // A plain effect started in the same frame as the click keeps the old rule.
        SoundManager.Instance.PlayAudioClip(other, 1f);
        game.TapUi("Canvas/Menu/Play");
        Assert.True(game.Runner.StepUntil(() => game.Scene == "LevelSelection", 30));
        game.Runner.Step();
        string clickVoice = VoiceOf(game, click.Name), otherVoice = VoiceOf(game, other.Name);
        Assert.True(click.Length > 0.1f);
        Assert.False(Stopped(game, clickVoice), "the play button's click was cut off by the load");
        Assert.True(Stopped(game, otherVoice), "an ordinary effect outlived the load");

        game.Runner.StepSeconds(click.Length + 0.1f);
        Assert.True(Stopped(game, clickVoice));
    }
}
