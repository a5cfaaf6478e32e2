/*
 * Checks the camera's geometry and the choice of the active camera. Points are projected to
 * pixels, pixels are turned into rays and projected back, and the same points are sent through the
 * view and projection matrices, so that picking and drawing cannot drift apart unnoticed. Screen
 * coordinates start at the bottom left with y upwards, and z is the depth along the view
 * direction. Each test creates a HeadlessRunner before its first camera, because scene objects are
 * made without being handed a world.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    /// <summary>
    /// From the plain case to a turned and tilted camera, then one with roll and a wide field of
    /// view, so a mistake in rotation order or scale cannot cancel out in all three.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f },
        { new Vector3(3f, 2f, -8f), new Vector3(15f, 40f, 0f), 45f },
        { new Vector3(-1f, 5f, 2f), new Vector3(-30f, 200f, 10f), 90f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_straight_ahead_lands_on_the_screen_centre_at_its_distance(Vector3 position, Vector3 euler, float fov)
    {
        using var runner = new HeadlessRunner();
        var camera = MakeCamera(position, euler, fov);
        // Moving 12 along the forward direction must change depth only: the point stays at half of
        // 1280 by 720, and z is the distance itself.
        var p = camera.WorldToScreenPoint(position + camera.Transform.Forward * 12f, Screen);
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        Assert.Equal(12f, p.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Rays_through_pixels_project_back_onto_those_pixels_and_match_the_drawing_matrices(Vector3 position, Vector3 euler, float fov)
    {
        using var runner = new HeadlessRunner();
        var camera = MakeCamera(position, euler, fov);
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(Screen.X / Screen.Y);
        Vector2[] pixels = [new(0, 0), new(1280, 720), new(100, 650), new(1000, 80), new(640, 360)];
        foreach (var pixel in pixels)
        {
            var (origin, direction) = camera.ScreenPointToRay(pixel, Screen);
            Assert.Equal(1f, direction.Length(), 4);
            // The ray starts on the near plane, not at the camera's position: its origin lies
            // exactly Near ahead along the forward direction, for pixels at the edge too.
            Assert.Equal(camera.Near, Vector3.Dot(origin - position, camera.Transform.Forward), 3);
            foreach (float distance in new[] { 1f, 7.5f, 300f })
            {
                var world = origin + direction * distance;
                var back = camera.WorldToScreenPoint(world, Screen);
                Assert.Equal(pixel.X, back.X, 1);
                Assert.Equal(pixel.Y, back.Y, 1);

                // What the backend draws with must put the point on the same pixel, inside the depth range.
                var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
                // Dividing by W gives coordinates from -1 to 1. The lines below map them to pixels
                // without flipping y: 0 becomes 640 across and 1 becomes 1280.
                var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                Assert.Equal(pixel.X, (ndc.X + 1f) * 0.5f * Screen.X, 1);
                Assert.Equal(pixel.Y, (ndc.Y + 1f) * 0.5f * Screen.Y, 1);
                Assert.InRange(ndc.Z, -1f, 1f);
            }
        }
    }

    [Fact]
    public void The_engine_frame_is_left_handed_on_screen_and_depth_orders_near_before_far()
    {
        using var runner = new HeadlessRunner();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 5f), Screen);
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f), Screen);
        Assert.True(right.X > 640f);
        Assert.True(up.Y > 360f, "y grows upwards from the bottom-left origin");
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -3f), Screen).Z < 0f, "behind the camera has negative depth");

        var projection = camera.ProjectionMatrix(16f / 9f);
        // Depth after the perspective divide for a point on the view axis; the near plane must
        // give -1 and the far plane 1.
        float Depth(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), projection); return c.Z / c.W; }
        Assert.Equal(-1f, Depth(camera.Near), 4);
        Assert.Equal(1f, Depth(camera.Far), 3);
        Assert.True(Depth(2f) < Depth(50f));
    }

    [Fact]
    public void The_active_camera_is_the_enabled_live_one_with_the_highest_depth()
    {
        using var runner = new HeadlessRunner();
        Assert.Null(Camera.Active);
        var low = MakeCamera(Vector3.Zero, Vector3.Zero);
        var high = MakeCamera(Vector3.One, Vector3.Zero);
        high.Depth = 5f;
        var same = MakeCamera(Vector3.One, Vector3.Zero);
        same.Depth = 5f;
        // Two cameras share depth 5 and the one created first wins the tie. The steps below take
        // the leaders away one by one, by disabling the component and then by deactivating its
        // object.
        Assert.Same(high, Camera.Active);

        high.Enabled = false;
        Assert.Same(same, Camera.Active);
        same.SceneObject.SetActive(false);
        Assert.Same(low, Camera.Active);
        same.SceneObject.SetActive(true);
        Assert.Same(same, Camera.Active);

        SceneObject.Destroy(same.SceneObject);
        // The destroyed object is checked only after a step has run, which gives the removal time
        // to take effect.
        runner.Step();
        Assert.Same(low, Camera.Active);

        var template = SceneObject.CreateTemplate("follow");
        template.AddComponent<Camera>().Depth = 9f;
        // Depth 9 would win, but a template is not live; only the copy made from it takes over.
        Assert.Same(low, Camera.Active);
        var copy = SceneObject.Instantiate(template);
        Assert.Same(copy.GetComponent<Camera>(), Camera.Active);
    }
}
