using System.Globalization;

namespace Cellblast.Game;

/// <summary>
/// The arithmetic of matchmaking, apart from its timing: the two lobby filters and the master's arena choice from
/// the players' whole GO points. Every window and band is a multiple of the rating step S.
/// </summary>
public static class MatchmakingRules
{
    /// <summary>The lowest rating before any player is seen: higher than every real one.</summary>
    public const int NoRating = 2000000000;

    /// <summary>Rooms whose creator is within 200·S of <paramref name="goPointsOld"/> (the player's last shown
    /// rating) and that were created at least <paramref name="averExpiredTime"/> seconds ago.</summary>
    public static string WideFilter(int goPointsOld, int step, int serverTimestamp, float averExpiredTime)
    {
        // Single precision, as the room service's own clients compute it, then rounded to a whole number.
        float oldest = serverTimestamp - averExpiredTime * 1000f;
        return "(C1 BETWEEN " + Text(goPointsOld - 200 * step) + " AND " + Text(goPointsOld + 200 * step) + ") AND (C0 <= " +
               ((long)MathF.Round(oldest)).ToString(CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>Rooms of any age whose creator is within 50·S of <paramref name="goPoints"/>.</summary>
    public static string NarrowFilter(int goPoints, int step) =>
        "C1 BETWEEN " + Text(goPoints - 50 * step) + " AND " + Text(goPoints + 50 * step);

    /// <summary>The result of the arena choice with the figures it was made from.</summary>
    public readonly record struct ArenaChoice(int Lowest, int Highest, int Bottom, int Top, int Level, bool WholeRange);

    /// <summary>
    /// Chooses the arena's build index from the players' whole GO points (null for a player whose rating never
    /// arrived, who is then left out). The weakest rating L sets the top band, floor((L + 200·S) / 50·S); in a
    /// rating room the strongest rating H within L + 200·S sets the bottom band, ceiling(H / 50·S), while a friend
    /// room takes H = L. A top above the arena count picks any arena; otherwise a band from bottom to top.
    /// </summary>
    public static ArenaChoice ChooseArena(IReadOnlyList<int?> goPoints, bool friendRoom, int step, int arenaCount, Random random)
    {
        int lowest = NoRating;
        foreach (var g in goPoints)
            if (g is { } v && v < lowest) lowest = v;
        int highest;
        if (friendRoom) highest = lowest;
        else
        {
            highest = 0;
            if (lowest != NoRating)
                foreach (var g in goPoints)
                    if (g is { } v && v <= lowest + 200 * step && v > highest) highest = v;
        }
        if (highest == 0) highest = 50 * step;
        float band = 50 * step;
        int top = (int)MathF.Floor((float)((long)lowest + 200L * step) / band);
        int bottom = (int)MathF.Ceiling(highest / band);
        if (top > arenaCount) return new ArenaChoice(lowest, highest, bottom, top, random.Next(1, arenaCount + 1), true);
        int level = top >= bottom ? random.Next(bottom, top + 1) : top;
        return new ArenaChoice(lowest, highest, bottom, top, level, false);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
