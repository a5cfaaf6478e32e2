/*
 * Checks that the inputs handed to each step are enough to repeat a game. Play runs level 1 with a
 * given hook: first a Recorder while Shoot feeds real input, then a Replay of the recorded list
 * while other input is fed. The two Outcomes are then compared.
 */
using System.Numerics;
using Quillstorm.Content;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Level;

namespace Quillstorm.Tests.Content;

/// <summary>What each step is handed is one value: written down, it plays the same game again with nothing fed.</summary>
[Collection(GameState.Name)]
public class StepReplayTests
{
    private sealed class Recorder : IStepHook
    {
        public readonly List<StepInput> Steps = [];
        public void BeforeStep(World world, ref StepInput input) => Steps.Add(input);
    }

    private sealed class Replay(IReadOnlyList<StepInput> steps) : IStepHook
    {
        private int _next;
        /// <summary>
        /// Replaces whatever input arrived with the next recorded one, and with an empty input once
        /// the list has run out.
        /// </summary>
        public void BeforeStep(World world, ref StepInput input) => input = _next < steps.Count ? steps[_next++] : default;
    }

    private sealed record Outcome(int Steps, int Score, bool Won, Vector3 Aim);

    /// <summary>Level 1 in its scene; <paramref name="play"/> feeds it (or not) and steps it to the end.</summary>
    private static Outcome Play(IStepHook hook, Action<HeadlessRunner> play)
    {
        RangeFixture.ResetStatics();
        Boot.ChooseLevel(1);
        using var runner = new HeadlessRunner(Boot.RegisterScenes);
        // The hook goes in before the scene loads, so recording and replay start at the same step.
        runner.Runner.Add(hook);
        runner.Load(LevelScenes.SceneFor(1)!);
        play(runner);
        return new Outcome((int)runner.World.Clock.FrameCount, GameManager.singleton!.GetScore(), UIManager.obj!.Complete.ActiveSelf,
            CameraStraightAim.instance!.Transform.Forward);
    }

    private static void Shoot(HeadlessRunner runner)
    {
        runner.Step(2);
        // Taps through whatever keeps the game paused, at most four times, so a game that stays
        // paused cannot hang the test.
        for (int i = 0; i < 4 && GameManager.paused; i++)
        {
            runner.Tap(runner.ScreenCentre);
            runner.StepSeconds(0.7f);
        }
        runner.Drag(runner.ScreenCentre, runner.ScreenCentre + new Vector2(40f, 16f), 60);
        runner.StepUntil(() => UIManager.obj!.Complete.ActiveSelf, 600);
    }

    [Fact]
    public void A_recorded_game_plays_back_the_same_from_its_step_inputs_whatever_is_fed_meanwhile()
    {
        var recorder = new Recorder();
        var played = Play(recorder, Shoot);
        Assert.True(played.Won, "the recorded shot did not win level 1");

        var replayed = Play(new Replay(recorder.Steps), runner =>
        {
            // Live input that would spoil the shot if it reached a step.
            runner.Press(Vector2.Zero);
            // Runs exactly as many steps as were recorded, which the comparison of frame counts
            // relies on.
            runner.Step(recorder.Steps.Count);
        });
        // Clearing Aim lets record equality compare steps, score and win exactly; the aim gets a
        // small float tolerance below.
        Assert.Equal(played with { Aim = default }, replayed with { Aim = default });
        Assert.True(Vector3.Distance(played.Aim, replayed.Aim) < 1e-6f, $"aim {played.Aim} played, {replayed.Aim} replayed");
    }
}
