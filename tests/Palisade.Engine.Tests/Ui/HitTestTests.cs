/*
 * Checks which widgets UiSystem finds under a screen point, in what order, and whether the point
 * counts as being over an image. HitTest fills a list supplied by the caller, top-most widget
 * first, while IsOverImage gives only the yes or no answer. Tests place widgets in canvas pixels
 * and convert the probe point with the scene's Screen helper.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Ui;

public class HitTestTests
{
    [Fact]
    public void Lists_every_shown_widget_under_the_point_top_most_first_with_image_flags()
    {
        var s = new UiScene();
        // The probe at canvas (150, 320) lies in all of these: Panel spans x 100 to 500 and y 100
        // to 400, Title x 120 to 320 and y 300 to 350, Deco x 110 to 410 and y 290 to 370, Badge x
        // 130 to 170 and y 310 to 350.
        var panel = s.Add<Image>("Panel", 100, 100, 400, 300);
        var title = s.Add<Text>("Title", 20, 200, 200, 50, parent: panel.SceneObject, init: t => t.Content = "Shop");
        var deco = s.Add<Image>("Deco", 10, 190, 300, 80, parent: panel.SceneObject, init: i => i.RaycastTarget = false);
        var badge = s.Add<Text>("Badge", 30, 210, 40, 40, parent: panel.SceneObject);
        s.AddOn<Image>(badge); // a text whose object also carries a ray-cast image
        s.Add<Image>("Elsewhere", 600, 100, 100, 100);
        // This and the next two cover the probe as well, but drop out because the object is
        // inactive or the widget is disabled.
        var gone = s.Add<Image>("Gone", 100, 100, 400, 300);
        gone.SceneObject.SetActive(false);
        s.Add<Image>("Off", 100, 100, 400, 300, init: i => i.Enabled = false);
        s.Add<Text>("Muted", 100, 100, 400, 300, init: t => t.Enabled = false);

        var hits = new List<UiHit>();
        s.Ui.HitTest(s.Screen(150, 320), hits);

        var badgeImage = badge.SceneObject.GetComponent<Image>()!;
        // The flag speaks for the whole object: the Badge text gets true through the image beside
        // it, while Deco gets false although it is an image, because it is no ray-cast target.
        Assert.Equal(
            new[]
            {
                new UiHit(badgeImage, true),
                new UiHit(badge, true),
                new UiHit(deco, false),
                new UiHit(title, false),
                new UiHit(panel, true),
            },
            hits);
        Assert.True(s.Ui.IsOverImage(s.Screen(150, 320)));
    }

    [Fact]
    public void Texts_and_non_target_images_alone_are_not_over_an_image()
    {
        var s = new UiScene();
        s.Add<Text>("Label", 0, 0, 200, 200);
        s.Add<Image>("Glow", 0, 0, 200, 200, init: i => i.RaycastTarget = false);
        s.Add<Slider>("Bar", 0, 0, 200, 200);
        var hits = new List<UiHit>();

        s.Ui.HitTest(s.Screen(50, 50), hits);

        Assert.Equal(3, hits.Count);
        Assert.All(hits, h => Assert.False(h.HasImage));
        Assert.False(s.Ui.IsOverImage(s.Screen(50, 50)));
        Assert.False(s.Ui.IsOverImage(s.Screen(500, 500)));
    }

    [Fact]
    public void An_image_on_a_hidden_panel_stops_counting_and_counts_again_when_shown()
    {
        var s = new UiScene();
        var pausePanel = s.Canvas.CreateChild("PausePanel");
        s.Add<Image>("Back", 0, 0, 1280, 720, parent: pausePanel);
        var p = s.Screen(640, 360);

        Assert.True(s.Ui.IsOverImage(p));
        pausePanel.SetActive(false);
        Assert.False(s.Ui.IsOverImage(p));
        // Starts with a stale entry, so the empty result shows that HitTest clears the list before
        // filling it.
        var hits = new List<UiHit> { default };
        s.Ui.HitTest(p, hits);
        Assert.Empty(hits);
        pausePanel.SetActive(true);
        Assert.True(s.Ui.IsOverImage(p));
    }

    [Fact]
    public void Disabling_a_text_keeps_its_object_active_and_drawn_list_entry()
    {
        var s = new UiScene();
        var notice = s.Add<Text>("AdsNot", 0, 0, 300, 60, init: t => t.Content = "No video");
        var hits = new List<UiHit>();

        notice.Enabled = false;

        Assert.True(notice.SceneObject.ActiveInHierarchy);
        Assert.False(notice.IsShown);
        // Disabling affects only drawing and hit testing. The entry stays in the list, so whoever
        // reads it has to look at IsShown.
        Assert.Contains(notice, s.Ui.DrawList);
        s.Ui.HitTest(s.Screen(10, 10), hits);
        Assert.Empty(hits);

        notice.Enabled = true;
        s.Ui.HitTest(s.Screen(10, 10), hits);
        Assert.Equal(notice, Assert.Single(hits).Widget);
    }

    [Fact]
    public void Hit_testing_allocates_nothing_once_warm()
    {
        var s = new UiScene();
        for (int i = 0; i < 20; i++) s.Add<Image>("I" + i, i * 10, 0, 100, 100);
        // Room for 32 hits is more than the 20 images, so the list cannot grow while being
        // measured.
        var hits = new List<UiHit>(32);
        var p = s.Screen(95, 50);

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                s.Ui.HitTest(p, hits);
                s.Ui.IsOverImage(p);
            }
        });

        Assert.Equal(0, allocated);
        // Image i spans x from 10i to 10i + 100, so x = 95 falls inside images 0 to 9 and just
        // short of image 10, which starts at 100.
        Assert.Equal(10, hits.Count);
    }
}
