using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The game's side of the menus' focus (<see cref="UiFocus"/>): the house look, the shop's gold over
/// the outlines' ink, and the battle's own keys (Space pauses there) kept from pressing its panels' controls.
/// </summary>
public static class MenuFocus
{
    public static readonly FocusLook Look = new(Line: new Color(255, 212, 71), Shade: new Color(27, 23, 38, 230), Thickness: 6f, Margin: 8f, Corner: 34f);

    /// <summary>Sets the world's focus up for the game's scenes.</summary>
    public static void Configure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Ui.Focus.Look = Look;
        world.Ui.Focus.KeyTaken = key => GameKeys.TakesKey(world, key);
    }
}
