using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Every sound clip of the game, by the id the host synthesises.</summary>
public static class Sounds
{
    public static readonly AudioClip Explosion = new("explosion", 0.9f);
    public static readonly AudioClip Gun1 = new("gun1", 0.25f);
    public static readonly AudioClip EnemyBroken = new("enemyBroken", 0.6f);
    public static readonly AudioClip EnemyAttack = new("enemyAttack", 0.4f);
    public static readonly AudioClip BtnClick = new("btnClick", 0.15f);

    public static readonly IReadOnlyList<AudioClip> All = new[] { Explosion, Gun1, EnemyBroken, EnemyAttack, BtnClick };
}
