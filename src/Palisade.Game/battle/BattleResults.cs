using System.Globalization;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// What the end panels show of the battle: its kills, coins earned, game time and the wall's life
/// left, and the player's bests for the level (most kills, most wall left, shortest win), which it
/// keeps among the store's records, apart from the progress keys. It only reads the battle.
/// </summary>
public class BattleResults : GameBehaviour
{
    /// <summary>Each end panel's three lines: this battle, the bests, and what was beaten.</summary>
    public Text[] resultText = [];
    public Text[] bestText = [];
    public Text[] newBestText = [];

    public const string KillsPrefix = "BestKills";
    public const string WallPrefix = "BestWall";
    public const string WinTimePrefix = "BestWinTime";

    private double _startedAt;
    private int _coinsStart;

    /// <summary>The figures of the battle as it ended, once it has.</summary>
    public BattleFigures? Figures { get; private set; }

    protected override void OnCreated()
    {
        // Taken as the battle opens, before its first frame's clock moves.
        _startedAt = Time.Now;
        _coinsStart = Store.Read(ProgressKeys.Coin);
    }

    /// <summary>
    /// Takes the battle's figures, keeps the bests they beat and shows both. Called by the end
    /// sequence inside the group that saves the battle's end, so the bests are saved with it.
    /// </summary>
    public void Record(bool won)
    {
        // A second end sequence finishing in the same frame finds the battle recorded already.
        if (Figures is not null) return;
        var barrier = FindObjectOfType<Barrier>();
        int wall = barrier is null || barrier.MaxLife <= 0 ? 0 : Math.Max(0, barrier.CurrentLife) * 100 / barrier.MaxLife;
        var figures = new BattleFigures(
            Kills: Run.LevelHandler.TotalEnemy - Run.LevelHandler.RemainingEnemy,
            CoinsEarned: (Run.GameManager._instance?._coin ?? _coinsStart) - _coinsStart,
            Hundredths: (int)Math.Round((Time.Now - _startedAt) * 100),
            WallPercent: wall);
        Figures = figures;

        int level = Run.GameManager._instance?.levelIndex ?? 0;
        string killsKey = Key(KillsPrefix, level), wallKey = Key(WallPrefix, level), timeKey = Key(WinTimePrefix, level);
        var beaten = new List<string>(3);
        if (figures.Kills > Store.ReadRecord(killsKey))
        {
            Store.WriteRecord(killsKey, figures.Kills);
            beaten.Add("KILLS");
        }
        if (won && figures.WallPercent > Store.ReadRecord(wallKey))
        {
            Store.WriteRecord(wallKey, figures.WallPercent);
            beaten.Add("WALL LEFT");
        }
        int bestTime = Store.ReadRecord(timeKey);
        if (won && (bestTime <= 0 || figures.Hundredths < bestTime))
        {
            Store.WriteRecord(timeKey, figures.Hundredths);
            beaten.Add("TIME");
        }

        string result = string.Create(CultureInfo.InvariantCulture,
            $"KILLS {figures.Kills}    COINS +{figures.CoinsEarned}    TIME {Clock(figures.Hundredths)}    WALL {figures.WallPercent}%");
        int shownTime = Store.ReadRecord(timeKey);
        string best = string.Create(CultureInfo.InvariantCulture,
            $"BEST    KILLS {Store.ReadRecord(killsKey)}    WALL {Store.ReadRecord(wallKey)}%    WIN {(shownTime > 0 ? Clock(shownTime) : "-")}");
        string newBest = beaten.Count == 0 ? "" : "new best: " + string.Join(", ", beaten);
        foreach (var t in resultText) t.Content = result;
        foreach (var t in bestText) t.Content = best;
        foreach (var t in newBestText) t.Content = newBest;
    }

    private static string Key(string prefix, int level) => prefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Game time as minutes, seconds and hundredths: "2:32.17".</summary>
    public static string Clock(int hundredths) =>
        string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
}

/// <summary>A battle's figures as its end panel shows them.</summary>
public readonly record struct BattleFigures(int Kills, int CoinsEarned, int Hundredths, int WallPercent);
