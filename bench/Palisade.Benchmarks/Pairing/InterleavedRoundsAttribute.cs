using System.Collections.Immutable;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Order;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Palisade.Benchmarks.Pairing;

/// <summary>
/// For a class that measures a candidate against a baseline on a noisy machine: the class declares
/// a <c>Round</c> parameter (which changes nothing in the work), and every round runs both sides
/// back to back, baseline first in odd rounds and candidate first in even ones, before the next
/// round starts. So a load spike or a change of clock lands on both sides of a round alike, each
/// round's Ratio is a paired comparison, and the extra column gives the median of those ratios.
/// </summary>
/// <remarks>
/// BenchmarkDotNet runs all launches of one case before the next case, so launches alone cannot
/// interleave the two sides; rounds as cases in an execution order of our own can.
/// </remarks>
[AttributeUsage(AttributeTargets.Class)]
public sealed class InterleavedRoundsAttribute : Attribute, IConfigSource
{
    public const string RoundParameter = "Round";

    public InterleavedRoundsAttribute() =>
        Config = ManualConfig.CreateEmpty()
            .WithOrderer(new RoundOrderer())
            .AddColumn(new MedianRoundRatioColumn());

    public IConfig Config { get; }

    internal static int RoundOf(BenchmarkCase c) =>
        c.Parameters.Items.FirstOrDefault(p => p.Name == RoundParameter)?.Value is int round
            ? round
            : throw new InvalidOperationException($"{c.Descriptor.Type.Name} has no int parameter '{RoundParameter}' for its interleaved rounds.");

    /// <summary>The values of every parameter but the round: the cases one paired comparison is made of.</summary>
    internal static string PairKey(BenchmarkCase c) =>
        string.Join(",", c.Parameters.Items.Where(p => p.Name != RoundParameter).Select(p => p.Name + "=" + p.ToDisplayText()));

    private sealed class RoundOrderer : DefaultOrderer
    {
        public override IEnumerable<BenchmarkCase> GetExecutionOrder(ImmutableArray<BenchmarkCase> benchmarkCases, IEnumerable<BenchmarkLogicalGroupRule>? order = null)
        {
            var usual = base.GetExecutionOrder(benchmarkCases, order).ToList();
            var pairRank = new Dictionary<string, int>();
            foreach (var c in usual) pairRank.TryAdd(PairKey(c), pairRank.Count);
            return usual
                .OrderBy(RoundOf)
                .ThenBy(c => pairRank[PairKey(c)])
                .ThenBy(c => c.Descriptor.Baseline == (RoundOf(c) % 2 == 1) ? 0 : 1)
                .ToList();
        }
    }

    /// <summary>Candidate / baseline per round, the median over the rounds.</summary>
    private sealed class MedianRoundRatioColumn : IColumn
    {
        public string Id => nameof(MedianRoundRatioColumn);
        public string ColumnName => "Median ratio";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Baseline;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Median over the interleaved rounds of this side's mean / the baseline's mean in the same round";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var ratios = new List<double>();
            string key = PairKey(benchmarkCase);
            string method = benchmarkCase.Descriptor.WorkloadMethod.Name;
            foreach (var c in summary.BenchmarksCases)
            {
                if (PairKey(c) != key || c.Descriptor.WorkloadMethod.Name != method) continue;
                int round = RoundOf(c);
                var baseline = summary.BenchmarksCases.FirstOrDefault(b => b.Descriptor.Baseline && PairKey(b) == key && RoundOf(b) == round);
                double? mine = summary[c]?.ResultStatistics?.Mean, theirs = baseline is null ? null : summary[baseline]?.ResultStatistics?.Mean;
                if (mine is > 0 && theirs is > 0) ratios.Add(mine.Value / theirs.Value);
            }
            if (ratios.Count == 0) return "?";
            ratios.Sort();
            double median = ratios.Count % 2 == 1 ? ratios[ratios.Count / 2] : (ratios[ratios.Count / 2 - 1] + ratios[ratios.Count / 2]) / 2;
            return $"{median:0.000} ({ratios[0]:0.000}-{ratios[^1]:0.000})";
        }
    }
}
