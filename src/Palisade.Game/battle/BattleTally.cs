using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Keeps count of one battle from outside it, frame by frame, and says how it went: what a headless
/// run prints and what a recorded battle ends with. Made as the battle opens, before its first
/// frame (the coins and the clock are taken then); <see cref="CountFrame"/> after every frame of it.
/// </summary>
public sealed class BattleTally
{
    private readonly World _world;
    private readonly double _startedAt;
    private readonly int _coinsStart;
    private UIManager? _ui;
    private EnemyGenerate? _spawner;
    private Barrier? _barrier;
    private BomberController? _bomber;
    private int _remainingAtStart;

    public BattleTally(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _startedAt = world.Time.Now;
        _coinsStart = world.Store.Read(ProgressKeys.Coin);
    }

    /// <summary>Frames of the battle counted so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Call after each frame of the battle.</summary>
    public void CountFrame()
    {
        Frames++;
        if (Frames != 1) return;
        Bind();
        _remainingAtStart = GameRun.Of(_world).LevelHandler.RemainingEnemy;
    }

    /// <summary>The battle has ended (<see cref="UIManager.HasEnded"/>).</summary>
    public bool HasEnded => _ui is { HasEnded: true };

    /// <summary>How the battle stands now; its outcome is "none" until it has ended.</summary>
    /// <exception cref="InvalidOperationException">The loaded scene is not a battle.</exception>
    public BattleResult Result(int level, ulong seed)
    {
        if (_ui is null) Bind();
        var run = GameRun.Of(_world);
        var gunners = GunnerCounters.Of(_world);
        return new BattleResult
        {
            Level = level,
            Seed = seed,
            Outcome = HasEnded ? _ui!.EndedWith! : "none",
            Frames = Frames,
            GameSeconds = _world.Time.Now - _startedAt,
            TotalEnemies = _spawner!.TotalEnemyCount,
            Released = _spawner.Released,
            BossReleasedAt = _spawner.BossReleasedAt,
            Kills = Frames == 0 ? 0 : _remainingAtStart - run.LevelHandler.RemainingEnemy,
            CoinsStart = _coinsStart,
            CoinsEnd = run.GameManager._instance?._coin ?? _coinsStart,
            RemainingEnemy = run.LevelHandler.RemainingEnemy,
            BarrierLife = _barrier!.CurrentLife,
            BarrierMaxLife = _barrier.MaxLife,
            Shots = gunners.Shots,
            AutoShots = gunners.AutoShots,
            Bombs = _bomber?.BombsThrown ?? 0,
            EquippedGun = gunners.EquippedGun,
            Store = _world.Store.Entries,
        };
    }

    private void Bind()
    {
        _ui = _world.FindObjectOfType<UIManager>();
        _spawner = _world.FindObjectOfType<EnemyGenerate>();
        _barrier = _world.FindObjectOfType<Barrier>();
        _bomber = _world.FindObjectOfType<BomberController>();
        if (_ui is null || _spawner is null || _barrier is null)
            throw new InvalidOperationException($"The loaded scene ({_world.Scenes.Current?.Name ?? "none"}) is not a battle: it has no HUD, spawner or barrier.");
    }
}
