using System.Diagnostics;
using System.Globalization;
using Palisade.Cli;

namespace Palisade.Tests.Cli;

/// <summary>
/// A program that writes holds its store while it runs: every other writing command (and a second
/// game) on that store is refused at once in one line naming the holder, while the reading
/// commands go on working. The holder here is a real "palisade" process writing without a pause.
/// </summary>
public sealed class StoreHolderCommandTests : IDisposable
{
    private readonly CliRunner _cli = new();
    private Process? _holder;

    public void Dispose()
    {
        if (_holder is { HasExited: false }) _holder.Kill();
        _holder?.WaitForExit();
        _holder?.Dispose();
        _cli.Dispose();
    }

    private string Store => _cli.PathOf("progress.db");

    /// <summary>Starts "store stress" on the store and waits until it has saved its first key.</summary>
    private Process StartHolder()
    {
        _holder = Process.Start(PalisadeProcess.StartInfo("store", "stress", "--count", "100000000", "--offset", "7", "--store", Store))!;
        Assert.Equal("k0", _holder.StandardOutput.ReadLine());
        return _holder;
    }

    [Theory]
    [InlineData("store set Coin 5000")]
    [InlineData("simulate --level 0 --json")]
    [InlineData("script SCRIPT")]
    [InlineData("screenshot --scene Home --out OUT")]
    [InlineData("play")]
    [InlineData("")]
    public void A_writing_command_on_a_held_store_is_refused_at_once_naming_the_holder(string line)
    {
        var holder = StartHolder();
        File.WriteAllText(_cli.PathOf("home.script"), "dump\n");
        // A display is named so that the window commands get as far as their store; none opens.
        _cli.Environment["DISPLAY"] = ":99";
        string[] args = [.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a == "SCRIPT" ? _cli.PathOf("home.script") : a == "OUT" ? _cli.PathOf("shot.png") : a), "--store", Store];

        var run = _cli.Run(args);

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal("", run.Out);
        Assert.Equal($"palisade: The saved progress at {Store} is in use by palisade store stress (process {holder.Id}); close that first.",
            Assert.Single(run.ErrorLines));
        Assert.False(holder.HasExited);
    }

    [Fact]
    public void The_reading_commands_work_while_the_store_is_held_and_show_what_it_saved()
    {
        StartHolder();

        var get = _cli.Run("store", "get", "k0", "--store", Store);
        var list = _cli.Run("store", "list", "--store", Store);

        Assert.Equal(ExitCodes.Ok, get.ExitCode);
        Assert.Equal("7\n", get.Out);
        Assert.Equal("", get.Error);
        Assert.Equal(ExitCodes.Ok, list.ExitCode);
        Assert.StartsWith("k0=7\n", list.Out);
        Assert.Equal("", list.Error);
    }

    [Fact]
    public void Once_the_holder_has_gone_even_by_a_kill_the_store_can_be_written_again()
    {
        var holder = StartHolder();
        holder.Kill();
        holder.WaitForExit();

        var set = _cli.Run("store", "set", "Coin", "5000", "--store", Store);

        Assert.Equal("", set.Error);
        Assert.Equal(ExitCodes.Ok, set.ExitCode);
        Assert.Equal("5000\n", _cli.Run("store", "get", "Coin", "--store", Store).Out);
        Assert.Equal(7, int.Parse(_cli.Run("store", "get", "k0", "--store", Store).Out, CultureInfo.InvariantCulture));
    }
}
