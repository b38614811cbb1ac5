namespace Cellblast.Game;

/// <summary>
/// What the match reads and writes of the player's cloud record, through the profile store on "PlayerManager".
/// Paths are children of the record ("ArenaCount", "offlineWinCount/Lvl1", "pw1"); values are read as text.
/// </summary>
public interface IMatchProfileStore
{
    /// <summary>The value at <paramref name="path"/> of the latest record snapshot as text, or null when the
    /// snapshot or the child does not exist.</summary>
    string? ReadRecord(string path);

    void AddArenaCount(int AmountToAdd);
    void AddArenaOfflineCount(int AmountToAdd);
    void AddArenaAdCount(int AmountToAdd);

    /// <summary>Adds coins (thousandths) to the record in one step, so no coin is lost to a concurrent writer.</summary>
    void AddCoins(int AmountToAdd);

    /// <summary>Removes a readied power-up slot ("pw1" to "pw3").</summary>
    void DelPowerup(string PowerupNumber);
}

public static class MatchProfileStoreExtensions
{
    /// <summary>A record value read as a whole number the way every reader does: its text parsed as a 32-bit
    /// integer; <paramref name="fallback"/> when absent or not a number.</summary>
    public static int ReadRecordInt(this IMatchProfileStore store, string path, int fallback = 0) =>
        int.TryParse(store.ReadRecord(path), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
