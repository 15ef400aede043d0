using System.Numerics;
using Palisade.Engine;
using Palisade.Host;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>What the window reads from its devices: every key of the game, and the gamepad's stick without its dead zone.</summary>
public class WindowInputTests
{
    [Fact]
    public void Every_key_of_the_game_is_a_key_of_the_window_of_its_own_and_the_host_s_keys_fit_after_them()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var window = keys.Select(KeySlots.RaylibKey).ToList();

        Assert.Equal(keys.Count, window.Distinct().Count());
        Assert.Equal(KeyboardKey.W, KeySlots.RaylibKey(Key.W));
        Assert.Equal(KeyboardKey.Seven, KeySlots.RaylibKey(Key.D7));
        Assert.Equal(KeyboardKey.F9, KeySlots.RaylibKey(Key.F9));
        Assert.InRange(KeySlots.HostKeys + 2, 1, 64); // the queue's slots are 64 bits
        Assert.Equal(keys.Aggregate(0UL, (bits, k) => bits | 1UL << (int)k), KeySlots.GameKeys);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, -0.1f, 0f, 0f)]        // at rest off the centre: the centre
    [InlineData(0.2f, 0f, 0f, 0f)]            // the dead zone's edge
    [InlineData(0.6f, 0f, 0.5f, 0f)]          // half the rest of the travel
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.8f, 0.8f, 0.7071f, 0.7071f)] // a corner past the edge: full speed, no faster
    [InlineData(float.NaN, 1f, 0f, 1f)]
    public void The_stick_reads_centred_inside_its_dead_zone_and_stretched_beyond_it(float x, float y, float expectedX, float expectedY)
    {
        var stick = GamepadReading.WithoutDeadZone(x, y);
        Assert.Equal(expectedX, stick.X, 0.001f);
        Assert.Equal(expectedY, stick.Y, 0.001f);
        Assert.True(stick.Length() <= 1.0001f);
    }
}
