using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>
/// The spawner's per-frame share line is debug detail: it reaches a sink that records debug lines
/// every frame, and is not even formatted when no sink does.
/// </summary>
public class HealthLineLevelTests
{
    /// <summary>Counts every line it is handed, whatever its level, and says from which level it records.</summary>
    private sealed class CallCounter(LogLevel minimumLevel) : ILogSink
    {
        public int DebugCalls;
        public int OtherCalls;

        public LogLevel MinimumLevel { get; } = minimumLevel;

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            if (level == LogLevel.Debug && message.StartsWith("Enemy Health", StringComparison.Ordinal)) DebugCalls++;
            else OtherCalls++;
        }
    }

    private static (BattleWorld World, CallCounter Sink) BattleLoggingTo(LogLevel minimumLevel)
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        var sink = new CallCounter(minimumLevel);
        w.World.Log.RemoveSink(w.Log);
        w.World.Log.AddSink(sink);
        return (w, sink);
    }

    [Theory]
    [InlineData(LogLevel.Debug, 60)]
    [InlineData(LogLevel.Info, 0)]
    [InlineData(LogLevel.Warning, 0)]
    public void The_share_line_is_written_every_frame_only_for_a_sink_that_records_debug(LogLevel minimumLevel, int lines)
    {
        var (w, sink) = BattleLoggingTo(minimumLevel);

        w.Step(60);

        Assert.Equal(lines, sink.DebugCalls);
    }

    [Fact]
    public void Without_a_debug_sink_a_settled_battle_frame_allocates_nothing()
    {
        var (w, sink) = BattleLoggingTo(LogLevel.Info);
        w.RunFor(5f); // the briefing is typed and hidden
        w.World.Time.TimeScale = 0;
        w.Step(30);

        long allocated = AllocationMeter.SteadyBytes(() => w.Step(120));

        Assert.Equal(0, allocated);
        Assert.Equal(0, sink.DebugCalls);
    }
}
