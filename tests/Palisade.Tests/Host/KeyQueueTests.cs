using Palisade.Engine;
using Palisade.Host;

namespace Palisade.Tests.Host;

public class KeyQueueTests
{
    /// <summary>
    /// Plays the events ("a+" key a goes down, "b-" key b goes up, "/" a frame is taken) and then
    /// takes frames until nothing waits; each frame is shown by its held keys, a key that went down in
    /// it in capitals ("-" for a frame with none held).
    /// </summary>
    private static string Run(KeyQueue queue, string events)
    {
        var frames = new List<string>();
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (e == "/") frames.Add(Frame(queue));
            else queue.Record(e[0] - 'a', e[1] == '+');
        }
        do frames.Add(Frame(queue));
        while (queue.Pending > 0);
        return string.Join(" ", frames);
    }

    private static string Frame(KeyQueue queue)
    {
        queue.NextFrame();
        var keys = "";
        for (int slot = 0; slot < 26; slot++)
        {
            ulong bit = 1UL << slot;
            if ((queue.Held & bit) == 0) continue;
            char name = (char)('a' + slot);
            keys += (queue.Pressed & bit) != 0 ? char.ToUpperInvariant(name) : name;
        }
        return keys.Length == 0 ? "-" : keys;
    }

    [Theory]
    // A tap between two frames: down in the next frame, up in the one after.
    [InlineData("a+ a-", "A -")]
    // Two taps between two frames are two presses.
    [InlineData("a+ a- a+ a-", "A - A -")]
    // Alt+Enter let go before the frame: Enter goes down with Alt held.
    [InlineData("a+ b+ b- a-", "AB -")]
    // Alt held, Enter tapped and Alt let go within one frame: Alt is still held in Enter's frame.
    [InlineData("a+ / b+ a- b-", "A aB -")]
    // Enter tapped, then Alt: Enter's frame shows no Alt.
    [InlineData("b+ b- a+ a-", "B A -")]
    // Keys pressed in one frame share it; a held key stays held through another's taps.
    [InlineData("a+ b+ / c+ c- c+ c- / a-", "AB abC ab abC b")]
    // A key held when the recording started is let go without a press; a held key's repeats add nothing.
    [InlineData("a- b+ b+ b+ / b-", "B -")]
    public void Each_press_reaches_one_frame_and_its_release_a_later_one(string events, string frames)
    {
        Assert.Equal(frames, Run(new KeyQueue(), events));
    }

    [Fact]
    public void A_burst_longer_than_the_queue_keeps_its_last_presses_and_leaves_no_key_held()
    {
        var queue = new KeyQueue();
        queue.Record(1, true); // b held through it all
        for (int i = 0; i < KeyQueue.Capacity; i++)
        {
            queue.Record(0, true);
            queue.Record(0, false);
        }
        queue.Record(1, false);

        Assert.Equal(KeyQueue.Capacity, queue.Pending);
        int presses = 0;
        while (queue.Pending > 0)
        {
            queue.NextFrame();
            if ((queue.Pressed & 1) != 0) presses++;
        }
        queue.NextFrame();
        Assert.Equal(KeyQueue.Capacity / 2 - 1, presses);
        Assert.Equal(0UL, queue.Held);
    }

    [Fact]
    public void After_a_reset_the_keys_given_stay_held_without_a_press_until_let_go()
    {
        var queue = new KeyQueue();
        queue.Record(0, true);
        queue.Reset(held: 0b10);

        Assert.Equal(0, queue.Pending);
        Assert.Equal("b b -", Run(queue, "/ b+ / b-"));
    }

    [Fact]
    public void Recording_and_handing_out_allocate_nothing()
    {
        var queue = new KeyQueue();
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                queue.Record(i % 7, i % 2 == 0);
                queue.NextFrame();
            }
        });

        Assert.Equal(0, allocated);
    }
}
