/*
 * Checks the bow in the archer's hands: which of five models is visible, where the nocked arrow
 * sits, and how string and limbs move. Each test builds a small scene in a registered callback,
 * which fills a captured local when the runner loads it, so the component can be used only after
 * Load.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Game.Level;

[Collection(GameState.Name)]
public sealed class AimBowTests
{
    /// <summary>
    /// Turns an angle read as 0 to 360 into a signed one, so 288 compares as -72 and 270 as -90.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// Bow numbers start at 1. Number 9 has no bow among the five, so bow 1 is shown with bow 1's
    /// seat and an error is logged.
    /// </summary>
    [Theory]
    [InlineData(1, 1, -0.013f, -0.003f, -0.002f)]
    [InlineData(3, 3, 0.001f, 0f, -0.006f)]
    [InlineData(5, 5, -0.015f, 0f, -0.004f)]
    [InlineData(9, 1, -0.013f, -0.003f, -0.002f)]
    public void The_selected_bow_alone_is_shown_with_the_arrow_seated_for_it(int selected, int shown, float x, float y, float z)
    {
        RangeFixture.ResetStatics();
        GameManager.selectedBow = selected;
        bowSelection? selection = null;
        using var runner = new HeadlessRunner(s => s.Register("bows", _ =>
        {
            var rack = new SceneObject("Bows");
            var bows = new SceneObject[5];
            for (int i = 0; i < 5; i++)
            {
                bows[i] = rack.AddChild("Bow" + (i + 1));
                bows[i].AddChild("Model").AddComponent(new SkinnedMeshRenderer());
                bows[i].SetActive(i == 0);
            }
            var arrow = rack.AddChild("NockedArrow");
            // Differs from the expected seats, so a match proves the arrow was moved.
            arrow.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
            selection = rack.AddComponent(new bowSelection { bows = bows, arrowObj = arrow });
        }));
        runner.Load("bows");

        for (int i = 0; i < 5; i++)
        {
            var bow = selection!.bows[i];
            // All five bows end up active, though four were built inactive; only the renderer's
            // Enabled flag hides a bow.
            Assert.True(bow.ActiveSelf);
            Assert.Equal(i + 1 == shown, bow.Child("Model").Require<SkinnedMeshRenderer>().Enabled);
        }
        var seat = selection!.arrowObj!.Transform.LocalPosition;
        Assert.Equal(new Vector3(x, y, z), seat);
        Assert.Equal(selected != shown, runner.LogLines.Any(l => l.StartsWith("error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pull_draws_the_string_then_bends_the_limbs_and_reset_puts_both_back()
    {
        BowBender? bender = null;
        using var runner = new HeadlessRunner(s => s.Register("bow", _ =>
        {
            var bow = new SceneObject("Bow");
            var aim1 = bow.AddChild("String");
            aim1.Transform.LocalPosition = new Vector3(0.5f, 0.25f, -0.5f);
            var top = bow.AddChild("Top");
            var bottom = bow.AddChild("Bottom");
            top.Transform.LocalEulerAngles = new Vector3(10f, 20f, -72f);
            bender = bow.AddComponent(new BowBender { aim1 = aim1, toprot = top, botrot = bottom });
        }));
        runner.Load("bow");
        var b = bender!;

        b.Pull();
        runner.StepSeconds(0.7f);
        // After 0.7 s the string has left its authored x of 0.5 while the limbs still stand at
        // -72, which fixes the order: string first, limbs second.
        Assert.InRange(b.aim1!.Transform.LocalPosition.X, 0.0f, 0.08f);
        Assert.Equal(-72f, Signed(b.toprot!.Transform.LocalEulerAngles.Z), 2);
        runner.StepSeconds(0.8f);
        var stringPoint = b.aim1.Transform.LocalPosition;
        Assert.Equal(0.08f, stringPoint.X, 4);
        Assert.Equal(0.25f, stringPoint.Y, 4);
        Assert.Equal(-90f, Signed(b.toprot.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(-90f, Signed(b.botrot!.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(20f, b.toprot.Transform.LocalEulerAngles.Y, 2);

        // Limb angles move in whole degrees.
        b.AngleRun(-80.7f);
        // The fraction is dropped at once, without a frame step; rounding to nearest would give
        // -81.
        Assert.Equal(-80f, Signed(b.toprot.Transform.LocalEulerAngles.Z), 2);

        b.Pull();
        runner.StepSeconds(0.9f);
        // Reset interrupts a pull begun 0.9 s earlier. A second later everything must be at rest,
        // so no leftover motion may overwrite it.
        b.Reset();
        runner.StepSeconds(1f);
        Assert.Equal(0.01f, b.aim1.Transform.LocalPosition.X, 4);
        Assert.Equal(-72f, Signed(b.toprot.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(-72f, Signed(b.botrot.Transform.LocalEulerAngles.Z), 2);
    }
}
