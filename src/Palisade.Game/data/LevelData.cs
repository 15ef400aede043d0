using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The level recipes: one entry per level index.</summary>
public sealed class LevelData
{
    public List<LevelItem> levelList = new();
}

/// <summary>One level's recipe: its enemy kinds with counts and the average release interval.</summary>
[Serializable]
public sealed class LevelItem
{
    public List<EnemyItem> enemyList = new();
    public float genRate;
}

/// <summary>An enemy kind of a level and how many it adds to the level's enemy count.</summary>
[Serializable]
public sealed class EnemyItem
{
    public int total;
    public Template enemyObj = null!;
}

/// <summary>An enemy template with a count, kept for authored data that groups enemies in waves.</summary>
[Serializable]
public sealed class EnemyWave
{
    public Template enemyObj = null!;
    public int enemyTotal;
}
