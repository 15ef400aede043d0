/*
 * Checks how a camera maps between screen pixels and world points, how the world picks its main
 * camera, and which settings are refused. Each test builds its own headless world, places a tagged
 * camera through the shared helper, and then projects, unprojects or casts rays. The expected
 * numbers assume pixels counted from the bottom left, a view along +Z when unrotated, and a 1280 x
 * 720 screen unless the test resizes it.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Input;

public class CameraTests
{
    /// <summary>
    /// The tag is what lets World.MainCamera find the result. The optional callback sets up the
    /// component while it is being added, so a test can switch to perspective there.
    /// </summary>
    private static Camera MainCamera(World world, Vector3 position, Action<Camera>? init = null)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>(c => init?.Invoke(c));
    }

    /// <summary>
    /// The orthographic size is half the view's height: at 1280 x 720 the half width is 5 * 16 / 9
    /// = 8.89, so the right edge lies at 2 + 8.89. On the square screen, pixel y 750 is 250 of 500
    /// above the middle, giving 1 + 2.5 = 3.5.
    /// </summary>
    [Theory]
    // screen size, screen point, expected world x and y (camera at (2, 1, -10), orthographic size 5)
    [InlineData(1280, 720, 640, 360, 2f, 1f)]
    [InlineData(1280, 720, 1280, 720, 2f + 5f * 16f / 9f, 6f)]
    [InlineData(1280, 720, 0, 0, 2f - 5f * 16f / 9f, -4f)]
    [InlineData(1000, 1000, 1000, 750, 7f, 3.5f)]
    public void The_main_camera_turns_screen_points_into_world_points_and_back(int w, int h, float sx, float sy, float wx, float wy)
    {
        var hw = HeadlessWorld.Create();
        hw.World.Screen.Resize(w, h);
        MainCamera(hw.World, new Vector3(2, 1, -10));

        var camera = hw.World.MainCamera!;
        var world = camera.ScreenToWorldPoint(new Vector2(sx, sy));

        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        // Without a depth the point comes back on the camera's own z. Moving it to z = 0 below
        // must not shift the pixel, as orthographic projection ignores depth.
        Assert.Equal(-10f, world.Z);
        var back = camera.WorldToScreenPoint(world with { Z = 0 });
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_active_camera_tagged_MainCamera()
    {
        var hw = HeadlessWorld.Create();
        hw.World.CreateObject("Minimap").AddComponent<Camera>();
        Assert.Null(hw.World.MainCamera);

        var first = MainCamera(hw.World, Vector3.Zero);
        var second = MainCamera(hw.World, Vector3.One);
        Assert.Same(first, hw.World.MainCamera);

        first.SceneObject.SetActive(false);
        Assert.Same(second, hw.World.MainCamera);
        second.Enabled = false;
        Assert.Null(hw.World.MainCamera);
    }

    [Fact]
    public void Bad_camera_settings_are_refused()
    {
        var hw = HeadlessWorld.Create();
        var camera = MainCamera(hw.World, Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180);
        // A refused value must leave the earlier one in place, here the default of 5.
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void A_perspective_camera_projects_through_its_field_of_view()
    {
        var hw = HeadlessWorld.Create();
        var camera = MainCamera(hw.World, new Vector3(0, 0, -10), c =>
        {
            c.Orthographic = false;
            c.FieldOfView = 60;
        });

        var centre = camera.WorldToScreenPoint(Vector3.Zero, out float depth);
        Assert.Equal(new Vector2(640, 360), centre);
        Assert.Equal(10f, depth);

        // The field of view is the full vertical angle in degrees: half of 60 is 30, and tan(30°)
        // * 10 = 5.77 units up at depth 10 is the top edge, pixel 720.
        var top = camera.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 0));
        Assert.Equal(720f, top.Y, 3);

        // Depth is signed along the view, so a point ten units behind the camera must give a
        // negative one.
        camera.WorldToScreenPoint(new Vector3(0, 0, -20), out float behind);
        Assert.True(behind < 0);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(35f, -20f)]
    [InlineData(-150f, 60f)]
    public void A_turned_perspective_camera_round_trips_and_its_rays_pass_through_the_point(float yaw, float pitch)
    {
        var hw = HeadlessWorld.Create();
        var camera = MainCamera(hw.World, new Vector3(3, 2, -8), c => c.Orthographic = false);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, 0);
        var target = camera.Transform.Position + camera.Transform.Forward * 12 + camera.Transform.Right * 2 - camera.Transform.Up;

        var screen = camera.WorldToScreenPoint(target, out float depth);
        var back = camera.ScreenToWorldPoint(new Vector3(screen, depth));
        Assert.True(Vector3.Distance(target, back) < 1e-3f, $"{target} came back as {back}");

        var ray = camera.ScreenPointToRay(screen);
        var toTarget = target - ray.Origin;
        // Subtracting the part of the offset that runs along the ray leaves the perpendicular miss
        // distance. This only works for a unit direction, which is asserted below.
        var off = toTarget - ray.Direction * Vector3.Dot(toTarget, ray.Direction);
        Assert.True(off.Length() < 1e-3f, $"the ray misses by {off.Length()}");
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The origin sits on the near plane, so the distance is measured along the camera's
        // forward and not along the slanted ray.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void An_orthographic_ray_runs_along_the_view_from_the_pixel()
    {
        var hw = HeadlessWorld.Create();
        var camera = MainCamera(hw.World, new Vector3(0, 0, -10));
        var ray = camera.ScreenPointToRay(new Vector2(1280, 360));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(5f * 16f / 9f, ray.Origin.X, 4);
        Assert.Equal(-10f + camera.NearClip, ray.Origin.Z, 4);
    }
}
