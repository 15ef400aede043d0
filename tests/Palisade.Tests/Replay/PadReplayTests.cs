using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;

namespace Palisade.Tests.Replay;

/// <summary>Replays keep the gamepad, the aim and the controls a battle was played with, and play them back.</summary>
public sealed class PadReplayTests
{
    private static ReplayIdentity Here => ReplayIdentity.Of(GameContent.Default);

    [Fact]
    public void Frames_with_pad_buttons_stick_and_keys_read_back_as_written_and_the_start_keeps_the_controls_and_the_aim()
    {
        var random = new GameRandom(5);
        var frames = new List<RecordedFrame>();
        var input = new InputFrame { PointerPosition = new Vector2(100, 200) };
        for (int i = 0; i < 3000; i++)
        {
            // Long stretches alike, so that runs of repeats are written too.
            if (random.Range(0f, 1f) < 0.2f) input.PadButtons = (ushort)random.Range(0, 65536);
            if (random.Range(0f, 1f) < 0.2f) input.SetStick(random.Range(-1.2f, 1.2f), random.Range(-1.2f, 1.2f));
            if (random.Range(0f, 1f) < 0.1f) input.KeysDown = (ulong)random.Range(0, int.MaxValue) << random.Range(0, 8);
            if (random.Range(0f, 1f) < 0.1f) input.PrimaryDown = !input.PrimaryDown;
            frames.Add(new RecordedFrame(1f / 60, input));
        }
        frames.Add(new RecordedFrame(1f / 60, input with { StickX = -InputFrame.StickSteps, StickY = InputFrame.StickSteps, PadButtons = ushort.MaxValue }));
        var world = new World();
        Assert.True(GameControls.DefaultBindings.TryRebind(GameControls.Fire, Key.K, out var rebound, out _));
        world.Input.Controls = new InputControls(rebound, 1234f);
        world.Input.AimEnabled = true;
        var start = ReplayStart.Of(world) with
        {
            Origin = world.CaptureOrigin() with { Aim = new AimState(true, true, new Vector2(640, 360), new Vector2(3, 4), true) },
        };

        using var output = new MemoryStream();
        var writer = new ReplayWriter(output, Here, start);
        foreach (var frame in frames) writer.Append(frame);
        writer.Finish("{}");
        var replay = ReplayReader.Parse(output.ToArray(), "pad.replay", Here);

        var read = replay.Frames();
        foreach (var frame in frames)
        {
            Assert.True(read.TryRead(out var back));
            Assert.True(frame.SameAs(back), $"{frame} read back as {back}");
        }
        Assert.False(read.TryRead(out _));
        Assert.Equal(3, replay.Format);
        Assert.Equal(start.Controls, replay.Start.Controls);
        Assert.Equal(start.Origin, replay.Start.Origin);
    }

    [Theory]
    [InlineData("stick")]
    [InlineData("pad")]
    public void Frames_that_differ_only_in_the_gamepad_are_not_one_run(string what)
    {
        var a = new RecordedFrame(1f / 60, default);
        var other = what == "stick" ? new InputFrame { StickY = 1 } : new InputFrame { PadButtons = 1 << (int)PadButton.Start };
        Assert.False(a.SameAs(new RecordedFrame(1f / 60, other)));
    }
}
