using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The game's tags and layers.</summary>
public static class GameLayers
{
    /// <summary>Layer of enemy objects, for the bomber's ray cast.</summary>
    public const int Enemy = 8;

    public const string EnemyName = "Enemy";

    static GameLayers() => Layers.Define(Enemy, EnemyName);

    /// <summary>Makes sure the layer names are defined (idempotent).</summary>
    public static void EnsureDefined() => Layers.Define(Enemy, EnemyName);

    /// <summary>Mask with only the enemy layer.</summary>
    public static int EnemyMask => 1 << Enemy;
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
