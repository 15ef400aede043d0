using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The first-time hints' texts and the records that say each has been seen.</summary>
public static class FirstTimeHints
{
    public const string FireRecord = "HintFired";
    public const string BombsRecord = "HintBombs";
    public const string SpeedRecord = "HintSpeed";
    public const string ShopRecord = "HintShopTabs";

    public const string BombsText = "Your bomber's stock: it throws these by itself";
    public const string ShopText = "GUNS: guns and upgrades   BOMBS: the bomber's stock   BARRIER: a stronger wall   COINS: free coins";

    /// <summary>The hint that pressing and holding fires, with the keys that aim and fire as they are bound now.</summary>
    public static string FireTextFor(KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return $"Press and hold on the field to aim and fire, or aim with {KeysHelp.AimKeys(bindings)} and hold {KeyNames.Of(bindings, GameControls.Fire)}";
    }

    /// <summary>The hint at the speed control, with the speeds' keys as they are bound now.</summary>
    public static string SpeedTextFor(KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return $"Speed up here, or with the keys {KeysHelp.SpeedKeys(bindings)}";
    }

    /// <summary>Every hint's record, cleared when the player asks to see the hints again.</summary>
    public static readonly IReadOnlyList<string> Records = [FireRecord, BombsRecord, SpeedRecord, ShopRecord];

    /// <summary>Some hint has been seen, so asking for them again would show something.</summary>
    public static bool AnySeen(ProgressStore store)
    {
        foreach (var record in Records)
            if (store.ReadRecord(record) != 0) return true;
        return false;
    }

    /// <summary>Shows every hint again from the next battle or visit on.</summary>
    public static void ShowAgain(ProgressStore store)
    {
        foreach (var record in Records) store.WriteRecord(record, 0);
    }
}
