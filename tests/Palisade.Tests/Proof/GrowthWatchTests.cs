/*
 * Feeds a GrowthWatch one object count per visit and checks the verdict that Add returns, null
 * meaning no growth. The first test walks the edge of the rule with single series. The second
 * interleaves two scenes in one watch to show that their counts are kept apart.
 */
using Palisade.Proof;

namespace Palisade.Tests.Proof;

/// <summary>When the objects at the start of a scene's visits count as growing.</summary>
public sealed class GrowthWatchTests
{
    [Theory]
    [InlineData(new[] { 80, 81, 82, 83, 84, 85, 86, 87 }, true)]
    [InlineData(new[] { 80, 80, 81, 81, 82, 82, 83, 83 }, true)]
    [InlineData(new[] { 70, 70, 70, 70, 80, 81, 82, 83 }, true)]
    [InlineData(new[] { 80, 80, 80, 80, 80, 80, 80, 80 }, false)]
    [InlineData(new[] { 80, 81, 81, 81, 81, 81, 81, 81 }, false)]
    [InlineData(new[] { 80, 81, 82, 82, 82, 82, 82, 82 }, false)]
    [InlineData(new[] { 80, 81, 82, 83, 84, 85, 86, 79 }, false)]
    [InlineData(new[] { 80, 81, 82, 83, 84, 85, 86 }, false)]
    public void A_count_grows_when_eight_visits_in_a_row_never_fall_and_rise_three_times(int[] samples, bool grows)
    {
        var watch = new GrowthWatch();
        string? verdict = null;
        // Only the last call's verdict survives, so the series ending 86, 79 must give null on its
        // final fall.
        foreach (int count in samples) verdict = watch.Add("Home", count);

        Assert.Equal(grows, verdict is not null);
        if (grows) Assert.Equal($"the objects at the start of a visit to 'Home' kept growing over 8 visits: {string.Join(", ", samples[^8..])}", verdict);
    }

    [Fact]
    public void Each_scene_is_watched_on_its_own()
    {
        var watch = new GrowthWatch();
        string? verdict = null;
        for (int i = 0; i < 8; i++)
        {
            // Home rises 80 to 87 while GamePlay swings between 200 and 199; one mixed series
            // would fall at each return to Home.
            verdict ??= watch.Add("Home", 80 + i);
            verdict ??= watch.Add("GamePlay", 200 - (i % 2));
        }

        Assert.StartsWith("the objects at the start of a visit to 'Home'", verdict, StringComparison.Ordinal);
    }
}
