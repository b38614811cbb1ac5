using Cellblast.Cloud.Database;
using Cellblast.Engine;
using TaskScheduler = System.Threading.Tasks.TaskScheduler;

namespace Cellblast.Game;

/// <summary>The profile writes, adds and the online-list read.</summary>
public sealed partial class Firebase_controller_script
{
    private const string WriteFailed = "DB write failed";
    private const string WriteOk = "DB write is OK";

    public void SetupNewPlayerName(string PlayerName) => SetPlayer("PlayerName", PlayerName, "");

    public void SetColorCode(string PlayerColor) => SetPlayer("PlayerColor", PlayerColor, " (PlayerColor)");

    public void SetupPlayerPrefab(string PlayerPrefab) => SetPlayer("PlayerPrefab", PlayerPrefab, " (PlayerPrefab)");

    public void SetFirstStartData(int UnixTime) => SetPlayer("FirstStartData", UnixTime, "");

    public void SetLastStartData(int UnixTime) => SetPlayer("LastStartData", UnixTime, "");

    public void SetCurrentVersion(string CurrentVersion) => SetPlayer("CurrentVersion", CurrentVersion, "");

    public void SetCurrentPlatform(string CurrentPlatform) => SetPlayer("CurrentPlatform", CurrentPlatform, "");

    public void SetGameCount(int AmountToWrite) => SetPlayer("GameCount", AmountToWrite, "");

    public void SetArenaCount(int AmountToWrite) => SetPlayer("ArenaCount", AmountToWrite, "");

    public void SetArenaOfflineCount(int AmountToWrite) => SetPlayer("ArenaOfflineCount", AmountToWrite, "");

    public void SetArenaAdCount(int AmountToWrite)
    {
        App.Log.Info("set arena ad count " + AmountToWrite);
        SetPlayer("ArenaAdCount", AmountToWrite, "");
    }

    public void SetCoins(int AmountToWrite) => SetPlayer("coins", AmountToWrite, " (coins)");

    public void SetGoPoints(int AmountToWrite) => SetPlayer("gopoints", AmountToWrite, " (gopoints)");

    public void SetGoPointsOld(int AmountToWrite) => SetPlayer("gopoints_old", AmountToWrite, " (gopoints_old)");

    public void SetLastArenaShow(int AmountToWrite) => SetPlayer("LastArenaShow", AmountToWrite, " (LastArenaShow)");

    public void SetOfflineWinCount(int AmountToWrite, string ArenaId) => SetPlayer("offlineWinCount/" + ArenaId, AmountToWrite, " (OfflineWinCount)");

    public void SetBuy(string BuyID) => SetPlayer("buy/" + BuyID, true, " (BuyID)");

    public void SetPowerup(string PowerupNumber, string PowerupId) => SetPlayer(PowerupNumber, PowerupId, " (Powerup)");

    public void DelPowerup(string PowerupNumber) =>
        Write(PlayerPath(PowerupNumber), null, "DB del failed (Powerup)", "DB del is OK (Powerup)");

    /// <summary>Gives <paramref name="amount"/> coins (x 1000) back for the power-up readied in <paramref name="slot"/>
    /// and empties the slot, in one step on the backend and only while the slot still holds
    /// <paramref name="powerupId"/>: of several programs of the account refunding one slot at once, one is paid.
    /// <paramref name="done"/> hears, on the app's thread, whether coins were given back.</summary>
    public void RefundPowerup(string slot, string powerupId, int amount, Action<bool>? done = null)
    {
        if (PlayerPath() is not { } path || Database is not { } db)
        {
            done?.Invoke(false);
            return;
        }
        _ = Refund(db.GetReference(path), slot, powerupId, amount, done);
    }

    private async Task Refund(DatabaseReference record, string slot, string powerupId, int amount, Action<bool>? done)
    {
        var take = record.Child(slot).TakeAndAddAsync(powerupId, record.Child("coins"), amount);
        try
        {
            await take.ConfigureAwait(false);
        }
        catch (Exception) when (take.IsFaulted || take.IsCanceled)
        {
            // Reported below, from the task's state.
        }
        bool paid = take.IsCompletedSuccessfully && TaskResult.Of(take) != null;
        if (take.IsFaulted) App.Log.Error("DB refund failed (Powerup): " + FirstError(take));
        else if (paid) App.Log.Info("DB refund is OK (Powerup)");
        else if (take.IsCompletedSuccessfully) App.Log.Info($"Shelf: {powerupId} had already left {slot}; nothing given back");
        if (done != null) OnMainThread(() => done(paid));
    }

