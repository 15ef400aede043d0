/*
 * Checks that input and step lengths recorded from one world drive a second world to the same
 * result. After each step the frames it ran are collected as RecordedFrame values, and
 * FramePlayback then serves both as the second world's input source and as the supplier of step
 * lengths. One step may run several frames when time is scaled up, so the tests keep apart the
 * step's length, each frame's share of it and each frame's input sample. A private behaviour logs
 * input events by frame number so that two worlds can be compared.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Input;

public class FramePlaybackTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void Recorded_frames_played_back_give_a_world_the_lengths_and_samples_the_first_one_saw(float timeScale)
    {
        var recorded = new List<RecordedFrame>();
        var hw = HeadlessWorld.Create();
        var events = hw.World.CreateObject("events").AddComponent<InputEvents>();
        hw.World.Time.TimeScale = timeScale;
        hw.Input.Hold(new Vector2(50, 60), 3).Wait(2).TapKey(Key.Escape).ScrollLater(2).Tap(new Vector2(5, 6));
        // The 0.5 is longer than a step may be, so the recording has to hold the clamped length
        // for it, not the one passed in.
        foreach (float delta in new[] { 0.016f, 0.02f, 0.5f, 0.016f, 0.033f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f, 0.016f })
        {
            hw.World.Step(delta);
            recorded.AddRange(Step(hw.World));
        }

        var playback = new FramePlayback(recorded);
        var replayed = new World(new WorldOptions { InputSource = playback });
        var replayedEvents = replayed.CreateObject("events").AddComponent<InputEvents>();
        // The recording holds lengths and samples but no time scale, so the scale must be set
        // before the loop: it decides how many frames TryNextStep takes for a step.
        replayed.Time.TimeScale = timeScale;
        var seen = new List<RecordedFrame>();
        // TryNextStep hands out the length of the coming step, and the world then reads that
        // step's samples from the same playback while stepping. The two calls must therefore
        // alternate.
        while (playback.TryNextStep(replayed.Time.FramesPerStep, out float delta))
        {
            replayed.Step(delta);
            seen.AddRange(Step(replayed));
        }

        Assert.Equal(recorded, seen);
        // Every frame of every step saw what the first world's did.
        Assert.Equal(hw.World.Time.FrameCount, replayed.Time.FrameCount);
        Assert.Equal(hw.World.Time.Now, replayed.Time.Now);
        Assert.Equal(events.Seen, replayedEvents.Seen);
        Assert.Equal(["press", "release", "Escape", "scroll 2", "press", "release"], events.Seen.Select(e => e.What));
        Assert.Equal(hw.World.Time.FrameCount, recorded.Count); // a frame each, however many a step ran
        // At these scales a step runs as many frames as the scale, so the third step begins at
        // index 2 * scale, for example 8 at scale 4.
        Assert.Equal(GameTime.MaxDeltaTime, recorded[2 * (int)timeScale].Delta); // the step's length as the world took it
        Assert.True(playback.Finished);
        Assert.Equal(recorded.Count, playback.Position);
        Assert.Equal(recorded[^1].Input, playback.Read()); // the last sample held
    }

    [Fact]
    public void A_fast_step_is_recorded_as_a_frame_for_each_of_its_frames_each_with_the_step_s_length_and_its_own_sample()
    {
        var hw = HeadlessWorld.Create();
        // This step's frame must not turn up in the four collected below, which come from the last
        // step alone.
        hw.Step();
        hw.World.Time.TimeScale = 4;
        // All of this passes within one step of four frames.
        hw.Input.Then(f => f.Press(new Vector2(7, 8)).Scroll(1)).Then(f => f.Release()).TapKey(Key.Space);

        hw.World.Step(1f / 60);
        // Scroll lasts for one frame while the pointer position stays, so only the first expected
        // frame has a ScrollDelta and all four share the position.
        var step = Step(hw.World);

        var pointer = new Vector2(7, 8);
        var space = new InputFrame { PointerPosition = pointer };
        space.SetKey(Key.Space, true);
        Assert.Equal(new[]
        {
            new RecordedFrame(1f / 60, new InputFrame { PrimaryDown = true, PointerPosition = pointer, ScrollDelta = 1 }),
            new RecordedFrame(1f / 60, new InputFrame { PointerPosition = pointer }),
            new RecordedFrame(1f / 60, space),
            new RecordedFrame(1f / 60, new InputFrame { PointerPosition = pointer }),
        }, step);
        Assert.Equal(1f / 240, hw.World.Time.UnscaledDeltaTime); // each frame's share
        // The key is already up again in the step's last frame, so this must look back over the
        // whole step.
        Assert.True(hw.World.Input.WasKeyPressedInStep(Key.Space));
    }

    [Fact]
    public void A_recording_that_ends_within_a_step_gives_the_frames_it_has_and_then_holds_the_last_sample()
    {
        var a = new InputFrame { PointerPosition = new Vector2(1, 1) };
        var b = new InputFrame { PointerPosition = new Vector2(2, 2), PrimaryDown = true };
        var playback = new FramePlayback([new RecordedFrame(0.02f, a), new RecordedFrame(0.02f, b)]);

        // Two frames are left for a step of four, and the step is still granted. Its four reads
        // give a, b, b, b, and only the next request is turned down.
        Assert.True(playback.TryNextStep(4, out float delta));
        Assert.Equal(0.02f, delta);
        Assert.Equal(new[] { a, b, b, b }, new[] { playback.Read(), playback.Read(), playback.Read(), playback.Read() });
        Assert.True(playback.Finished);
        Assert.False(playback.TryNextStep(1, out _));
        Assert.Equal(b, playback.Read());
    }

    /// <summary>
    /// Reads back the frames of the step the world has just taken. The buffer has room for the
    /// longest possible step, and the count returned by OfStep cuts it to the frames that ran.
    /// </summary>
    private static RecordedFrame[] Step(World world)
    {
        var frames = new RecordedFrame[GameTime.MaxFramesPerStep];
        return frames[..RecordedFrame.OfStep(world, frames)];
    }

    /// <summary>Writes down what the game's frames see go down, come up and turn, by frame.</summary>
    private sealed class InputEvents : Behaviour
    {
        public List<(long Frame, string What)> Seen { get; } = new();

        /// <summary>
        /// Runs once per frame and not once per step, so a press and a release within one fast step
        /// are both logged, under different frame numbers.
        /// </summary>
        protected internal override void OnEveryFrame()
        {
            long frame = Time.FrameCount;
            if (Input.PrimaryPressed) Seen.Add((frame, "press"));
            if (Input.PrimaryReleased) Seen.Add((frame, "release"));
            if (Input.IsKeyPressed(Key.Escape)) Seen.Add((frame, "Escape"));
            if (Input.IsKeyPressed(Key.Space)) Seen.Add((frame, "Space"));
            if (Input.ScrollDelta != 0) Seen.Add((frame, $"scroll {Input.ScrollDelta}"));
        }
    }

    [Fact]
    public void Frames_are_the_same_only_to_the_bit()
    {
        var a = new RecordedFrame(0.016f, new InputFrame { PointerPosition = new Vector2(1, 2), KeysDown = 2 });

        Assert.True(a.SameAs(a with { }));
        Assert.False(a.SameAs(a with { Delta = 0.0160001f }));
        // Negative zero equals zero under ==, so this difference shows only when the bits are
        // compared.
        Assert.False(a.SameAs(a with { Input = a.Input with { ScrollDelta = -0f } }));
        Assert.False(a.SameAs(a with { Input = a.Input with { PrimaryDown = true } }));
    }
}
