using Palisade.Cli;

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
        Assert.Equal(PalisadeCli.Version + "\n", run.Out);
        Assert.StartsWith(typeof(PalisadeCli).Assembly.GetName().Version!.ToString(3), run.Out);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("store --help")]
    [InlineData("store set Coin abc --help")]
    public void Help_goes_to_stdout_and_exits_0(string line)
    {
        var run = _cli.Run(line.Split(' '));

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Contains("Usage:", run.Out);
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void The_test_only_stress_command_is_not_listed()
    {
        var run = _cli.Run("store", "--help");

        Assert.Contains("list", run.Out);
        Assert.DoesNotContain("stress", run.Out);
    }
}
