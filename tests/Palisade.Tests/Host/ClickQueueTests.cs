/*
 * Records button changes in a ClickQueue and takes them out one per frame, so a click that begins
 * and ends between two frames is still seen as a press and then a release. Record compares each
 * state with the last one and queues only real changes, each with its own position. The tests also
 * cover overflow, clearing and allocation.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Host;

namespace Palisade.Tests.Host;

public class ClickQueueTests
{
    /// <summary>The changes handed out frame by frame as "down@x" / "up@x" ("-" for a frame with none).</summary>
    private static string Frames(ClickQueue queue, int frames)
    {
        // One TryNext stands for one frame. Only x is written out, so the tests give each change
        // they want to tell apart a different x.
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
            seen.Add(queue.TryNext(out bool down, out var at) ? $"{(down ? "down" : "up")}@{at.X}" : "-");
        return string.Join(" ", seen);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_are_a_press_in_one_frame_and_a_release_in_the_next()
    {
        var queue = new ClickQueue();
        queue.Record(true, new Vector2(10, 5));
        queue.Record(false, new Vector2(10, 5));

        Assert.Equal("down@10 up@10 -", Frames(queue, 3));
    }

    [Fact]
    public void Each_change_keeps_where_it_happened()
    {
        var queue = new ClickQueue();
        queue.Record(true, new Vector2(10, 0));
        Assert.Equal("down@10", Frames(queue, 1));
        queue.Record(false, new Vector2(40, 0)); // released after a drag
        queue.Record(true, new Vector2(70, 0));  // and tapped again, all before the next frame
        queue.Record(false, new Vector2(70, 0));

        Assert.Equal("up@40 down@70 up@70 -", Frames(queue, 4));
    }

    [Fact]
    public void A_repeated_state_adds_nothing()
    {
        var queue = new ClickQueue();
        // A new queue takes the button to be up, so this release changes nothing. The second press
        // is ignored too, and the first one's position stays.
        queue.Record(false, Vector2.Zero); // a release without a press (held when the window opened)
        queue.Record(true, new Vector2(1, 0));
        queue.Record(true, new Vector2(2, 0));

        Assert.Equal(1, queue.Pending);
        Assert.Equal("down@1 -", Frames(queue, 2));
    }

    [Fact]
    public void A_burst_longer_than_the_queue_drops_its_oldest_clicks_whole()
    {
        var queue = new ClickQueue();
        // The capacity is 8 changes, so 4 + 3 = 7 clicks make 14 changes, and clicks 0 to 2 have
        // to go. Dropping single changes instead of pairs could leave a release at the front
        // without its press.
        for (int i = 0; i < ClickQueue.Capacity / 2 + 3; i++)
        {
            queue.Record(true, new Vector2(i, 0));
            queue.Record(false, new Vector2(i, 0));
        }

        Assert.Equal(ClickQueue.Capacity, queue.Pending);
        // Still a press first, and the last clicks are the ones kept.
        Assert.Equal("down@3 up@3 down@4 up@4 down@5 up@5 down@6 up@6 -", Frames(queue, ClickQueue.Capacity + 1));
    }

    [Fact]
    public void Cleared_changes_are_not_handed_out_and_recording_goes_on_from_the_button_s_state()
    {
        var queue = new ClickQueue();
        queue.Record(true, Vector2.Zero);
        // Clear empties the queue but keeps the last known state. If it forgot that the button is
        // down, the next press would be queued as a new one.
        queue.Clear();
        queue.Record(true, new Vector2(5, 0)); // still down: nothing new
        queue.Record(false, new Vector2(6, 0));

        Assert.Equal("up@6 -", Frames(queue, 2));
    }

    [Fact]
    public void Recording_and_handing_out_allocate_nothing()
    {
        var queue = new ClickQueue();
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // The state alternates, so each call queues a real change, and the TryNext after
                // it takes the change out again. The queue therefore never fills up.
                queue.Record(i % 2 == 0, new Vector2(i, i));
                queue.TryNext(out _, out _);
            }
        });

        Assert.Equal(0, allocated);
    }
}
