/*
 * Sends faulty command lines through CliRunner and compares the outcome with the message in each
 * row, then checks that the help text announces the limits of numeric options. The test framework
 * builds a new instance of the class for each row, so each row gets its own runner and an empty
 * temporary folder. The first theory relies on that: it ends by requiring the folder to be still
 * empty.
 */
using Palisade.Cli;

namespace Palisade.Tests.Cli;

/// <summary>
/// Command lines a slip of the keyboard makes, over every command: numbers past their maximum or
/// past what their type holds, NaN and infinities, counts of none, empty paths, options without
/// their value. Each is one line and exit code 2, told before anything is played or reserved.
/// </summary>
public sealed class BadCommandLineTests : IDisposable
{
    private readonly CliRunner _cli = new();

    /// <summary>
    /// Deletes the row's temporary folder; the runner swallows an IOException there, so such a
    /// failed cleanup does not fail the test.
    /// </summary>
    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// Each row gives the start of the expected message, then the arguments, command name first.
    /// Values are picked around the parsing limits: 536870912 fits an int and 99999999999 does not,
    /// yet both must give the same range message, and 18446744073709551616 is one more than a ulong
    /// can hold. For seconds, 1e308 is a finite number and so is told the maximum, while NaN and
    /// the infinities are told that a positive number is needed.
    /// </summary>
    [Theory]
    [InlineData("FILE must name a file, not an empty path.", "replay", "")]
    [InlineData("FILE must name a file, not an empty path.", "replay", "", "--json")]
    [InlineData("FILE must name a file, not an empty path.", "script", "")]
    [InlineData("--script must name a file, not an empty path.", "screenshot", "--script", "", "--out", "a.png")]
    [InlineData("--data must name a folder, not an empty path.", "simulate", "--level", "0", "--data", "")]
    [InlineData("--data must name a folder, not an empty path.", "play", "--data", "")]
    [InlineData("--data must name a folder, not an empty path.", "replay", "a.replay", "--data", "")]
    [InlineData("--out needs a path, not an empty one.", "art-sheet", "--out", "")]
    [InlineData("Required argument missing for option: '--plot'.", "career", "--plot")]
    [InlineData("Required argument missing for option: '--runs'.", "balance", "--runs")]
    [InlineData("--runs must be a whole number from 1 to 1000, not '536870912'.", "balance", "--runs", "536870912", "--levels", "0")]
    [InlineData("--runs must be a whole number from 1 to 1000, not '10000000'.", "balance", "--runs", "10000000")]
    [InlineData("--runs must be a whole number from 1 to 1000, not '99999999999'.", "balance", "--runs", "99999999999")]
    [InlineData("--jobs must be a whole number from 1 to 256, not '2147483647'.", "balance", "--jobs", "2147483647")]
    [InlineData("--max-seconds must be a positive number of seconds, not 'NaN'.", "balance", "--max-seconds", "NaN")]
    [InlineData("--max-seconds must be at most 86400 seconds, not '86401'.", "balance", "--max-seconds", "86401")]
    [InlineData("--battles must be a whole number from 1 to 10000, not '1000000000'.", "soak", "--battles", "1000000000")]
    [InlineData("--battles must be a whole number from 1 to 10000, not '-3'.", "soak", "--battles", "-3")]
    [InlineData("--max-seconds must be a positive number of seconds, not 'Infinity'.", "soak", "--max-seconds", "Infinity")]
    [InlineData("--seconds must be at most 604800 seconds, not '1e308'.", "monkey", "--seconds", "1e308")]
    [InlineData("--seconds must be a positive number of seconds, not 'NaN'.", "monkey", "--seconds", "NaN")]
    [InlineData("--seconds must be a positive number of seconds, not '-Infinity'.", "monkey", "--seconds", "-Infinity")]
    [InlineData("--seconds must be a positive number of seconds, not ''.", "monkey", "--seconds", "")]
    [InlineData("--max-battles must be a whole number from 1 to 10000, not '10001'.", "career", "--max-battles", "10001")]
    [InlineData("--bombs must be a whole number from 1 to 1000, not '2147483648'.", "career", "--bombs", "2147483648")]
    [InlineData("--max-seconds must be at most 86400 seconds, not '1e308'.", "career", "--max-seconds", "1e308")]
    [InlineData("--max-seconds must be at most 86400 seconds, not '1e308'.", "simulate", "--level", "0", "--max-seconds", "1e308")]
    [InlineData("--level must be a whole number from 0 to 19, not '99999999999'.", "simulate", "--level", "99999999999")]
    [InlineData("--seed must be a whole number from 0 to 18446744073709551615, not '18446744073709551616'.", "simulate", "--level", "0", "--seed", "18446744073709551616")]
    [InlineData("--level must be a whole number from 0 to 19, not '99999999999'.", "art-sheet", "--out", "a.png", "--level", "99999999999")]
    [InlineData("--stage must be a whole number from 0 to 3, not ''.", "art-sheet", "--out", "a.png", "--stage", "")]
    [InlineData("--scale must be from 0.1 to 8, not NaN.", "art-sheet", "--out", "a.png", "--scale", "NaN")]
    [InlineData("--frames must be a whole number of frames, 1 or more, not '99999999999999999999'.", "play", "--frames", "99999999999999999999")]
    [InlineData("--ads must be always, never or a share from 0 to 1, not 'NaN'.", "play", "--ads", "NaN")]
    public void A_bad_command_line_is_one_line_and_exit_code_2(string message, params string[] args)
    {
        var run = _cli.Run(args);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // A refused command must leave standard output empty, so a script reading it never takes
        // an error for a result.
        Assert.Equal("", run.Out);
        // Assert.Single both demands exactly one line and returns it. Only its start is compared,
        // which lets a command add a hint after the message.
        Assert.StartsWith("palisade: " + message, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(_cli.Folder));
    }

    /// <summary>
    /// Pairs a command with an option whose upper limit the help must state. A new limited count or
    /// duration needs its own row here to be covered.
    /// </summary>
    [Theory]
    [InlineData("balance", "--runs")]
    [InlineData("balance", "--jobs")]
    [InlineData("balance", "--max-seconds")]
    [InlineData("soak", "--battles")]
    [InlineData("monkey", "--seconds")]
    [InlineData("career", "--max-battles")]
    [InlineData("career", "--bombs")]
    [InlineData("simulate", "--max-seconds")]
    public void Every_count_and_stretch_of_time_states_its_maximum_in_the_help(string command, string option)
    {
        var run = _cli.Run(command, "--help");

        // The space after the option's name keeps a longer option with the same beginning from
        // matching, and trimming removes the help's indentation. Exactly one line may start this
        // way, so mentions further along a usage line do not count.
        var line = Assert.Single(run.Out.Split('\n'), l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        // Has to stand on the same line as the option, so a description wrapped before it would
        // fail. The number itself is not compared.
        Assert.Contains("(at most ", line, StringComparison.Ordinal);
    }
}
