using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Game.Tests.Defence;

namespace Palisade.Game.Tests;

/// <summary>The battle as windows of different refresh rates step it.</summary>
public class FrameRateTests
{
    /// <summary>
    /// The same seed at 30, 60 and 144 frames a second gives the same end. The battles are not the
    /// same frame for frame (every-frame rules and random draws fall in other frames), so kills and
    /// releases may drift by a few: in 120 battles (all twenty levels, three seeds, with and without
    /// the autoplay bot) they stayed within 8 kills and 7 releases of the 60 fps battle.
    /// </summary>
    [Theory]
    [InlineData(0, 1UL, true, "clear")]
    [InlineData(2, 2UL, true, "clear")]
    [InlineData(11, 3UL, true, "over")]
    [InlineData(5, 1UL, false, "over")]
    public void Battles_stepped_at_30_60_and_144_frames_a_second_end_the_same_way(int level, ulong seed, bool autoplay, string outcome)
    {
        BattleResult At(int framesPerSecond) => BattleSimulation.Run(new BattleSimulationOptions
        {
            Level = level,
            Seed = seed,
            Autoplay = autoplay,
            FrameDelta = 1f / framesPerSecond,
        });

        var at60 = At(60);
        Assert.Equal(outcome, at60.Outcome);
        foreach (var other in new[] { At(30), At(144) })
        {
            Assert.Equal(at60.Outcome, other.Outcome);
            Assert.InRange(other.Kills, at60.Kills - Drift(at60.Kills), at60.Kills + Drift(at60.Kills));
            Assert.InRange(other.Released, at60.Released - Drift(at60.Released), at60.Released + Drift(at60.Released));
            Assert.InRange(other.GameSeconds, at60.GameSeconds * 0.95, at60.GameSeconds * 1.05);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(0.25f)] // longer than the world would simulate a frame
    public void A_battle_is_not_stepped_with_a_frame_delta_the_world_would_not_honour(float delta)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BattleSimulation.Run(new BattleSimulationOptions { FrameDelta = delta }));
        Assert.Contains("frame delta", e.Message);
    }

    // A tenth of the count, and at least two.
    private static int Drift(int count) => Math.Max(2, count / 10);

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Every_drawn_frame_moves_the_leader_s_bullet(int framesPerSecond)
    {
        var headless = HeadlessWorld.Create(seed: 1, frameDelta: 1f / framesPerSecond);
        var world = headless.World;
        GameScenes.Register(world, GunnerFixture.Content());
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        headless.Step();

        headless.Input.Press(world.MainCamera!.WorldToScreenPoint(new Vector3(0f, -3.2f, 0f)));
        headless.Step();
        headless.Input.Release();
        var bullets = new List<Bullet>();
        world.FindObjectsOfType(bullets);
        var sprite = Assert.Single(bullets).GetComponent<SpriteRenderer>()!;
        // In flight from its first physics step on (its velocity is set on its first frame).
        var muzzle = sprite.Transform.Position;
        while (sprite.Transform.Position == muzzle) headless.Step();

        var drawn = sprite.DrawPosition;
        int realStill = 0;
        for (int frame = 0; frame < framesPerSecond / 2; frame++)
        {
            var real = sprite.Transform.Position;
            headless.Step();
            Assert.True(sprite.SceneObject.Exists, "the bullet ended before the test did");
            if (sprite.Transform.Position == real) realStill++;
            Assert.True(Vector3.Distance(sprite.DrawPosition, drawn) > 0.01f, $"frame {frame}: drawn at {sprite.DrawPosition} as in the frame before");
            drawn = sprite.DrawPosition;
        }
        Assert.True(realStill > 0, "the real position moved in every frame: nothing to smooth");
    }
}
