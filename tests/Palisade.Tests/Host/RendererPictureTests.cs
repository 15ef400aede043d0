/*
 * Builds small worlds of widgets, has a hidden GameHost save them as a PNG, and reads single
 * pixels back to see whether fills, text and overlap came out as the widgets' values say. A world
 * is built first, then attached to the host, and only then pictured. Canvas points are turned into
 * picture rows by hand as 720 minus y, so a widget at y 600 is sampled around row 120. The last
 * class checks instead the scale at which the host's atlas paints world sprites.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Host;
using Raylib_cs;
using EColor = Palisade.Engine.Color;
using EImage = Palisade.Engine.Image;
using Palisade.Session;

namespace Palisade.Tests.Host;

/// <summary>What the widgets look like in a picture: canvas points are y up, picture rows y down.</summary>
[Collection(GameRunCollection.Name)]
public sealed class RendererPictureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-picture-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void Fills_sliders_and_sized_text_are_drawn_as_their_values_say()
    {
        var world = new World();
        var root = world.CreateObject("Ui");
        // Centred on (200, 600) and 200 by 80, it covers columns 100 to 300 and rows 80 to 160.
        // Half filled, it should turn from red to background at column 200, between the samples at
        // 150 and 250.
        root.CreateChild("Half").AddComponent<EImage>(i =>
        {
            i.Color = new EColor(255, 0, 0);
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0.5f;
        }).Place(Vector2.Zero, new Vector2(200, 600), new Vector2(200, 80));
        root.CreateChild("Quarter").AddComponent<EImage>(i =>
        {
            i.Color = new EColor(255, 255, 255);
            i.FillMethod = FillMethod.Radial360;
            i.FillAmount = 0.25f;
        }).Place(Vector2.Zero, new Vector2(600, 600), new Vector2(100, 100));
        root.CreateChild("Slider").AddComponent<Slider>(s =>
        {
            s.BackColor = new EColor(0, 0, 255);
            s.FillColor = new EColor(0, 255, 0);
            s.Value = 0.75f;
        }).Place(Vector2.Zero, new Vector2(200, 400), new Vector2(200, 30));
        // The size tag has to win over the FontSize of 20, which is the same on both letters;
        // otherwise they would come out equally tall.
        root.CreateChild("Big").AddComponent<Text>(t =>
        {
            t.Content = "<size=80>H</size>";
            t.FontSize = 20;
        }).Place(Vector2.Zero, new Vector2(600, 300), new Vector2(300, 200));
        root.CreateChild("Small").AddComponent<Text>(t =>
        {
            t.Content = "H";
            t.FontSize = 20;
        }).Place(Vector2.Zero, new Vector2(1000, 300), new Vector2(300, 200));

        string path = Path.Join(_folder, "widgets.png");
        using (var host = GameHost.Open(new HostSettings { Hidden = true, Sound = false }))
        {
            host.Attach(world, Array.Empty<Sprite>());
            Assert.True(host.SavePicture(world, path));
        }

        // LoadImage decodes into ordinary memory and needs no open window, so the host can already
        // be disposed here.
        var img = Raylib.LoadImage(path);
        try
        {
            // A point no widget covers. Unfilled parts are compared with this sample, so the test
            // does not depend on what the background colour is.
            var background = Raylib.GetImageColor(img, 20, 20);
            // Horizontal fill: the left half of 100..300.
            AssertColour(255, 0, 0, Raylib.GetImageColor(img, 150, 120));
            AssertColour(background, Raylib.GetImageColor(img, 250, 120));
            // Radial fill: a quarter swept clockwise from twelve o'clock, around (600, 120) in the picture.
            AssertColour(255, 255, 255, Raylib.GetImageColor(img, 625, 95));
            // The three other quadrants, each sampled 25 pixels from the centre both ways, well
            // inside the widget's half size of 50. A sweep that ran the wrong way or began
            // elsewhere would colour one of them.
            AssertColour(background, Raylib.GetImageColor(img, 575, 95));
            AssertColour(background, Raylib.GetImageColor(img, 625, 145));
            AssertColour(background, Raylib.GetImageColor(img, 575, 145));
            // Slider at three quarters of 100..300.
            AssertColour(0, 255, 0, Raylib.GetImageColor(img, 200, 320));
            AssertColour(0, 255, 0, Raylib.GetImageColor(img, 240, 320));
            // The fill ends at 100 + 0.75 * 200 = 250, so the samples at 240 and 265 lie on either
            // side of its edge.
            AssertColour(0, 0, 255, Raylib.GetImageColor(img, 265, 320));
            // The same letter at size 80 stands about four times as tall as at 20.
            int big = InkRows(img, 450, 750, 320, 520);
            int small = InkRows(img, 850, 1150, 320, 520);
            // Shows that the small letter was drawn at all, and keeps the division below from
            // having a zero under it.
            Assert.True(small > 5, $"small letter: {small} rows");
            // The sizes give 80 / 20 = 4; the margin allows for letter heights being counted in
            // whole rows.
            Assert.InRange(big / (double)small, 3.0, 5.0);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Two panels share one rectangle, and the first child is hidden and shown again, which makes
    /// it the latest shown while it stays first in the hierarchy. Painting by the time of showing
    /// would put red on top, whereas hierarchy order keeps blue there. The hit test and the picture
    /// are both checked, because a player must be able to press the panel that is seen.
    /// </summary>
    [WindowFact]
    public void Panels_overlap_in_the_hierarchy_order_the_press_goes_by_not_in_the_order_they_were_shown()
    {
        var world = new World();
        var root = world.CreateObject("Ui");
        var under = root.CreateChild("Under");
        under.AddComponent<EImage>(i => i.Color = new EColor(255, 0, 0)).Place(Vector2.Zero, new Vector2(640, 360), new Vector2(300, 300));
        var over = root.CreateChild("Over");
        over.AddComponent<EImage>(i => i.Color = new EColor(0, 0, 255)).Place(Vector2.Zero, new Vector2(640, 360), new Vector2(300, 300));
        world.Step(1f / 60f);
        under.SetActive(false); // shown again later than its sibling, as a panel opened after another
        world.Step(1f / 60f);
        under.SetActive(true);
        world.Step(1f / 60f);

        var hits = new List<UiHit>();
        world.Ui.HitTest(world.Ui.CanvasToScreen(new Vector2(640, 360)), hits);
        Assert.Same(over, hits[0].Widget.SceneObject);

        string path = Path.Join(_folder, "overlap.png");
        using (var host = GameHost.Open(new HostSettings { Hidden = true, Sound = false }))
        {
            host.Attach(world, Array.Empty<Sprite>());
            Assert.True(host.SavePicture(world, path));
        }
        var img = Raylib.LoadImage(path);
        try
        {
            // The middle of the canvas needs no conversion: 720 - 360 is again row 360.
            AssertColour(0, 0, 255, Raylib.GetImageColor(img, 640, 360));
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Counts the rows in a box that hold at least one light pixel, which gives the height of a
    /// letter drawn there. The upper bounds x1 and y1 are not included, and faint edge pixels at
    /// 200 or below in some channel do not count.
    /// </summary>
    private static int InkRows(Raylib_cs.Image img, int x0, int x1, int y0, int y1)
    {
        int rows = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200)
                {
                    rows++;
                    // One light pixel is enough; without leaving the row here, a letter's width
                    // would be counted as well as its height.
                    break;
                }
            }
        }
        return rows;
    }

    private static void AssertColour(Raylib_cs.Color expected, Raylib_cs.Color actual) => AssertColour(expected.R, expected.G, expected.B, actual);

    /// <summary>
    /// Allows each channel to be off by up to 8 and ignores alpha.
    /// </summary>
    private static void AssertColour(int r, int g, int b, Raylib_cs.Color actual)
    {
        bool near = Math.Abs(actual.R - r) <= 8 && Math.Abs(actual.G - g) <= 8 && Math.Abs(actual.B - b) <= 8;
        Assert.True(near, $"expected ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");
    }
}

/// <summary>
/// Checks the scale the atlas falls back on when the world has no camera to take it from: the
/// cameraSize handed to Attach.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class AtlasScaleTests
{
    [WindowFact]
    public void A_scene_without_a_camera_gets_its_world_sprites_painted_at_the_battle_s_scale()
    {
        var world = GameWorld.Create(new WorldOptions(), null);
        world.Scenes.LoadImmediately(Palisade.Game.GameScenes.Home);
        Assert.Null(world.MainCamera);

        using var host = GameHost.Open(new HostSettings { Hidden = true, Sound = false });
        host.Attach(world, Palisade.Game.Art.All, cameraSize: Palisade.Game.GamePlayScene.CameraSize);

        // The battle's camera shows 11.25 units in 720 pixels: 64 pixels a unit. The barrier is not on
        // the home scene, so it is painted when first asked for, at the same scale.
        var barrier = Palisade.Game.Art.BarrierLevels[0][0];
        // Shows that the barrier has not been painted yet, so the Source call below is what paints
        // it. The order matters, since asking for the source first would make this check fail.
        Assert.False(host.Atlas!.TryGet(barrier.Name, out _));
        var r = host.Atlas.Source(barrier).Rect;
        // Part pixels are rounded up: a width of 1.51 units would be 96.64 pixels and take 97.
        Assert.Equal((int)MathF.Ceiling(barrier.Size.X * 64f), (int)r.Width);
        Assert.Equal((int)MathF.Ceiling(barrier.Size.Y * 64f), (int)r.Height);
    }
}
