using System.Text.Json.Nodes;
using System.Threading.Channels;
using Cellblast.Cloud.Accounts;
using Cellblast.Cloud.Database;
using Microsoft.Data.Sqlite;

namespace Cellblast.Cloud.Store;

/// <summary>The cloud backend's data in one SQLite file (write-ahead log, full sync): the database tree,
/// accounts, sessions and analytics. Thread-safe. Every call checks its caller against
/// <see cref="AccessRules"/>. Writes are committed in groups by one writer thread: a write's task
/// completes only after its transaction is on disk, and listeners hear of it right after.</summary>
public sealed class CloudStore : IDisposable
{
    private static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(30);
    private const int MaxWritesPerCommit = 512;

    private readonly CloudStoreOptions _options;
    private readonly SqliteConnection _db;
    private readonly object _gate = new();
    private readonly ListenerHub _listeners;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly Timer _externalChangeTimer;
    private long _dataVersion;
    private bool _disposed;

    private sealed record PendingWrite(CloudPath Path, JsonNode? Value, TaskCompletionSource Done);

    private CloudStore(CloudStoreOptions options, SqliteConnection db)
    {
        _options = options;
        _db = db;
        _listeners = new ListenerHub(options.Log);
        _dataVersion = DataVersion();
        _writer = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        _externalChangeTimer = new Timer(_ => CheckExternalChanges(), null, options.ExternalChangePoll, options.ExternalChangePoll);
    }

    public string FilePath => _options.FilePath;

