/*
 * Checks that limiting which collider layers may meet leaves a battle's outcome unchanged. Whole
 * battles are simulated twice from the same seed, once with the layer matrix and once with all
 * pairs tested, and the two results are compared as JSON text. A battle stepped frame by frame
 * then shows which layer each kind of collider stands on, and a table of layer pairs is put to the
 * physics world directly. Several of these battles share content whose barrier has enough life to
 * last.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>The battle's colliders on their layers, and the pairs the battle lets meet.</summary>
public class BattleLayerTests
{
    /// <summary>
    /// Builds a new store on each call, so two compared runs do not share one. Bomb keys count from
    /// 0 here and barrier keys from 1.
    /// </summary>
    private static MemoryProgressStore Stocked(bool upgraded)
    {
        var store = new MemoryProgressStore();
        for (int n = 0; n < 3; n++) store.Write(ProgressKeys.Bomb(n), 10);
        if (upgraded)
        {
            store.Write(ProgressKeys.Equip(3), 1);
            for (int n = 1; n <= 4; n++) store.Write(ProgressKeys.Barrier(n), 1);
        }
        return store;
    }

    // A barrier that holds long enough for the crowd, the bombs and the boss to come.
    private static readonly GameContent Sturdy = GameContent.FromText(
        TestContent.ShippedText(GameContent.LevelDataFile), TestContent.ShippedText(GameContent.EnemiesFile),
        TestContent.BattlefieldJson(deltaTimer: 0.8f, deltaPos: 0.4f, barrierMaxLife: [3000, 4500, 6600, 9000]));

    [Theory]
    [InlineData(19, 1UL, true, false, true)]
    [InlineData(12, 2UL, false, false, true)]
    [InlineData(16, 7UL, false, true, true)]
    [InlineData(7, 3UL, true, false, false)]
    [InlineData(3, 5UL, false, false, true)]
    public void The_battle_ends_exactly_the_same_whether_or_not_the_pairs_nobody_reacts_to_are_tested(int level, ulong seed, bool autoplay, bool upgraded, bool sturdy)
    {
        // The two runs differ only in EveryLayerMeets. Level, seed, content and stock must stay
        // equal, or a mismatch would say nothing about the layers.
        BattleResult Play(bool everyLayerMeets) => BattleSimulation.Run(new BattleSimulationOptions
        {
            Level = level,
            Seed = seed,
            Autoplay = autoplay,
            Store = Stocked(upgraded),
            Content = sturdy ? Sturdy : null,
            MaxSeconds = 150,
            EveryLayerMeets = everyLayerMeets,
        });

        var withMatrix = Play(everyLayerMeets: false);
        var everything = Play(everyLayerMeets: true);

        // Two battles in which nothing collided would also come out equal, so the comparison means
        // something only once kills, bombs and barrier damage have occurred.
        Assert.True(withMatrix.Kills > 0 && withMatrix.Bombs > 0 && withMatrix.BarrierLife < withMatrix.BarrierMaxLife,
            "the fixture should see bullets, blasts and the barrier hit: " + withMatrix.ToJson());
        Assert.Equal(everything.ToJson(), withMatrix.ToJson());
    }

    [Fact]
    public void Every_collider_of_a_crowded_battle_stands_on_a_battle_layer_and_the_bomber_still_sees_gangsters()
    {
        var w = BattleWorld.Battle(19, seed: 2, content: Sturdy, store: [(ProgressKeys.Bomb(0), 10), (ProgressKeys.Bomb(1), 10), (ProgressKeys.Bomb(2), 10)]);
        AutoplayBot.Attach(w.World);
        var layers = new Dictionary<string, int>();
        var colliders = new List<Collider2D>();
        // 3600 frames of 1/60 s make 60 s of battle, time for the kinds expected below to appear.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            w.Step();
            colliders.Clear();
            foreach (var o in w.World.Objects)
                if (o.Exists && o.GetComponent<Collider2D>() is { IsLiveForPhysics: true } c) colliders.Add(c);
            // TryAdd keeps the first layer seen for a kind, so later frames only add kinds not met
            // before.
            foreach (var c in colliders) layers.TryAdd(Kind(c.SceneObject), c.SceneObject.Layer);
        }

        // The match is exact both ways: a missing kind fails, and so does an unexpected one.
        Assert.Equal(new Dictionary<string, int>
        {
            ["enemy"] = GameLayers.Enemy,
            ["gunner bullet"] = GameLayers.PlayerBullet,
            ["enemy bullet"] = GameLayers.EnemyBullet,
            ["explosion"] = GameLayers.Explosion,
            ["barrier"] = GameLayers.Barrier,
            ["range line"] = GameLayers.RangeToShoot,
        }, layers);
        Assert.True(w.The<BomberController>().BombsThrown > 0, "the bomber's look-out ray found gangsters on their layer");
    }

    /// <summary>
    /// The first match wins, with components tried before tags. An object that fits nothing goes
    /// under its own name, which makes it stand out in the compared dictionary.
    /// </summary>
    private static string Kind(SceneObject o) =>
        o.GetComponent<BaseEnemyController>() is not null ? "enemy"
        : o.GetComponent<Bullet>() is not null ? "gunner bullet"
        : o.GetComponent<EnemyBullet>() is not null ? "enemy bullet"
        : o.GetComponent<Explosion>() is not null ? "explosion"
        : o.CompareTag(GameTags.Barrier) ? "barrier"
        : o.CompareTag(GameTags.RangeToShoot) ? "range line"
        : o.Name;

    [Theory]
    [InlineData(GameLayers.PlayerBullet, GameLayers.Enemy, true)]
    [InlineData(GameLayers.Explosion, GameLayers.Enemy, true)]
    [InlineData(GameLayers.Enemy, GameLayers.Barrier, true)]
    [InlineData(GameLayers.Enemy, GameLayers.RangeToShoot, true)]
    [InlineData(GameLayers.EnemyBullet, GameLayers.Barrier, true)]
    [InlineData(GameLayers.Enemy, GameLayers.Enemy, false)]
    [InlineData(GameLayers.EnemyBullet, GameLayers.Enemy, false)]
    [InlineData(GameLayers.EnemyBullet, GameLayers.EnemyBullet, false)]
    [InlineData(GameLayers.PlayerBullet, GameLayers.PlayerBullet, false)]
    [InlineData(GameLayers.PlayerBullet, GameLayers.EnemyBullet, false)]
    [InlineData(GameLayers.PlayerBullet, GameLayers.Barrier, false)]
    [InlineData(GameLayers.Explosion, GameLayers.Barrier, false)]
    [InlineData(GameLayers.EnemyBullet, GameLayers.RangeToShoot, false)]
    [InlineData(Layers.Default, GameLayers.Enemy, true)]
    [InlineData(Layers.Default, GameLayers.PlayerBullet, true)]
    public void The_battle_lets_meet_only_the_pairs_a_behaviour_reacts_to(int a, int b, bool meets)
    {
        // No frame is stepped, so the contact rules must already be in place once the scene has
        // loaded.
        var w = BattleWorld.Battle(0);

        Assert.Equal(meets, w.World.Physics.LayerContacts.Meets(a, b));
    }
}
