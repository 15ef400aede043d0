using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Input;

public class FramePlaybackTests
{
    [Fact]
    public void Recorded_frames_played_back_give_a_world_the_lengths_and_samples_the_first_one_saw()
    {
        var recorded = new List<RecordedFrame>();
        var hw = HeadlessWorld.Create();
        hw.Input.Hold(new Vector2(50, 60), 3).Wait(2).TapKey(Key.Escape).ScrollLater(2);
        foreach (float delta in new[] { 0.016f, 0.02f, 0.5f, 0.016f, 0.033f, 0.016f, 0.016f, 0.016f, 0.016f })
        {
            hw.World.Step(delta);
            recorded.Add(RecordedFrame.Of(hw.World));
        }

        var playback = new FramePlayback(recorded);
        var replayed = new World(new WorldOptions { InputSource = playback });
        var seen = new List<RecordedFrame>();
        while (playback.TryNext(out float delta))
        {
            replayed.Step(delta);
            seen.Add(RecordedFrame.Of(replayed));
        }

        Assert.Equal(recorded, seen);
        Assert.Equal(GameTime.MaxDeltaTime, recorded[2].Delta); // as the world took it
        Assert.True(playback.Finished);
        Assert.Equal(recorded.Count, playback.Position);
        Assert.Equal(recorded[^1].Input, playback.Read()); // the last sample held
    }

    [Fact]
    public void Frames_are_the_same_only_to_the_bit()
    {
        var a = new RecordedFrame(0.016f, new InputFrame { PointerPosition = new Vector2(1, 2), KeysDown = 2 });

        Assert.True(a.SameAs(a with { }));
        Assert.False(a.SameAs(a with { Delta = 0.0160001f }));
        Assert.False(a.SameAs(a with { Input = a.Input with { ScrollDelta = -0f } }));
        Assert.False(a.SameAs(a with { Input = a.Input with { PrimaryDown = true } }));
    }
}
