namespace Cellblast.Game;

/// <summary>The coins an advert offer is worth, in whole coins. A random number in a range includes its lower
/// bound and excludes its upper one.</summary>
public static class AdAmounts
{
    /// <summary>The most a shop need is offered for.</summary>
    public const int NeedCap = 400;

    /// <summary>The coins offered in the menu to a player of <paramref name="wholeCoins"/> coins: 50 to 100, 110 to
    /// 200, 210 to 300 or 310 to 400, in steps of 10.</summary>
    public static int Reward(int wholeCoins, Random random) => 10 * (wholeCoins switch
    {
        < 100 => random.Next(5, 11),
        < 1000 => random.Next(11, 21),
        < 5000 => random.Next(21, 31),
        _ => random.Next(31, 41),
    });

    /// <summary>The coins offered in the shop to a player of <paramref name="wholeCoins"/> coins who misses
    /// <paramref name="need"/>: the missing coins (at most 400) and a little more.</summary>
    public static int ToBuy(int wholeCoins, int need, Random random)
    {
        int k = Math.Min(need, NeedCap);
        if (k <= 100) return random.Next(100, 120);
        if (k < wholeCoins) return random.Next(k, (int)(1.2 * k));
        // Here the coins are at most the need, so the lower bound never passes it.
        int low = Math.Max(wholeCoins, 100);
        return low == k ? low : random.Next(low, k);
    }
}
