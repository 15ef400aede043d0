using System.Text.RegularExpressions;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Autoplay;

/// <summary>
/// The last level in full swing: the bot on the leader, the automatic gunner and the bomber firing,
/// sixty and more enemies on the field. Frames that clone or remove nothing must allocate nothing:
/// no text rebuilt for an unchanged number, no log line built on the heap, no late binding.
/// Measured up to the boss: the frames after it grow the sequence list and rebuild the HUD's draw
/// list once (its announcement box shows); the typing itself is held to nothing in the typewriter's tests.
/// </summary>
public class CrowdedFrameAllocationTests
{
    private sealed class CountingSink : ILogSink
    {
        public long Lines;

        public void Write(LogLevel level, ReadOnlySpan<char> message) => Lines++;
    }

    /// <summary>The shipped data with an unbreakable barrier and the last level releasing every 0.4 s, so a crowd builds up.</summary>
    private static GameContent CrowdedLastLevel()
    {
        var battlefield = Regex.Replace(TestContent.ShippedText(GameContent.BattlefieldFile), "\"barrierMaxLife\"\\s*:\\s*\\[[^\\]]*\\]",
            "\"barrierMaxLife\": [1000000000, 1000000000, 1000000000, 1000000000]");
        var levels = TestContent.ShippedText(GameContent.LevelDataFile);
        var last = Regex.Matches(levels, "\"genRate\"\\s*:\\s*[0-9.]+")[^1];
        levels = levels[..last.Index] + "\"genRate\": 0.4" + levels[(last.Index + last.Length)..];
        return GameContent.FromText(levels, TestContent.ShippedText(GameContent.EnemiesFile), battlefield);
    }

    private static int Live(World world, List<BaseEnemyController> scratch)
    {
        scratch.Clear();
        world.FindObjectsOfType(scratch);
        return scratch.Count(e => e.currentState != BaseEnemyController.STATE.DIE);
    }

    [Fact]
    public void A_crowded_last_level_frame_that_clones_and_removes_nothing_allocates_nothing()
    {
        var log = new CountingSink();
        var world = new World(new WorldOptions { Seed = 3, LogSinks = new ILogSink[] { log } });
        GameScenes.Register(world, CrowdedLastLevel());
        world.Store.Write(ProgressKeys.CurrentLevel, 19);
        for (int n = 0; n < 3; n++) world.Store.Write(ProgressKeys.Bomb(n), 10);
        AutoplayBot.Attach(world);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        var runner = new HeadlessRunner(world);
        var scratch = new List<BaseEnemyController>();
        Assert.True(runner.RunUntil(() => Live(world, scratch) >= 60, maxFrames: 60 * 300), "the crowd never built up");
        runner.Step(180); // lists and tables reach their working sizes
        var spawner = world.FindObjectOfType<EnemyGenerate>()!;
        Assert.Null(spawner.BossReleasedAt);

        var leader = world.FindObjectOfType<LeaderController>()!;
        var auto = world.FindObjectOfType<SniperController>()!;
        var bomber = world.FindObjectOfType<BomberController>()!;
        int shots = leader.shots, autoShots = auto.shots, bombs = bomber.BombsThrown;
        long lines = log.Lines;
        int quiet = 0;
        var allocating = new List<string>();
        for (int i = 0; i < 420 && spawner.BossReleasedAt is null; i++)
        {
            long clones = world.CloneCount, removed = world.RemovedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(HeadlessRunner.DefaultFrameDelta);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (world.CloneCount != clones || world.RemovedCount != removed) continue;
            quiet++;
            if (bytes != 0) allocating.Add($"frame {i}: {bytes} B");
        }

        Assert.Empty(allocating);
        Assert.True(quiet > 100, $"only {quiet} quiet frames");
        Assert.True(leader.shots > shots && auto.shots > autoShots && bomber.BombsThrown > bombs, "every defender fired while measured");
        Assert.True(Live(world, scratch) >= 50);
        Assert.True(log.Lines - lines >= quiet, "the spawner logged every frame");
    }
}
