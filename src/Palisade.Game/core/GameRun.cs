using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The game's class-wide fields for one run of the application. A run is a <see cref="World"/>:
/// these values survive every scene load of that world, start afresh with a new one, and two worlds
/// side by side never share them. Each holder is named after the class whose fields it keeps, so a
/// call site reads <c>Run.GameManager._instance</c> or <c>Run.UIManager.N</c>.
/// </summary>
public sealed class GameRun
{
    public static GameRun Of(World world) => world.RunState<GameRun>();

    public GameManagerRun GameManager { get; } = new();

    public UIManagerRun UIManager { get; } = new();

    public LevelHandlerRun LevelHandler { get; } = new();

    public EnemyGenerateRun EnemyGenerate { get; } = new();

    public BulletArrowRun BulletArrow { get; } = new();

    public AudioManagerRun AudioManager { get; } = new();

    public HomeManagerRun HomeManager { get; } = new();
}

public sealed class GameManagerRun
{
    /// <summary>The battle's game manager, overwritten by each battle.</summary>
    public GameManager _instance = null!;
}

public sealed class UIManagerRun
{
    /// <summary>The battle's HUD, overwritten by each battle.</summary>
    public UIManager _instance = null!;

    /// <summary>1 once a won battle was left through "next"; never cleared.</summary>
    public int N;
}

public sealed class LevelHandlerRun
{
    public int TotalEnemy;
    public int RemainingEnemy;
}

public sealed class EnemyGenerateRun
{
    /// <summary>Share of the level's enemies not yet released.</summary>
    public float HealthValue;

    /// <summary>True until the boss has been released.</summary>
    public bool Check = true;
}

public sealed class BulletArrowRun
{
    /// <summary>A class-wide bomb reference that the bomber steps when set; nothing stores a bomb in it.</summary>
    public BulletArrow? Arrow;
}

public sealed class AudioManagerRun
{
    internal AudioManager? instance;

    /// <summary>The registered sound player.</summary>
    public AudioManager Instance => instance!;
}

public sealed class HomeManagerRun
{
    /// <summary>1 once the shop or the map selection has been opened; never cleared.</summary>
    public int L;
}
