/*
 * Shares room names and player counts between servers through two PostgreSQL tables. Publish only
 * stores the latest list in memory; the background thread writes it at the next beat, purges
 * expired servers and then replaces the snapshots behind Elsewhere and PlayersElsewhere. Claim and
 * OwnerOf query the database on the caller's thread. Database work goes through Guarded, which
 * serialises it on one connection and turns a failure into a fallback value. Start supplies the
 * address that marks this server's rows and launches the thread; Dispose ends it.
 */
using Cellblast.Rooms;
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Server;
using Npgsql;

namespace Cellblast.Server;

/// <summary>The directory of the room servers that share one PostgreSQL database (the cloud store's): each server
/// writes a heartbeat with its player count and the list of its rooms, and reads the rooms of the servers whose
/// heartbeat is recent. One background thread does all of that every <see cref="Beat"/>; a room name is claimed
/// at once, in one short transaction. A server whose heartbeat is older than <see cref="Expiry"/> is taken out
/// with its rooms by whichever server notices first. When the database cannot be reached the server is alone
/// (it keeps its own rooms and says so in its log) until it can be again.</summary>
public sealed class RoomRegistry : IRoomDirectory, IDisposable
{
    public static readonly TimeSpan Beat = TimeSpan.FromMilliseconds(500);
    /// <summary>
    /// Six beats long (3000 ms / 500 ms), so a few late or failed beats do not cost a server its
    /// rooms.
    /// </summary>
    public static readonly TimeSpan Expiry = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Run on every new connection, hence IF NOT EXISTS throughout. The primary key on name is what
    /// makes a claim exclusive between servers.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS room_servers (
            address TEXT PRIMARY KEY,
            players INTEGER NOT NULL,
            heartbeat TIMESTAMPTZ NOT NULL);
        CREATE TABLE IF NOT EXISTS room_directory (
            name TEXT PRIMARY KEY,
            server TEXT NOT NULL,
            lobby_name TEXT NOT NULL,
            lobby_type INTEGER NOT NULL,
            options_key TEXT NOT NULL,
            lobby_view BYTEA NOT NULL,
            players INTEGER NOT NULL,
            max_players INTEGER NOT NULL,
            is_open BOOLEAN NOT NULL,
            is_visible BOOLEAN NOT NULL);
        CREATE INDEX IF NOT EXISTS room_directory_by_server ON room_directory (server);
        """;

    private readonly string _connectionString;
    private readonly Action<string> _log;
    /// <summary>
    /// Guards _published and _recentClaims only. It is held briefly and never during a query, so
    /// Publish does not wait for the database. Where both locks are needed, _stop is taken first.
    /// </summary>
    private readonly object _gate = new();
    private readonly Thread _thread;
    /// <summary>
    /// Also the lock object for the connection, in Guarded and Dispose.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// The one connection for heartbeats and lookups as well as claims; null means that the next
    /// Guarded call opens a new one.
    /// </summary>
    private NpgsqlConnection? _claims;
    /// <summary>
    /// Replaced as a whole and not changed after that, so readers need no lock.
    /// </summary>
    private volatile IReadOnlyList<DirectoryRoom> _elsewhere = [];
    private volatile int _playersElsewhere;
    /// <summary>
    /// Null until the first Publish; until then a beat reports 0 players and leaves this server's
    /// room rows alone.
    /// </summary>
    private (IReadOnlyList<DirectoryRoom> Rooms, int Players)? _published;
    /// <summary>
    /// Names inserted by Claim, with the time by this machine's clock. They shield new rows from
    /// the cleanup in Heartbeat until Expiry has passed.
    /// </summary>
    private readonly Dictionary<string, DateTime> _recentClaims = new(StringComparer.Ordinal);
    /// <summary>
    /// Remembers the last outcome so that the log gets one line per change, not one per failed
    /// beat.
    /// </summary>
    private bool _reachable = true;
    private string _self = "";

    public RoomRegistry(string connectionString, Action<string> log)
    {
        _connectionString = connectionString;
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "room-registry" };
    }

    /// <summary>Starts the heartbeat once the server knows its address ("host:port", as clients reach it).</summary>
    public void Start(string self)
    {
        // Set before the thread starts, because its first beat already writes rows under this
        // address.
        _self = self;
        _thread.Start();
    }

    public string Self => _self;

    public IReadOnlyList<DirectoryRoom> Elsewhere => _elsewhere;

    public int PlayersElsewhere => _playersElsewhere;

    /// <summary>
    /// Keeps a reference to the list, which the thread reads later; the caller must hand over a
    /// list it no longer changes.
    /// </summary>
    public void Publish(IReadOnlyList<DirectoryRoom> rooms, int players)
    {
        lock (_gate) _published = (rooms, players);
    }

    /// <summary>
    /// Returns the address of the server that holds the name, or null when this server may use it.
    /// Null is also the fallback when the database fails, so a lone server can still open rooms.
    /// </summary>
    public string? Claim(DirectoryRoom room) => Guarded("claim", db =>
    {
        using var tx = db.BeginTransaction();
        // Clears the name if its holder has expired, so the insert below can succeed. If the
        // holder's last heartbeat is 4 s old, its row goes and the insert returns 1; at 1 s the
        // row stays and the insert returns 0.
        Execute(db, tx, $"DELETE FROM room_directory d WHERE name = @n AND server <> @self AND NOT {Alive("d.server")}", ("@n", room.Name), ("@self", Self));
        var inserted = Execute(db, tx, """
            INSERT INTO room_directory (name, server, lobby_name, lobby_type, options_key, lobby_view, players, max_players, is_open, is_visible)
            VALUES (@n, @self, @ln, @lt, @ok, @lv, @p, @m, @o, @v) ON CONFLICT (name) DO NOTHING
            """, ("@n", room.Name), ("@self", Self), ("@ln", room.Lobby.Name), ("@lt", (int)room.Lobby.Type), ("@ok", room.OptionsKey),
            ("@lv", Encode(room.LobbyView)), ("@p", room.Players), ("@m", room.MaxPlayers), ("@o", room.IsOpen), ("@v", room.IsVisible));
        string? owner = null;
        // Recorded only for a new row: a beat may run before the room appears in a published list
        // and would otherwise delete it.
        if (inserted == 1)
            lock (_gate) _recentClaims[room.Name] = DateTime.UtcNow;
        // The name was taken. If the row is this server's own, the claim counts as granted, so
        // repeating a claim does no harm.
        if (inserted == 0)
        {
            using var cmd = new NpgsqlCommand("SELECT server FROM room_directory WHERE name = @n", db, tx);
            cmd.Parameters.AddWithValue("@n", room.Name);
            owner = cmd.ExecuteScalar() as string;
            if (owner == Self) owner = null;
        }
        tx.Commit();
        return owner;
    }, fallback: null);

    /// <summary>
    /// Null means that no other live server holds the name: it is free, held by this server, left
    /// by an expired one, or the database failed.
    /// </summary>
    public string? OwnerOf(string name) => Guarded("lookup", db =>
    {
        using var cmd = new NpgsqlCommand($"SELECT server FROM room_directory d WHERE name = @n AND server <> @self AND {Alive("d.server")}", db);
        cmd.Parameters.AddWithValue("@n", name);
        cmd.Parameters.AddWithValue("@self", Self);
        return cmd.ExecuteScalar() as string;
    }, fallback: null);

    /// <summary>SQL that is true when the server at <paramref name="column"/> has a recent heartbeat.</summary>
    private static string Alive(string column) =>
        $"EXISTS (SELECT 1 FROM room_servers s WHERE s.address = {column} AND s.heartbeat > clock_timestamp() - interval '{Expiry.TotalMilliseconds} milliseconds')";

    private void Run()
    {
        while (!_stop.IsCancellationRequested)
        {
            Guarded("heartbeat", db =>
            {
                Heartbeat(db);
                return 0;
            }, fallback: 0);
            // Waits on the token's handle instead of sleeping, so Dispose ends the pause at once.
            _stop.Token.WaitHandle.WaitOne(Beat);
        }
        // Removes this server's rows on an orderly stop, so the others need not wait for Expiry to
        // drop them.
        Guarded("leave", db =>
        {
            Execute(db, null, "DELETE FROM room_directory WHERE server = @self; DELETE FROM room_servers WHERE address = @self", ("@self", Self));
            return 0;
        }, fallback: 0);
    }

    private void Heartbeat(NpgsqlConnection db)
    {
        (IReadOnlyList<DirectoryRoom> Rooms, int Players)? published;
        string[] claimed;
        // Copies the shared state under the lock and leaves it before the database work starts.
        lock (_gate)
        {
            published = _published;
            // A name claimed a moment ago may not be in the last published list yet: it is kept all the same.
            foreach (var (name, _) in _recentClaims.Where(c => DateTime.UtcNow - c.Value > Expiry).ToList()) _recentClaims.Remove(name);
            claimed = _recentClaims.Keys.ToArray();
        }
        // One transaction, so other servers see the heartbeat and the room changes together.
        // Heartbeats use the database's clock, so the servers' own clocks need not agree.
        using (var tx = db.BeginTransaction())
        {
            Execute(db, tx, """
                INSERT INTO room_servers (address, players, heartbeat) VALUES (@self, @p, clock_timestamp())
                ON CONFLICT (address) DO UPDATE SET players = EXCLUDED.players, heartbeat = EXCLUDED.heartbeat
                """, ("@self", Self), ("@p", published?.Players ?? 0));
            if (published is { } mine)
            {
                // With rooms a and b published and c just claimed, this server's rows except a, b
                // and c are deleted. An empty published list with no recent claims deletes all of
                // its rows.
                Execute(db, tx, "DELETE FROM room_directory WHERE server = @self AND NOT (name = ANY(@names))",
                    ("@self", Self), ("@names", mine.Rooms.Select(r => r.Name).Concat(claimed).ToArray()));
                // The WHERE on the update leaves a row alone if another server holds the name.
                // Lobby and options key are written only on insert.
                foreach (var room in mine.Rooms)
                    Execute(db, tx, """
                        INSERT INTO room_directory (name, server, lobby_name, lobby_type, options_key, lobby_view, players, max_players, is_open, is_visible)
                        VALUES (@n, @self, @ln, @lt, @ok, @lv, @p, @m, @o, @v)
                        ON CONFLICT (name) DO UPDATE SET lobby_view = EXCLUDED.lobby_view, players = EXCLUDED.players,
                            max_players = EXCLUDED.max_players, is_open = EXCLUDED.is_open, is_visible = EXCLUDED.is_visible
                        WHERE room_directory.server = EXCLUDED.server
                        """, ("@n", room.Name), ("@self", Self), ("@ln", room.Lobby.Name), ("@lt", (int)room.Lobby.Type), ("@ok", room.OptionsKey),
                        ("@lv", Encode(room.LobbyView)), ("@p", room.Players), ("@m", room.MaxPlayers), ("@o", room.IsOpen), ("@v", room.IsVisible));
            }
            // Comes after this server's own heartbeat, which would otherwise still look expired
            // after a long outage. Rooms whose server has no row at all go too.
            Execute(db, tx, $"DELETE FROM room_directory d WHERE NOT {Alive("d.server")}");
            Execute(db, tx, $"DELETE FROM room_servers s WHERE NOT {Alive("s.address")}");
            tx.Commit();
        }
        var rooms = new List<DirectoryRoom>();
        using (var cmd = new NpgsqlCommand("""
            SELECT name, server, lobby_name, lobby_type, options_key, lobby_view, players, max_players, is_open, is_visible
            FROM room_directory WHERE server <> @self ORDER BY name
            """, db))
        {
            cmd.Parameters.AddWithValue("@self", Self);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                rooms.Add(new DirectoryRoom(r.GetString(0), r.GetString(1), new TypedLobby(r.GetString(2), (LobbyType)r.GetInt32(3)), r.GetString(4),
                    Decode((byte[])r[5]), r.GetInt32(6), r.GetInt32(7), r.GetBoolean(8), r.GetBoolean(9)));
        }
        using (var count = new NpgsqlCommand("SELECT COALESCE(SUM(players), 0) FROM room_servers WHERE address <> @self", db))
        {
            count.Parameters.AddWithValue("@self", Self);
            // SUM over an INTEGER column yields a bigint, so the boxed value must be unboxed as
            // long before it is narrowed; COALESCE gives 0 when there is no other server.
            _playersElsewhere = (int)(long)count.ExecuteScalar()!;
        }
        // Assigned only once the list is complete, so readers see the old list or the new one, not
        // a half-filled one.
        _elsewhere = rooms;
    }

    /// <summary>Runs a registry call on the shared connection; a database failure makes the server alone for now.</summary>
    private T Guarded<T>(string what, Func<NpgsqlConnection, T> work, T fallback)
    {
        // A connection runs one command at a time, so callers queue here; a Claim may wait for a
        // beat in progress.
        lock (_stop)
        {
            try
            {
                if (_claims == null)
                {
                    _claims = new NpgsqlConnection(_connectionString);
                    _claims.Open();
                    // The advisory lock makes servers that connect at the same moment create the
                    // tables one after another, since concurrent CREATE ... IF NOT EXISTS
                    // statements can still collide.
                    Execute(_claims, null, "SELECT pg_advisory_lock(4711); " + Schema + " SELECT pg_advisory_unlock(4711);");
                }
                var result = work(_claims);
                if (!_reachable)
                {
                    _reachable = true;
                    _log("registry reachable again; rooms of the other servers are listed once more");
                }
                return result;
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException or IOException)
            {
                // Dropping the connection makes the next call, at the latest the next beat, try a
                // fresh one. SQL errors land here too, as PostgresException derives from
                // NpgsqlException.
                _claims?.Dispose();
                _claims = null;
                _elsewhere = [];
                _playersElsewhere = 0;
                if (_reachable)
                {
                    _reachable = false;
                    _log($"registry unreachable during {what} ({e.Message}); serving this server's own rooms only");
                }
                return fallback;
            }
        }
    }

    /// <summary>
    /// Returns the number of affected rows, which Claim uses to tell a new row from a conflict.
    /// Without a transaction the statement commits by itself.
    /// </summary>
    private static int Execute(NpgsqlConnection db, NpgsqlTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = new NpgsqlCommand(sql, db, tx);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteNonQuery();
    }

    private static byte[] Encode(PropertyTable table)
    {
        var w = new WireWriter();
        w.WriteTable(table);
        return w.ToArray();
    }

    /// <summary>
    /// Bytes that cannot be parsed give an empty table, so one bad row neither hides its room nor
    /// stops the beat; Guarded does not catch ProtocolException.
    /// </summary>
    private static PropertyTable Decode(byte[] bytes)
    {
        try
        {
            var r = new WireReader(bytes);
            return r.ReadTable();
        }
        catch (ProtocolException)
        {
            return new PropertyTable();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Gives the thread up to five seconds to finish its beat and delete its rows; the lock
        // below then waits for any call still using the connection.
        _thread.Join(TimeSpan.FromSeconds(5));
        lock (_stop)
        {
            _claims?.Dispose();
            _claims = null;
        }
    }
}
