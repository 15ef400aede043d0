using System.Collections.Immutable;
using System.Globalization;

namespace Palisade.Game;

/// <summary>
/// Every key of the saved progress, built in one place. Indexed families are the prefix followed by
/// the index in plain decimal ("Level12", "Barrier_3"); the usual indices are built once and reused.
/// </summary>
public static class ProgressKeys
{
    public const string Coin = "Coin";
    public const string CurrentLevel = "CurrentLevel";

    public const string LevelPrefix = "Level";
    public const string GunPrefix = "Gun_";
    public const string RankGunPrefix = "Rank_Gun_";
    public const string EquipPrefix = "Equip_";
    public const string BombPrefix = "Bomb_";
    public const string BarrierPrefix = "Barrier_";

    private const int Cached = 32;
    private static readonly ImmutableArray<string> LevelKeys = Build(LevelPrefix);
    private static readonly ImmutableArray<string> GunKeys = Build(GunPrefix);
    private static readonly ImmutableArray<string> RankGunKeys = Build(RankGunPrefix);
    private static readonly ImmutableArray<string> EquipKeys = Build(EquipPrefix);
    private static readonly ImmutableArray<string> BombKeys = Build(BombPrefix);
    private static readonly ImmutableArray<string> BarrierKeys = Build(BarrierPrefix);

    /// <summary>"Level" + n: 1 when level n is unlocked.</summary>
    public static string Level(int n) => Key(LevelKeys, LevelPrefix, n);

    /// <summary>"Gun_" + n: 1 when gun n is unlocked in the shop.</summary>
    public static string Gun(int n) => Key(GunKeys, GunPrefix, n);

    /// <summary>"Rank_Gun_" + n: upgrades bought for gun n.</summary>
    public static string RankGun(int n) => Key(RankGunKeys, RankGunPrefix, n);

    /// <summary>"Equip_" + n: 1 when gun n is the equipped gun.</summary>
    public static string Equip(int n) => Key(EquipKeys, EquipPrefix, n);

    /// <summary>"Bomb_" + n: bombs of kind n carried into a battle.</summary>
    public static string Bomb(int n) => Key(BombKeys, BombPrefix, n);

    /// <summary>"Barrier_" + n: 1 when barrier upgrade n has been bought.</summary>
    public static string Barrier(int n) => Key(BarrierKeys, BarrierPrefix, n);

    private static string Key(ImmutableArray<string> cache, string prefix, int n) =>
        n >= 0 && n < Cached ? cache[n] : prefix + n.ToString(CultureInfo.InvariantCulture);

    private static ImmutableArray<string> Build(string prefix)
    {
        var keys = ImmutableArray.CreateBuilder<string>(Cached);
        for (int i = 0; i < Cached; i++) keys.Add(prefix + i.ToString(CultureInfo.InvariantCulture));
        return keys.MoveToImmutable();
    }
}
