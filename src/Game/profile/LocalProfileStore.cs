using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A player record kept on this machine, for matches started without the cloud profile (developer quick
/// starts and tests). It answers the match's reads and writes the way the cloud store does, by record path, and
/// like it an add lands later (at this component's next frame), so a read right after an add sees the old value.
/// </summary>
public sealed class LocalProfileStore : Component, IMatchProfileStore
{
    private readonly List<(string Key, int Amount)> _pendingAdds = new();

    /// <summary>The record: path to value as text.</summary>
    public readonly Dictionary<string, string> Record = new(StringComparer.Ordinal);

    /// <summary>The hiscores: path under the hiscore node ("Lvl2/score") to value as text.</summary>
    public readonly Dictionary<string, string> Hiscore = new(StringComparer.Ordinal);

    /// <summary>Writes the defaults of a first start when the record holds no name yet.</summary>
    public void RegisterIfNew(string playerName, string color = CharacterTemplates.DefaultColor, string prefab = CharacterTemplates.Prefab)
    {
        if (Record.ContainsKey("PlayerName")) return;
        Record["PlayerName"] = playerName;
        Record["PlayerColor"] = color;
        Record["PlayerPrefab"] = prefab;
        foreach (var counter in new[] { "coins", "gopoints", "gopoints_old", "GameCount", "ArenaCount", "ArenaOfflineCount", "ArenaAdCount" })
            Record[counter] = "0";
    }

    public string? ReadRecord(string path) => Record.TryGetValue(path, out var v) ? v : null;

    public void AddArenaCount(int AmountToAdd) => Add("ArenaCount", AmountToAdd);
    public void AddArenaOfflineCount(int AmountToAdd) => Add("ArenaOfflineCount", AmountToAdd);
    public void AddArenaAdCount(int AmountToAdd) => Add("ArenaAdCount", AmountToAdd);
    public void SetArenaAdCount(int AmountToWrite) => Record["ArenaAdCount"] = AmountToWrite.ToString(CultureInfo.InvariantCulture);
    public void DelPowerup(string PowerupNumber) => Record.Remove(PowerupNumber);
    public void AddCoins(int AmountToAdd) => Add("coins", AmountToAdd);
    public void AddGoPoints(int AmountToAdd) => Add("gopoints", AmountToAdd);

    public void SetOfflineWinCount(int AmountToWrite, string ArenaId) =>
        Record["offlineWinCount/" + ArenaId] = AmountToWrite.ToString(CultureInfo.InvariantCulture);

    public string? ReadHiscore(string path) => Hiscore.TryGetValue(path, out var v) ? v : null;

    public void SetupNewHiScore(string LvlName, string PlayerName, int Score)
    {
        Hiscore[LvlName + "/name"] = PlayerName;
        Hiscore[LvlName + "/score"] = Score.ToString(CultureInfo.InvariantCulture);
    }

    private void Add(string key, int amount) => _pendingAdds.Add((key, amount));

    protected override void Update()
    {
        if (_pendingAdds.Count == 0) return;
        foreach (var (key, amount) in _pendingAdds.ToArray()) Apply(key, amount);
        _pendingAdds.Clear();
    }

    private void Apply(string key, int amount)
    {
        int now = int.TryParse(ReadRecord(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        Record[key] = (now + amount).ToString(CultureInfo.InvariantCulture);
    }
}
