/*
 * Tests the sink that writes log lines to a file: line format, level filter, moving a full file
 * aside, appending, and turning itself off when the disk fails. Most tests write real files in a
 * folder of their own. The failure tests pass the sink an opening function, which hands it a
 * FullDiskStream or throws, and a callback that collects the exceptions it reports.
 */
using Palisade.Engine;
using Palisade.Logging;
using Palisade.Tests.Platform;

namespace Palisade.Tests.Host;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// Only a name at this point, different for each test; the sink has to make the folder itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "palisade-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never make the folder, and deleting a missing one would throw.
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

        // 7 is the length of " ERROR ", so the slice leaves the message alone. Comparing the whole
        // array also shows that the Info line was left out.
        Assert.Equal(new[] { "broken" }, File.ReadAllLines(path).Select(l => l[(l.IndexOf(" ERROR ") + 7)..]));
    }

    [Fact]
    public void A_file_over_the_limit_moves_aside_and_nothing_new_is_lost()
    {
        var path = Path.Combine(_dir, "r.log");
        using (var sink = new FileLogSink(path, maxBytes: 2000))
        {
            // Each line takes about 38 bytes with its time and level, so 200 of them come to some
            // 7,700 and pass the limit of 2000 several times.
            for (int i = 0; i < 200; i++) sink.Write(LogLevel.Warning, "line " + i);
        }

        Assert.True(File.Exists(path + ".1"));
        // The extra 100 bytes leave room for a line that crosses the limit.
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

    /// <summary>
    /// The test acts on these labels: the first two have a case in its switch, the two closes have
    /// none and so fail in Dispose, and the ending "too" makes closing the stream fail as well.
    /// </summary>
    public static TheoryData<string> FailurePoints() => ["a warning's write", "a flush", "the close", "the close, closing the file failing too"];

    [Theory]
    [MemberData(nameof(FailurePoints))]
    public void A_disk_that_fills_up_turns_the_file_off_once_and_nothing_is_thrown(string when)
    {
        var disk = new FullDiskStream { FailsOnClose = when.EndsWith("too", StringComparison.Ordinal) };
        var failures = new List<Exception>();
        var sink = new FileLogSink(Path.Combine(_dir, "full.log"), LogLevel.Info, FileLogSink.DefaultMaxBytes, failures.Add, _ => disk);
        sink.Write(LogLevel.Warning, "kept");
        // This line is still in the buffer when the disk fills up, so even the close has something
        // left to write and fails on it.
        sink.Write(LogLevel.Info, "buffered"); // info lines wait for the next flush

        disk.Full = true;
        switch (when)
        {
            case "a warning's write":
                sink.Write(LogLevel.Warning, "the disk is full now");
                break;
            case "a flush":
                sink.Flush();
                break;
        }
        sink.Dispose();
        // Calls after the end must be harmless: no exception, no second report and no further
        // write.
        sink.Write(LogLevel.Error, "after the end");
        sink.Flush();
        sink.Dispose();

        // A close that fails too may say so instead; either way it is told once.
        Assert.IsType<IOException>(Assert.Single(failures));
        Assert.False(sink.IsOpen);
        Assert.True(disk.Closed);
        Assert.Equal(1, disk.FailedWrites); // no second attempt at what could not be written
        Assert.EndsWith(" WARN kept\n", System.Text.Encoding.UTF8.GetString(disk.Written));
    }

    [Fact]
    public void Lines_after_the_file_failed_go_nowhere_and_ask_nothing_of_the_disk()
    {
        // Full from the start, so the first warning fails and the other 99 must not reach the
        // stream.
        var disk = new FullDiskStream { Full = true };
        var failures = new List<Exception>();
        using var sink = new FileLogSink(Path.Combine(_dir, "full.log"), LogLevel.Debug, FileLogSink.DefaultMaxBytes, failures.Add, _ => disk);

        for (int i = 0; i < 100; i++) sink.Write(LogLevel.Warning, "line " + i);

        Assert.Single(failures);
        Assert.Equal(1, disk.FailedWrites);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_again_after_it_moved_aside_turns_the_file_off()
    {
        var path = Path.Combine(_dir, "r.log");
        int opened = 0;
        var failures = new List<Exception>();
        // The first opening gives a real file, the second throws. A line takes 72 bytes, so the
        // second line already passes the limit of 100 and the sink has to open the file again.
        using var sink = new FileLogSink(path, LogLevel.Info, maxBytes: 100, failures.Add, p =>
            ++opened == 1 ? new FileStream(p, FileMode.Append) : throw new UnauthorizedAccessException("Access denied"));

        for (int i = 0; i < 10; i++) sink.Write(LogLevel.Warning, "a line long enough to pass the limit soon");

        Assert.IsType<UnauthorizedAccessException>(Assert.Single(failures));
        Assert.False(sink.IsOpen);
        // The old file was moved before the new one failed to open, so its lines are kept.
        Assert.True(File.Exists(path + ".1"));
    }

    [LinuxFact]
    public void A_pipe_or_a_folder_at_the_log_s_path_is_refused_without_being_opened()
    {
        Directory.CreateDirectory(_dir);
        string pipe = Path.Combine(_dir, "pipe.log");
        // Opening a pipe to write waits for a reader, so a sink that tried would hang this test;
        // it has to look at the path's kind first.
        SpecialFiles.MakePipe(pipe);
        string folder = Path.Combine(_dir, "folder.log");
        Directory.CreateDirectory(folder);

        Assert.Equal($"The log file '{pipe}' is a pipe, not a file.", Assert.Throws<IOException>(() => new FileLogSink(pipe)).Message);
        Assert.Equal($"The log file '{folder}' is a folder, not a file.", Assert.Throws<IOException>(() => new FileLogSink(folder)).Message);
        Assert.Equal(FileKind.Pipe, FilePaths.KindOf(pipe));
    }

    [Fact]
    public void Writing_a_line_allocates_nothing_in_steady_state()
    {
        var path = Path.Combine(_dir, "alloc.log");
        using var sink = new FileLogSink(path);

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            // The message is a constant, so bytes counted here come from the sink's own work, such
            // as writing the time.
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, "Enemy Health 0.25");
        });

        Assert.Equal(0, allocated);
    }
}
