/*
 * Checks what the program prints about itself: its version and the help of its commands. Each test
 * passes arguments to the CliRunner and reads the captured exit code and text, so the assertions
 * depend on how the help is laid out in lines.
 */
using Palisade.Cli;
using Palisade.Session;

namespace Palisade.Tests.Cli;

public sealed class ProgramTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    // Without a command the window opens: see Host/WindowCommandTests.

    [Fact]
    public void Version_prints_this_program_s_version()
    {
        var run = _cli.Run("--version");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal(ProgramVersion.Current + "\n", run.Out);
        // The assembly version is cut to three parts, and only the start is compared, so the
        // printed version may carry a suffix.
        Assert.StartsWith(typeof(PalisadeCli).Assembly.GetName().Version!.ToString(3), run.Out);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("store --help")]
    [InlineData("store set Coin abc --help")]
    public void Help_goes_to_stdout_and_exits_0(string line)
    {
        // In the last case "abc" is not a number, yet --help must win over the bad value.
        var run = _cli.Run(line.Split(' '));

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Contains("Usage:", run.Out);
        Assert.Equal("", run.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("play")]
    [InlineData("simulate")]
    [InlineData("screenshot")]
    [InlineData("store list")]
    [InlineData("store get")]
    [InlineData("store set")]
    public void Each_default_is_printed_once_in_the_help(string command)
    {
        // The empty command has to become no arguments at all, leaving just --help; without
        // RemoveEmptyEntries an empty argument would come first.
        var run = _cli.Run([.. command.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--help"]);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        // Splitting on the marker gives one piece more than there are markers, so two pieces mean
        // one default and three mean it was printed twice.
        foreach (string line in run.Out.Split('\n'))
            Assert.True(line.Split("[default:").Length <= 2, $"a default printed twice: {line}");
    }

    [Theory]
    [InlineData("simulate")]
    [InlineData("screenshot")]
    public void The_headless_commands_state_their_real_store_default(string command)
    {
        var run = _cli.Run(command, "--help");

        // Single both requires exactly one line starting with --store and returns it, so the
        // default must stand on that same line.
        var store = Assert.Single(run.Out.Split('\n'), l => l.TrimStart().StartsWith("--store", StringComparison.Ordinal));
        Assert.Contains("[default: a fresh store in memory", store);
        Assert.DoesNotContain("PALISADE_STORE", store);
    }

    [Fact]
    public void Play_needs_no_level()
    {
        var run = _cli.Run("play", "--help");

        var level = Assert.Single(run.Out.Split('\n'), l => l.TrimStart().StartsWith("--level", StringComparison.Ordinal));
        Assert.DoesNotContain("REQUIRED", level);
    }

    [Fact]
    public void The_test_only_stress_command_is_not_listed()
    {
        var run = _cli.Run("store", "--help");

        // Finding "list" first shows that the help was really printed; otherwise the absence of
        // "stress" would prove nothing.
        Assert.Contains("list", run.Out);
        Assert.DoesNotContain("stress", run.Out);
    }
}
