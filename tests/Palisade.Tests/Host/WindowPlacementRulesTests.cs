using Palisade.Engine;
using Palisade.Host;

namespace Palisade.Tests.Host;

public sealed class WindowPlacementRulesTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    [Theory]
    [InlineData(100, 100, 1280, 720, true)]
    [InlineData(3000, 200, 1280, 720, true)]    // on the second monitor
    [InlineData(1900, 100, 1280, 720, true)]    // across both
    [InlineData(5000, 100, 1280, 720, false)]   // on a monitor since unplugged
    [InlineData(-1250, 100, 1280, 720, false)]  // only 30 pixels of it left on screen
    [InlineData(-1216, 1016, 1280, 720, true)]  // a 64-pixel corner is still a handle
    public void A_remembered_window_is_used_only_where_the_player_can_reach_it(int x, int y, int width, int height, bool reachable)
    {
        Assert.Equal(reachable, WindowPlacementRules.Reachable(new WindowPlacement(x, y, width, height), TwoMonitors));
    }

    [Fact]
    public void Without_monitors_nothing_is_reachable()
    {
        Assert.False(WindowPlacementRules.Reachable(new WindowPlacement(0, 0, 1280, 720), ReadOnlySpan<MonitorArea>.Empty));
    }
}
