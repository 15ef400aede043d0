using System.Numerics;

namespace Palisade.Game;

/// <summary>The numbers of one enemy kind, as authored in Enemies.json.</summary>
public sealed record EnemyKind
{
    /// <summary>The name level recipes use to refer to the kind.</summary>
    public required string Name { get; init; }

    /// <summary>The sprite set: "enemy/{Look}/{clip}/{frame}".</summary>
    public required string Look { get; init; }

    /// <summary>Whether the kind strikes the barrier or stops at the range line and shoots.</summary>
    public required BaseEnemyController.TYPE Type { get; init; }

    /// <summary>How big the kind is drawn: its look's frames, strike point and muzzles follow it.</summary>
    public required EnemySizeClass Size { get; init; }

    /// <summary>Walking speed, world units per second.</summary>
    public required float MoveSpeed { get; init; }

    /// <summary>Full hit points.</summary>
    public required int Health { get; init; }

    /// <summary>Idle seconds between the end of one attack and the start of the next.</summary>
    public required float CoolDown { get; init; }

    /// <summary>Damage of one melee strike (0 for shooting kinds).</summary>
    public int DamageToBarrier { get; init; }

    /// <summary>Box collider size in world units; the box stands on the enemy's feet.</summary>
    public required Vector2 ColliderSize { get; init; }

    /// <summary>Seconds of the strike or shoot clip; its end event comes at the end.</summary>
    public float AttackClipSeconds { get; init; } = 0.5f;

    /// <summary>The bullet of a shooting kind, null for melee.</summary>
    public EnemyBulletKind? Bullet { get; init; }
}

/// <summary>The sizes enemies are drawn at, as Enemies.json names them ("regular", "lieutenant", "boss").</summary>
public enum EnemySizeClass
{
    Regular,
    Lieutenant,
    Boss,
}

/// <summary>The numbers of a shooting kind's bullet.</summary>
public sealed record EnemyBulletKind(float Speed, int Damage, float TimeToLive);

/// <summary>Battlefield numbers that are not per enemy kind, as authored in Battlefield.json.</summary>
public sealed record BattlefieldSettings
{
    /// <summary>The barrier's full life for levels 1 to 4.</summary>
    public required int[] BarrierMaxLife { get; init; }

    /// <summary>Half-width of the random vertical offset of a released enemy, world units.</summary>
    public required float DeltaPos { get; init; }

    /// <summary>Half-width of the random variation of the release interval, seconds.</summary>
    public required float DeltaTimer { get; init; }
}
