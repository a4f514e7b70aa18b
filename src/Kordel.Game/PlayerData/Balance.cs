namespace Kordel.Game.PlayerData;

/// <summary>
/// Changes of a balance (gold, cash, experience): a gain stops at the type's limit instead of
/// wrapping round to a negative number, and a purchase never takes a balance below zero.
/// </summary>
public static class Balance
{
    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, held within the limits of an int.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>Takes <paramref name="price"/> off when the balance covers it; false (and no change) when it does not.</summary>
    public static bool TrySpend(ref int balance, int price)
    {
        if (price < 0 || balance < price) return false;
        balance -= price;
        return true;
    }
}
