using System.Text.Json;

namespace Palisade.Game;

/// <summary>
/// How many guns and bomb kinds the game has: as many as the shipped data tunes (the guns of
/// Guns.json, the bombs of Bombs.json). The art draws one of each, the shop prices each, the store
/// keeps keys for each and the HUD counts each, all by these numbers, so a gun or a bomb kind is
/// added by its data and its art. A data folder tunes them but does not change how many there are.
/// </summary>
public static class Arsenal
{
    /// <summary>Guns the shop sells and a battle can equip, numbered 0 to <c>Guns - 1</c>.</summary>
    public static readonly int Guns = ShippedEntries(GameContent.GunsFile, "guns");

    /// <summary>Bomb kinds the bomber carries, the home menu stocks and the shop sells ("Bomb_0" on).</summary>
    public static readonly int BombKinds = ShippedEntries(GameContent.BombsFile, "bombs");

    private static int ShippedEntries(string file, string list)
    {
        using var doc = JsonDocument.Parse(GameContent.ShippedText(file));
        return doc.RootElement.GetProperty(list).GetArrayLength();
    }
}
