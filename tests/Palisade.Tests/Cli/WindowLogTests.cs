/*
 * Runs the log of a window run against a scratch folder and a string writer that plays the
 * terminal, then compares what each received. Every test opens a WindowLog in a using block and
 * feeds it through its sinks, Warn or Keep. The file or stream is read only after that block has
 * closed the log, so buffered lines are in it by then. The cases cover the recorded level, a disk
 * that fills up, a path that holds no plain file, and a notice meant for the file alone.
 */
using Palisade.Cli;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Tests.Host;
using Palisade.Tests.Platform;

namespace Palisade.Tests.Cli;

/// <summary>The log of a window run: what reaches palisade.log and what the terminal.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WindowLogTests : IDisposable
{
    private readonly CliRunner _cli = new();
    /// <summary>
    /// The newline is fixed so that splitting on '\n' gives the same lines on every platform; with
    /// "\r\n" each would keep a trailing '\r'.
    /// </summary>
    private readonly StringWriter _terminal = new() { NewLine = "\n" };

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// Each read makes a new context, yet all of them write to the one _terminal, so its text adds
    /// up over a test.
    /// </summary>
    private CliContext Context => new(TextWriter.Null, _terminal, _ => null);

    private string Store => _cli.PathOf("progress.db");

    private string[] FileLines() => File.ReadAllLines(_cli.PathOf("palisade.log"));

    /// <summary>
    /// One simulated second is expected to give 60 share lines at Debug and none at Info; the
    /// terminal gets none in either case.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, 0)]
    [InlineData(LogLevel.Debug, 60)]
    public void A_battle_s_per_frame_share_lines_reach_the_file_only_when_debug_is_asked_for(LogLevel recorded, int shareLines)
    {
        using (var log = WindowLog.Open(Context, Store, recorded))
        {
            BattleSimulation.Run(new BattleSimulationOptions { Level = 0, MaxSeconds = 1, LogSinks = log.Sinks });
        }

        var lines = FileLines();
        Assert.Equal(shareLines, lines.Count(l => l.Contains(" DEBUG Enemy Health", StringComparison.Ordinal)));
        Assert.DoesNotContain("Enemy Health", _terminal.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Warnings_and_errors_of_the_world_and_the_host_reach_the_file_and_the_terminal()
    {
        using (var log = WindowLog.Open(Context, Store, LogLevel.Info))
        {
            // A bare GameLog takes the place of a world's log: its messages pass through the
            // sinks, while the host's own go through log.Warn.
            var world = new GameLog();
            foreach (var sink in log.Sinks) world.AddSink(sink);
            world.Warning("the barrier is down");
            world.Error("a callback failed");
            log.Warn("no sound device");
        }

        var lines = FileLines();
        Assert.Contains(lines, l => l.EndsWith(" WARN the barrier is down", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" ERROR a callback failed", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" WARN no sound device", StringComparison.Ordinal));
        // The whole sequence is compared, so a line missing, doubled or out of order fails. World
        // lines start with their level, host lines with "palisade:".
        Assert.Equal(["warning: the barrier is down", "error: a callback failed", "palisade: warning: no sound device"],
            _terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_log_on_a_disk_that_fills_up_is_one_warning_at_the_terminal_and_the_run_s_warnings_still_reach_it()
    {
        var disk = new FullDiskStream();
        using (var log = WindowLog.Open(Context, Store, LogLevel.Info, _ => disk))
        {
            var world = new GameLog();
            foreach (var sink in log.Sinks) world.AddSink(sink);
            world.Warning("written");
            // Set between two warnings, so the first is already in the stream and the second is
            // the write that fails.
            disk.Full = true;
            world.Warning("the disk is full");
            world.Error("a callback failed");
            log.Warn("no sound device");
        }

        Assert.EndsWith(" WARN written\n", System.Text.Encoding.UTF8.GetString(disk.Written));
        string path = _cli.PathOf("palisade.log");
        // The terminal hears the line before the file fails on it.
        Assert.Equal(["warning: written", "warning: the disk is full",
            $"palisade: warning: the log file '{path}' could not be written (No space left on device); logging to the terminal only from here on.",
            "error: a callback failed", "palisade: warning: no sound device"],
            _terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [LinuxTheory]
    [InlineData("a pipe", "is a pipe, not a file")]
    [InlineData("a folder", "is a folder, not a file")]
    public void A_log_path_where_no_plain_file_can_be_kept_leaves_the_terminal_only_with_one_warning(string what, string problem)
    {
        string path = _cli.PathOf("palisade.log");
        // The pipe or folder has to stand at the path before Open, which looks for a place for its
        // file there.
        if (what == "a pipe") SpecialFiles.MakePipe(path);
        else Directory.CreateDirectory(path);

        using (var log = WindowLog.Open(Context, Store, LogLevel.Info))
        {
            Assert.Null(log.File);
            log.Warn("still heard");
        }

        Assert.Equal([$"palisade: warning: the log file '{path}' {problem}; logging to the terminal only.", "palisade: warning: still heard"],
            _terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // What stood at the path must still be there: opening the log may not replace or delete
        // it.
        Assert.Equal(what == "a pipe" ? FileKind.Pipe : FileKind.Folder, FilePaths.KindOf(path));
    }

    [Fact]
    public void The_store_s_moved_aside_notice_is_kept_in_the_file_as_a_warning()
    {
        // A real store is written and closed first, then overwritten with text that is no
        // database, so the next open has something to move aside and a Notice to give.
        using (var store = SqliteProgressStore.Open(Store)) store.Write("Coin", 1);
        File.WriteAllText(Store, "garbage");
        using (var moved = SqliteProgressStore.Open(Store, UnreadableFile.MoveAside))
        using (var log = WindowLog.Open(Context, moved.Path, LogLevel.Warning))
        {
            log.Keep(moved.Notice!);
        }

        Assert.Contains(FileLines(), l => l.Contains(" WARN The saved progress at " + Store + " could not be read", StringComparison.Ordinal));
        Assert.Equal("", _terminal.ToString()); // shown at the terminal when the store opened, not twice
    }
}
