namespace Palisade.Game;

/// <summary>
/// Draw order of the battlefield's layers (higher draws in front). Things that stand on the field are
/// shifted by their height (10000 steps per world unit, about ±56000 over the view); what flies or
/// flashes over them sits above that band.
/// </summary>
public static class SortingOrders
{
    public const int Background = -1000;
    public const int FrontBackground = -900;
    public const int Barrier = -100;
    public const int Defenders = 0;
    public const int Enemies = 100;

    /// <summary>A bomb's blast, among the enemies standing at its height (just in front of them).</summary>
    public const int Explosion = 150;

    /// <summary>Above every height-sorted object on the field.</summary>
    public const int Overlay = 100_000;

    public const int Bullets = Overlay + 300;
    public const int Effects = Overlay + 400;
    public const int Coins = Overlay + 450;
}
