using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Session;
using Palisade.Tests.Cli;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>The showcase under a real display: pictured, and turned by a real mouse.</summary>
[Collection(GameRunCollection.Name)]
public sealed class ShowcaseWindowTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public ShowcaseWindowTests()
    {
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) _cli.Environment[name] = value;
    }

    public void Dispose() => _cli.Dispose();

    [WindowFact]
    public void Screenshot_pictures_the_showcase_lit_over_its_backdrop()
    {
        string path = _cli.PathOf("showcase.png");

        var run = _cli.Run("screenshot", "--scene", "Showcase", "--seconds", "1", "--out", path);

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith($"Wrote {path} after 60 frames", run.Out);
        Assert.Equal((1280, 720), WindowSmokeTests.PngSize(path));
        var img = Raylib.LoadImage(path);
        try
        {
            // The backdrop at the top is the camera's navy; the middle holds the models, in many colours.
            var corner = Raylib.GetImageColor(img, 640, 150);
            Assert.InRange(Math.Abs(corner.R - 0x1E) + Math.Abs(corner.G - 0x2A) + Math.Abs(corner.B - 0x52), 0, 30);
            var colours = new HashSet<(int, int, int)>();
            for (int y = 200; y < 620; y += 4)
                for (int x = 200; x < 1080; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((c.R / 16, c.G / 16, c.B / 16));
                }
            Assert.True(colours.Count > 120, $"only {colours.Count} colours in the middle of the picture");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void Opening_on_the_showcase_paints_the_battle_s_sprites_at_the_battle_s_scale()
    {
        var world = GameWorld.Create(new WorldOptions { InputSource = new ScriptedInput() }, content: null);
        world.Scenes.LoadImmediately(GameScenes.Showcase);
        float width;
        using (var host = GameHost.Open(new HostSettings { Hidden = true, Sound = false }))
        {
            // As the launcher does: the battle's scale for a scene without a flat camera.
            host.Attach(world, new[] { Palisade.Game.Art.LeaderBody }, cameraSize: GamePlayScene.CameraSize);
            width = host.Atlas!.Source(Palisade.Game.Art.LeaderBody).Rect.Width;
        }

        // The perspective camera's unused flat size would have painted them a ninth too large.
        float expected = Palisade.Game.Art.LeaderBody.Size.X * GpuAtlas.PixelsPerUnitFor(GamePlayScene.CameraSize);
        Assert.InRange(width, expected - 1.5f, expected + 1.5f);
    }

    [WindowFact]
    public void Frames_of_the_turning_showcase_drawn_in_3D_allocate_nothing()
    {
        var world = GameWorld.Create(new WorldOptions { InputSource = new ScriptedInput() }, content: null);
        world.Scenes.LoadImmediately(GameScenes.Showcase);
        var steady = new SteadyFrames(first: 20, length: 10);
        int meshes = 0;
        using (var host = GameHost.Open(new HostSettings { Hidden = true, Sound = false }))
        {
            host.Attach(world, Palisade.Game.Art.All);
            host.BeforeFrame = (w, frame) =>
            {
                steady.See(frame);
                if (frame < steady.End) return true;
                meshes = host.LastStats?.MeshesDrawn ?? 0;
                return false;
            };
            host.Run(world);
        }

        Assert.Equal(0, steady.Least);
        Assert.Equal(world.Rendering.Meshes.Count, meshes);
    }

    [PointerWindowFact]
    public void Dragging_with_the_mouse_turns_the_view_and_the_picture_changes()
    {
        string before = _cli.PathOf("before.png"), after = _cli.PathOf("after.png");
        const int steps = 20, stepPixels = 20;
        float yawBefore = float.NaN, yawAfter = float.NaN;
        Vector3 cameraBefore = default, cameraAfter = default;
        float turntableHeld = -1;
        long pressedAt = -1, releasedAt = -1;
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Scene = GameScenes.Showcase,
            Sound = false,
            BeforeFrame = (host, world, frame) =>
            {
                var origin = Raylib.GetWindowPosition();
                Vector2 Screen(Vector2 canvas) => origin + host.Input.CanvasToWindow(canvas);
                var start = Screen(new Vector2(400f, 360f));
                var end = start + new Vector2(steps * stepPixels, 0f);
                bool At(Vector2 point) => Screen(host.Input.Last.PointerPosition) == point;
                // The X server hands xdotool's events on when it gets to them: a loaded machine can
                // take several frames, so each phase waits for its pointer to arrive (within a limit).
                const int patience = 120;
                if (frame == 5)
                {
                    // The table holds still for the test, so only the drag can change the picture.
                    world.FindObjectOfType<Turntable>()!.degreesPerSecond = 0f;
                    Xdotool.MoveTo((int)start.X, (int)start.Y);
                }
                else if (frame > 5 && pressedAt < 0 && (At(start) || frame > 5 + patience))
                {
                    Assert.Equal(start, Screen(host.Input.Last.PointerPosition));
                    Assert.True(host.SavePicture(world, before));
                    yawBefore = Yaw(world.MainCamera!);
                    cameraBefore = world.MainCamera!.Transform.Position;
                    Xdotool.PressAt((int)start.X, (int)start.Y);
                    pressedAt = frame;
                }
                else if (pressedAt >= 0 && frame <= pressedAt + steps)
                {
                    Xdotool.MoveTo((int)start.X + (int)(frame - pressedAt) * stepPixels, (int)start.Y);
                }
                else if (pressedAt >= 0 && releasedAt < 0 && frame >= pressedAt + steps + 5 && (At(end) || frame > pressedAt + steps + patience))
                {
                    turntableHeld = world.FindObjectOfType<Turntable>()!.Angle;
                    Xdotool.Release();
                    releasedAt = frame;
                }
                else if (releasedAt >= 0 && frame == releasedAt + 45)
                {
                    Assert.True(host.SavePicture(world, after));
                    yawAfter = Yaw(world.MainCamera!);
                    cameraAfter = world.MainCamera!.Transform.Position;
                    return false;
                }
                return frame < 600;
            },
        });

        // The window shows the canvas one to one, so the drag's pixels are canvas pixels: 0.28 degrees each,
        // which the view has eased all the way to by the second picture.
        Assert.InRange(yawAfter - yawBefore, steps * stepPixels * 0.28f - 2f, steps * stepPixels * 0.28f + 2f);
        Assert.True(Vector3.Distance(cameraBefore, cameraAfter) > 5f, $"the camera moved {Vector3.Distance(cameraBefore, cameraAfter)} round the table");
        Assert.True(turntableHeld >= 0f);
        // The turn changes about a fifth of the picture (20.1 % measured, a hair either way with the
        // frame the pictures fall on); a view that did not turn changes next to nothing.
        double changed = ChangedShare(before, after);
        Assert.True(changed > 0.1, $"only {changed:P1} of the picture changed");
    }

    /// <summary>Where the camera looks round the vertical, degrees: 0 along +z, growing toward +x.</summary>
    private static float Yaw(Camera camera)
    {
        var f = camera.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    private static double ChangedShare(string a, string b)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            int changed = 0, total = 0;
            for (int y = 0; y < first.Height; y += 2)
                for (int x = 0; x < first.Width; x += 2)
                {
                    var p = Raylib.GetImageColor(first, x, y);
                    var q = Raylib.GetImageColor(second, x, y);
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) changed++;
                    total++;
                }
            return changed / (double)total;
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }
}
