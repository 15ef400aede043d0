/*
 * Plays the first level with the autoplay bot through the simulate command and checks the JSON
 * summary for a win that adds up. A second test builds the bot directly from its factory, to show
 * that making one leaves the world's input alone.
 */
using System.Text.Json;
using Palisade.Cli;

namespace Palisade.Tests.Cli;

public sealed class SimulateAutoplayTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [Fact]
    public void Autoplay_clears_the_first_level_and_prints_the_same_summary_twice()
    {
        var first = _cli.Run("simulate", "--level", "0", "--seed", "3", "--autoplay", "--json");
        var second = _cli.Run("simulate", "--level", "0", "--seed", "3", "--autoplay", "--json");

        Assert.Equal(ExitCodes.Ok, first.ExitCode);
        // The whole output is compared as text, so the same seed must repeat every number and not
        // just the outcome.
        Assert.Equal(first.Out, second.Out);
        using var doc = JsonDocument.Parse(first.Out);
        var r = doc.RootElement;
        Assert.Equal("clear", r.GetProperty("outcome").GetString());
        Assert.Equal(r.GetProperty("totalEnemies").GetInt32(), r.GetProperty("released").GetInt32());
        Assert.True(r.GetProperty("shots").GetInt32() > 0);
        Assert.True(r.GetProperty("autoShots").GetInt32() > 0);
        Assert.Equal(0, r.GetProperty("equippedGun").GetInt32());
        Assert.True(r.TryGetProperty("bombs", out _));
        var store = r.GetProperty("store");
        Assert.Equal(1, store.GetProperty("Level1").GetInt32());
        // Each kill is worth one coin, so the saved total is the starting coins plus the kills.
        Assert.Equal(r.GetProperty("coinsStart").GetInt32() + r.GetProperty("kills").GetInt32(), store.GetProperty("Coin").GetInt32());
    }

    [Fact]
    public void The_hosts_autoplay_factory_makes_a_bot_without_installing_it()
    {
        var world = new Palisade.Engine.World();
        // Kept so that the check below can prove it is still the same object: the factory returns
        // the bot, and putting it in place is left to the caller.
        var before = world.Input.Source;

        var bot = Autoplay.Factory(world);

        Assert.IsType<Palisade.Game.AutoplayBot>(bot);
        Assert.Same(before, world.Input.Source);
        Assert.False(bot.Read().PrimaryDown); // no battle, nothing to shoot
    }
}