    /// <summary>Opens or creates the store. A file that SQLite cannot read is moved aside (never
    /// overwritten), with a log line, and a new store is started.</summary>
    public static CloudStore Open(CloudStoreOptions options)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.FilePath))!);
        SqliteConnection db;
        try
        {
            db = Connect(options.FilePath);
        }
        catch (SqliteException e)
        {
            var aside = options.FilePath + ".corrupt-" + options.Time.GetUtcNow().ToUnixTimeSeconds();
            options.Log($"The cloud store {options.FilePath} cannot be read ({e.Message}); it was moved to {aside} and a new store is started.");
            SqliteConnection.ClearAllPools();
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(options.FilePath + suffix)) File.Move(options.FilePath + suffix, aside + suffix);
            db = Connect(options.FilePath);
        }
        var store = new CloudStore(options, db);
        store.SeedIfNew();
        return store;
    }

    private static SqliteConnection Connect(string file)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        try
        {
            db.Open();
            TreeTable.Execute(db, null, "PRAGMA busy_timeout = 5000;");
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new SqliteException("integrity check failed: " + result, 11);
            }
            TreeTable.Execute(db, null, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;");
            TreeTable.Execute(db, null, "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;"
                                        + TreeTable.Schema + AccountTable.Schema + AnalyticsTable.Schema);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private void SeedIfNew()
    {
        lock (_gate)
        {
            using (var cmd = _db.CreateCommand())
            {
                cmd.CommandText = "SELECT value FROM meta WHERE key = 'seeded'";
                if (cmd.ExecuteScalar() != null) return;
            }
            var file = _options.SeedFile;
            if (file == null) return;
            JsonObject seed;
            try
            {
                seed = CloudValue.Parse(File.ReadAllText(file)) as JsonObject ?? throw new FormatException("the file does not hold a JSON object");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
            {
                _options.Log($"The seed file {file} could not be read ({e.Message}); the store starts without global settings and prices.");
                return;
            }
            using var tx = _db.BeginTransaction();
            foreach (var (key, value) in seed)
            {
                var path = CloudPath.Parse(key);
                TreeTable.Set(_db, tx, path, CloudValue.Validate(path, value));
            }
            TreeTable.Execute(_db, tx, "INSERT INTO meta (key, value) VALUES ('seeded', $v)", ("$v", Path.GetFileName(file)));
            tx.Commit();
            _options.Log($"New cloud store seeded from {file}.");
        }
    }

    // ---- database -------------------------------------------------------------------------------

    public Task SetAsync(Principal who, CloudPath path, JsonNode? value)
    {
        if (!AccessRules.CanWrite(who, path)) return Task.FromException(CloudException.PermissionDenied(path.Text));
        try
        {
            value = CloudValue.Validate(path, value);
        }
        catch (CloudException e)
        {
            return Task.FromException(e);
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_writes.Writer.TryWrite(new PendingWrite(path, value, done))) done.TrySetCanceled();
        return done.Task;
    }

    public Task<JsonNode?> ReadAsync(Principal who, CloudPath path)
    {
        if (!AccessRules.CanRead(who, path)) return Task.FromException<JsonNode?>(CloudException.PermissionDenied(path.Text));
        return Task.Run(() => Locked(() => TreeTable.Read(_db, null, path)));
    }

    public Task<IReadOnlyList<KeyValuePair<string, JsonNode>>> QueryAsync(Principal who, CloudPath path, string orderByChild, JsonNode? startAt)
    {
        if (!AccessRules.CanRead(who, path))
            return Task.FromException<IReadOnlyList<KeyValuePair<string, JsonNode>>>(CloudException.PermissionDenied(path.Text));
        return Task.Run<IReadOnlyList<KeyValuePair<string, JsonNode>>>(() =>
            ValueOrder.OrderByChild(Locked(() => TreeTable.Read(_db, null, path)), orderByChild, startAt));
    }

    /// <summary>See <see cref="IDatabaseTransport.Listen"/>. A refused listener gets one error call.</summary>
    public IDisposable Listen(Principal who, CloudPath path, Action<JsonNode?> onValue, Action<DatabaseError> onError)
    {
        if (!AccessRules.CanRead(who, path))
        {
            var error = DatabaseError.From(CloudException.PermissionDenied(path.Text));
            Task.Run(() => onError(error));
            return new Unsubscriber(null);
        }
        var subscription = new ListenerHub.Subscription(path, onValue, onError);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _listeners.Add(subscription, TreeTable.Read(_db, null, path));
        }
        return new Unsubscriber(() =>
        {
            lock (_gate) _listeners.Remove(subscription);
        });
    }

    private sealed class Unsubscriber(Action? stop) : IDisposable
    {
        private Action? _stop = stop;

        public void Dispose() => Interlocked.Exchange(ref _stop, null)?.Invoke();
    }

    /// <summary>Listeners currently served (the HTTP server's streams among them).</summary>
    public int ListenerCount
    {
        get
        {
            lock (_gate) return _listeners.Count;
        }
    }

    private async Task WriteLoop()
    {
        var batch = new List<PendingWrite>();
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxWritesPerCommit && _writes.Reader.TryRead(out var write)) batch.Add(write);
            lock (_gate)
            {
                try
                {
                    using var tx = _db.BeginTransaction();
                    foreach (var write in batch) TreeTable.Set(_db, tx, write.Path, write.Value);
                    tx.Commit();
                }
                catch (Exception e)
                {
                    _options.Log("A database write failed: " + e.Message);
                    foreach (var write in batch) write.Done.TrySetException(new CloudException(CloudErrorCode.Internal, "The write could not be stored: " + e.Message));
                    continue;
                }
                try
                {
                    _listeners.Refresh(batch.Select(w => w.Path).ToHashSet(), p => TreeTable.Read(_db, null, p));
                }
                catch (Exception e)
                {
                    _options.Log("Listeners could not be told of a write: " + e.Message);
                }
            }
            foreach (var write in batch) write.Done.TrySetResult();
        }
    }

    private void CheckExternalChanges()
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                var version = DataVersion();
                if (version == _dataVersion) return;
                _dataVersion = version;
                _listeners.Refresh(null, p => TreeTable.Read(_db, null, p));
            }
            catch (SqliteException e)
            {
                _options.Log("Could not look for changes made by another process: " + e.Message);
            }
        }
    }

    /// <summary>Changes whenever another connection (another process) commits to the file.</summary>
    private long DataVersion()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "PRAGMA data_version;";
        return (long)cmd.ExecuteScalar()!;
    }

    // ---- accounts -------------------------------------------------------------------------------

    public Task<CloudUser> CreateAccountAsync(string email, string password) => Task.Run(() =>
    {
        var normalized = AccountRules.NormalizeEmail(email);
        AccountRules.CheckPassword(password);
        if (Locked(() => AccountTable.FindByEmail(_db, normalized)) != null) throw CloudException.EmailAlreadyInUse();
        var (salt, hash) = PasswordHasher.Hash(password, _options.PasswordIterations);
        var row = new AccountTable.Row(AccountRules.NewUserId(), normalized, "", salt, hash, _options.PasswordIterations, NowMs());
        if (!Locked(() => AccountTable.TryInsert(_db, row))) throw CloudException.EmailAlreadyInUse();
        return new CloudUser(row.UserId, row.Email, row.DisplayName);
    });

    public Task<CloudUser> SignInAsync(string email, string password) => Task.Run(() =>
    {
        var normalized = AccountRules.NormalizeEmail(email);
        var row = Locked(() => AccountTable.FindByEmail(_db, normalized)) ?? throw CloudException.UserNotFound();
        if (!PasswordHasher.Verify(password ?? "", row.Salt, row.Hash, row.Iterations)) throw CloudException.WrongPassword();
        return new CloudUser(row.UserId, row.Email, row.DisplayName);
    });

    /// <summary>A new bearer token for <paramref name="userId"/>, valid for 30 days.</summary>
    public string IssueSession(string userId) => Locked(() => AccountTable.NewSession(_db, userId, NowMs(), SessionStartLimit()));

    /// <summary>The user a token belongs to, or null when it is unknown or expired.</summary>
    public string? ResolveSession(string token) =>
        Locked(() => AccountTable.SessionUser(_db, token, SessionStartLimit()));

    private long SessionStartLimit() => NowMs() - (long)SessionLifetime.TotalMilliseconds;

    public IReadOnlyList<(CloudUser User, long CreatedMs)> ListAccounts() =>
        Locked(() => AccountTable.All(_db)).Select(r => (new CloudUser(r.UserId, r.Email, r.DisplayName), r.CreatedMs)).ToList();

    // ---- analytics ------------------------------------------------------------------------------

    public Task LogEventAsync(string? userId, string name, string? parameterName, JsonNode? parameterValue)
    {
        try
        {
            AnalyticsTable.CheckName(name, "event name");
            if (parameterName != null) AnalyticsTable.CheckName(parameterName, "parameter name");
            var value = parameterName == null ? null : parameterValue?.ToJsonString();
            if (value is { Length: > AnalyticsTable.MaxValueLength })
                throw new CloudException(CloudErrorCode.InvalidValue, $"An analytics value has at most {AnalyticsTable.MaxValueLength} characters.");
            var e = new AnalyticsEvent(NowMs(), userId ?? "", name, parameterName, value);
            return Task.Run(() => Locked(() => AnalyticsTable.Insert(_db, e)));
        }
        catch (CloudException e)
        {
            return Task.FromException(e);
        }
    }

    public IReadOnlyList<AnalyticsEvent> ListAnalytics(int limit, string? userId = null) =>
        Locked(() => AnalyticsTable.Latest(_db, limit, userId));

    // ---- plumbing -------------------------------------------------------------------------------

    private long NowMs() => _options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    private T Locked<T>(Func<T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return work();
        }
    }

    private void Locked(Action work) => Locked(() =>
    {
        work();
        return 0;
    });

    /// <summary>Finishes the queued writes, stops the listeners and closes the file.</summary>
    public void Dispose()
    {
        _writes.Writer.TryComplete();
        _writer.Wait(TimeSpan.FromSeconds(30));
        _externalChangeTimer.Dispose();
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _db.Dispose();
        }
        _listeners.Dispose();
    }
}
