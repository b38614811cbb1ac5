namespace Cellblast.Game;

/// <summary>
/// What the match and its results read and write of the player's cloud record and of the hiscores, through the
/// profile store on "PlayerManager". Paths are children of the record ("ArenaCount", "offlineWinCount/Lvl1", "pw1")
/// or of the hiscore node ("Lvl2/score"); values are read as text. Amounts are whole units x 1000.
/// </summary>
public interface IMatchProfileStore
{
    /// <summary>The value at <paramref name="path"/> of the latest record snapshot as text, or null when the
    /// snapshot or the child does not exist.</summary>
    string? ReadRecord(string path);

    void AddArenaCount(int AmountToAdd);
    void AddArenaOfflineCount(int AmountToAdd);
    void AddArenaAdCount(int AmountToAdd);
    void SetArenaAdCount(int AmountToWrite);

    /// <summary>Removes a readied power-up slot ("pw1" to "pw3").</summary>
    void DelPowerup(string PowerupNumber);

    void AddCoins(int AmountToAdd);
    void AddGoPoints(int AmountToAdd);

    /// <summary>Sets "offlineWinCount/<paramref name="ArenaId"/>".</summary>
    void SetOfflineWinCount(int AmountToWrite, string ArenaId);

    /// <summary>The value at <paramref name="path"/> of the latest hiscore snapshot as text ("Lvl2/score",
    /// "Lvl2/name"), or null when the snapshot or the child does not exist.</summary>
    string? ReadHiscore(string path);

    /// <summary>Writes the arena's best score and who made it.</summary>
    void SetupNewHiScore(string LvlName, string PlayerName, int Score);
}

public static class MatchProfileStoreExtensions
{
    /// <summary>A record value read as a whole number the way every reader does: its text parsed as a 32-bit
    /// integer; <paramref name="fallback"/> when absent or not a number.</summary>
    public static int ReadRecordInt(this IMatchProfileStore store, string path, int fallback = 0) =>
        int.TryParse(store.ReadRecord(path), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
