/*
 * Plays small battles frame by frame to pin down how enemies walk, strike, shoot, take damage and
 * die. A test usually gets a world in which nothing is released from Quiet, clones an enemy into
 * one lane with Place, then steps the world and reads the enemy's state, the barrier's life, the
 * recorded cues and the objects still present. Place does not step, so a freshly placed enemy
 * needs a frame before its behaviour shows. Timings count on 60 frames a second. ClipEvents and
 * CueSnapshots replace the enemy behaviour and the audio backend where a test must see an event or
 * a moment directly.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Palisade.Engine;
using Palisade.Game;
using static Palisade.Game.BaseEnemyController;

namespace Palisade.Game.Tests;

public class EnemyTests
{
    /// <summary>
    /// Enemies come from the right, so the edge they meet is the barrier's centre plus half the
    /// width of its first sprite. Offsets added to it place an enemy that far short of contact.
    /// </summary>
    private static float BarrierFront => GamePlayScene.BarrierPosition.X + Art.BarrierLevels[0][0].Size.X * 0.5f;

    private static readonly float Lane = GamePlayScene.LaneYs[1];

    /// <summary>A quiet battle (nothing released) with the shipped enemy kinds, one of them changed by <paramref name="edit"/>.</summary>
    private static (BattleWorld W, GameContent Content) Quiet(Action<JsonObject>? edit = null, string kind = "city-melee")
    {
        // Stays null without an edit, which leaves the shipped kinds in force. With one, the
        // shipped JSON is parsed, the one entry named by kind is changed in place and the whole
        // text is handed over. Single throws when the name matches no entry or several, so a
        // mistyped kind fails here and not in a later assertion.
        string? enemies = null;
        if (edit is not null)
        {
            var root = JsonNode.Parse(TestContent.ShippedText(GameContent.EnemiesFile))!.AsObject();
            edit(root["enemies"]!.AsArray().Single(e => (string)e!["name"]! == kind)!.AsObject());
            enemies = root.ToJsonString();
        }
        var content = TestContent.Quiet(enemiesJson: enemies);
        var w = BattleWorld.Battle(0, content: content);
        w.Step();
        return (w, content);
    }

    /// <summary>
    /// Clones the kind's template at the given x on the shared lane. No frame runs here, so the
    /// caller can still change the enemy before its first one.
    /// </summary>
    private static SceneObject Place(BattleWorld w, GameContent content, string kind, float x)
    {
        var obj = w.World.Clone(content.EnemyTemplates[kind], new Vector3(x, Lane, 0f), Quaternion.Identity);
        return obj;
    }

    private static BaseEnemyController Ai(SceneObject o) => o.GetComponent<BaseEnemyController>()!;

    /// <summary>
    /// Builds a new list from the objects that exist at the moment of the call. Later steps do not
    /// alter a list already taken, so a test that wants to see objects vanish has to call this
    /// again.
    /// </summary>
    private static List<SceneObject> Named(BattleWorld w, string name) => w.World.Objects.Where(o => o.Exists && o.Name == name).ToList();

    [Fact]
    public void A_melee_enemy_walks_left_at_its_speed_and_enters_walk_on_its_first_frame()
    {
        var (w, content) = Quiet();
        var enemy = Place(w, content, "city-melee", 8f);
        float speed = content.EnemyKinds["city-melee"].MoveSpeed;
        w.Step();
        Assert.Equal(STATE.WALK, Ai(enemy).currentState);
        // Measured after the first frame, so the 60 steps that follow make exactly one second and
        // the distance walked equals the speed itself.
        float x0 = enemy.Transform.Position.X;
        w.Step(60);
        Assert.Equal(x0 - speed, enemy.Transform.Position.X, 3);
        Assert.Equal(Lane, enemy.Transform.Position.Y);
        Assert.True(enemy.GetComponent<Animator>()!.GetBool("Walk"));
    }

    [Fact]
    public void A_melee_enemy_strikes_at_the_barrier_with_its_cue_and_lands_the_blow_at_the_strike_moment_then_again_after_its_cool_down()
    {
        var (w, content) = Quiet();
        var kind = content.EnemyKinds["city-melee"];
        var enemy = Place(w, content, "city-melee", BarrierFront + 1f);
        var ai = Ai(enemy);
        var barrier = w.The<Barrier>();
        // RunUntil gives up after the stated number of frames and the assertion then fails, so an
        // enemy that never attacks cannot hang the test. Here 120 frames allow two seconds to
        // cover one unit.
        Assert.True(w.Headless.Runner.RunUntil(() => ai.currentState == STATE.ATTACK, 120));
        long attackFrame = w.World.Time.FrameCount;
        Assert.Equal(0f, ai._moveSpeed);
        Assert.Equal(1, w.Count(Sounds.EnemyAttack.Id));
        float stoppedAt = enemy.Transform.Position.X;

        Assert.True(w.Headless.Runner.RunUntil(() => barrier.CurrentLife < barrier.MaxLife, 120));
        long blowFrame = w.World.Time.FrameCount;
        // The blow belongs to the end of the attack clip, counted in frames from the start of the
        // attack. A clip of 0.5 s, for example, would have to land its blow 28 to 32 frames later;
        // the two frames either way absorb rounding to whole frames.
        Assert.InRange(blowFrame - attackFrame, kind.AttackClipSeconds * 60 - 2, kind.AttackClipSeconds * 60 + 2);
        Assert.Equal(barrier.MaxLife - kind.DamageToBarrier, barrier.CurrentLife);
        Assert.Equal(STATE.IDLE, ai.currentState);
        Assert.Single(Named(w, "StrikeEffect"));
        Assert.Equal(1, w.Count(Sounds.EnemyAttack.Id)); // one cue per attack, not per contact

        Assert.True(w.Headless.Runner.RunUntil(() => ai.currentState == STATE.ATTACK, 600));
        // The cool-down is counted from the blow, not from the start of the attack, so a full
        // attack cycle lasts the clip plus the cool-down.
        Assert.InRange(w.World.Time.FrameCount - blowFrame, kind.CoolDown * 60 - 2, kind.CoolDown * 60 + 2);
        Assert.Equal(2, w.Count(Sounds.EnemyAttack.Id));
        Assert.True(w.Headless.Runner.RunUntil(() => barrier.CurrentLife == barrier.MaxLife - 2 * kind.DamageToBarrier, 120));
        Assert.Equal(stoppedAt, enemy.Transform.Position.X); // it never walks again
        w.RunFor(0.5f);
        Assert.Empty(Named(w, "StrikeEffect")); // strike effects remove themselves
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void With_no_cool_down_the_next_strike_starts_on_the_first_idle_frame()
    {
        // Zero is the edge case: the wait is over as soon as it begins, yet the enemy must still
        // pass through one idle frame between two strikes.
        var (w, content) = Quiet(e => e["coolDown"] = 0);
        var enemy = Place(w, content, "city-melee", BarrierFront + 0.6f);
        var ai = Ai(enemy);
        var barrier = w.The<Barrier>();
        Assert.True(w.Headless.Runner.RunUntil(() => barrier.CurrentLife < barrier.MaxLife, 120));
        Assert.Equal(STATE.IDLE, ai.currentState); // the strike event ended the attack this frame
        w.Step();
        Assert.Equal(STATE.ATTACK, ai.currentState);
        Assert.Equal(2, w.Count(Sounds.EnemyAttack.Id));
    }

    [Fact]
    public void A_melee_enemy_walks_through_the_range_line_and_a_shooting_enemy_through_the_barrier()
    {
        var (w, content) = Quiet();
        var melee = Place(w, content, "city-melee", GamePlayScene.RangeToShootX + 0.5f);
        var shooter = Place(w, content, "city-shooter", BarrierFront + 0.5f);
        // Both enemies start half a unit short of the line that should not stop them and must end
        // more than one unit past it. That takes over 1.5 units in 1.5 s, so a kind slowed to one
        // unit a second or less would fail here without any fault in its rules.
        w.RunFor(1.5f);
        Assert.Equal(STATE.WALK, Ai(melee).currentState);
        Assert.True(melee.Transform.Position.X < GamePlayScene.RangeToShootX - 1f);
        Assert.Equal(STATE.WALK, Ai(shooter).currentState);
        Assert.True(shooter.Transform.Position.X < BarrierFront - 1f);
        Assert.Equal(0, w.Count(Sounds.EnemyAttack.Id));
    }

    [Fact]
    public void A_shooting_enemy_stops_at_the_range_line_and_fires_two_bullets_at_once_without_the_melee_cue()
    {
        var (w, content) = Quiet();
        var kind = content.EnemyKinds["city-shooter"];
        var enemy = Place(w, content, "city-shooter", GamePlayScene.RangeToShootX + 1f);
        var ai = Ai(enemy);
        Assert.True(w.Headless.Runner.RunUntil(() => ai.currentState == STATE.ATTACK, 120));
        // Taken on the very frame the attack starts, while the bullets still sit on their muzzles;
        // a frame later the distance check below could fail.
        var bullets = Named(w, "EnemyBullet");
        Assert.Equal(2, bullets.Count);
        var muzzles = new[] { enemy.FindChild("ShootPos1")!, enemy.FindChild("ShootPos2")! };
        Assert.All(muzzles, m => Assert.Contains(bullets, b => Vector3.Distance(b.Transform.Position, m.Transform.Position) < 1e-4f));
        Assert.Equal(0, w.Count(Sounds.EnemyAttack.Id));

        var barrier = w.The<Barrier>();
        // Read before the clip ends, so the comparison after it isolates the clip's end event from
        // the damage the bullets do on arrival.
        int life = barrier.CurrentLife;
        Assert.True(w.Headless.Runner.RunUntil(() => ai.currentState == STATE.IDLE, 120));
        Assert.Equal(life, barrier.CurrentLife); // the end of the shooting clip deals nothing
        Assert.True(w.Headless.Runner.RunUntil(() => barrier.CurrentLife == barrier.MaxLife - 2 * kind.Bullet!.Damage, 300));
        w.Step();
        Assert.Empty(Named(w, "EnemyBullet"));
        // The bullets of the first attack are gone by now, so a count of two can come only from a
        // second attack. Five seconds must be enough for the cool-down and the next shot.
        Assert.True(w.Headless.Runner.RunUntil(() => Named(w, "EnemyBullet").Count == 2, 60 * 5)); // next attack after the cool-down
    }

    /// <summary>
    /// A row gives the authored direction, the expected rotation and the expected unit vector. The
    /// direction's length must not matter: (-3, 3) has length 4.243, which gives (-0.7071, 0.7071)
    /// and 135 degrees, and the bullet's speed is then applied to that unit vector.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f, 180f, -1f, 0f)]
    [InlineData(-3f, 3f, 135f, -0.70710677f, 0.70710677f)]
    [InlineData(0.00001f, 0f, 0f, 0f, 0f)] // too short to have a direction: the bullets stay put
    public void Bullets_leave_along_the_authored_direction_at_the_bullet_speed(float dx, float dy, float degrees, float ux, float uy)
    {
        var (w, content) = Quiet();
        var kind = content.EnemyKinds["city-shooter"];
        var enemy = Place(w, content, "city-shooter", 6f);
        // Overrides the direction on this one enemy's weapon, before the shot that reads it.
        enemy.GetComponent<EnemyWeapon>()!._direction = new Vector2(dx, dy);
        w.Step();
        enemy.GetComponent<EnemyWeapon>()!.Shoot();
        var bullets = Named(w, "EnemyBullet");
        Assert.Equal(2, bullets.Count);
        w.Step();
        foreach (var b in bullets)
        {
            // The remainder keeps the sign of the difference, so equal angles can come out near 0
            // or near 360 either way. An angle of -179.9995 against 180 differs by -359.9995,
            // which is the same heading; the second half of the check below accepts it.
            float off = (Angles.ZOf(b.Transform.Rotation) - degrees) % 360f;
            Assert.True(MathF.Abs(off) < 1e-3f || MathF.Abs(MathF.Abs(off) - 360f) < 1e-3f, $"rotation off by {off} degrees");
            var v = b.GetComponent<Body2D>()!.Velocity;
            Assert.Equal(ux * kind.Bullet!.Speed, v.X, 4);
            Assert.Equal(uy * kind.Bullet!.Speed, v.Y, 4);
        }
        // Whatever their path, bullets that meet nothing tagged "Barrier" are gone after their time to live.
        w.RunFor(kind.Bullet!.TimeToLive - 0.1f);
        // Bullets that stay put meet nothing, so they must still be there 0.1 s before their time
        // is up. The moving ones may have ended on the barrier by now, so their number is not
        // checked.
        if (degrees == 0f) Assert.Equal(2, Named(w, "EnemyBullet").Count);
        w.RunFor(0.2f);
        Assert.Empty(Named(w, "EnemyBullet"));
    }

    [Fact]
    public void A_bullet_flies_past_the_range_line_and_enemies_and_hurts_only_the_barrier_once()
    {
        var (w, content) = Quiet();
        var kind = content.EnemyKinds["city-shooter"];
        var shooter = Place(w, content, "city-shooter", 6f);
        var inTheWay = Place(w, content, "city-brute", 0f);
        // Holds the brute at x = 0, in the lane between the shooter and the barrier, so the
        // bullets have to pass it.
        inTheWay.GetComponent<BaseEnemyController>()!._moveSpeed = 0f;
        w.Step();
        shooter.GetComponent<EnemyWeapon>()!.Shoot();
        var health = inTheWay.GetComponent<EnemyHealth>()!;
        int before = health.currentHealth;
        var barrier = w.The<Barrier>();
        Assert.True(w.Headless.Runner.RunUntil(() => barrier.CurrentLife < barrier.MaxLife, 300));
        Assert.Equal(barrier.MaxLife - 2 * kind.Bullet!.Damage, barrier.CurrentLife); // both in the same frame, once each
        Assert.Equal(before, health.currentHealth);
        w.Step();
        Assert.Empty(Named(w, "EnemyBullet"));
        // Another second of play shows that the bullets, once they have hit, take no further life
        // from the barrier.
        w.RunFor(1f);
        Assert.Equal(barrier.MaxLife - 2 * kind.Bullet!.Damage, barrier.CurrentLife);
    }

    [Fact]
    public void A_bullet_in_flight_still_hurts_the_barrier_after_its_enemy_died()
    {
        var (w, content) = Quiet();
        var shooter = Place(w, content, "city-shooter", 6f);
        w.Step();
        shooter.GetComponent<EnemyWeapon>()!.Shoot();
        // The damage comes after the shot and before the bullets can arrive, so what reaches the
        // barrier has outlived its shooter.
        shooter.GetComponent<EnemyHealth>()!.TakeDamage(1000);
        // Three seconds cover both the removal of the dead shooter, two seconds after its death,
        // and the bullets' flight.
        w.RunFor(3f);
        Assert.False(shooter.Exists);
        Assert.True(w.The<Barrier>().CurrentLife < 100);
    }

    [Fact]
    public void An_enemy_killed_during_its_strike_never_lands_the_blow()
    {
        var (w, content) = Quiet();
        var kind = content.EnemyKinds["city-melee"];
        var enemy = Place(w, content, "city-melee", BarrierFront + 0.5f);
        var ai = Ai(enemy);
        Assert.True(w.Headless.Runner.RunUntil(() => ai.currentState == STATE.ATTACK, 120));
        w.RunFor(kind.AttackClipSeconds - 2f / 60f); // a frame or two before the strike moment
        Assert.Equal(STATE.ATTACK, ai.currentState);
        enemy.GetComponent<EnemyHealth>()!.TakeDamage(1000);
        // Long enough for the blow to have fallen due, yet 0.1 s short of the removal, so the
        // enemy can still be inspected.
        w.RunFor(1.9f);
        Assert.True(enemy.Exists);
        Assert.Equal(STATE.DIE, ai.currentState);
        Assert.Equal(100, w.The<Barrier>().CurrentLife);
        Assert.Empty(Named(w, "StrikeEffect"));
        w.RunFor(0.2f);
        Assert.False(enemy.Exists); // removed 2 s after its death
    }

    /// <summary>Stands in for the enemy behaviour: counts the clip events that reach it.</summary>
    public sealed class ClipEvents : Behaviour
    {
        /// <summary>
        /// Strikes and Shots rise only through EndAttack and EndShoot, which nothing in this class
        /// calls. Their names have to match the events of the clips, or the counts stay at zero.
        /// </summary>
        public int Strikes;
        public int Shots;

        public void EndAttack() => Strikes++;

        public void EndShoot() => Shots++;
    }

    /// <summary>
    /// Both clips run once undisturbed and once cut short. The undisturbed rows matter as much as
    /// the others: without them a puppet whose events never arrived would pass.
    /// </summary>
    [Theory]
    [InlineData("city-melee", "Attack", false, 1)]
    [InlineData("city-melee", "Attack", true, 0)]
    [InlineData("city-shooter", "Shoot", false, 1)]
    [InlineData("city-shooter", "Shoot", true, 0)]
    public void The_authored_graph_leaves_the_strike_and_shooting_clips_on_Die_before_their_end_events(string kind, string trigger, bool die, int events)
    {
        var (w, content) = Quiet();
        // The puppet carries the kind's animation graph but no enemy controller, so the result
        // depends on the graph's own transitions and not on a check in the controller.
        var obj = w.World.CreateObject("Puppet");
        obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<Animator>(a => a.Controller = EnemyAnimation.For(content.EnemyKinds[kind]));
        var clipEvents = obj.AddComponent<ClipEvents>();
        w.Step();
        animator.SetTrigger(trigger);
        // Stops two frames before the clip's end, the latest moment at which Die must still get
        // ahead of the event.
        w.RunFor(content.EnemyKinds[kind].AttackClipSeconds - 2f / 60f);
        if (die) animator.SetTrigger("Die");
        w.RunFor(2f);
        // A kind uses one of the two counters, so their sum serves both. It is read two seconds
        // later, and the expected 1 therefore also rules out a clip that loops and reports again.
        Assert.Equal(events, clipEvents.Strikes + clipEvents.Shots);
        if (die) Assert.Equal("Die", animator.CurrentStateName);
    }

    [Fact]
    public void Die_twice_drops_one_coin_counts_down_once_and_removes_once()
    {
        var (w, content) = Quiet();
        var enemy = Place(w, content, "city-melee", 6f);
        w.Step();
        // Sets a known count, so the drop to 9 shows one death and not two.
        w.Run.LevelHandler.RemainingEnemy = 10;
        var ai = Ai(enemy);
        ai.Die();
        ai.Die();
        Assert.Equal(9, w.Run.LevelHandler.RemainingEnemy);
        Assert.Single(Named(w, "Coin"));
        Assert.Equal(STATE.DIE, ai.currentState);
        Assert.Equal(0f, ai._moveSpeed);
        // The collider goes off at once, while the body stays in the scene for two more seconds;
        // this keeps a corpse from touching anything.
        Assert.False(enemy.GetComponent<BoxCollider2D>()!.Enabled);
        float x = enemy.Transform.Position.X;
        w.RunFor(1.9f);
        Assert.Equal(x, enemy.Transform.Position.X);
        w.RunFor(0.2f);
        Assert.False(enemy.Exists);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_dying_enemy_reports_no_contacts()
    {
        var (w, content) = Quiet();
        var enemy = Place(w, content, "city-melee", BarrierFront + 2f);
        w.Step();
        enemy.GetComponent<EnemyHealth>()!.TakeDamage(1000);
        // No attack may have started before the move, otherwise the zero at the end would prove
        // nothing about the dead enemy.
        Assert.Equal(0, w.Count(Sounds.EnemyAttack.Id));
        // Carried onto the barrier by hand: a live collider would start an attack here.
        enemy.Transform.Position = new Vector3(GamePlayScene.BarrierPosition.X, Lane, 0f);
        w.RunFor(1f);
        Assert.Equal(STATE.DIE, Ai(enemy).currentState);
        Assert.Equal(0, w.Count(Sounds.EnemyAttack.Id));
    }

    /// <summary>
    /// A row gives full life, damage, life left and whether it dies. Life stops at zero, so 500
    /// damage on 20 leaves 0 and not -480. A hit of 0 leaves all 20 and still draws blood, because
    /// bleeding depends on life being left and not on the amount taken.
    /// </summary>
    [Theory]
    [InlineData(20, 19, 1, false)]
    [InlineData(20, 20, 0, true)]
    [InlineData(20, 500, 0, true)]
    [InlineData(20, 0, 20, false)]
    [InlineData(35, 35, 0, true)]   // one explosion
    [InlineData(36, 35, 1, false)]
    public void A_hit_bleeds_while_life_is_left_and_the_last_hit_point_kills_with_one_cue_and_one_coin(int healthMax, int hit, int left, bool dies)
    {
        var (w, content) = Quiet(e => e["health"] = healthMax);
        var enemy = Place(w, content, "city-melee", 6f);
        w.Step();
        w.Run.LevelHandler.RemainingEnemy = 5;
        // The run's coins need not start at zero, so the test compares against the amount held
        // before the hit.
        int coins = w.Run.GameManager._instance._coin;
        var health = enemy.GetComponent<EnemyHealth>()!;
        Assert.Equal(healthMax, health.currentHealth);
        health.TakeDamage(hit);
        // No frame runs between the hit and the checks down to the enemy counter, so TakeDamage
        // has to do all of this within the call.
        Assert.Equal(left, health.currentHealth);
        Assert.Equal(dies ? 0 : 1, Named(w, "Blood").Count);
        Assert.Equal(dies ? STATE.DIE : STATE.WALK, Ai(enemy).currentState);
        Assert.Equal(dies ? 1 : 0, w.Count(Sounds.EnemyBroken.Id));
        Assert.Equal(coins + (dies ? 1 : 0), w.Run.GameManager._instance._coin);
        Assert.Equal(dies ? 4 : 5, w.Run.LevelHandler.RemainingEnemy);
        w.RunFor(0.5f);
        Assert.Empty(Named(w, "Blood")); // blood removes itself
    }

    /// <summary>Notes the counter, the coins and the enemy's state at the moment each cue is requested.</summary>
    private sealed class CueSnapshots : IAudioBackend
    {
        /// <summary>
        /// Holds the values as they stood when a cue was requested. Looking at the counters after
        /// TakeDamage returns would show the final totals and hide the order of the steps.
        /// </summary>
        public readonly List<(string Clip, int Remaining, int Coins)> Played = new();

        /// <summary>
        /// Must be set before the first cue, since PlayOneShot reads through it without a check.
        /// </summary>
        public GameRun Run = null!;

        public void PlayOneShot(AudioClip clip, float volume) =>
            Played.Add((clip.Id, Run.LevelHandler.RemainingEnemy, Run.GameManager._instance._coin));
    }

    [Fact]
    public void The_death_steps_run_before_the_death_cue_and_the_coin_comes_last()
    {
        // The audio backend is given to the world when it is built, so this test sets up its own
        // world and scene in place of Quiet.
        var cues = new CueSnapshots();
        var content = TestContent.Quiet();
        var world = new World(new WorldOptions { AudioBackend = cues });
        var run = cues.Run = GameRun.Of(world);
        GameScenes.Register(world, content);
        // Progress is written before the scene loads, so the battle starts with 7 coins at level
        // 0.
        world.Store.Write(ProgressKeys.Coin, 7);
        world.Store.Write(ProgressKeys.CurrentLevel, 0);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        world.Step(1f / 60f);
        int remaining = run.LevelHandler.RemainingEnemy;
        var enemy = world.Clone(content.EnemyTemplates["city-melee"], new Vector3(6f, Lane, 0f));
        world.Step(1f / 60f);
        enemy.GetComponent<EnemyHealth>()!.TakeDamage(1000);
        // Single also asserts that loading the scene and placing the enemy requested no cue of
        // their own.
        var (clip, remainingAtCue, coinsAtCue) = Assert.Single(cues.Played);
        Assert.Equal(Sounds.EnemyBroken.Id, clip);
        Assert.Equal(remaining - 1, remainingAtCue); // counted down by the death steps already
        Assert.Equal(7, coinsAtCue);                 // the coin is added after the cue
        Assert.Equal(8, run.GameManager._instance._coin);
    }

    /// <summary>
    /// Pay and cue belong to a hit that finds or leaves no life, while the countdown and the
    /// dropped coin object belong to dying, which happens once. Two hits therefore give two coins
    /// in the purse and two cues, but one Coin object and one step off the counter.
    /// </summary>
    [Fact]
    public void A_hit_on_a_dead_enemy_pays_again_but_dies_once()
    {
        var (w, content) = Quiet();
        var enemy = Place(w, content, "city-melee", 6f);
        w.Step();
        int coins = w.Run.GameManager._instance._coin;
        int remaining = w.Run.LevelHandler.RemainingEnemy;
        var health = enemy.GetComponent<EnemyHealth>()!;
        health.TakeDamage(1000);
        health.TakeDamage(1);
        Assert.Equal(0, health.currentHealth);
        Assert.Equal(coins + 2, w.Run.GameManager._instance._coin);
        Assert.Equal(2, w.Count(Sounds.EnemyBroken.Id));
        Assert.Equal(remaining - 1, w.Run.LevelHandler.RemainingEnemy);
        Assert.Single(Named(w, "Coin"));
    }
}
