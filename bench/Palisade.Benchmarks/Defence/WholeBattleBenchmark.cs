using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// A whole headless battle of the last level played by the autoplay bot, from opening the scene to
/// the end panel: on a fresh store with the bombs the home menu gives (lost) and with every upgrade
/// (cleared). The extra columns give
/// the game time the battle covered and how many game seconds pass per wall-clock second.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class WholeBattleBenchmark
{
    [Params("home stock", "every upgrade")]
    public string Store { get; set; } = "home stock";

    [Benchmark(Description = "level 19, autoplay, to the end")]
    public BattleResult Battle() => Run(Store);

    internal static BattleResult Run(string store) =>
        BattleSimulation.Run(new BattleSimulationOptions { Level = 19, Seed = 3, Autoplay = true, Store = StoreFor(store) });

    private static MemoryProgressStore StoreFor(string name)
    {
        var store = new MemoryProgressStore();
        HomeMenuStock.Apply(store);
        if (name == "every upgrade")
        {
            store.Write(ProgressKeys.Equip(3), 1);
            for (int n = 1; n <= 4; n++) store.Write(ProgressKeys.Barrier(n), 1);
        }
        return store;
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new GameTimeColumn(false), new GameTimeColumn(true));
    }

    /// <summary>The battle is deterministic, so the host replays it once to learn how long it lasted.</summary>
    private sealed class GameTimeColumn(bool perWallSecond) : IColumn
    {
        private static readonly ConcurrentDictionary<string, BattleResult> Results = new();

        public string Id => perWallSecond ? "GamePerWall" : "GameSeconds";
        public string ColumnName => perWallSecond ? "game s / wall s" : "Game time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => perWallSecond ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => perWallSecond ? "Game seconds played per second of wall-clock time" : "Game time the battle covered, and how it ended";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var store = (string)benchmarkCase.Parameters["Store"];
            var result = Results.GetOrAdd(store, Run);
            if (!perWallSecond) return $"{result.GameSeconds:F1} s ({result.Outcome})";
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats is null) return "?";
            return (result.GameSeconds / (stats.Mean / 1e9)).ToString("F0");
        }
    }
}
