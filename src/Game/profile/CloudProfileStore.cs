/*
 * Adapts the match's profile interface to the controller component on the same object. Reads turn
 * a node of a snapshot the controller already holds into text, with null for anything absent.
 * Writes are forwarded and return nothing, so a caller learns neither of a missing controller nor
 * of a failed write.
 */
using System.Globalization;
using Cellblast.Cloud.Database;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The match's reads and writes of the player record through the cloud profile store
/// (<see cref="Firebase_controller_script"/>) on the same object: reads come from its latest record snapshot.</summary>
public sealed class CloudProfileStore : Component, IMatchProfileStore
{
    private Firebase_controller_script? Cloud => GetComponent<Firebase_controller_script>();

    public string? ReadRecord(string path) => Read(Cloud?.PlayerDataSnapshot, path);

    public string? ReadHiscore(string path) => Read(Cloud?.HiScoreDataSnapshot, path);

    private static string? Read(DataSnapshot? snapshot, string path)
    {
        if (snapshot == null || !snapshot.Exists) return null;
        var child = snapshot.Child(path);
        // Invariant formatting keeps the text independent of the machine's culture: a stored 1.5
        // reads as "1.5", never "1,5".
        return child.Exists ? Convert.ToString(child.Value, CultureInfo.InvariantCulture) : null;
    }

    public void AddArenaCount(int AmountToAdd) => Cloud?.AddArenaCount(AmountToAdd);
    public void AddArenaOfflineCount(int AmountToAdd) => Cloud?.AddArenaOfflineCount(AmountToAdd);
    public void AddArenaAdCount(int AmountToAdd) => Cloud?.AddArenaAdCount(AmountToAdd);
    public void SetArenaAdCount(int AmountToWrite) => Cloud?.SetArenaAdCount(AmountToWrite);
    public void DelPowerup(string PowerupNumber) => Cloud?.DelPowerup(PowerupNumber);
    /// <summary>
    /// A negative amount is a spend: -5 against 3 stored coins is refused whole and leaves 3, with
    /// only a log line to show it.
    /// </summary>
    public void AddCoins(int AmountToAdd) => Cloud?.AddCoins(AmountToAdd);
    public void AddGoPoints(int AmountToAdd) => Cloud?.AddGoPoints(AmountToAdd);
    public void SetOfflineWinCount(int AmountToWrite, string ArenaId) => Cloud?.SetOfflineWinCount(AmountToWrite, ArenaId);
    public void SetupNewHiScore(string LvlName, string PlayerName, int Score) => Cloud?.SetupNewHiScore(LvlName, PlayerName, Score);
}
