namespace Palisade.Game;

/// <summary>Draw order of the battlefield's layers (higher draws in front).</summary>
public static class SortingOrders
{
    public const int Background = -1000;
    public const int FrontBackground = -900;
    public const int Barrier = -100;
    public const int Defenders = 0;
    public const int Enemies = 100;
    public const int Bullets = 300;
    public const int Effects = 400;
    public const int Coins = 450;
}
