using System.Collections.Immutable;
using System.Globalization;
using Palisade.Game;

namespace Palisade.Proof;

/// <summary>What a career is played with.</summary>
public sealed record CareerOptions
{
    public const int DefaultMaxBattles = 200;

    /// <summary>The career stops after this many battles if the last level has not been won by then.</summary>
    public int MaxBattles { get; init; } = DefaultMaxBattles;

    /// <summary>The authored data; the shipped assets when null.</summary>
    public GameContent? Content { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>A battle that has not ended after this many seconds of game time is left through the pause panel, as a loss.</summary>
    public double MaxBattleSeconds { get; init; } = BattleSimulation.DefaultMaxSeconds;

    public CareerPolicy Policy { get; init; } = new(CareerPolicy.DefaultBombLimit);

    /// <summary>Told about each battle once the shop visit after it is done.</summary>
    public Action<CareerBattle>? BattleDone { get; init; }
}

/// <summary>One battle of a career and the shop visit after it.</summary>
public sealed record CareerBattle
{
    /// <summary>1 for the first battle.</summary>
    public required int Number { get; init; }

    public required int Level { get; init; }

    /// <summary>"clear", "over", or "none" when the time allowed ran out first (a loss).</summary>
    public required string Outcome { get; init; }

    /// <summary>Coins the battle added to the saved coins.</summary>
    public required int Earned { get; init; }

    /// <summary>Coins spent in the shop after the battle.</summary>
    public required int Spent { get; init; }

    /// <summary>Saved coins once the shop is closed.</summary>
    public required int Balance { get; init; }

    /// <summary>What was bought, in order ("gun 1 rank 1", "barrier 2", "bomb 0", "equip gun 1").</summary>
    public required ImmutableArray<string> Purchases { get; init; }

    /// <summary>The highest level won so far, -1 before the first win.</summary>
    public required int HighestWon { get; init; }
}

/// <summary>A career could not go on: a control the player needs was not there, or the shop refused what it was shown to afford.</summary>
public sealed class CareerException(string message) : Exception(message);

/// <summary>
/// Plays the game from a fresh installation as a player who spends what they win: from the home
/// menu to the highest unlocked level through the map and the loading bar, the battle with the
/// autoplay bot, home again (the clear panel's next, the game-over panel's home), then the shop,
/// buying by <see cref="CareerPolicy"/> through its real controls, and on to the next battle; a lost
/// level is played again. It stops once the last level is won or after the battle limit.
/// </summary>
public sealed class CareerRunner
{
    private static readonly string[] MapButtons = ["CityMap", "TangoMap", "WherehouseMap", "JiklyMap"];
    private const int LevelsPerMap = 5;

    private readonly CareerOptions _options;
    private readonly HeadlessGame _game;
    private readonly int _levels;

    public CareerRunner(CareerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxBattles, 1);
        _options = options;
        var content = options.Content ?? GameContent.Default;
        _levels = Math.Min(content.LevelData.levelList.Count, MapButtons.Length * LevelsPerMap);
        _game = new HeadlessGame(content, options.Seed);
    }

    /// <summary>The saved progress the career has built up.</summary>
    public Palisade.Engine.ProgressStore Store => _game.World.Store;

    /// <summary>The last level's number: winning it ends the career.</summary>
    public int LastLevel => _levels - 1;

    /// <exception cref="CareerException">The player could not go on.</exception>
    public CareerReport Run()
    {
        var battles = ImmutableArray.CreateBuilder<CareerBattle>();
        _game.Open(GameScenes.Home);
        _game.Frame();
        int highestWon = -1;
        for (int n = 1; n <= _options.MaxBattles && highestWon < LastLevel; n++)
        {
            int level = HighestUnlocked();
            int before = Coins;
            OpenFromHome(level);
            string outcome = PlayOut();
            LeaveBattle(outcome);
            int earned = Coins - before;
            if (outcome == "clear") highestWon = Math.Max(highestWon, level);
            int beforeShop = Coins;
            var purchases = Shop();
            var battle = new CareerBattle
            {
                Number = n,
                Level = level,
                Outcome = outcome,
                Earned = earned,
                Spent = beforeShop - Coins,
                Balance = Coins,
                Purchases = purchases,
                HighestWon = highestWon,
            };
            battles.Add(battle);
            _options.BattleDone?.Invoke(battle);
        }
        return new CareerReport(battles.ToImmutable(), LastLevel, _options.MaxBattles, _options.Policy.Description);
    }

