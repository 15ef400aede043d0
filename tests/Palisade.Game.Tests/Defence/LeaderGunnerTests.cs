/*
 * Drives the leader with a scripted finger and reads back its aim, shots, magazine, reload and
 * restart. Most tests tune a GunnerFixture, press at a screen point worked out from a world point,
 * step frames and compare counters. Shots come by two paths, a fresh press and a held finger whose
 * cool-down has gathered, and the chosen cool-downs keep the two apart. Time passes in frames of
 * 1/60 s, so the number of frames stepped between press, release and check is part of what is
 * tested.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Defence;

public class LeaderGunnerTests
{
    // In front of the barrier, on the ground: about -9 degrees from the leader's hand.
    private static readonly Vector3 Field = new(0f, -3.2f, 0f);

    [Fact]
    public void A_press_on_the_field_moves_the_crosshair_turns_both_arms_and_fires_at_once()
    {
        var f = GunnerFixture.Start();
        var target = f.ScreenOf(Field);
        f.Finger.Press(target);
        f.Step();

        var leader = f.Leader;
        var cross = leader.crossHair.Transform.Position;
        Assert.Equal(Field.X, cross.X, 3);
        Assert.Equal(Field.Y, cross.Y, 3);
        Assert.Equal(0f, cross.Z);
        // The angle is measured from the left hand, and the right arm is expected to turn by that
        // same angle instead of one of its own.
        float expected = Angles.Of(cross.XY() - f.LeftHand);
        Assert.Equal(expected, leader.Angular);
        Assert.Equal(Angles.ZOf(Angles.AboutZ(expected)), leader.leftHand.Transform.ZAngle, 3);
        Assert.Equal(Angles.ZOf(Angles.AboutZ(expected)), leader.rightHand.Transform.ZAngle, 3);
        Assert.True(leader.isShoot);
        Assert.Equal(1, leader.shots);
        Assert.Equal(11, leader.currentBulletTotal);
        Assert.Equal(1, f.Gun1Sounds);
        Assert.Single(f.Bullets());
        Assert.Empty(f.W.Errors);
    }

    [Theory]
    [InlineData("CoinIcon", false)] // an image: the HUD's, not the gunner's
    [InlineData("coinText", true)]  // a text alone carries no image
    public void A_touch_on_a_hud_image_neither_aims_nor_fires_and_lifting_it_clears_shooting(string widget, bool fires)
    {
        var f = GunnerFixture.Start();
        // First a shot on the field, so that the gunner is shooting when the finger moves to the HUD.
        f.Finger.Press(f.ScreenOf(Field));
        f.Step();
        f.Finger.Release();
        f.Step();
        var leader = f.Leader;
        var crossBefore = leader.crossHair.Transform.Position;
        // Forced on after the release, so that the check following the HUD touch shows the flag is
        // not cleared by the touch, and the last check shows that lifting the finger clears it.
        leader.isShoot = true;

        var point = f.World.Ui.ScreenCentreOf(f.W.Find(widget).GetComponent<Widget>()!);
        var aimThere = Angles.Of(f.World.MainCamera!.ScreenToWorldPoint(point).XY() - f.LeftHand);
        // If the widget lay outside the aim window, no shot would be fired for that reason alone
        // and the test would pass without exercising the HUD rule.
        Assert.InRange(aimThere, leader.minAngular, leader.maxAngular); // only the HUD rule can stop it
        f.Finger.Press(point);
        // Twenty frames are 0.33 s, room for one cool-down of 0.19 s but not for two, hence 3
        // shots in all where the touch goes through: the field shot, the press and one held shot.
        f.Step(20);
        Assert.Equal(fires ? 3 : 1, leader.shots); // the press and one cool-down shot, or nothing
        Assert.Equal(fires, leader.crossHair.Transform.Position != crossBefore);
        Assert.True(leader.isShoot);
        f.Finger.Release();
        f.Step();
        Assert.False(leader.isShoot);
    }

    [Fact]
    public void The_aim_window_is_inclusive_at_both_ends_and_the_crosshair_follows_outside_it()
    {
        // The window starts fully open so that both points can be aimed at and their exact angles
        // read before the limits are set to them.
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(min: -180f, max: 180f));
        var leader = f.Leader;
        var low = f.ScreenOf(0f, -4.5f);
        var high = f.ScreenOf(2f, 3f);

        // Every call is a fresh press followed by a release frame, so it can fire without waiting
        // for the cool-down and leaves the finger up for the next call.
        float AngleAt(Vector2 screen)
        {
            f.Finger.Press(screen);
            f.Step();
            f.Finger.Release();
            f.Step();
            return leader.Angular;
        }
        float a = AngleAt(low), b = AngleAt(high);
        int shots = leader.shots;

        // Exactly on each end: fires.
        leader.minAngular = a;
        leader.maxAngular = b;
        Assert.Equal(a, AngleAt(low));
        Assert.Equal(b, AngleAt(high));
        Assert.Equal(shots + 2, leader.shots);

        // A hair outside: no shot, though the crosshair is moved under the finger.
        leader.minAngular = MathF.BitIncrement(a);
        leader.maxAngular = MathF.BitDecrement(b);
        AngleAt(low);
        Assert.Equal(-4.5f, leader.crossHair.Transform.Position.Y, 3);
        AngleAt(high);
        Assert.Equal(3f, leader.crossHair.Transform.Position.Y, 3);
        Assert.Equal(shots + 2, leader.shots);
        Assert.Equal(b, leader.Angular);
    }

    [Fact]
    public void Holding_fires_on_the_press_then_whenever_the_cool_down_has_gathered_and_drops_the_excess()
    {
        // Cool-down 0.19 s at 1/60 s a frame: 11 frames are 0.183 s, 12 are 0.2 s, so a shot every 12 frames.
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(leaderCoolDown: 0.19f));
        f.Finger.Press(f.ScreenOf(Field));
        var counts = f.ShotsPerFrame(40);
        // The counts are running totals, so a frame fired if its total differs from the one
        // before, with 0 standing before the first. The even spacing of 12, 24, 36 shows the
        // excess being dropped: carrying over the 0.01 s left at frame 12 would bring the next
        // shots to frames 23 and 35.
        var shotFrames = Enumerable.Range(0, counts.Count).Where(i => counts[i] != (i == 0 ? 0 : counts[i - 1])).Select(i => i + 1);
        Assert.Equal(new[] { 1, 12, 24, 36 }, shotFrames);
        Assert.Equal(4, f.Gun1Sounds);
    }

    [Fact]
    public void Tapping_fires_one_bullet_per_tap_even_faster_than_the_cool_down()
    {
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(leaderCoolDown: 0.5f));
        var target = f.ScreenOf(Field);
        for (int i = 0; i < 5; i++) f.Finger.Tap(target);
        // Ten frames are 0.17 s, far less than the 0.5 s cool-down, so all five shots have to come
        // from the presses. It is also too short for the automatic gunner to add a bullet to the
        // count.
        f.Step(10);
        Assert.Equal(5, f.Leader.shots);
        Assert.Equal(5, f.Gun1Sounds);
        Assert.Equal(5, f.Bullets().Count);
    }

    [Fact]
    public void The_last_bullet_is_followed_by_one_reload_in_the_same_frame_and_the_reload_end_refills()
    {
        // Two taps leave one bullet, so the next press empties the magazine. The 0.9 s cool-down
        // is 54 frames, long enough that a second shot cannot follow the one fired when the reload
        // ends.
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(leaderBullets: 3, leaderCoolDown: 0.9f));
        var target = f.ScreenOf(Field);
        f.Finger.Tap(target).Tap(target);
        f.Step(4);
        var leader = f.Leader;
        var animator = leader.GetComponent<Animator>()!;
        Assert.Equal(1, leader.currentBulletTotal);

        f.Finger.Press(target);
        f.Step();
        Assert.Equal(3, leader.shots);
        Assert.Equal(0, leader.currentBulletTotal);
        Assert.True(leader.isReload);
        Assert.False(leader.isShoot);
        Assert.Equal(GunnerAnimation.ReloadState, animator.CurrentStateName);

        // Still holding while the reload plays: it aims and counts as shooting, fires nothing, asks no second reload.
        f.Step();
        Assert.True(leader.isShoot);
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            Assert.False(animator.IsTriggerSet(BaseCharacter.ReloadParameter));
        }
        Assert.Equal(3, leader.shots);

        // The reload is already some 31 frames along, so running its full length from here passes
        // its end with about half a second to spare, less than another cool-down.
        f.W.RunFor(GunnerAnimation.LeaderReloadSeconds);
        Assert.False(leader.isReload);
        // The cool-down gathered while reloading, so the held finger fires again at once.
        Assert.Equal(4, leader.shots);
        Assert.Equal(2, leader.currentBulletTotal);
    }

    [Fact]
    public void The_leaders_reload_refills_the_automatic_gunner_in_the_middle_of_its_magazine()
    {
        // One bullet makes a single tap start the leader's reload. Twenty bullets at 0.3 s last
        // the automatic gunner about 6 s, so its full magazine at the end cannot come from a
        // reload of its own.
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(leaderBullets: 1, autoBullets: 20, autoCoolDown: 0.3f));
        var auto = f.Auto;
        f.Finger.Tap(f.ScreenOf(Field));
        f.Step(2);
        var leader = f.Leader;
        Assert.True(leader.isReload);
        Assert.True(f.W.Headless.Runner.RunUntil(() => !leader.isReload, 600));
        // The frame the leader's reload state was left: both magazines are full.
        Assert.Equal(1, leader.currentBulletTotal);
        // At least 3 shots prove that there was something to refill, and at most 19 that the
        // magazine had not run empty.
        Assert.InRange(auto.shots, 3, 19);
        Assert.Equal(20, auto.currentBulletTotal);
        Assert.False(auto.isReload);
        Assert.True(auto.isShoot);
    }

    [Fact]
    public void With_game_time_stopped_held_fire_stops_but_a_fresh_press_still_fires_once()
    {
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(leaderCoolDown: 0.1f));
        var target = f.ScreenOf(Field);
        f.Finger.Press(target);
        f.Step();
        f.World.Time.TimeScale = 0f;
        var leader = f.Leader;
        // Taken after the first shot and compared exactly later: with the time scale at 0 the
        // cool-down must not gather at all, although 60 running frames would cover 0.1 s many
        // times over.
        float timer = leader._timer;
        f.Step(60);
        Assert.Equal(1, leader.shots);
        Assert.Equal(timer, leader._timer);

        f.Finger.Release();
        f.Step();
        f.Finger.Press(target);
        f.Step();
        Assert.Equal(2, leader.shots);
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void Restart_shows_the_fade_and_loads_the_battle_again_after_five_seconds_of_game_time()
    {
        var f = GunnerFixture.Start();
        var leader = f.Leader;
        var button = f.W.Find("RestartButton").GetComponent<Button>()!;
        // The button is bound by method name, so renaming Restart without its binding breaks the
        // link, and this check shows it before the tap does.
        Assert.Equal(nameof(LeaderController.Restart), button.BoundOperation);
        int loads = f.World.Scenes.LoadCount;

        f.Finger.Tap(f.World.Ui.ScreenCentreOf(button));
        f.Step(2);
        Assert.True(leader.FadePng.ActiveSelf);
        Assert.Equal(0, leader.shots); // the tap was the button's

        f.World.Time.TimeScale = 0f;
        // 600 frames would be 10 s of running time, yet none of it may count toward the restart,
        // because the delay is kept in game time.
        f.Step(600);
        Assert.Equal(loads, f.World.Scenes.LoadCount);
        f.World.Time.TimeScale = 1f;

        // The frames stepped after the tap have used at most 0.033 s of the delay, so this stops
        // at least 0.07 s short of the load and the next 0.2 s crosses it.
        f.W.RunFor(LeaderController.RestartSeconds - 0.1f);
        Assert.Equal(loads, f.World.Scenes.LoadCount);
        f.W.RunFor(0.2f);
        Assert.Equal(loads + 1, f.World.Scenes.LoadCount);
        // The load builds new objects, so the leader has to be looked up again; the saved
        // reference still points to the one from before.
        var fresh = f.W.The<LeaderController>();
        Assert.NotSame(leader, fresh);
        Assert.False(fresh.FadePng.ActiveSelf);
        Assert.Equal(fresh.bulletTotal, fresh.currentBulletTotal);
        Assert.Empty(f.W.Errors);
    }
}
