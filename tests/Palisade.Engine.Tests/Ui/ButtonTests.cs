/*
 * Drives buttons with scripted pointer input and checks when a click reaches the bound component.
 * OneButton supplies the usual scene; a test queues presses and releases on the scene's input, and
 * each step of the scene plays one frame of them. Clicks are then read from the target component's
 * counters. The rest covers what Bind records and refuses, how a failing click is contained, and
 * which widget receives a press when several overlap.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// The button sits on the same object as its image, which covers canvas x 100 to 300 and y 100
    /// to 180. Test points are chosen against that rectangle.
    /// </summary>
    private static (UiScene Scene, Button Button, Clicks Target) OneButton()
    {
        var s = new UiScene();
        var target = s.World.CreateObject("Manager").AddComponent<Clicks>();
        var button = s.AddOn<Button>(s.Add<Image>("PauseBtn", 100, 100, 200, 80));
        button.Bind(target, target.Press);
        return (s, button, target);
    }

    [Theory]
    // press point, release point (canvas pixels), clicks
    [InlineData(150, 140, 150, 140, 1)]  // press inside, release inside
    [InlineData(120, 110, 280, 170, 1)]  // moved while held, still inside
    [InlineData(50, 50, 150, 140, 0)]    // press outside, release inside
    [InlineData(150, 140, 500, 140, 0)]  // press inside, release outside
    [InlineData(50, 50, 500, 500, 0)]
    public void Clicks_on_release_inside_when_the_press_began_inside(float px, float py, float rx, float ry, int clicks)
    {
        var (s, _, target) = OneButton();
        // The press plays in frame 1, the wait fills frames 2 and 3, and the release comes in
        // frame 4. That is why the test steps three frames, checks for zero, then steps once more.
        s.Input.Then(i => i.Press(s.Screen(px, py))).Wait(2).Then(i => i.Release(s.Screen(rx, ry)));

        s.Step(3);
        Assert.Equal(0, target.Count); // nothing happens while held
        s.Step();
        Assert.Equal(clicks, target.Count);
        // Further frames without input must not repeat the click.
        s.Step(5);
        Assert.Equal(clicks, target.Count);
    }

    [Fact]
    public void A_tap_clicks_in_its_release_frame()
    {
        var (s, button, target) = OneButton();
        // A tap takes two frames, press then release, so the count is still 0 after the first
        // step.
        s.Input.Tap(s.Ui.ScreenCentreOf(button));
        s.Step();
        Assert.Equal(0, target.Count);
        s.Step();
        Assert.Equal(1, target.Count);
    }

    [Fact]
    public void Binding_is_recorded_as_authored_and_a_row_button_passes_its_number()
    {
        var s = new UiScene();
        var selector = s.World.CreateObject("LevelSelector").AddComponent<Clicks>();
        var rows = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = s.Add<Button>("Level" + i, 100 + i * 150, 300, 100, 100);
            rows[i].Bind(selector, selector.Choose, i);
        }
        var pause = s.Add<Button>("Pause", 0, 0, 50, 50);
        pause.Bind(selector, selector.Press);

        Assert.Same(selector, rows[2].BoundTarget);
        Assert.Equal("Choose", rows[2].BoundOperation);
        Assert.Equal(2, rows[2].BoundArgument);
        Assert.Equal("Press", pause.BoundOperation);
        Assert.Null(pause.BoundArgument);

        // Two queued taps need four frames and play in the order they were queued, hence rows 2
        // and then 0.
        s.Input.Tap(s.Ui.ScreenCentreOf(rows[2])).Tap(s.Ui.ScreenCentreOf(rows[0]));
        s.Step(4);
        Assert.Equal(new[] { 2, 0 }, selector.Rows);
    }

    [Fact]
    public void Binding_something_other_than_an_operation_of_the_target_is_refused()
    {
        var s = new UiScene();
        var a = s.World.CreateObject("A").AddComponent<Clicks>();
        var b = s.World.CreateObject("B").AddComponent<Clicks>();
        var button = s.Add<Button>("Btn", 0, 0, 10, 10);

        // The lambda only wraps the call and is not itself a method of the target; b.Press is such
        // a method, but on another component. Both must be refused.
        Assert.Throws<ArgumentException>(() => button.Bind(a, () => a.Press()));
        Assert.Throws<ArgumentException>(() => button.Bind(a, b.Press));
        // A refused Bind leaves no half-made binding behind.
        Assert.Null(button.BoundOperation);
    }

    [Fact]
    public void An_exception_in_a_click_is_logged_and_the_frames_go_on()
    {
        var (s, button, target) = OneButton();
        button.Bind(target, target.Explode);
        s.Input.Tap(s.Ui.ScreenCentreOf(button));
        s.Step(2);
        // Taken after the failing click, so the later comparison shows that the target still gets
        // its frame callback in each of the next three frames.
        int frames = target.Frames;

        s.Step(3);

        var error = Assert.Single(s.Headless.Errors);
        Assert.Contains("InvalidOperationException", error);
        Assert.Contains("Clicks.Explode", error);
        Assert.Contains("'Manager'", error);
        Assert.Contains("boom", error);
        Assert.Equal(1, s.World.CallbackErrorCount);
        // The click is counted although its handler threw.
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(frames + 3, target.Frames);
    }

    [Fact]
    public void A_panel_on_top_shields_the_button_beneath_and_a_child_icon_passes_the_press_up()
    {
        var (s, button, target) = OneButton();
        // Child positions are relative to the parent, so the icon covers canvas x and y 110 to
        // 150. The button's centre at (200, 140) lies outside it, so the later taps test the panel
        // alone.
        var icon = s.Add<Image>("Icon", 10, 10, 40, 40, parent: button.SceneObject);
        var centre = s.Ui.ScreenCentreOf(button);

        s.Input.Tap(s.Ui.ScreenCentreOf(icon));
        s.Step(2);
        Assert.Equal(1, target.Count);

        // Added after the button as its sibling, it lies on top, covers the whole canvas and takes
        // the press without passing it on to the button.
        var pausePanel = s.Add<Image>("PausePanel", 0, 0, 1280, 720);
        s.Input.Tap(centre);
        s.Step(2);
        Assert.Equal(1, target.Count);

        pausePanel.SceneObject.SetActive(false);
        s.Input.Tap(centre);
        s.Step(2);
        Assert.Equal(2, target.Count);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_or_hidden_do_not_click()
    {
        var (s, button, target) = OneButton();
        var centre = s.Ui.ScreenCentreOf(button);

        button.Interactable = false;
        s.Input.Tap(centre);
        s.Step(2);
        // Interactable also governs a direct Click call, which returns false when nothing was
        // done.
        Assert.False(button.Click());

        button.Interactable = true;
        // Press, hide and release fall in three successive frames, so the release arrives while
        // the button is hidden. Showing it again must not deliver the click late.
        s.Input.Then(i => i.Press(centre)).Then(_ => button.SceneObject.SetActive(false)).Then(i => i.Release());
        s.Step(3);
        button.SceneObject.SetActive(true);
        s.Step();

        Assert.Equal(0, target.Count);
        Assert.True(button.Click());
        Assert.Equal(1, target.Count);
    }

    [Fact]
    public void The_pressed_button_is_known_while_held()
    {
        var (s, button, _) = OneButton();
        s.Input.Press(s.Ui.ScreenCentreOf(button));
        s.Step();
        Assert.Same(button, s.Ui.PressedButton);
        s.Input.Release();
        s.Step();
        Assert.Null(s.Ui.PressedButton);
    }

    [Fact]
    public void Pressing_and_clicking_through_the_world_allocates_nothing_once_warm()
    {
        var (s, button, target) = OneButton();
        var p = s.Ui.ScreenCentreOf(button);
        int taps = 0;
        void TapOnce()
        {
            taps++;
            s.Input.Press(p);
            s.Step();
            s.Input.Release();
            s.Step();
            // Reads the draw list in every frame, so its cost is part of the measurement.
            _ = s.Ui.DrawList;
        }
        // Warm-up, so that one-time allocations are over before measuring starts.
        for (int i = 0; i < 10; i++) TapOnce();

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 100; i++) TapOnce();
        });

        // The local counter covers the warm-up and however often the meter runs its action, so no
        // fixed total is needed here.
        Assert.Equal(taps, target.Count);
        Assert.Equal(0, allocated);
    }
}
