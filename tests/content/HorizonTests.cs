using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Tests.Content;

[Collection(GameState.Name)]
public class HorizonTests
{
    public static TheoryData<int> Levels() => LevelLayoutTests.Levels();

    /// <summary>How far a missed arrow gets before the time-out holds it: 2.5 s at 150 units a second.</summary>
    private const float MissFlight = 375f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_line_the_bow_can_take_and_the_follow_cameras_view_of_a_miss_end_in_the_levels_world(int level)
    {
        using var runner = LevelView.Open(level);
        var scenery = LevelView.Meshes(SceneObject.Find("Level" + level)!.FindChild("Scenery")!);
        var sky = SceneObject.Find("Level" + level)!.FindChild("Scenery/Sky")!.Transform.Position;
        var aim = GameManager.singleton!.maincamera!.Require<Camera>();
        var follow = GameManager.singleton.aimingcam!.SceneObject.Require<Camera>();
        var from = aim.Transform.Position;

        // The aim point stays 10 units ahead, between heights 2 and 12, and inside the level's sideways range
        // (later levels have none: the bow may swing right round to either side).
        float ahead = (from + 10f * aim.Transform.Forward).Z;
        var (min, max) = CameraStraightAim.HorizontalRange(level) ?? (from.X - 1e4f, from.X + 1e4f);
        var probe = new SceneObject("Probe").AddComponent(new Camera { FieldOfView = follow.FieldOfView, Far = follow.Far });
        var screen = new Vector2(1280, 720);
        foreach (float x in new[] { min, max })
            foreach (float y in new[] { 2f, 12f })
            {
                var line = Vector3.Normalize(new Vector3(x, y, ahead) - from);
                Sees(from, line, aim.Far, $"the bow's line towards ({x}, {y})");

                // The follow camera chases the arrow to its first contact (or to the time-out), about 10 units behind it,
                // then stays put and watches the arrow: held there, or flying on for the second a miss keeps going.
                float stop = runner.World.Physics.Raycast(from, line, out var contact, MissFlight) ? contact.Distance : MissFlight;
                probe.Transform.Position = from + line * (stop - 10f);
                foreach (float on in new[] { 0f, 150f })
                {
                    probe.Transform.LookAt(from + line * (stop + on));
                    foreach (var pixel in new Vector2[] { new(0, 0), screen with { Y = 0 }, screen with { X = 0 }, screen, screen / 2f })
                    {
                        var (origin, direction) = probe.ScreenPointToRay(pixel, screen);
                        Sees(origin, direction, probe.Far, $"the follow camera's pixel {pixel} {on} units past where a shot towards ({x}, {y}) ended");
                    }
                }
            }

        void Sees(Vector3 origin, Vector3 direction, float reach, string what)
        {
            var hit = LevelView.Cast(scenery, origin, direction, reach);
            Assert.True(hit is not null, $"level {level}: {what} runs out of the world");
            // Looking down at a spot under the sky dome, the ground must be there, not a hole onto the sky.
            if (direction.Y >= -1e-3f) return;
            var ground = origin + direction * (origin.Y / -direction.Y);
            if (Vector2.Distance(new Vector2(ground.X, ground.Z), new Vector2(sky.X, sky.Z)) < HorizonModels.DomeRadius)
                Assert.True(hit!.Value.Renderer.SceneObject.Name != "Sky", $"level {level}: {what} looks through the ground");
        }
    }
}
