/*
 * Plays battles through the command line against one store file, then opens that file directly and
 * compares its records with what the first run reported as JSON. The order matters: the store is
 * read only after the second level's battle, to show that the first level's records survived it.
 */
using System.Text.Json;
using Palisade.Engine;
using Palisade.Cli;

namespace Palisade.Tests.Cli;

public sealed class BestsAcrossRunsTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [Fact]
    public void A_won_battle_s_bests_are_kept_in_the_store_file_out_of_the_keys_list_and_outlast_later_runs()
    {
        string store = _cli.PathOf("progress.db");
        var first = _cli.Run("simulate", "--level", "0", "--seed", "3", "--autoplay", "--json", "--store", store);
        Assert.Equal(ExitCodes.Ok, first.ExitCode);
        using var doc = JsonDocument.Parse(first.Out);
        int kills = doc.RootElement.GetProperty("kills").GetInt32();
        // The record holds whole hundredths of a second: 12.34 s becomes 1234. Rounding comes
        // before the cast because a product just under 1234 would be cut to 1233.
        int hundredths = (int)Math.Round(doc.RootElement.GetProperty("gameSeconds").GetDouble() * 100);
        Assert.DoesNotContain("Best", _cli.Run("store", "list", "--store", store).Out, StringComparison.Ordinal);

        // A later battle of another level leaves the first level's bests as they were.
        Assert.Equal(ExitCodes.Ok, _cli.Run("simulate", "--level", "1", "--seed", "3", "--autoplay", "--store", store).ExitCode);

        using var reopened = SqliteProgressStore.Open(store);
        Assert.Equal(kills, reopened.ReadRecord("BestKills0"));
        Assert.Equal(hundredths, reopened.ReadRecord("BestWinTime0"));
        Assert.True(reopened.ReadRecord("BestKills1") > 0);
    }
}
