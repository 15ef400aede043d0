/*
 * Follows a shot from the choice of gun to the end of the bullet, in a battle started by
 * GunnerFixture. The stored equip keys pick the gun when the scene loads, and the gun sets the
 * bullet's sprite and damage. A press on the field fires, and the bullet then flies straight until
 * it touches an enemy or its lifetime runs out. Tests release the finger after one frame where a
 * second shot would disturb the count of damage.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Defence;

public class WeaponAndBulletTests
{
    public static TheoryData<int[], int> EquipKeys => new()
    {
        { new int[0], 0 },                 // a fresh install
        { new[] { 0, 0, 1, 0 }, 2 },
        { new[] { 0, 1, 0, 1 }, 1 },       // the lowest gun wins
        { new[] { 2, -1, 0, 1 }, 3 },      // only exactly 1 counts
        { new[] { 2, 5, -1, 0 }, 0 },
    };

    [Theory]
    [MemberData(nameof(EquipKeys))]
    public void The_first_gun_stored_as_equipped_is_carried_else_gun_0(int[] keys, int gun)
    {
        // The position in the array becomes the gun number: { 0, 0, 1, 0 } stores 1 under Equip(2)
        // and 0 under the other three. The empty array stores nothing at all.
        var store = keys.Select((v, i) => (ProgressKeys.Equip(i), v)).ToArray();
        var f = GunnerFixture.Start(null, store);
        var weapon = f.W.The<WeaponManager>();
        Assert.Equal(gun, weapon.equippedGun);
        Assert.Same(Art.LeaderArms[gun], weapon._weaponSpr.Sprite);
        Assert.Same(weapon.bulletList[gun], weapon.currentBullet);
        Assert.Equal(gun, GunnerCounters.Of(f.World).EquippedGun);

        f.Finger.Press(f.ScreenOf(0f, -3.2f));
        f.Step();
        Assert.Same(Art.PlayerBullets[gun], f.Bullets()[0].GetComponent<SpriteRenderer>()!.Sprite);
        // Damage by gun number, so gun 2 must fire a bullet worth 12.
        Assert.Equal(new[] { 5, 8, 12, 18 }[gun], f.Bullets()[0]._damage);
    }

    [Fact]
    public void A_gun_equipped_during_the_battle_is_carried_only_from_the_next_load()
    {
        var f = GunnerFixture.Start();
        // The key is written after the weapon manager has chosen its gun, so gun 0 stays in hand
        // until the scene is loaded again.
        f.W.Store.Write(ProgressKeys.Equip(3), 1);
        f.Step();
        Assert.Equal(0, f.W.The<WeaponManager>().equippedGun);
        f.World.Scenes.ReloadCurrent();
        f.Step();
        // The manager is looked up again here, because the reload builds the scene anew.
        Assert.Equal(3, f.W.The<WeaponManager>().equippedGun);
    }

    [Fact]
    public void A_bullet_starts_at_the_muzzle_flies_parallel_to_the_aim_and_points_along_its_path()
    {
        var f = GunnerFixture.Start();
        var leader = f.Leader;
        f.Finger.Press(f.ScreenOf(2f, -4f));
        f.Step();
        var bullet = f.Bullets()[0];
        // Holds only in the frame of the shot, before the bullet has moved; the velocity is
        // checked after further steps.
        Assert.Equal(leader.shootPos.Transform.Position, bullet.Transform.Position);
        var aim = Vectors.Normalized(leader.crossHair.Transform.Position.XY() - f.LeftHand);
        // The muzzle is off the hand-to-crosshair line: the flight is parallel to it, not through the crosshair.
        var offLine = bullet.Transform.Position.XY() - f.LeftHand;
        // With aim of length 1, this cross product is the muzzle's distance from the line through
        // hand and crosshair. A muzzle on that line would let a bullet aimed through the crosshair
        // pass too.
        Assert.True(MathF.Abs(offLine.X * aim.Y - offLine.Y * aim.X) > 0.01f);

        f.Step(3);
        var v = bullet.GetComponent<Body2D>()!.Velocity;
        // 18 is the speed of gun 0, so the velocity is the unit aim times 18, compared to four
        // decimals.
        Assert.Equal(aim.X * 18f, v.X, 4);
        Assert.Equal(aim.Y * 18f, v.Y, 4);
        // The aim's angle goes through a rotation and back, so that both sides are expressed in
        // the same form before they are compared.
        Assert.Equal(Angles.ZOf(Angles.AboutZ(Angles.Of(aim))), bullet.Transform.ZAngle, 3);
    }

    [Fact]
    public void A_bullet_passes_walls_and_other_colliders_and_ends_after_its_lifetime()
    {
        var f = GunnerFixture.Start();
        // A wall and an untagged box across the line of fire.
        foreach (var (name, tag, x) in new[] { ("Wall", GameTags.Wall, -2f), ("Crate", "Untagged", 1f) })
        {
            var o = f.World.CreateObject(name);
            o.Tag = tag;
            o.Transform.Position = new Vector3(x, -2.5f, 0f);
            // Each box is 6 high around y -2.5, reaching from -5.5 to 0.5, so a level shot at that
            // height cannot go over or under it.
            o.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.5f, 6f));
        }
        f.Finger.Press(f.ScreenOf(8f, -2.5f));
        f.Step();
        f.Finger.Release();
        var bullet = f.Bullets()[0];
        var start = bullet.Transform.Position;
        f.W.RunFor(1.5f);
        // The lifetime lies between the two checks: the bullet still exists after 1.5 seconds and
        // is gone 0.2 seconds later. Being past x 5 proves that it crossed both boxes, at -2 and
        // 1.
        Assert.True(bullet.SceneObject.Exists);
        Assert.True(bullet.Transform.Position.X > 5f, $"at {bullet.Transform.Position}, from {start}");
        f.W.RunFor(0.2f);
        Assert.False(bullet.SceneObject.Exists);
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void A_bullet_that_touches_an_enemy_damages_it_once_and_is_gone_by_the_next_frame()
    {
        var f = GunnerFixture.Start(null, (ProgressKeys.Equip(2), 1));
        var enemy = f.World.Clone(Melee, new Vector3(0f, -4f, 0f));
        var health = enemy.GetComponent<EnemyHealth>()!;
        int full = health.currentHealth;
        f.Finger.Press(f.ScreenOf(0f, -3.2f));
        f.Step();
        f.Finger.Release();
        var bullet = f.Bullets()[0];
        // RunUntil stops in the first frame where health differs, or returns false after 120
        // frames, so a miss fails here.
        Assert.True(f.W.Headless.Runner.RunUntil(() => health.currentHealth != full, 120));
        Assert.Equal(full - 12, health.currentHealth);
        Assert.False(bullet.SceneObject.Exists);
        // Thirty more frames would reveal a second hit; health must stay at full minus gun 2's 12.
        f.Step(30);
        Assert.Equal(full - 12, health.currentHealth);
    }

    [Fact]
    public void A_bullet_meeting_two_enemies_at_once_hurts_only_one()
    {
        var f = GunnerFixture.Start();
        var a = f.World.Clone(Melee, new Vector3(0f, -4f, 0f)).GetComponent<EnemyHealth>()!;
        var b = f.World.Clone(Melee, new Vector3(0f, -4f, 0f)).GetComponent<EnemyHealth>()!;
        int full = a.currentHealth;
        f.Finger.Press(f.ScreenOf(0f, -3.2f));
        f.Step();
        f.Finger.Release();
        f.W.RunFor(1f);
        // Which of the two is hit is left open, so the sum is checked: two full healths less a
        // single 5 from gun 0.
        Assert.Equal(full * 2 - 5, a.currentHealth + b.currentHealth);
    }

    [Fact]
    public void The_counters_report_the_shots_of_each_gunner()
    {
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(autoCoolDown: 0.3f));
        var field = f.ScreenOf(0f, -3.2f);
        f.Finger.Tap(field).Tap(field).Tap(field);
        // One second has room for three waits of 0.3 seconds, at about 0.3, 0.6 and 0.9, hence
        // three automatic shots beside the three taps.
        f.W.RunFor(1f);
        var c = GunnerCounters.Of(f.World);
        Assert.Equal(3, c.Shots);
        Assert.Equal(f.Auto.shots, c.AutoShots);
        Assert.Equal(3, c.AutoShots);
        Assert.Equal(0, c.EquippedGun);
    }

    private static Template Melee => GameContent.Default.EnemyTemplates["city-melee"];
}
