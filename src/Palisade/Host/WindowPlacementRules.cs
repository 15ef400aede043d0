using Palisade.Engine;

namespace Palisade.Host;

/// <summary>A monitor's area in screen pixels, as the windowing library reports it.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>Whether a remembered window placement can be used on the monitors there are now.</summary>
public static class WindowPlacementRules
{
    /// <summary>How much of the window must lie on one monitor for the player to reach it (its title bar, a corner to drag).</summary>
    public const int MinVisible = 64;

    /// <summary>
    /// True when at least <see cref="MinVisible"/> pixels square of the window lie on one of the
    /// monitors: a window remembered on a monitor since unplugged would open out of sight, so it
    /// opens at its size where the program puts it instead.
    /// </summary>
    public static bool Reachable(WindowPlacement placement, ReadOnlySpan<MonitorArea> monitors)
    {
        foreach (var m in monitors)
        {
            long overlapW = Math.Min((long)placement.X + placement.Width, (long)m.X + m.Width) - Math.Max(placement.X, m.X);
            long overlapH = Math.Min((long)placement.Y + placement.Height, (long)m.Y + m.Height) - Math.Max(placement.Y, m.Y);
            if (overlapW >= MinVisible && overlapH >= MinVisible) return true;
        }
        return false;
    }
}
