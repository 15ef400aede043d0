using System.Collections.Immutable;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The game's tags and layers.</summary>
/// <remarks>
/// Every collider of the battle stands on a layer of its own kind, so that the battle can say which
/// kinds meet (<see cref="AuthorContacts"/>): the physics step then neither tests nor reports the
/// overlaps no behaviour reacts to, such as gangsters brushing past one another.
/// </remarks>
public static class GameLayers
{
    /// <summary>Layer of enemy objects, for the bomber's ray cast.</summary>
    public const int Enemy = 8;

    /// <summary>The gunners' bullets.</summary>
    public const int PlayerBullet = 9;

    /// <summary>The shooting gangsters' bullets.</summary>
    public const int EnemyBullet = 10;

    /// <summary>A bomb's blast.</summary>
    public const int Explosion = 11;

    /// <summary>The barrier's box.</summary>
    public const int Barrier = 12;

    /// <summary>The line where shooting gangsters stop.</summary>
    public const int RangeToShoot = 13;

    public const string EnemyName = "Enemy";
    public const string PlayerBulletName = "PlayerBullet";
    public const string EnemyBulletName = "EnemyBullet";
    public const string ExplosionName = "Explosion";
    public const string BarrierName = "Barrier";
    public const string RangeToShootName = "RangeToShoot";

    private static readonly ImmutableArray<(int Layer, string Name)> Named =
    [
        (Enemy, EnemyName),
        (PlayerBullet, PlayerBulletName),
        (EnemyBullet, EnemyBulletName),
        (Explosion, ExplosionName),
        (Barrier, BarrierName),
        (RangeToShoot, RangeToShootName),
    ];

    // The pairs of the battle's layers whose contacts a behaviour reacts to: a gunner's bullet
    // hits a gangster, a blast hurts one, a gangster strikes the barrier or stops at the range
    // line, a gangster's bullet hits the barrier.
    private static readonly ImmutableArray<(int A, int B)> Meeting =
    [
        (PlayerBullet, Enemy),
        (Explosion, Enemy),
        (Enemy, Barrier),
        (Enemy, RangeToShoot),
        (EnemyBullet, Barrier),
    ];

    static GameLayers() => EnsureDefined();

    /// <summary>Makes sure the layer names are defined (idempotent).</summary>
    public static void EnsureDefined()
    {
        foreach (var (layer, name) in Named) Layers.Define(layer, name);
    }

    /// <summary>Mask with only the enemy layer.</summary>
    public static int EnemyMask => 1 << Enemy;

    /// <summary>
    /// Lets the battle's layers meet only in the pairs some behaviour reacts to. Layers outside the
    /// battle's (the default layer among them) keep meeting everything.
    /// </summary>
    public static void AuthorContacts(LayerContactMatrix contacts)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        foreach (var (a, _) in Named)
            foreach (var (b, _) in Named)
                contacts.Set(a, b, false);
        foreach (var (a, b) in Meeting) contacts.Set(a, b, true);
    }
}

/// <summary>Tags the battle's rules look for.</summary>
public static class GameTags
{
    public const string Barrier = "Barrier";
    public const string RangeToShoot = "RangeToShoot";
    public const string Enemy = "Enemy";
    public const string Wall = "Wall";
    public const string MainCamera = "MainCamera";
}
