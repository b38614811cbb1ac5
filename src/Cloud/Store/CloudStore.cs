using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Accounts;
using Cellblast.Cloud.Database;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Cellblast.Cloud.Store;

/// <summary>The cloud backend's data: the database tree, accounts, sessions and analytics, in one SQLite file
/// (write-ahead log, full sync, mode 0600), or in a PostgreSQL database that several server processes share
/// (<see cref="CloudStoreOptions.ConnectionString"/>). Thread-safe. Every call checks its caller against
/// <see cref="AccessRules"/>. Writes (sets and adds) are committed in groups by one writer thread, each in its
/// own savepoint so one refused write leaves the others of its group alone: a write's task completes only after
/// its transaction is on disk, and listeners hear of it right after. Adds are done there too, so no add from
/// any number of clients is ever lost. The writer is a thread of its own that waits only on its queue and its
/// database, never on the shared pool, so a flood of requests waiting for the store cannot stall it. On PostgreSQL each commit first takes one advisory lock, so the commits
/// of every process sharing the database run one at a time and see each other's writes, exactly as the one
/// writer of SQLite does; and it announces its paths (NOTIFY), so every process tells its own listeners.</summary>
public sealed partial class CloudStore : IDisposable
{
    /// <summary>How long a sign-in token is good for; a running client renews its token well before.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(1);

    /// <summary>Most writes one commit group holds; on a database server each write is a few round trips, so its
    /// groups are smaller, and the connection is free again for reads and sign-ins sooner.</summary>
    private int MaxWritesPerCommit => _dialect == StoreDialect.Sqlite ? 512 : 64;

    private readonly CloudStoreOptions _options;
    private readonly DbConnection _db;
    private readonly StoreDialect _dialect;
    private readonly LoginKey _loginKey;
    private readonly SignInGuard _signIns;
    private readonly object _gate = new();
    private readonly ListenerHub _listeners;
    private readonly BlockingCollection<PendingWrite> _writes = new();
    private readonly Thread _writer;
    private readonly Timer? _externalChangeTimer;
    private readonly ChangeFeed? _changeFeed;
    private long _dataVersion;
    private bool _disposed;
    private int _disposing;

    /// <summary>A queued write: applied in the writer's transaction, its result (or error) handed to its task.</summary>
    private sealed record PendingWrite(CloudPath Path, Func<DbTransaction, object?> Apply, TaskCompletionSource<object?> Done);

