namespace Palisade.Engine.Tests.Ui;

/// <summary>What a slider's bound operation heard: each value, and whether the pointer still held the slider then.</summary>
public sealed class Levels : Behaviour
{
    public Slider? Bar;
    public readonly List<(float Value, bool Held)> Heard = new();

    public void Set(float value) => Heard.Add((value, Bar!.IsHeld));
}

public class SliderTests
{
    /// <summary>A bar from canvas x 100 to 300 (0 to 100), bound, over a button that counts the presses reaching it.</summary>
    private static (UiScene Scene, Slider Bar, Levels Heard, Clicks Beneath) BarOverButton(bool bound = true)
    {
        var s = new UiScene();
        var beneath = s.World.CreateObject("Manager").AddComponent<Clicks>();
        s.Add<Button>("Beneath", 50, 50, 400, 120).Bind(beneath, beneath.Press);
        var levels = s.World.CreateObject("Levels").AddComponent<Levels>();
        var bar = s.Add<Slider>("volumeBar", 100, 100, 200, 20, init: b => b.MaxValue = 100);
        levels.Bar = bar;
        if (bound) bar.Bind(levels, levels.Set);
        return (s, bar, levels, beneath);
    }

    public static TheoryData<float, float, int, (float, bool)[], float> Drags() => new()
    {
        // pressed at x, dragged to x in so many frames (0: a click where it was pressed), what the operation heard, the value after
        { 150, 150, 0, [(25, true), (25, false)], 25 },
        { 150, 250, 2, [(25, true), (50, true), (75, true), (75, false)], 75 },
        // Past the ends the bar stays at its end, and a value it already has is not heard again until the release.
        { 250, 500, 2, [(75, true), (100, true), (100, false)], 100 },
        { 120, -40, 1, [(10, true), (0, true), (0, false)], 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_press_sets_the_value_where_it_lands_a_drag_follows_and_the_release_is_heard_once_more(
        float pressX, float toX, int frames, (float, bool)[] heard, float after)
    {
        var (s, bar, levels, beneath) = BarOverButton();
        if (frames == 0) s.Input.Tap(s.Screen(pressX, 110));
        else s.Input.Drag(s.Screen(pressX, 110), s.Screen(toX, 110), frames);

        s.Step(frames + 3);

        Assert.Equal(heard, levels.Heard);
        Assert.Equal(after, bar.Value);
        Assert.False(bar.IsHeld);
        Assert.Equal(0, beneath.Count); // the bar kept the press
    }

    [Fact]
    public void A_press_beside_the_bar_or_on_an_unbound_one_goes_to_what_lies_beneath_and_moves_nothing()
    {
        var (s, bound, levels, beneath) = BarOverButton();
        s.Input.Tap(s.Screen(350, 110));
        s.Step(2);
        Assert.Equal((1, 0f), (beneath.Count, bound.Value));
        Assert.Empty(levels.Heard);

        var (t, unbound, _, under) = BarOverButton(bound: false);
        t.Input.Drag(t.Screen(150, 110), t.Screen(250, 110), 2);
        t.Step(5);
        Assert.Equal((1, 0f), (under.Count, unbound.Value));
    }

    [Fact]
    public void An_image_over_the_bar_shields_it_as_it_shields_a_button()
    {
        var (s, bar, levels, _) = BarOverButton();
        s.Add<Image>("Veil", 0, 0, 1280, 720);

        s.Input.Drag(s.Screen(150, 110), s.Screen(250, 110), 2);
        s.Step(5);

        Assert.Empty(levels.Heard);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void A_bar_hidden_while_held_is_let_go_without_a_word_and_the_release_reaches_nothing()
    {
        var (s, bar, levels, beneath) = BarOverButton();
        s.Input.Press(s.Screen(150, 110));
        s.Step();
        bar.SceneObject.SetActive(false);
        s.Step();
        s.Input.MoveTo(s.Screen(250, 110));
        s.Step();
        s.Input.Release();
        s.Step();

        Assert.Equal([(25f, true)], levels.Heard);
        Assert.False(bar.IsHeld);
        Assert.Equal(0, beneath.Count);
    }
}
