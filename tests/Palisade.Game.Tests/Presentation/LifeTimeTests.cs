/*
 * Checks, frame by frame in a headless world at 60 frames a second, that LifeTime counts game time
 * from its object's first frame.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class LifeTimeTests
{
    [Fact]
    public void An_object_is_removed_its_time_after_its_first_frame_not_after_its_creation()
    {
        var w = HeadlessWorld.Create(seed: 2);
        w.Step(10);
        // Created between frames: its first frame comes one frame later, and 1.5 s are counted from there.
        var o = w.World.Clone(new Template("Flash", r => r.AddComponent<LifeTime>(l => l.timeLive = 1.5f)), Vector3.Zero);
        // One first frame plus 1.5 s × 60 = 90 counted frames puts the removal on frame 91.
        w.Step(90);
        Assert.True(o.Exists);
        w.Step(1);
        Assert.False(o.Exists);
    }

    [Fact]
    public void Game_time_stopped_holds_the_removal()
    {
        var w = HeadlessWorld.Create(seed: 2);
        var o = w.World.Clone(new Template("Flash", r => r.AddComponent<LifeTime>(l => l.timeLive = 0.5f)), Vector3.Zero);
        w.Step();
        w.World.Time.TimeScale = 0;
        // These 120 frames would be 2 s, four times the lifetime, if stopped time counted.
        w.Step(120);
        Assert.True(o.Exists);
        w.World.Time.TimeScale = 1;
        w.Step(31);
        Assert.False(o.Exists);
    }
}
