/*
 * Checks the order of UiSystem's draw list and when that list is rebuilt. Each test builds a small
 * tree and compares the widget names in drawing order: a parent comes before its children, and
 * siblings go by Order, then by their place in the tree. The rebuild test watches DrawListBuilds
 * instead, to separate changes to the tree from changes to a widget's content.
 */
namespace Palisade.Engine.Tests.Ui;

public class DrawOrderTests
{
    /// <summary>
    /// The ":t" suffix tells a text from an image when both sit on one object, as Coin does.
    /// </summary>
    private static string Names(UiSystem ui) =>
        string.Join(" ", ui.DrawList.Select(w => w.SceneObject.Name + (w is Text ? ":t" : "")));

    [Fact]
    public void Parents_draw_before_children_and_siblings_in_order()
    {
        var s = new UiScene();
        var hud = s.Add<Image>("Hud", 0, 0, 1280, 720);
        s.Add<Image>("Life", 0, 0, 10, 10, parent: hud.SceneObject);
        var coin = s.Add<Image>("Coin", 0, 0, 10, 10, parent: hud.SceneObject);
        s.AddOn<Text>(coin);
        s.Add<Image>("CoinIcon", 0, 0, 10, 10, parent: coin.SceneObject);
        s.Add<Image>("Pause", 0, 0, 10, 10);

        Assert.Equal("Hud Life Coin Coin:t CoinIcon Pause", Names(s.Ui));
    }

    [Fact]
    public void Order_sorts_siblings_and_carries_the_subtree()
    {
        var s = new UiScene();
        var popup = s.Add<Image>("Popup", 0, 0, 100, 100);
        s.Add<Text>("PopupLabel", 0, 0, 10, 10, parent: popup.SceneObject);
        s.Add<Image>("Hud", 0, 0, 100, 100);
        var second = s.World.CreateObject("SecondCanvas");
        s.Add<Image>("Late", 0, 0, 10, 10, parent: second);

        Assert.Equal("Popup PopupLabel:t Hud Late", Names(s.Ui));

        // Order counts only among siblings: Popup passes Hud and takes its label along, but Late
        // stays last because it hangs under another root.
        popup.Order = 5;
        Assert.Equal("Hud Popup PopupLabel:t Late", Names(s.Ui));

        // Root objects sort among roots the same way.
        second.GetComponentInChildren<Image>()!.SceneObject.Transform.SetParent(null);
        Assert.Equal("Hud Popup PopupLabel:t Late", Names(s.Ui));
        // Gives the root object itself a widget. Its Order of 10 beats Late's default, so the
        // whole canvas subtree now follows Late.
        s.Canvas.AddComponent<Image>(i => i.Order = 10);
        Assert.Equal("Late Canvas Hud Popup PopupLabel:t", Names(s.Ui));
    }

    [Fact]
    public void Reparenting_moves_a_widget_in_the_draw_order()
    {
        var s = new UiScene();
        var a = s.Add<Image>("A", 0, 0, 10, 10);
        var b = s.Add<Image>("B", 0, 0, 10, 10);
        var c = s.Add<Image>("C", 0, 0, 10, 10);
        Assert.Equal("A B C", Names(s.Ui));

        a.Transform.SetParent(c.Transform);

        Assert.Equal("B C A", Names(s.Ui));
    }

    [Fact]
    public void The_draw_list_is_rebuilt_only_when_the_tree_changes()
    {
        var s = new UiScene();
        var panel = s.Add<Image>("Panel", 0, 0, 100, 100);
        var label = s.Add<Text>("Label", 0, 0, 10, 10, parent: panel.SceneObject);
        s.Input.Press(s.Screen(5, 5));
        s.Step(3);
        // Taken after the scene has settled, with a press held so that the frames below also
        // process input.
        int builds = s.Ui.DrawListBuilds;

        // Per-frame changes that do not touch the tree.
        for (int i = 0; i < 30; i++)
        {
            label.SetNumber(i);
            label.Enabled = i % 2 == 0;
            panel.FillAmount = i / 30f;
            // Assigning the value Order already has must not count as a change.
            panel.Order = 0;
            s.Step();
            // Still 2 in the odd rounds, when the label is disabled: disabled widgets keep their
            // place in the list.
            Assert.Equal(2, s.Ui.DrawList.Count); // the host reads it every frame
        }
        Assert.Equal(builds, s.Ui.DrawListBuilds);

        panel.SceneObject.SetActive(false);
        s.Step();
        Assert.Empty(s.Ui.DrawList);
        // The second read must reuse the list built by the first, so the count rises by exactly
        // one.
        Assert.Empty(s.Ui.DrawList);
        Assert.Equal(builds + 1, s.Ui.DrawListBuilds);
    }

    [Fact]
    public void Removed_widgets_leave_the_draw_list()
    {
        var s = new UiScene();
        var a = s.Add<Image>("A", 0, 0, 10, 10);
        s.Add<Image>("B", 0, 0, 10, 10);
        s.World.Remove(a.SceneObject);
        s.Step();
        Assert.Equal("B", Names(s.Ui));
        Assert.Single(s.Ui.Widgets);
    }
}
