/*
 * Exercises FileLogSink on real files: the line format, the level filter, moving a full file
 * aside, appending, the default path and the cost of a write. Most tests write through a sink,
 * dispose it, and only then read the file back, so the result does not hang on when the sink
 * flushes or how it shares the file. Each test case has its own randomly named folder.
 */
using Palisade.Engine;
using Palisade.Logging;

namespace Palisade.Tests.Host;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the folder, so the first test can show that the sink creates
    /// missing folders. That is also why Dispose checks for existence: the default path test writes
    /// nothing.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "palisade-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Lines_reach_the_file_with_their_level_and_the_folder_is_made()
    {
        var path = Path.Combine(_dir, "sub", "palisade.log");
        using (var sink = new FileLogSink(path))
        {
            var log = new GameLog();
            log.AddSink(sink);
            log.Info("Enemy Health 0.5");
            log.Warning("careful");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" INFO Enemy Health 0.5", lines[0]);
        Assert.EndsWith(" WARN careful", lines[1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", lines[0]);
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_left_out()
    {
        var path = Path.Combine(_dir, "w.log");
        using (var sink = new FileLogSink(path, LogLevel.Warning))
        {
            sink.Write(LogLevel.Info, "chatter");
            sink.Write(LogLevel.Error, "broken");
        }

        // The text " ERROR " is 7 characters long, so cutting 7 past its index drops the timestamp
        // and level and leaves the bare message.
        Assert.Equal(new[] { "broken" }, File.ReadAllLines(path).Select(l => l[(l.IndexOf(" ERROR ") + 7)..]));
    }

    [Fact]
    public void A_file_over_the_limit_moves_aside_and_nothing_new_is_lost()
    {
        var path = Path.Combine(_dir, "r.log");
        using (var sink = new FileLogSink(path, maxBytes: 2000))
        {
            for (int i = 0; i < 200; i++) sink.Write(LogLevel.Warning, "line " + i);
        }

        Assert.True(File.Exists(path + ".1"));
        // Each line takes nearly 40 bytes, so 200 of them come to over 7000 and must pass the
        // limit of 2000. The extra 100 bytes tolerate a last line that crosses it.
        Assert.True(new FileInfo(path).Length <= 2000 + 100);
        var last = File.ReadAllLines(path).Last();
        Assert.EndsWith("line 199", last);
    }

    [Fact]
    public void Appending_keeps_what_an_earlier_run_wrote()
    {
        var path = Path.Combine(_dir, "a.log");
        using (var first = new FileLogSink(path)) first.Write(LogLevel.Info, "one");
        using (var second = new FileLogSink(path)) second.Write(LogLevel.Info, "two");

        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void The_log_lives_next_to_the_store()
    {
        var store = Path.Combine(_dir, "saves", "progress.db");

        Assert.Equal(Path.Combine(_dir, "saves", "palisade.log"), FileLogSink.DefaultPath(store));
    }

    [Fact]
    public void Writing_a_line_allocates_nothing_in_steady_state()
    {
        var path = Path.Combine(_dir, "alloc.log");
        using var sink = new FileLogSink(path);

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, "Enemy Health 0.25");
        });

        Assert.Equal(0, allocated);
    }
}
