using System.Globalization;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Proof;

/// <summary>
/// What the saved progress can hold after any play: the keys the game writes, each family with its
/// indices, and the values a player can bring about. Anything else in a store is a fault of the
/// game (or of whoever wrote it). A gun's rank may reach <see cref="UpgradeTiers.FinalRank"/>, the
/// best gun's final rank in the shipped shop data (every shipped gun has as many ranks).
/// </summary>
public static class PlayerKeys
{
    private static readonly Family[] Families =
    [
        new(ProgressKeys.LevelPrefix, 0, GameContent.LevelCount, 0, 1, "0 or 1"),
        new(ProgressKeys.GunPrefix, 0, Arsenal.Guns - 1, 0, 1, "0 or 1"),
        new(ProgressKeys.RankGunPrefix, 0, Arsenal.Guns - 1, 0, UpgradeTiers.FinalRank, $"0 to {UpgradeTiers.FinalRank}"),
        new(ProgressKeys.EquipPrefix, 0, Arsenal.Guns - 1, 0, 1, "0 or 1"),
        new(ProgressKeys.BombPrefix, 0, Arsenal.BombKinds - 1, 0, int.MaxValue, "0 or more"),
        new(ProgressKeys.BarrierPrefix, 0, 4, 0, 1, "0 or 1"),
    ];

    /// <summary>A family of keys: the prefix, the indices it is written with, and the values it may hold.</summary>
    private sealed record Family(string Prefix, int FirstIndex, int LastIndex, int Min, int Max, string Allowed);

    /// <summary>
    /// The first thing wrong with the store, as a sentence, or null when a player could have left it
    /// so. <paramref name="levels"/> is the number of levels played (the highest "CurrentLevel" is one less).
    /// </summary>
    public static string? FirstFault(ProgressStore store, int levels = GameContent.LevelCount)
    {
        ArgumentNullException.ThrowIfNull(store);
        int equipped = 0;
        foreach (var (key, value) in store.Entries)
        {
            string? fault = FaultOf(key, value, levels);
            if (fault is not null) return fault;
            if (key.StartsWith(ProgressKeys.EquipPrefix, StringComparison.Ordinal) && value == 1 && ++equipped > 1)
                return "the store has more than one gun equipped (\"Equip_\" keys holding 1)";
        }
        return null;
    }

    private static string? FaultOf(string key, int value, int levels)
    {
        var inv = CultureInfo.InvariantCulture;
        if (key == ProgressKeys.Coin)
            return value >= 0 ? null : string.Create(inv, $"\"Coin\" holds {value}, below 0");
        if (key == ProgressKeys.CurrentLevel)
            return value >= 0 && value < levels ? null : string.Create(inv, $"\"CurrentLevel\" holds {value}, not a level from 0 to {levels - 1}");
        foreach (var family in Families)
        {
            if (!key.StartsWith(family.Prefix, StringComparison.Ordinal) || !TryIndex(key.AsSpan(family.Prefix.Length), out int index)) continue;
            if (index < family.FirstIndex || index > family.LastIndex)
                return string.Create(inv, $"the store holds \"{key}\", but the game writes \"{family.Prefix}\" keys for {family.FirstIndex} to {family.LastIndex} only");
            return value >= family.Min && value <= family.Max ? null : string.Create(inv, $"\"{key}\" holds {value}, not {family.Allowed}");
        }
        return $"the store holds \"{key}\", a key the game never writes";
    }

    /// <summary>A plain decimal index as the game writes one: digits only, no leading zero (but "0" itself).</summary>
    private static bool TryIndex(ReadOnlySpan<char> digits, out int index)
    {
        index = 0;
        if (digits.IsEmpty || (digits.Length > 1 && digits[0] == '0')) return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }
}
