/*
 * Places explosions straight into a battle, without a bomb, and checks whom they hurt, how often
 * and how long they stay. Each test puts enemies or the barrier at a chosen distance, steps the
 * world so that they are in place, clones the explosion and reads health, coins or state some
 * steps later. The waits matter, because a hit shows only after the world has stepped.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class ExplosionTests
{
    private static readonly Vector3 Ground = new(0f, BombFixtures.OffLineY, 0f);

    private static SceneObject Blast(BattleWorld w, Vector3 at) => w.World.Clone(BombFixtures.Explosion(), at);

    [Fact]
    public void Every_live_enemy_in_the_blast_takes_35_once_and_the_explosion_sounds_once()
    {
        var w = BombFixtures.Battle();
        var a = BombFixtures.PlaceEnemy(w, Ground, health: 100);
        // Two enemies stand inside the blast, at 0 and 0.6 units, and one well outside at 4.
        var b = BombFixtures.PlaceEnemy(w, Ground + new Vector3(0.6f, 0f, 0f), health: 100);
        var far = BombFixtures.PlaceEnemy(w, Ground + new Vector3(4f, 0f, 0f), health: 100);
        w.Step(2);
        Blast(w, Ground);
        // Far longer than one hit needs, so an explosion that dealt its damage again on later
        // frames would push the health below 65.
        w.Step(10);
        Assert.Equal(65, BombFixtures.Health(a));
        Assert.Equal(65, BombFixtures.Health(b));
        Assert.Equal(100, BombFixtures.Health(far));
        Assert.Equal(1, w.Count(Sounds.Explosion.Id));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_weak_enemy_dies_from_the_blast_and_pays_its_coin()
    {
        var w = BombFixtures.Battle();
        // Less than the 35 the blast deals, so a single hit kills.
        var enemy = BombFixtures.PlaceEnemy(w, Ground, health: 20);
        w.Step(2);
        Blast(w, Ground);
        w.Step(3);
        Assert.Equal(BaseEnemyController.STATE.DIE, enemy.GetComponent<BaseEnemyController>()!.currentState);
        Assert.Equal(1, w.Run.GameManager._instance._coin);
    }

    [Fact]
    public void An_enemy_in_state_DIE_is_left_alone()
    {
        var w = BombFixtures.Battle();
        var enemy = BombFixtures.PlaceEnemy(w, Ground, health: 100);
        // Dead but with its collider still on, as in the frame of its death.
        enemy.GetComponent<BaseEnemyController>()!.currentState = BaseEnemyController.STATE.DIE;
        w.Step(2);
        Blast(w, Ground);
        w.Step(5);
        Assert.Equal(100, BombFixtures.Health(enemy));
    }

    [Fact]
    public void An_enemy_that_walks_into_a_blast_still_there_is_hit_on_entering()
    {
        var w = BombFixtures.Battle();
        var enemy = BombFixtures.PlaceEnemy(w, Ground + new Vector3(3f, 0f, 0f), health: 100);
        w.Step(2);
        Blast(w, Ground);
        w.Step(6);
        Assert.Equal(100, BombFixtures.Health(enemy));
        // At 12 units a second the enemy covers 2.4 of its 3 units in the next 12 frames. The
        // blast is then 18 frames old, short of its half second, so it is still there to be
        // entered.
        enemy.GetComponent<EnemyController>()!._moveSpeed = 12f;
        w.Step(12);
        Assert.Equal(65, BombFixtures.Health(enemy));
    }

    [Fact]
    public void Other_colliders_in_the_blast_are_ignored_and_the_blast_goes_after_its_time()
    {
        var w = BombFixtures.Battle();
        w.Step(2);
        var barrier = w.The<Barrier>();
        int life = barrier.CurrentLife;
        var blast = Blast(w, GamePlayScene.BarrierPosition);
        w.Step(10);
        Assert.Equal(life, barrier.CurrentLife);
        Assert.Empty(w.Errors);
        // Removed half a second after its first frame (the shipped time).
        w.Step(19);
        Assert.True(blast.Exists);
        w.Step(3);
        Assert.False(blast.Exists);
    }
}
