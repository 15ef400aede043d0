using System.Diagnostics;
using Palisade.Engine;

namespace Palisade.Tests.Cli;

/// <summary>
/// A real "palisade" process writes keys one by one, or in groups, and is killed without warning;
/// every write it had reported as done must be in the file afterwards, no group may be found half
/// written, and the file must open cleanly.
/// </summary>
public sealed class KilledWriterTests : IDisposable
{
    private const int Rounds = 4;
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [Fact]
    public void A_kill_loses_no_write_that_had_returned()
    {
        string store = _cli.PathOf("progress.db");
        var moments = new Random(20261223);
        var offsets = new HashSet<int>();
        for (int round = 0; round < Rounds; round++)
        {
            int offset = (round + 1) * 1_000_000;
            int killAfter = moments.Next(1, 300);
            offsets.Add(offset);

            List<string> reported = RunAndKill(store, offset, killAfter);

            using var reopened = SqliteProgressStore.Open(store);
            Assert.Null(reopened.Notice);
            for (int i = 0; i < reported.Count; i++)
            {
                Assert.Equal("k" + i, reported[i]);
                Assert.Equal(offset + i, reopened.Read(reported[i]));
            }
            // Writes after the last one seen may or may not have landed, but each key holds a
            // whole value that some round wrote to it.
            foreach (var (key, value) in reopened.Entries)
            {
                int i = int.Parse(key.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(offsets.Contains(value - i), $"{key} = {value} after round {round}");
            }
        }
    }

    [Fact]
    public void A_kill_never_splits_a_group_and_loses_no_group_that_had_been_committed()
    {
        const int size = 5;
        string store = _cli.PathOf("groups.db");
        var moments = new Random(20270102);
        for (int round = 0; round < Rounds; round++)
        {
            int offset = (round + 1) * 1_000_000;
            List<string> reported = RunAndKill(store, offset, moments.Next(1, 300), "--group", size.ToString(System.Globalization.CultureInfo.InvariantCulture));

            using var reopened = SqliteProgressStore.Open(store);
            Assert.Null(reopened.Notice);
            var values = reopened.Entries.Select(e => e.Value).Distinct().ToList();
            Assert.Equal(Enumerable.Range(0, size).Select(g => "g" + g), reopened.Entries.Select(e => e.Key));
            int value = Assert.Single(values);
            // The last group reported, or one the process saved after it before the kill landed.
            int last = int.Parse(reported[^1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(value, last, offset + 1_000_000 - 1);
        }
    }

    private static List<string> RunAndKill(string store, int offset, int killAfter, params string[] more)
    {
        var start = PalisadeProcess.StartInfo(["store", "stress", "--count", "1000000",
            "--offset", offset.ToString(System.Globalization.CultureInfo.InvariantCulture), "--store", store, .. more]);

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var reported = new List<string>();
        try
        {
            while (reported.Count < killAfter)
            {
                string? line = process.StandardOutput.ReadLine();
                if (line == null)
                {
                    process.WaitForExit();
                    Assert.Fail($"palisade stopped after {reported.Count} writes (exit {process.ExitCode}): {errors.Result}");
                }
                reported.Add(line);
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(); // SIGKILL on Unix: no handler, no flush, no close
            process.WaitForExit();
        }
        Assert.Equal("", errors.Result);
        return reported;
    }
}
