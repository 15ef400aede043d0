/*
 * Builds small in-memory stores and asks PlayerKeys.FirstFault what is wrong with them, null
 * meaning nothing. One test fills the store to the limits of what is allowed, one breaks a single
 * key or value per row, and one combines entries that are fine alone but not together. The
 * expected messages are compared whole, so a change of wording or range in PlayerKeys has to be
 * made here as well.
 */
using Palisade.Engine;
using Palisade.Proof;

namespace Palisade.Tests.Proof;

/// <summary>The store a player can bring about, and the first thing wrong with one no player could.</summary>
public sealed class PlayerKeysTests
{
    private static string? FaultOf(params (string Key, int Value)[] entries) =>
        PlayerKeys.FirstFault(new MemoryProgressStore(entries.Select(e => new KeyValuePair<string, int>(e.Key, e.Value))));

    [Fact]
    public void Every_key_the_game_writes_at_every_index_and_value_it_can_hold_is_fine()
    {
        // CurrentLevel stops at 19 although the Level keys run to 20; the rows of the next test
        // hold the first value past each.
        var store = new List<(string, int)> { ("Coin", 100000), ("CurrentLevel", 19) };
        for (int n = 0; n <= 20; n++) store.Add(($"Level{n}", n % 2));
        // Just one gun, number 2, is equipped, since a second would itself be a fault.
        for (int n = 0; n <= 3; n++) store.AddRange([($"Gun_{n}", 1), ($"Rank_Gun_{n}", 5), ($"Equip_{n}", n == 2 ? 1 : 0)]);
        for (int n = 0; n <= 2; n++) store.Add(($"Bomb_{n}", 37));
        for (int n = 0; n <= 4; n++) store.Add(($"Barrier_{n}", 1));

        Assert.Null(FaultOf([.. store]));
        // With no entries at all the store is fine too, so no key is required.
        Assert.Null(FaultOf());
    }

    [Theory]
    [InlineData("Cheat", 1, "the store holds \"Cheat\", a key the game never writes")]
    [InlineData("Level21", 1, "the store holds \"Level21\", but the game writes \"Level\" keys for 0 to 20 only")]
    [InlineData("Level01", 1, "the store holds \"Level01\", a key the game never writes")]
    [InlineData("Gun_4", 1, "the store holds \"Gun_4\", but the game writes \"Gun_\" keys for 0 to 3 only")]
    [InlineData("Bomb_3", 10, "the store holds \"Bomb_3\", but the game writes \"Bomb_\" keys for 0 to 2 only")]
    [InlineData("Barrier_5", 1, "the store holds \"Barrier_5\", but the game writes \"Barrier_\" keys for 0 to 4 only")]
    [InlineData("Coin", -1, "\"Coin\" holds -1, below 0")]
    [InlineData("CurrentLevel", 20, "\"CurrentLevel\" holds 20, not a level from 0 to 19")]
    [InlineData("Level3", 2, "\"Level3\" holds 2, not 0 or 1")]
    [InlineData("Rank_Gun_1", 6, "\"Rank_Gun_1\" holds 6, not 0 to 5")]
    [InlineData("Bomb_0", -3, "\"Bomb_0\" holds -3, not 0 or more")]
    [InlineData("Equip_0", -1, "\"Equip_0\" holds -1, not 0 or 1")]
    public void A_key_or_value_no_player_can_produce_is_named(string key, int value, string fault)
    {
        // The valid Coin entry comes first, so the check has to go on past a good key to reach the
        // bad one.
        Assert.Equal(fault, FaultOf(("Coin", 5), (key, value)));
    }

    [Fact]
    public void Two_guns_equipped_at_once_is_a_fault()
    {
        // Both indexes and both values are in range; only the count of equipped guns is wrong.
        Assert.Equal("the store has more than one gun equipped (\"Equip_\" keys holding 1)", FaultOf(("Equip_1", 1), ("Equip_3", 1)));
    }
}