    /// <summary>Writes the arena's best score as one entry naming this player: the store takes a best score only
    /// whole, from the player it names, and only above the stored one.</summary>
    public void SetupNewHiScore(string LvlName, string PlayerName, int Score)
    {
        if (UserObj is not { } user) return;
        Write("hiscore/" + LvlName, new Dictionary<string, object?> { ["name"] = PlayerName, ["score"] = Score, ["uid"] = user.UserId }, WriteFailed, WriteOk);
    }

    public void UpdateDataOnline(string PlayerName, string PlayerPrefab, int gopoints, int time, string region)
    {
        if (string.IsNullOrEmpty(PlayerName) || string.IsNullOrEmpty(PlayerPrefab) || time == 0) return;
        foreach (var (key, value) in new (string, object)[] { ("PlayerName", PlayerName), ("PlayerPrefab", PlayerPrefab), ("gopoints", gopoints), ("time", time), ("region", region) })
            Write(UserPath("online_list", key), value, "DB write failed (UpdateDataOnline)", "DB write is OK (UpdateDataOnline)");
    }

    public void RemoveDataOnline()
    {
        if (UserPath("online_list", null) is { } path && Database is { } db) db.GetReference(path).RemoveValueAsync();
    }

    public void GetPlayersOnlineData(int OnlineTimeFrom)
    {
        PlayersOnlineDataSnapshot = null;
        if (Database is not { } db) return;
        db.GetReference("online_list").OrderByChild("time").StartAt(OnlineTimeFrom).GetValueAsync().ContinueWith(task =>
        {
            if (task.IsFaulted)
            {
                App.Log.Error("DB read is failed (GetPlayersOnlineData)");
                return;
            }
            if (!task.IsCompletedSuccessfully) return;
            App.Log.Info("DB read is OK (GetPlayersOnlineData)");
            var snapshot = TaskResult.Of(task);
            if (!snapshot.Exists)
            {
                App.Log.Info("DB snapshot NOT exist (GetPlayersOnlineData)");
                return;
            }
            App.Log.Info("DB snapshot exist");
            PlayersOnlineDataSnapshot = snapshot;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // ---- adds -----------------------------------------------------------------------------------

    public void AddGameCount(int AmountToAdd) => Add(AmountToAdd, GameCountAdd);

    public void AddArenaCount(int AmountToAdd) => Add(AmountToAdd, ArenaCountAdd);

    public void AddArenaOfflineCount(int AmountToAdd) => Add(AmountToAdd, ArenaOfflineCountAdd);

    public void AddArenaAdCount(int AmountToAdd) => Add(AmountToAdd, ArenaAdCountAdd, v => App.Log.Info("set arena ad count " + v));

    public void AddCoins(int AmountToAdd) => AddCoins(AmountToAdd, null);

    /// <summary>Adds to the stored coins; a spend (a negative amount) never takes them below zero: the backend
    /// refuses it whole when the coins do not cover it, in the same serialized step as the add, so two programs
    /// of one account can never spend the same coins. <paramref name="done"/> hears, on the app's thread,
    /// whether the coins changed.</summary>
    public void AddCoins(int AmountToAdd, Action<bool>? done) =>
        Add(AmountToAdd, CoinsAdd, floor: AmountToAdd < 0 ? 0 : null, done: done);

    public void AddGoPoints(int AmountToAdd) => Add(AmountToAdd, GoPointsAdd);

    /// <summary>The field an add changes, the suffix of its write lines and its four read lines.</summary>
    private sealed record AddLines(string Field, string Suffix, string ReadFailed, string RecordMissing, string FieldMissing, string ReadOk);

    private static readonly AddLines GameCountAdd = new("GameCount", "", "DB read is failed (GameCount)", "DB snapshot DoesNOT exist (GameCount)", "Child in snapshot doesnt exist. (GameCount)", "DB read is OK");
    private static readonly AddLines ArenaCountAdd = new("ArenaCount", "", "DB read is failed (ArenaCount)", "DB snapshot DoesNOT exist (ArenaCount)", "Child in snapshot doesnt exist. (ArenaCount)", "DB read is OK");
    private static readonly AddLines ArenaOfflineCountAdd = new("ArenaOfflineCount", "", "DB read is failed (ArenaOfflineCount)", "DB snapshot DoesNOT exist (ArenaOfflineCount)", "Child in snapshot doesnt exist. (ArenaOfflineCount)", "DB read is OK");
    private static readonly AddLines ArenaAdCountAdd = new("ArenaAdCount", "", "DB read is failed (ArenaAdCount)", "DB snapshot DoesNOT exist (ArenaAdCount)", "Child in snapshot doesnt exist. (ArenaAdCount)", "DB read is OK");
    private static readonly AddLines CoinsAdd = new("coins", " (coins)", "DB read is failed (coins)", "DB snapshot DoesNOT exist (coins)", "Child in snapshot doesnt exist. (coins)", "DB read is OK");
    private static readonly AddLines GoPointsAdd = new("gopoints", " (gopoints)", "DB read is failed (GoPoints)", "DB snapshot DowsnNOT exist (gopoints)", "Child in snapshot doesnt exist. (gopoints)", "DB read is OK (gopoints)");

    /// <summary>Adds to the stored field on the backend itself, so adds from several programs of one account (or
    /// many adds at once) all count. A missing field or record is left missing, as a read-then-write add would.</summary>
    private void Add(int amount, AddLines lines, Action<long>? added = null, long? floor = null, Action<bool>? done = null)
    {
        if (PlayerPath() is not { } path || Database is not { } db)
        {
            done?.Invoke(false);
            return;
        }
        _ = AddOnBackend(db.GetReference(path), amount, lines, added, floor, done);
    }

    private async Task AddOnBackend(DatabaseReference record, int amount, AddLines lines, Action<long>? added, long? floor, Action<bool>? done)
    {
        bool changed = false;
        try
        {
            changed = await AddAndLog(record, amount, lines, added, floor).ConfigureAwait(false);
        }
        finally
        {
            if (done != null) OnMainThread(() => done(changed));
        }
    }

    /// <summary>One add with its log lines; true when the stored value changed.</summary>
    private async Task<bool> AddAndLog(DatabaseReference record, int amount, AddLines lines, Action<long>? added, long? floor)
    {
        var add = record.Child(lines.Field).AddAsync(amount, floor);
        try
        {
            await add.ConfigureAwait(false);
        }
        catch (Exception) when (add.IsFaulted || add.IsCanceled)
        {
            // Reported below, from the task's state.
        }
        if (add.IsFaulted)
        {
            if (add.Exception?.InnerExceptions.FirstOrDefault() is Cloud.CloudException { Code: Cloud.CloudErrorCode.BelowFloor } shortfall)
                App.Log.Info($"Adding {amount} to the stored {lines.Field} would leave less than {floor}; nothing written: {shortfall.Message}");
            else if (add.Exception?.InnerExceptions.FirstOrDefault() is Cloud.CloudException { Code: Cloud.CloudErrorCode.InvalidValue } refused)
                App.Log.Error($"Adding {amount} to the stored {lines.Field} was refused, nothing written: {refused.Message}");
            else
                App.Log.Error(WriteFailed + lines.Suffix + FirstError(add));
            return false;
        }
        if (!add.IsCompletedSuccessfully) return false;
        if (TaskResult.Of(add) is not { } sum)
        {
            var read = record.GetValueAsync();
            try
            {
                await read.ConfigureAwait(false);
            }
            catch (Exception) when (read.IsFaulted || read.IsCanceled)
            {
                // Reported below, from the task's state.
            }
            if (read.IsFaulted) App.Log.Error(lines.ReadFailed);
            else if (read.IsCompletedSuccessfully) App.Log.Info(TaskResult.Of(read).Exists ? lines.FieldMissing : lines.RecordMissing);
            return false;
        }
        App.Log.Info(lines.ReadOk);
        added?.Invoke(sum);
        App.Log.Info(WriteOk + lines.Suffix);
        return true;
    }

    // ---- plumbing -------------------------------------------------------------------------------

    private void SetPlayer(string key, object value, string suffix) => SetPlayerWrite(key, value, suffix);

    private Task SetPlayerWrite(string key, object value, string suffix) =>
        Write(PlayerPath(key), value, WriteFailed + suffix, WriteOk + suffix);

    /// <summary>One set (null value: remove) with its completion log lines; the task ends after them.</summary>
    private Task Write(string? path, object? value, string failPrefix, string okLine)
    {
        if (path == null || Database is not { } db) return Task.CompletedTask;
        Task write;
        try
        {
            var reference = db.GetReference(path);
            write = value == null ? reference.RemoveValueAsync() : reference.SetValueAsync(value);
        }
        catch (Cloud.CloudException e)
        {
            write = Task.FromException(e);
        }
        return write.ContinueWith(task =>
        {
            if (task.IsFaulted) App.Log.Error(failPrefix + FirstError(task));
            else if (task.IsCompletedSuccessfully) App.Log.Info(okLine);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
