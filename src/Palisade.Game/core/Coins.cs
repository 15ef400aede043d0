namespace Palisade.Game;

/// <summary>Arithmetic on coin balances, which are saved as 32-bit numbers.</summary>
public static class Coins
{
    /// <summary>
    /// The balance after adding <paramref name="amount"/>, held at the ends of the 32-bit range: a
    /// wrapped sum would turn a rich player's balance into a large debt, and it would be saved.
    /// </summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
