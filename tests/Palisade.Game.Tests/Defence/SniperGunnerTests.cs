/*
 * Checks the automatic gunner, which fires without any finger input, and the draw order of both
 * gunners. Timing is read by stepping one frame at a time and noting when the shot count or the
 * reload flag changes. A reload by either gunner refills both magazines; the case started by the
 * automatic gunner is covered here. The draw-order test compares sorting orders after one press
 * has put a crosshair and a bullet on the field.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Defence;

public class SniperGunnerTests
{
    [Fact]
    public void It_fires_along_its_direction_on_its_cool_down_silently_then_reloads_and_fires_as_soon_as_refilled()
    {
        // 0.49 s at 1/60 s a frame: a shot every 30 frames (29 frames are 0.483 s).
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(autoBullets: 2, autoCoolDown: 0.49f, autoX: 3f, autoY: 1f));
        var auto = f.Auto;
        var animator = auto.GetComponent<Animator>()!;
        var frames = new List<int>();
        int frame = 1; // the fixture ran the first frame
        int reloadStartedAt = -1, refilledAt = -1;
        // The old values are read before the step, so each change is dated to the frame that made
        // it. The limit of 400 ends the loop if the third shot never comes.
        while (frame < 400 && auto.shots < 3)
        {
            int shots = auto.shots;
            bool reloading = auto.isReload;
            f.Step();
            frame++;
            if (auto.shots != shots) frames.Add(frame);
            if (!reloading && auto.isReload) reloadStartedAt = frame;
            if (reloading && !auto.isReload) refilledAt = frame;
        }

        Assert.Equal(new[] { 30, 60 }, frames.Take(2));
        // The second shot empties the magazine at frame 60 and the reload shows one frame later,
        // whereas the leader starts its reload in the frame of its last shot.
        Assert.Equal(61, reloadStartedAt);
        // The reload outlasts the 30-frame cool-down, so the next shot is due as soon as there are
        // bullets again.
        Assert.Equal(refilledAt + 1, frames[2]);
        Assert.InRange(refilledAt - reloadStartedAt, 70, 75); // the reload clip, 1.2 s
        Assert.Equal(0, f.Gun1Sounds);
        Assert.Equal(0, f.Leader.shots);

        f.Step(); // its first frame sets the velocity
        var bullet = f.Bullets()[^1];
        var v = bullet.GetComponent<Body2D>()!.Velocity;
        // The direction (3, 1) is not of unit length, so this proves it is normalised before the
        // speed is applied: about (0.949, 0.316) times 14 gives (13.28, 4.43).
        var unit = Vectors.Normalized(new System.Numerics.Vector2(3f, 1f));
        Assert.Equal(unit.X * 14f, v.X, 4);
        Assert.Equal(unit.Y * 14f, v.Y, 4);
        Assert.Equal(Angles.Of(unit), bullet.Transform.ZAngle, 3);
        Assert.True(auto.isShoot);
        Assert.Equal(GunnerAnimation.ShootState, animator.CurrentStateName);
    }

    [Fact]
    public void Its_own_reload_refills_the_leader_too()
    {
        // The leader's 5 s cool-down keeps held fire out of the count, so the two taps alone take
        // its magazine from 12 to 10.
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(autoBullets: 1, autoCoolDown: 0.1f, leaderCoolDown: 5f));
        var field = f.ScreenOf(0f, -3.2f);
        f.Finger.Tap(field).Tap(field);
        f.Step(4);
        var leader = f.Leader;
        Assert.Equal(10, leader.currentBulletTotal);
        // The start of the reload is awaited first; waiting only for the flag to be false would
        // succeed at once, before any reload had begun.
        Assert.True(f.W.Headless.Runner.RunUntil(() => f.Auto.isReload, 60));
        Assert.True(f.W.Headless.Runner.RunUntil(() => !f.Auto.isReload, 600));
        Assert.Equal(12, leader.currentBulletTotal);
        Assert.False(leader.isReload);
    }

    [Fact]
    public void The_gunners_graphs_validate_against_their_objects()
    {
        var f = GunnerFixture.Start();
        Assert.Empty(f.Leader.GetComponent<Animator>()!.Validate());
        Assert.Empty(f.Auto.GetComponent<Animator>()!.Validate());
    }
}

public class GunnerDrawOrderTests
{
    [Fact]
    public void The_gunners_sort_by_their_height_and_the_crosshair_and_bullets_draw_over_the_field()
    {
        var f = GunnerFixture.Start();
        f.Finger.Press(f.ScreenOf(0f, -3.2f));
        f.Step();
        var leader = f.Leader;
        var body = leader.GetComponent<SpriteRenderer>()!;
        var gun = f.W.The<WeaponManager>()._weaponSpr;
        // A gunner standing lower gets a higher order and draws in front: at a height of -2.5 the
        // shift is -25000, which adds 25000 to the base. The cast cuts toward zero, and the
        // expected order is exact, so the rounding matters.
        int shift = (int)(leader.Transform.Position.Y * 10000f);
        Assert.Equal(SortingOrders.Defenders - shift, body.SortingOrder);
        Assert.True(gun.SortingOrder > body.SortingOrder);

        // The crosshair and bullets are left out because they are what gets compared with this
        // maximum, and orders from Overlay up are not part of the field.
        int fieldMax = f.World.Rendering.Renderers
            .Where(r => r.SceneObject != leader.crossHair && r.SceneObject.GetComponent<Bullet>() is null && r.SortingOrder < SortingOrders.Overlay)
            .Max(r => r.SortingOrder);
        Assert.True(leader.crossHair.GetComponent<SpriteRenderer>()!.SortingOrder > fieldMax);
        Assert.True(f.Bullets()[0].GetComponent<SpriteRenderer>()!.SortingOrder > fieldMax);
    }
}
