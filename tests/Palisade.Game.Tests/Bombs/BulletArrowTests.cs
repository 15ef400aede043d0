/*
 * Follows single bombs from launch to their end: timing, arc, rotation, lifetime, the blast left
 * behind and its damage. Most tests launch a bomb with BombFixtures.Throw, let Follow step the
 * world and record each frame until the bomb is gone, and then judge the recorded frames and the
 * explosions that remain. Frames last 1/60 s while the bomb moves in physics steps of 0.02 s, so
 * times and positions are checked against ranges. The allocation test clones and fires its bombs
 * in a bare world without a battle.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class BulletArrowTests
{
    private static readonly Vector3 From = new(-6f, 1f, 0f);

    /// <summary>One frame of a bomb's flight as drawn: where, turned how far, visible or not.</summary>
    private readonly record struct Frame(double Time, Vector3 Position, float Degrees, bool Visible);

    /// <summary>Steps until the bomb is gone (or <paramref name="maxSeconds"/> pass), recording every frame it still exists.</summary>
    private static List<Frame> Follow(BattleWorld w, SceneObject bomb, float maxSeconds = 5f)
    {
        var frames = new List<Frame>();
        var renderer = bomb.GetComponent<SpriteRenderer>()!;
        // Converts seconds to frames, so the default 5 s allows 300. The limit keeps a bomb that
        // never ends from hanging the test.
        int max = (int)(maxSeconds * 60);
        for (int i = 0; i < max && bomb.Exists; i++)
        {
            w.Step();
            // The bomb may be removed during the step itself. Leaving here keeps the last entry a
            // frame in which the bomb really existed.
            if (!bomb.Exists) break;
            frames.Add(new Frame(w.World.Time.Now, bomb.Transform.Position, Signed(bomb.Transform.ZAngle), renderer.Enabled));
        }
        return frames;
    }

    /// <summary>
    /// Brings an angle from 0 to 360 into -180 to 180, so that pointing down reads as negative:
    /// 333.4 becomes -26.6, while 180 stays 180.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void With_the_defaults_a_throw_of_8_arrives_after_2_seconds_and_leaves_an_explosion_at_the_aim()
    {
        var w = BombFixtures.Battle();
        w.Step();
        var aim = From + new Vector3(8f, 0f, 0f);
        double launched = w.World.Time.Now;
        var bomb = BombFixtures.Throw(w, From, aim);
        Follow(w, bomb);

        var blast = Assert.Single(BombFixtures.Explosions(w));
        // The distance after t seconds fits 3t + 0.5t²: 6 + 2 = 8 units at 2 s, and 9 + 4.5 = 13.5
        // at 3 s, the figure used in the test of the lifetime.
        double flight = w.World.Time.Now - launched;
        // Measured in frames of 1/60 s; the flight itself counts whole physics steps of 0.02 s.
        Assert.InRange(flight, 1.95, 2.1);
        // The arc's height lags one step behind the line, so the blast sits a little above the aim.
        Assert.InRange(Vector3.Distance(blast.Transform.Position, aim), 0f, 0.4f);
        Assert.False(bomb.Exists);
        // The blast was made in the step that removed the bomb, so one more step is taken before
        // its sound is counted.
        w.Step();
        Assert.Equal(1, w.Count(Sounds.Explosion.Id));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_bomb_is_hidden_until_its_first_step_and_rises_to_half_the_throw_above_the_line_midway()
    {
        var w = BombFixtures.Battle();
        w.Step();
        var bomb = BombFixtures.Throw(w, From, From + new Vector3(8f, 0f, 0f));
        Assert.False(bomb.GetComponent<SpriteRenderer>()!.Enabled);
        var frames = Follow(w, bomb);

        // Leading hidden frames are dropped and the rest must all be visible, which also shows
        // that a bomb once shown is not hidden again.
        var shown = frames.SkipWhile(f => !f.Visible).ToList();
        Assert.All(shown, f => Assert.True(f.Visible));
        // Before the first step it still stands where it was cloned.
        Assert.All(frames.TakeWhile(f => !f.Visible), f => Assert.Equal(From, f.Position));
        // Half of a throw of 8 is a rise of 4, at about x = 4 from the start. The top is sampled
        // once a frame, so the highest recorded point may lie slightly under it.
        var top = shown.MaxBy(f => f.Position.Y);
        Assert.InRange(top.Position.Y - From.Y, 3.9f, 4.0f);
        Assert.InRange(top.Position.X - From.X, 3.5f, 4.5f);
    }

    [Fact]
    public void A_bomb_points_up_while_it_rises_and_down_while_it_falls()
    {
        var w = BombFixtures.Battle();
        w.Step();
        var bomb = BombFixtures.Throw(w, From, From + new Vector3(8f, 0f, 0f));
        var frames = Follow(w, bomb).Where(f => f.Visible).ToList();
        int apex = frames.IndexOf(frames.MaxBy(f => f.Position.Y));
        // The first step is drawn on the line itself (the arc lags a step), so it points along the line.
        Assert.Equal(0f, frames[0].Degrees, 3);
        // Takes frames 1 to apex - 2, and the next line starts at apex + 2. The frames around the
        // top are left out because the angle passes through 0 there.
        Assert.All(frames.Skip(1).Take(apex - 2), f => Assert.InRange(f.Degrees, 0.5f, 90f));
        Assert.All(frames.Skip(apex + 2).SkipLast(1), f => Assert.InRange(f.Degrees, -90f, -0.5f));
    }

    [Fact]
    public void A_frozen_bomb_keeps_the_rotation_it_was_cloned_with()
    {
        var w = BombFixtures.Battle();
        w.Step();
        // The aim lies 2 lower and 6 to the right, and the flight is an arc, so a bomb free to
        // turn would not stay at 30 degrees.
        var bomb = BombFixtures.Throw(w, From, From + new Vector3(6f, -2f, 0f), b => b.freezeRotation = true, degrees: 30f);
        var frames = Follow(w, bomb);
        Assert.NotEmpty(frames);
        Assert.All(frames, f => Assert.Equal(30f, f.Degrees, 3));
        // The explosion takes over the rotation the bomb had when it went off.
        Assert.Equal(30f, Signed(Assert.Single(BombFixtures.Explosions(w)).Transform.ZAngle), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void Without_an_arc_the_bomb_flies_along_the_straight_line(float ballisticOffset)
    {
        var w = BombFixtures.Battle();
        w.Step();
        var aim = From + new Vector3(6f, -3f, 0f);
        var bomb = BombFixtures.Throw(w, From, aim, b => b.ballisticOffset = ballisticOffset);
        var frames = Follow(w, bomb).Where(f => f.Visible).ToList();
        Assert.NotEmpty(frames);
        // With a direction of length 1, the cross product in the loop is the distance from the
        // line in units, signed by side.
        var line = Vector2.Normalize(new Vector2(6f, -3f));
        foreach (var f in frames)
        {
            var v = new Vector2(f.Position.X - From.X, f.Position.Y - From.Y);
            Assert.InRange(v.X * line.Y - v.Y * line.X, -1e-4f, 1e-4f); // no distance off the line
            // A slope of -3 over 6 is an angle of about -26.57 degrees.
            Assert.InRange(Signed(f.Degrees), -26.6f, -26.5f);        // pointing along it
        }
        Assert.Single(BombFixtures.Explosions(w));
    }

    [Fact]
    public void A_throw_too_long_for_the_lifetime_vanishes_in_mid_air_without_explosion_or_sound()
    {
        var w = BombFixtures.Battle();
        w.Step();
        double launched = w.World.Time.Now;
        // 3 s at 3 units/s growing by 0.5 a second cover 13.5 units.
        var bomb = BombFixtures.Throw(w, From, From + new Vector3(14f, 0f, 0f));
        var frames = Follow(w, bomb);
        Assert.False(bomb.Exists);
        Assert.InRange(w.World.Time.Now - launched, 2.98, 3.04);
        // The last recorded position is more than 0.2 short of the aim, so the bomb ended by its
        // lifetime and not by arriving.
        Assert.True(frames[^1].Position.X < From.X + 14f - 0.2f);
        Assert.Empty(BombFixtures.Explosions(w));
        // Ten more frames leave time for a late sound to be counted.
        w.Step(10);
        Assert.Equal(0, w.Count(Sounds.Explosion.Id));
    }

    [Fact]
    public void A_throw_of_length_0_explodes_where_the_bomb_is_without_a_NaN()
    {
        var w = BombFixtures.Battle();
        w.Step();
        // A zero vector has no direction, and normalising it by its length would give NaN, which
        // would then spread into position and rotation.
        var bomb = BombFixtures.Throw(w, From, From);
        var frames = Follow(w, bomb, maxSeconds: 1f);
        Assert.False(bomb.Exists);
        Assert.All(frames, f => Assert.True(float.IsFinite(f.Position.X) && float.IsFinite(f.Position.Y) && float.IsFinite(f.Degrees)));
        var blast = Assert.Single(BombFixtures.Explosions(w));
        Assert.Equal(From, blast.Transform.Position);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_aim_is_fixed_at_the_throw_an_enemy_that_walks_on_is_missed()
    {
        var w = BombFixtures.Battle();
        w.Step();
        // Off the bomber's line, so that the bomber adds no bombs of its own. At 1.3 units a
        // second the enemy covers about 2.6 units during a flight of some 2 s.
        var enemy = BombFixtures.PlaceEnemy(w, new Vector3(2f, BombFixtures.OffLineY, 0f), health: 100, speed: 1.3f);
        w.Step();
        var aim = enemy.Transform.Position;
        var bomb = BombFixtures.Throw(w, From, aim);
        Follow(w, bomb);
        var blast = Assert.Single(BombFixtures.Explosions(w));
        Assert.InRange(Vector3.Distance(blast.Transform.Position, aim), 0f, 0.4f);
        Assert.True(enemy.Transform.Position.X < aim.X - 2f);
        w.Step(5);
        // The blast went off where the enemy had been, more than 2 units behind it, and full
        // health shows that it does not reach that far.
        Assert.Equal(100, BombFixtures.Health(enemy));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(-7)]
    public void The_bombs_own_damage_changes_nothing_the_blast_deals_35(int damage)
    {
        var w = BombFixtures.Battle();
        w.Step();
        var enemy = BombFixtures.PlaceEnemy(w, new Vector3(-2f, BombFixtures.OffLineY, 0f), health: 100);
        w.Step();
        var bomb = BombFixtures.Throw(w, From, enemy.Transform.Position);
        IBullet asBullet = bomb.GetComponent<BulletArrow>()!;
        // Set through the interface after the launch. The values include 0, a negative one and one
        // that would kill; the enemy still loses 35 of 100 each time.
        asBullet.SetDamage(damage);
        Follow(w, bomb);
        w.Step(3);
        Assert.Equal(65, BombFixtures.Health(enemy));
    }

    [Fact]
    public void A_bomb_that_was_never_launched_stays_where_it_was_cloned()
    {
        var w = BombFixtures.Battle();
        w.Step();
        // Cloned without a call to Fire. The 30 frames that follow hold about 25 physics steps in
        // which it could have moved.
        var bomb = w.World.Clone(BombFixtures.DefaultBomb(BombFixtures.Explosion()), From);
        w.Step(30);
        Assert.Equal(From, bomb.Transform.Position);
        Assert.Empty(BombFixtures.Explosions(w));
    }

    [Fact]
    public void Bombs_in_flight_allocate_nothing_per_frame()
    {
        var h = HeadlessWorld.Create(seed: 4, captureLog: false);
        // 16 units at 0.5 a second would take 32 s, so the 20 s lifetime sets the end: 1200
        // frames, or 19 full rounds of 60 after the first ten.
        var template = BombFixtures.DefaultBomb(BombFixtures.Explosion(), b => { b.lifeTime = 20f; b.speed = 0.5f; b.speedUpOverTime = 0f; });
        for (int i = 0; i < 20; i++)
        {
            var bomb = h.World.Clone(template, new Vector3(-8f, -3f + i * 0.2f, 0f));
            bomb.GetComponent<BulletArrow>()!.Fire(new Vector3(8f, -3f, 0f));
        }
        h.Step(10);
        Assert.Equal(0, AllocationMeter.SteadyBytes(() => h.Step(60))); // rounds of 60 frames end before the bombs land
    }
}
