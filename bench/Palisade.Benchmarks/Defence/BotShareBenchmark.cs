using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Palisade.Benchmarks.Pairing;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// What the autoplay bot costs in a crowded level-19 frame: the same stretch of the same battle as
/// <see cref="BattleFrameBenchmark"/>, once with the bot choosing its touch every frame, once with
/// the touches it chose played back from a recording (the baseline). The two battles are the same
/// frame for frame (setup checks that), so the difference is the bot's own pass and the bot's share
/// of a frame is 1 - 1 / ratio. The two sides run interleaved, round by round.
/// </summary>
/// <remarks>
/// After the bot's iterations it is also timed inside the frames it plays (a stopwatch round each
/// read of the bot), which gives the share a second way without taking a difference of two timings.
/// </remarks>
[MemoryDiagnoser]
[InterleavedRounds]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 9)]
public class BotShareBenchmark
{
    private const int Frames = 600;
    private const int Crowd = 60;
    private const float GenRate = 0.4f;

    private InputFrame[] _touches = null!;
    private CrowdedBattle _battle = null!;

    /// <summary>Which interleaved round this is; the work is the same in every round.</summary>
    [Params(1, 2, 3, 4, 5)]
    public int Round { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var recording = CrowdedBattle.Open(Crowd, genRate: GenRate);
        var recorder = new RecordingSource(recording.World.Input.Source, Frames);
        recording.World.Input.Source = recorder;
        for (int i = 0; i < Frames; i++) recording.Step();
        _touches = recorder.Frames;

        var replayed = OpenReplaying();
        for (int i = 0; i < Frames; i++) replayed.Step();
        string played = Fingerprint(recording), again = Fingerprint(replayed);
        if (played != again) throw new InvalidOperationException($"The replayed touches played another battle: {again} instead of {played}.");

        Console.WriteLine($"// {Frames} frames from the crowded moment, played by the bot and replayed from its touches: {played}");
    }

    /// <summary>After the measured iterations (the code as optimised as it gets), the bot's share timed from inside the frames.</summary>
    [GlobalCleanup(Target = nameof(BotPlaying))]
    public void TimeTheBotInside()
    {
        var shares = new List<double>();
        double botMicros = 0, frameMicros = 0;
        for (int run = 0; run < 3; run++)
        {
            var timed = CrowdedBattle.Open(Crowd, genRate: GenRate);
            var clock = new TimedSource(timed.World.Input.Source);
            timed.World.Input.Source = clock;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++) timed.Step();
            long all = Stopwatch.GetTimestamp() - start;
            shares.Add(clock.Ticks / (double)all);
            botMicros += clock.Ticks * 1e6 / Stopwatch.Frequency / Frames;
            frameMicros += all * 1e6 / Stopwatch.Frequency / Frames;
        }
        shares.Sort();
        Console.WriteLine($"// the bot's pass timed inside the frames, 3 runs: median share {shares[1]:P1} ({shares[0]:P1}-{shares[^1]:P1}), on average {botMicros / 3:0.0} us of {frameMicros / 3:0.0} us a frame");
    }

    [IterationSetup(Target = nameof(BotPlaying))]
    public void OpenWithBot() => _battle = CrowdedBattle.Open(Crowd, genRate: GenRate);

    [IterationSetup(Target = nameof(TouchesReplayed))]
    public void OpenWithRecording() => _battle = OpenReplaying();

    [Benchmark(OperationsPerInvoke = Frames, Description = "level 19 frame, the bot choosing")]
    public void BotPlaying()
    {
        var battle = _battle;
        for (int i = 0; i < Frames; i++) battle.Step();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames, Description = "level 19 frame, the bot's touches replayed")]
    public void TouchesReplayed()
    {
        var battle = _battle;
        for (int i = 0; i < Frames; i++) battle.Step();
    }

    /// <summary>The battle at the crowded moment (the bot played it up to there), the bot then replaced by its recorded touches.</summary>
    private CrowdedBattle OpenReplaying()
    {
        var battle = CrowdedBattle.Open(Crowd, genRate: GenRate);
        battle.World.Input.Source = new ReplayedSource(_touches);
        return battle;
    }

    private static string Fingerprint(CrowdedBattle battle)
    {
        var w = battle.World;
        return $"{battle.LiveEnemies()} live enemies, {w.CloneCount} clones, {w.RemovedCount} removed, leader {w.FindObjectOfType<LeaderController>()!.shots} shots";
    }

    /// <summary>Passes the bot's touches on and keeps them.</summary>
    private sealed class RecordingSource(IInputSource bot, int frames) : IInputSource
    {
        private int _count;

        public InputFrame[] Frames { get; } = new InputFrame[frames];

        public InputFrame Read()
        {
            var frame = bot.Read();
            if (_count < Frames.Length) Frames[_count++] = frame;
            return frame;
        }
    }

    /// <summary>The recorded touches, one a frame.</summary>
    private sealed class ReplayedSource(InputFrame[] frames) : IInputSource
    {
        private int _next;

        public InputFrame Read() =>
            _next < frames.Length ? frames[_next++] : throw new InvalidOperationException($"Only {frames.Length} frames of touches were recorded.");
    }

    /// <summary>Adds up the time spent in the bot's reads.</summary>
    private sealed class TimedSource(IInputSource bot) : IInputSource
    {
        public long Ticks;

        public InputFrame Read()
        {
            long start = Stopwatch.GetTimestamp();
            var frame = bot.Read();
            Ticks += Stopwatch.GetTimestamp() - start;
            return frame;
        }
    }
}
