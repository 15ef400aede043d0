/*
 * Checks the arithmetic that turns anchors and offsets into canvas rectangles, and canvas pixels
 * into screen pixels. The canvas measures 1280 by 720 with y growing upwards; it is scaled by one
 * factor and centred, leaving bars where the screen's shape differs. Expected values are worked
 * out by hand from those rules.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Ui;

public class LayoutTests
{
    [Fact]
    public void Nested_rectangles_anchor_to_the_nearest_ancestor_widget()
    {
        var s = new UiScene();
        var panel = s.Canvas.CreateChild("Panel").AddComponent<Image>(i => i.Stretch(margin: 20));
        // A plain object between two widgets does not interrupt the anchoring.
        var group = panel.SceneObject.CreateChild("Group");
        var bar = group.CreateChild("Bar").AddComponent<Image>(i =>
        {
            // Both anchors lie on the panel's top edge at y = 700, so the offsets give y 640 to
            // 690, and x from 20 + 10 to 1260 - 10.
            i.AnchorMin = new Vector2(0, 1);
            i.AnchorMax = new Vector2(1, 1);
            i.OffsetMin = new Vector2(10, -60);
            i.OffsetMax = new Vector2(-10, -10);
        });
        // The anchor is the middle of the bar's right edge, (1250, 665). The centre lies 50 to its
        // left at (1200, 665), and half of 80 by 30 on each side gives the expected corners.
        var label = bar.SceneObject.CreateChild("Label").AddComponent<Text>(t =>
            t.Place(anchor: new Vector2(1, 0.5f), centreOffset: new Vector2(-50, 0), size: new Vector2(80, 30)));

        Assert.Equal((new Vector2(20, 20), new Vector2(1260, 700)), panel.CanvasRect);
        Assert.Equal((new Vector2(30, 640), new Vector2(1250, 690)), bar.CanvasRect);
        Assert.Equal((new Vector2(1160, 650), new Vector2(1240, 680)), label.CanvasRect);

        // Moving the panel moves everything anchored to it.
        panel.OffsetMin = new Vector2(120, 20);
        // Only the panel's left edge moved, from 20 to 120. The bar's left edge follows to 130,
        // while the label hangs on the right edge and keeps its place.
        Assert.Equal(new Vector2(130, 640), bar.CanvasRect.Min);
        Assert.Equal(new Vector2(1160, 650), label.CanvasRect.Min);
    }

    [Theory]
    // screen size, expected scale, expected canvas origin on the screen
    [InlineData(1280, 720, 1.0f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)]   // taller than 16:9: bars above and below
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]          // wider than 16:9: bars left and right
    public void Canvas_is_scaled_uniformly_and_centred_on_the_screen(int w, int h, float scale, float ox, float oy)
    {
        var s = new UiScene(w, h);
        // The scale is the smaller of w / 1280 and h / 720. For 1000 by 1000 that is 0.78125; the
        // canvas is then 562.5 high, and half of the remaining 437.5 gives the 218.75 origin.
        Assert.Equal(scale, s.Ui.Scale, 5);
        Assert.Equal(new Vector2(ox, oy), s.Ui.CanvasOrigin);
        Assert.Equal(new Vector2(ox, oy), s.Ui.CanvasToScreen(Vector2.Zero));
        var topRight = s.Ui.CanvasToScreen(UiSystem.ReferenceSize);
        Assert.Equal(w - ox, topRight.X, 3);
        Assert.Equal(h - oy, topRight.Y, 3);
        var p = new Vector2(321.5f, 77.25f);
        var back = s.Ui.ScreenToCanvas(s.Ui.CanvasToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void Hit_test_on_a_letterboxed_screen_uses_canvas_pixels()
    {
        var s = new UiScene(1000, 1000); // scale 0.78125, canvas from y = 218.75 to 781.25
        var corner = s.Add<Image>("Corner", 0, 0, 100, 100);
        var hits = new List<UiHit>();

        // Canvas point (50, 50), the centre of the image, converted by hand: scaled first, then
        // raised by the lower bar.
        s.Ui.HitTest(new Vector2(50 * 0.78125f, 218.75f + 50 * 0.78125f), hits);
        Assert.Equal(corner, Assert.Single(hits).Widget);

        // The same screen pixels without the bar offset lie in the bar below the canvas.
        s.Ui.HitTest(new Vector2(39, 39), hits);
        Assert.Empty(hits);

        Assert.Equal((new Vector2(0, 218.75f), new Vector2(78.125f, 296.875f)), s.Ui.ScreenRectOf(corner));
    }

    [Fact]
    public void A_resized_screen_changes_the_mapping_at_once()
    {
        var s = new UiScene();
        var button = s.Add<Image>("B", 1180, 620, 100, 100);
        Assert.Equal(new Vector2(1230, 670), s.Ui.ScreenCentreOf(button));
        s.World.Screen.Resize(640, 720);
        // No frame is stepped after the resize, so the mapping must follow the current screen size
        // directly.
        Assert.Equal(0.5f, s.Ui.Scale);
        // At scale 0.5 the canvas is 360 high, leaving bars of 180. The centre (1230, 670) becomes
        // 615 and 180 + 335.
        Assert.Equal(new Vector2(615, 180 + 335), s.Ui.ScreenCentreOf(button));
    }
}
