using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// What the gunners have done in the running battle, for summaries: bullets fired by the leader and by
/// the automatic gunner, and the equipped gun. Reading it allocates nothing.
/// </summary>
public readonly record struct GunnerCounters(int Shots, int AutoShots, int EquippedGun)
{
    /// <summary>The counters of the battle loaded in <paramref name="world"/>; zeros for gunners it lacks.</summary>
    public static GunnerCounters Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var leader = world.FindObjectOfType<LeaderController>();
        var auto = world.FindObjectOfType<SniperController>();
        var weapon = world.FindObjectOfType<WeaponManager>();
        return new GunnerCounters(leader?.shots ?? 0, auto?.shots ?? 0, weapon?.equippedGun ?? 0);
    }
}
