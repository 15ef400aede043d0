using Palisade.Engine;
using System.Numerics;
using Palisade.Game;

namespace Palisade.Game.Tests.Defence;

public class GunnerAllocationTests
{
    [Fact]
    public void Aiming_holding_and_bullets_in_flight_add_no_allocation_to_a_frame()
    {
        // The rest of the battle is measured alone first, with the gunners switched off; the gunners'
        // frames must cost nothing on top of it.
        long quiet = Measure(gunners: false);
        long busy = Measure(gunners: true);
        Assert.Equal(quiet, busy);
    }

    private static long Measure(bool gunners)
    {
        // A held finger that keeps aiming (the cool-down is never reached), the automatic gunner
        // gathering toward a shot it never takes, and the bullets already fired flying on.
        var f = GunnerFixture.Start(GunnerFixture.GunsJson(leaderCoolDown: 60f, autoCoolDown: 60f, timeToLive: 30f));
        var field = f.ScreenOf(0f, -3.2f);
        f.Finger.Tap(field).Tap(field);
        f.Step(4);
        f.Finger.Press(f.ScreenOf(3f, -2.5f));
        f.Step(200);
        Assert.Equal(3, f.Leader.shots);
        f.Leader.Enabled = gunners;
        f.Auto.Enabled = gunners;
        f.Step(10);

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                f.Finger.MoveBy(new Vector2(i % 2 == 0 ? 1f : -1f, 0f));
                f.Step();
            }
        });
        Assert.Equal(3, f.Leader.shots);
        Assert.True(f.Leader.isShoot);
        Assert.Equal(3, f.Bullets().Count);
        return allocated;
    }
}
