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

/// <summary>The music: a loop for the home menu and one for each map, by the id the host synthesises.</summary>
public static class Music
{
    public static readonly AudioClip Home = new("musicHome", 16f);

    /// <summary>The maps' loops in the order of the maps: the city, Tango, the warehouse, Jikly.</summary>
    public static readonly IReadOnlyList<AudioClip> Maps = new[]
    {
        new AudioClip("musicCity", 16f), new AudioClip("musicTango", 16f), new AudioClip("musicWarehouse", 16f), new AudioClip("musicJikly", 16f),
    };

    /// <summary>The loop of the map that holds the level (five levels a map).</summary>
    public static AudioClip ForLevel(int level) => Maps[Math.Clamp(level, 0, 19) / 5];
}
