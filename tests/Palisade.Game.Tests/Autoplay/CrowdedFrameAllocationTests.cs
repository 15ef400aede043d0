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

    /// <summary>What one play of the crowded battle showed while measured.</summary>
    private sealed record Play(Dictionary<int, long> QuietFrameBytes, bool EveryDefenderFired, int LiveAtEnd, bool LoggedEveryFrame);

    /// <summary>
    /// The battle built up to its crowd, then up to 420 frames measured one by one; frames that clone
    /// or remove something are left out. The same seed plays the same frames every time.
    /// </summary>
    private static Play PlayCrowd()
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
        var quiet = new Dictionary<int, long>();
        for (int i = 0; i < 420 && spawner.BossReleasedAt is null; i++)
        {
            long clones = world.CloneCount, removed = world.RemovedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(HeadlessRunner.DefaultFrameDelta);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (world.CloneCount != clones || world.RemovedCount != removed) continue;
            quiet[i] = bytes;
        }
        return new Play(quiet, leader.shots > shots && auto.shots > autoShots && bomber.BombsThrown > bombs, Live(world, scratch),
            log.Lines - lines >= quiet.Count);
    }

    [Fact]
    public void A_crowded_last_level_frame_that_clones_and_removes_nothing_allocates_nothing()
    {
        // As AllocationMeter.SteadyBytes does for code it can run again: the battle is played once to
        // warm up and then twice more, and a frame allocates if it does in every measured play; a
        // one-off of the runtime's own (a loop recompiled while it runs) lands in one play only.
        PlayCrowd();
        var plays = new[] { PlayCrowd(), PlayCrowd() };

        var first = plays[0];
        Assert.Equal(first.QuietFrameBytes.Keys, plays[1].QuietFrameBytes.Keys); // the same battle each time
        var allocating = first.QuietFrameBytes.Keys
            .Where(i => plays.All(p => p.QuietFrameBytes[i] != 0))
            .Select(i => $"frame {i}: {plays.Min(p => p.QuietFrameBytes[i])} B")
            .ToList();
        Assert.Empty(allocating);
        Assert.True(first.QuietFrameBytes.Count > 100, $"only {first.QuietFrameBytes.Count} quiet frames");
        Assert.True(first.EveryDefenderFired, "every defender fired while measured");
        Assert.True(first.LiveAtEnd >= 50);
        Assert.True(first.LoggedEveryFrame, "the spawner logged every frame");
    }
}
