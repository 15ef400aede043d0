/*
 * Tests the values that image, slider and text widgets derive from their properties. The tests add
 * one widget to a UiScene, set properties and read the result back at once, with no frame stepped
 * in between. Images and sliders must hold odd input inside their range, and text must redo its
 * string and runs just when the content changes.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// NaN needs its own handling: it fails both bound comparisons, so a plain clamp would let it
    /// through, but here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_held_in_0_to_1(float set, float expected)
    {
        var s = new UiScene();
        var bar = s.Add<Image>("LifeBar", 100, 50, 400, 20, init: i => i.FillMethod = FillMethod.Horizontal);

        bar.FillAmount = set;

        Assert.Equal(expected, bar.FillAmount);
        // The bar starts at x 100 and is 400 wide, so 0.25 fills it to x 200, while the y range of
        // 50 to 70 stays whole.
        Assert.Equal((new Vector2(100, 50), new Vector2(100 + 400 * expected, 70)), bar.FilledCanvasRect);
        // The sweep follows the amount even under a horizontal fill: 0.25 gives 90 degrees.
        Assert.Equal(360 * expected, bar.RadialSweepDegrees);
    }

    [Fact]
    public void An_unfilled_image_draws_its_whole_rectangle()
    {
        var s = new UiScene();
        var icon = s.Add<Image>("Icon", 0, 0, 64, 64, init: i => i.FillAmount = 0.3f);
        Assert.Equal(icon.CanvasRect, icon.FilledCanvasRect);
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1.0000001f, 1f)]
    [InlineData(0f, 1f, 7f, 1f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(10f, 20f, 5f, 10f)]
    [InlineData(10f, 20f, float.PositiveInfinity, 20f)]
    public void Slider_value_is_clamped_to_its_range(float min, float max, float set, float expected)
    {
        var s = new UiScene();
        var slider = s.Add<Slider>("Loading", 0, 0, 600, 30, init: x =>
        {
            // The maximum goes first because a minimum of 10 would pass the default maximum of 1
            // and push it up.
            x.MaxValue = max;
            x.MinValue = min;
        });

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Slider_filling_by_small_steps_stops_at_exactly_one()
    {
        var s = new UiScene();
        var slider = s.Add<Slider>("Loading", 0, 0, 600, 30);
        // A step adds about 0.00167, so the value reaches 1 after some 600 steps and the rest push
        // against the limit.
        for (int i = 0; i < 700; i++) slider.Value += (1f / 60f) * 0.1f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal((new Vector2(0, 0), new Vector2(600, 30)), slider.FilledCanvasRect);
    }

    [Fact]
    public void Narrowing_a_slider_range_keeps_the_value_inside()
    {
        var s = new UiScene();
        var slider = s.Add<Slider>("S", 0, 0, 10, 10, init: x => x.Value = 0.8f);
        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        // A minimum above the maximum lifts both the maximum and the value to 2. The range then
        // has no width, and the normalized value must be 0 instead of the result of 0 / 0.
        slider.MinValue = 2f;
        Assert.Equal((2f, 2f, 2f), (slider.MinValue, slider.MaxValue, slider.Value));
        Assert.Equal(0f, slider.NormalizedValue);
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.MaxValue = float.NaN);
    }

    [Fact]
    public void SetNumber_builds_a_string_only_when_the_number_changes()
    {
        var s = new UiScene();
        var coins = s.Add<Text>("CoinText", 0, 0, 100, 40);
        coins.SetNumber(1234);
        // Reading the runs here does the one parse before measuring, so the loop sees the settled
        // state.
        _ = coins.Runs;
        var shown = coins.Content;

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                coins.SetNumber(1234);
                _ = coins.Runs;
            }
        });

        Assert.Equal(0, allocated);
        Assert.Same(shown, coins.Content);
        Assert.Equal("1234", coins.Content);
        Assert.Same(shown, Assert.Single(coins.Runs).Text);

        coins.SetNumber(-56);
        Assert.Equal("-56", coins.Content);
        coins.SetNumber(12_345_678);
        Assert.Equal("12345678", coins.Content); // no grouping
        // Setting the content directly must make the remembered number stale. If it did not, the
        // next SetNumber with the same number would be skipped and "x" would stay.
        coins.Content = "x";
        coins.SetNumber(12_345_678);
        Assert.Equal("12345678", coins.Content);
    }

    [Fact]
    public void Runs_are_parsed_again_only_when_the_content_changes()
    {
        var s = new UiScene();
        var label = s.Add<Text>("LoadingText", 0, 0, 200, 50);
        label.Content = "<size=35>40%</size>";
        var first = label.Runs[0];

        label.Content = "<size=35>40%</size>"; // the same text again
        // The string instance is compared, since equal characters alone would not reveal a second
        // parse.
        Assert.Same(first.Text, label.Runs[0].Text);

        label.Content = "<size=35>41%</size>";
        Assert.Equal(new TextRun("41%", 35), Assert.Single(label.Runs));
        Assert.Equal(35, label.SizeOf(label.Runs[0]));
        label.Content = "plain";
        // A run without a size of its own falls back to the font size of the widget.
        Assert.Equal(label.FontSize, label.SizeOf(label.Runs[0]));
        label.Content = null!;
        Assert.Equal("", label.Content);
        Assert.Empty(label.Runs);
    }
}