    private int Coins => Store.Read(ProgressKeys.Coin);

    /// <summary>The highest level whose lock is open, as the level panels show it.</summary>
    private int HighestUnlocked()
    {
        for (int n = _levels - 1; n > 0; n--)
            if (Store.Read(ProgressKeys.Level(n)) != 0) return n;
        return 0;
    }

    /// <summary>From the main menu or the map selection: play, the map, the level, the loading bar.</summary>
    private void OpenFromHome(int level)
    {
        ExpectHome();
        if (!_game.Shows("ModePenal")) Click("PlayButton");
        Click(MapButtons[level / LevelsPerMap]);
        Click($"Level[{level}]");
        // Switched on before the battle's first frame, as a player's hand is on the gun when it opens.
        _game.Bot.Enabled = true;
        if (!_game.RunUntil(() => _game.SceneName == GameScenes.GamePlay, SoakRunner.MaxLoadingFrames))
            throw new CareerException($"Level {level} did not open within {SoakRunner.MaxLoadingFrames} frames of its tap.");
    }

    private string PlayOut()
    {
        string outcome = "none";
        _game.RunUntil(() => _game.BattleEnded(out outcome), (long)Math.Ceiling(_options.MaxBattleSeconds * 60));
        _game.Bot.Enabled = false;
        return outcome;
    }

    /// <summary>Home again: the clear panel's next (home to the map selection), the game-over panel's home, or the pause panel's home.</summary>
    private void LeaveBattle(string outcome)
    {
        if (!_game.WaitOutVideo(SoakRunner.MaxVideoFrames))
            throw new CareerException($"A video still covered the game after {SoakRunner.MaxVideoFrames / 60} s.");
        if (outcome == "none") Click("PauseButton");
        int loads = _game.World.Scenes.LoadCount;
        Click(outcome == "clear" ? "Next" : "Home");
        if (!_game.RunUntil(() => _game.World.Scenes.LoadCount != loads, 10))
            throw new CareerException($"Leaving the {outcome} panel loaded no scene.");
        _game.Frame();
        ExpectHome();
    }

    /// <summary>Opens the shop from the main menu, buys by the policy, equips the best gun bought and closes the shop.</summary>
    private ImmutableArray<string> Shop()
    {
        if (_game.Shows("ModePenal")) Click("ModeBack");
        Click("ShopButton");
        var shop = _game.World.FindObjectOfType<ShopManager>()
            ?? throw new CareerException("The shop opened without its ShopManager.");
        var bought = ImmutableArray.CreateBuilder<string>();
        while (_options.Policy.Next(shop, Store, Coins) is { } purchase)
        {
            int coins = Coins;
            Click(purchase.Tab);
            Click(purchase.Control);
            if (Coins != coins - purchase.Price)
                throw new CareerException(string.Create(CultureInfo.InvariantCulture,
                    $"'{purchase.Control}' for {purchase.What} at {purchase.Price} coins left the coins at {Coins}, not {coins - purchase.Price}."));
            bought.Add(purchase.What);
        }
        int best = CareerPolicy.BestGun(Store);
        if (best >= 0 && Store.Read(ProgressKeys.Equip(best)) != 1)
        {
            Click("gunIcon");
            Click($"EquipGun[{best}]");
            if (Store.Read(ProgressKeys.Equip(best)) != 1) throw new CareerException($"'EquipGun[{best}]' did not equip gun {best}.");
            bought.Add($"equip gun {best}");
        }
        Click("CloseShop");
        return bought.ToImmutable();
    }

    private void ExpectHome()
    {
        if (_game.SceneName != GameScenes.Home) throw new CareerException($"Expected the home scene, found '{_game.SceneName}'.");
    }

    private void Click(string name)
    {
        try
        {
            _game.Click(name);
        }
        catch (InvalidOperationException e)
        {
            throw new CareerException($"In the scene '{_game.SceneName}' at second {_game.Seconds.ToString("0.00", CultureInfo.InvariantCulture)}: {e.Message}.");
        }
    }
}
