using System.Collections.Immutable;
using System.Diagnostics;
using System.Runtime;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Proof;

/// <summary>What a balance run is played with.</summary>
public sealed record BalanceOptions
{
    /// <summary>The authored data; the shipped assets when null.</summary>
    public GameContent? Content { get; init; }

    /// <summary>Longest stretch of game time a battle is played, in seconds.</summary>
    public double MaxSeconds { get; init; } = BattleSimulation.DefaultMaxSeconds;

    /// <summary>Threads the battles are spread over.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>Told how far the run has got, from the threads that play the battles.</summary>
    public Action<BalanceProgress>? Progress { get; init; }
}

/// <summary>How far a balance run has got: <see cref="Done"/> of <see cref="Total"/> battles of a phase.</summary>
public readonly record struct BalanceProgress(BalancePhase Phase, int Done, int Total);

public enum BalancePhase
{
    /// <summary>The whole run, spread over every job.</summary>
    Parallel,

    /// <summary>The sample played again on one job, for the scaling figure.</summary>
    OneJob,
}

/// <summary>How fast a set of battles was played: wall-clock seconds, battles and frames.</summary>
public sealed record Throughput(int Jobs, int Battles, long Frames, double Seconds)
{
    public double BattlesPerSecond => Seconds > 0 ? Battles / Seconds : 0;

    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;
}

/// <summary>The battles of a balance run, in the plan's order, and how fast they were played.</summary>
public sealed record BalanceRun
{
    public required BalancePlan Plan { get; init; }

    /// <summary>One result per case of the plan, in its order.</summary>
    public required ImmutableArray<BattleResult> Results { get; init; }

    /// <summary>The whole run on every job.</summary>
    public required Throughput Parallel { get; init; }

    /// <summary>A sample of the run (the whole run when small, or when it ran on one job anyway) on one job.</summary>
    public required Throughput OneJob { get; init; }

    /// <summary>
    /// The first battle of the sample that ended otherwise on one job than among the others, or null:
    /// every battle is a world of its own, so the threads must not change a result.
    /// </summary>
    public BalanceCase? Mismatch { get; init; }

    /// <summary>How many times the frames a second of the whole run are those of one job.</summary>
    public double Scaling => OneJob.FramesPerSecond > 0 ? Parallel.FramesPerSecond / OneJob.FramesPerSecond : 0;
}

/// <summary>
/// Plays a balance plan: every case is an autoplay battle in a world of its own, begun from a fresh
/// store holding the tier's purchases, run by <see cref="BattleSimulation.Run"/> on one of the jobs.
/// Then a sample of the cases spread over the plan is played again on one job, for the throughput of
/// one core beside that of all of them; the sample must end exactly as it did the first time.
/// </summary>
public static class BalanceRunner
{
    /// <summary>The one-job sample holds at least this many battles (or the whole run when it is smaller).</summary>
    public const int MinimumSample = 8;

    public static BalanceRun Run(BalancePlan plan, BalanceOptions options)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Jobs, 1);
        var cases = plan.Cases;
        WarmUp(cases, options);

        var (results, parallel) = Play(cases, options, options.Jobs, BalancePhase.Parallel);
        if (options.Jobs == 1)
            return new BalanceRun { Plan = plan, Results = results, Parallel = parallel, OneJob = parallel };

        var sample = SampleOf(cases.Count, options.Jobs);
        var (again, oneJob) = Play(sample.Select(i => cases[i]).ToArray(), options, 1, BalancePhase.OneJob);
        BalanceCase? mismatch = null;
        for (int k = 0; k < sample.Length && mismatch is null; k++)
            if (again[k].ToJson() != results[sample[k]].ToJson()) mismatch = cases[sample[k]];
        return new BalanceRun { Plan = plan, Results = results, Parallel = parallel, OneJob = oneJob, Mismatch = mismatch };
    }

    /// <summary>Most untimed battles played before the clocks start.</summary>
    public const int MaxWarmUpBattles = 30;

    /// <summary>Untimed battles in a row that compiled nothing new, after which the code is taken as settled.</summary>
    public const int QuietWarmUpBattles = 2;

    /// <summary>
    /// Plays untimed battles, spread over the plan's levels and tiers, until a few in a row compile no
    /// new code, so that neither figure pays for compiling the game: the runtime compiles hot code
    /// again, optimised, some time after it first ran, and the instrumented code it runs meanwhile
    /// shares counters between the threads and scales badly.
    /// </summary>
    private static void WarmUp(IReadOnlyList<BalanceCase> cases, BalanceOptions options)
    {
        var spread = SampleOf(cases.Count, Math.Max(1, cases.Count / MaxWarmUpBattles));
        long compiled = JitInfo.GetCompiledMethodCount();
        int quiet = 0;
        for (int i = 0; i < MaxWarmUpBattles && quiet < QuietWarmUpBattles; i++)
        {
            Play(cases[spread[i % spread.Length]], options);
            long now = JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
    }

    /// <summary>One battle of the plan, as a player of that tier would start it.</summary>
    public static BattleResult Play(BalanceCase battle, BalanceOptions options)
    {
        var store = new MemoryProgressStore();
        battle.Tier.WriteTo(store);
        return BattleSimulation.Run(new BattleSimulationOptions
        {
            Level = battle.Level,
            Seed = battle.Seed,
            Store = store,
            Content = options.Content,
            MaxSeconds = options.MaxSeconds,
            Autoplay = battle.Tier.PlayerInput,
        });
    }

    private static BattleResult PlayNamed(BalanceCase battle, BalanceOptions options)
    {
        try
        {
            return Play(battle, options);
        }
        catch (Exception e)
        {
            throw new BalanceCaseException(battle, e);
        }
    }

    /// <summary>
    /// Indices of the sample, spread evenly over the run: about as many battles as each job played
    /// (so one job takes about as long as the whole run took), at least <see cref="MinimumSample"/>.
    /// </summary>
    public static ImmutableArray<int> SampleOf(int total, int jobs)
    {
        int size = Math.Min(total, Math.Max(MinimumSample, (total + jobs - 1) / jobs));
        var indices = ImmutableArray.CreateBuilder<int>(size);
        for (int k = 0; k < size; k++) indices.Add((int)((long)k * total / size));
        return indices.MoveToImmutable();
    }

    private static (ImmutableArray<BattleResult> Results, Throughput Speed) Play(IReadOnlyList<BalanceCase> cases, BalanceOptions options, int jobs, BalancePhase phase)
    {
        var progress = options.Progress;
        progress?.Invoke(new BalanceProgress(phase, 0, cases.Count));
        var clock = Stopwatch.StartNew();
        var results = ParallelJobs.Run(cases.Count, jobs, i => PlayNamed(cases[i], options),
            done => progress?.Invoke(new BalanceProgress(phase, done, cases.Count)));
        double seconds = clock.Elapsed.TotalSeconds;
        long frames = results.Sum(r => r.Frames);
        return (results.ToImmutableArray(), new Throughput(Math.Min(jobs, Math.Max(1, cases.Count)), cases.Count, frames, seconds));
    }
}

/// <summary>A battle of a balance run that could not be played: names the battle, carries what it threw.</summary>
public sealed class BalanceCaseException(BalanceCase battle, Exception inner)
    : Exception($"The battle of level {battle.Level} at the {battle.Tier.Name} tier (run {battle.Run + 1}, seed {battle.Seed}) failed: {inner.Message}", inner)
{
    public BalanceCase Battle { get; } = battle;
}