    private CloudStore(CloudStoreOptions options, DbConnection db, StoreDialect dialect, LoginKey loginKey)
    {
        _options = options;
        _db = db;
        _dialect = dialect;
        _loginKey = loginKey;
        _signIns = new SignInGuard(options.Time);
        _listeners = new ListenerHub(options.Log);
        if (dialect == StoreDialect.Sqlite)
        {
            _dataVersion = DataVersion();
            _externalChangeTimer = new Timer(_ => CheckExternalChanges(), null, options.ExternalChangePoll, options.ExternalChangePoll);
        }
        else
        {
            _changeFeed = new ChangeFeed(options.ConnectionString!, OnChangesElsewhere, options.Log);
        }
        // A thread of its own that blocks only on its queue and its database: no worker of the shared pool.
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "cloud-store-writer" };
        _writer.Start();
    }

    public string FilePath => _options.FilePath;

    /// <summary>Whether the store is a SQLite file (else a PostgreSQL database).</summary>
    public bool IsFile => _dialect == StoreDialect.Sqlite;

    /// <summary>Where the store writes its developer log lines.</summary>
    public Action<string> Log => _options.Log;

    /// <summary>Opens or creates the store. A file that SQLite cannot read is moved aside (never
    /// overwritten), with a log line, and a new store is started. With a connection string the store is the
    /// PostgreSQL database it names (its tables are made when missing); the login key file still lives beside
    /// <see cref="CloudStoreOptions.FilePath"/>, and every process sharing the database needs the same one.</summary>
    public static CloudStore Open(CloudStoreOptions options)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.FilePath))!);
        if (options.ConnectionString != null) return OpenPostgres(options);
        DbConnection db;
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
        LoginKey key;
        try
        {
            key = LoginKey.Load(options.LoginKeyFile, db);
            if (AccountTable.MigrateClearEmails(db, key)) options.Log("Accounts moved to keyed logins; the store no longer holds any e-mail.");
        }
        catch
        {
            db.Dispose();
            throw;
        }
        foreach (var suffix in new[] { "", "-wal", "-shm" }) FileModes.OwnerOnly(options.FilePath + suffix);
        var store = new CloudStore(options, db, StoreDialect.Sqlite, key);
        store.SeedIfNew();
        return store;
    }

    private static CloudStore OpenPostgres(CloudStoreOptions options)
    {
        var db = new Npgsql.NpgsqlConnection(options.ConnectionString);
        try
        {
            db.Open();
            // Processes starting together each make the tables; the lock lets one go first.
            using (var tx = db.BeginTransaction())
            {
                TreeTable.Execute(db, tx, "SELECT pg_advisory_xact_lock(" + WriteLockKey + ")");
                TreeTable.Execute(db, tx, StoreSchema.For(StoreDialect.Postgres));
                tx.Commit();
            }
            // Processes starting together must end with one key: the first makes it, the others read it.
            TreeTable.Execute(db, null, "SELECT pg_advisory_lock(" + WriteLockKey + ")");
            LoginKey key;
            try
            {
                key = LoginKey.Load(options.LoginKeyFile, db);
            }
            finally
            {
                TreeTable.Execute(db, null, "SELECT pg_advisory_unlock(" + WriteLockKey + ")");
            }
            var store = new CloudStore(options, db, StoreDialect.Postgres, key);
            store.SeedIfNew();
            return store;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>The advisory lock every commit of a PostgreSQL store takes first.</summary>
    private const long WriteLockKey = 0x43656C6C626C;

    private static SqliteConnection Connect(string file)
    {
        // SQLite gives its -wal and -shm files the mode of the store file, so 0600 from the start covers all three.
        FileModes.CreateOwnerOnly(file);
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
            TreeTable.Execute(db, null, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA secure_delete = ON;");
            TreeTable.Execute(db, null, StoreSchema.For(StoreDialect.Sqlite));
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
            if (_dialect == StoreDialect.Postgres)
            {
                TreeTable.Execute(_db, tx, "SELECT pg_advisory_xact_lock(" + WriteLockKey + ")");
                using var again = _db.CreateCommand();
                again.Transaction = tx;
                again.CommandText = "SELECT value FROM meta WHERE key = 'seeded'";
                if (again.ExecuteScalar() != null) return;
            }
            foreach (var (key, value) in seed)
            {
                var path = CloudPath.Parse(key);
                TreeTable.Set(_db, tx, path, CloudValue.Validate(path, value));
            }
            TreeTable.Execute(_db, tx, "INSERT INTO meta (key, value) VALUES ('seeded', @v)", ("@v", Path.GetFileName(file)));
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
        return Queue(path, tx =>
        {
            WriteRules.BeforeSet(_db, tx, who, path, value);
            TreeTable.Set(_db, tx, path, value);
            WriteRules.AfterWrite(_db, tx, who, path);
            return null;
        });
    }

    /// <summary>Adds <paramref name="amount"/> to the whole number stored at <paramref name="path"/>, in the writer's
    /// transaction, and gives the new value; null (and nothing written) when nothing is stored there. Fails with
    /// <see cref="CloudErrorCode.InvalidValue"/> when the node holds no whole number or the sum leaves the 32-bit
    /// range of the game's counters, and with <see cref="CloudErrorCode.BelowFloor"/> when a <paramref name="floor"/> is
    /// given and the sum would end below it. Best scores are never added to.</summary>
    public Task<long?> AddAsync(Principal who, CloudPath path, long amount, long? floor = null)
    {
        if (!CanAddAt(who, path))
            return Task.FromException<long?>(CloudException.PermissionDenied(path.Text));
        var done = Queue(path, tx =>
        {
            var stored = TreeTable.Read(_db, tx, path);
            if (stored == null) return null;
            var (current, sum) = Sum(path, stored, amount);
            if (floor is { } least && sum < least)
                throw new CloudException(CloudErrorCode.BelowFloor, $"Adding {amount} to {current} would leave less than {least}; nothing written.");
            TreeTable.Set(_db, tx, path, JsonValue.Create(sum));
            WriteRules.AfterWrite(_db, tx, who, path);
            return (object?)sum;
        });
        return done.ContinueWith(t => (long?)t.GetAwaiter().GetResult(), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Removes the node at <paramref name="taken"/> and adds <paramref name="amount"/> to the whole number at
    /// <paramref name="counter"/>, in one step of the writer, but only while <paramref name="taken"/> holds
    /// <paramref name="expected"/>: of any number of such calls for one node, one finds it and the others find it
    /// gone. Gives the counter's new value, or null (and nothing written) when the node no longer holds the value.
    /// Fails with <see cref="CloudErrorCode.InvalidValue"/>, writing nothing, when the counter holds no whole number
    /// or the sum leaves the 32-bit range. Best scores are neither taken nor added to.</summary>
    public Task<long?> TakeAndAddAsync(Principal who, CloudPath taken, JsonNode expected, CloudPath counter, long amount)
    {
        if (!CanAddAt(who, taken) || !CanAddAt(who, counter))
            return Task.FromException<long?>(CloudException.PermissionDenied(taken.Text));
        if (taken.Contains(counter))
            return Task.FromException<long?>(new CloudException(CloudErrorCode.InvalidValue, $"'{CloudException.Shorten(counter.Text)}' lies inside the node taken."));
        var wanted = expected.ToJsonString();
        var done = Queue(CommonParent(taken, counter), tx =>
        {
            if (TreeTable.Read(_db, tx, taken)?.ToJsonString() != wanted) return null;
            var (_, sum) = Sum(counter, TreeTable.Read(_db, tx, counter), amount);
            TreeTable.Set(_db, tx, taken, null);
            TreeTable.Set(_db, tx, counter, JsonValue.Create(sum));
            WriteRules.AfterWrite(_db, tx, who, counter);
            return (object?)sum;
        });
        return done.ContinueWith(t => (long?)t.GetAwaiter().GetResult(), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Adds and takes are written by the caller's rights, and never to the best scores.</summary>
    private static bool CanAddAt(Principal who, CloudPath path) =>
        AccessRules.CanWrite(who, path) && path.Segments is not [AccessRules.Hiscore, ..];

    /// <summary>The whole number <paramref name="stored"/> at <paramref name="path"/> and that number plus
    /// <paramref name="amount"/>; fails with <see cref="CloudErrorCode.InvalidValue"/> when it holds no whole number
    /// or the sum leaves the 32-bit range.</summary>
    private static (long Current, long Sum) Sum(CloudPath path, JsonNode? stored, long amount)
    {
        var current = WriteRules.WholeNumber(stored)
                      ?? throw new CloudException(CloudErrorCode.InvalidValue, $"'{CloudException.Shorten(path.Text)}' holds no whole number to add to.");
        var sum = current + amount;
        if (sum is < int.MinValue or > int.MaxValue)
            throw new CloudException(CloudErrorCode.InvalidValue, $"Adding {amount} to {current} leaves the whole-number range.");
        return (current, sum);
    }

    /// <summary>The deepest path holding both: the one a write of both announces to listeners.</summary>
    private static CloudPath CommonParent(CloudPath a, CloudPath b)
    {
        var common = a;
        while (!common.IsRoot && !common.Contains(b)) common = common.Parent;
        return common;
    }

    private Task<object?> Queue(CloudPath path, Func<DbTransaction, object?> apply)
    {
        var done = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            _writes.Add(new PendingWrite(path, apply, done));
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            done.TrySetCanceled();
        }
        return done.Task;
    }

    public Task<JsonNode?> ReadAsync(Principal who, CloudPath path)
    {
        if (!AccessRules.CanRead(who, path)) return Task.FromException<JsonNode?>(CloudException.PermissionDenied(path.Text));
        return Task.Run(() => Locked(db => TreeTable.Read(db, null, path)));
    }

    public Task<IReadOnlyList<KeyValuePair<string, JsonNode>>> QueryAsync(Principal who, CloudPath path, string orderByChild, JsonNode? startAt)
    {
        if (!AccessRules.CanRead(who, path))
            return Task.FromException<IReadOnlyList<KeyValuePair<string, JsonNode>>>(CloudException.PermissionDenied(path.Text));
        return Task.Run<IReadOnlyList<KeyValuePair<string, JsonNode>>>(() =>
            ValueOrder.OrderByChild(Locked(db => TreeTable.Read(db, null, path)), orderByChild, startAt));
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

    /// <summary>Completes once every listener has been told of the commits made so far.</summary>
    public Task ListenersDelivered() => _listeners.Delivered();

    /// <summary>Listeners currently served (the HTTP server's streams among them).</summary>
    public int ListenerCount
    {
        get
        {
            lock (_gate) return _listeners.Count;
        }
    }

    private void WriteLoop()
    {
        var batch = new List<PendingWrite>();
        var outcomes = new List<(PendingWrite Write, object? Result, CloudException? Refused)>();
        while (_writes.TryTake(out var first, Timeout.Infinite))
        {
            batch.Clear();
            outcomes.Clear();
            batch.Add(first);
            while (batch.Count < MaxWritesPerCommit && _writes.TryTake(out var write)) batch.Add(write);
            lock (_gate)
            {
                try
                {
                    using var tx = _db.BeginTransaction();
                    if (_dialect == StoreDialect.Postgres) TreeTable.Execute(_db, tx, "SELECT pg_advisory_xact_lock(" + WriteLockKey + ")");
                    foreach (var write in batch)
                    {
                        tx.Save("write");
                        try
                        {
                            outcomes.Add((write, write.Apply(tx), null));
                            tx.Release("write");
                        }
                        catch (CloudException refused)
                        {
                            tx.Rollback("write");
                            outcomes.Add((write, null, refused));
                        }
                    }
                    if (_changeFeed != null) _changeFeed.Announce(_db, tx, outcomes.Where(o => o.Refused == null).Select(o => o.Write.Path));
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
                    _listeners.Refresh(outcomes.Where(o => o.Refused == null).Select(o => o.Write.Path).ToHashSet(), p => TreeTable.Read(_db, null, p));
                }
                catch (Exception e)
                {
                    _options.Log("Listeners could not be told of a write: " + e.Message);
                }
            }
            foreach (var (write, result, refused) in outcomes)
            {
                if (refused != null) write.Done.TrySetException(refused);
                else write.Done.TrySetResult(result);
            }
        }
    }

    /// <summary>Another process sharing the database committed writes at these paths (all paths when null).</summary>
    private void OnChangesElsewhere(IReadOnlyCollection<CloudPath>? paths)
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                _listeners.Refresh(paths, p => TreeTable.Read(_db, null, p));
            }
            catch (Exception e) when (e is DbException or InvalidOperationException)
            {
                _options.Log("Listeners could not be told of a change made by another process: " + e.Message);
            }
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

    // ---- plumbing -------------------------------------------------------------------------------

    private long NowMs() => _options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Work on the store's connection, one call at a time (the writer's commit groups included).</summary>
    private T Locked<T>(Func<DbConnection, T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return work(_db);
        }
    }

    private void Locked(Action<DbConnection> work) => Locked(db =>
    {
        work(db);
        return 0;
    });

    /// <summary>Finishes the queued writes, stops the listeners and closes the file.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposing, 1) == 1) return;
        _writes.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(30));
        _externalChangeTimer?.Dispose();
        _changeFeed?.Dispose();
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _db.Dispose();
        }
        _listeners.Dispose();
        _writes.Dispose();
    }
}
