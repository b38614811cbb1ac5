using System.Data.Common;
using System.Security.Cryptography;
using Cellblast.Cloud.Database;
using Npgsql;

namespace Cellblast.Cloud.Store;

/// <summary>How the processes sharing one PostgreSQL store learn of each other's writes: each commit announces its
/// paths on the channel "cloud_changes" (NOTIFY, inside the transaction, so the note goes out with the commit
/// and in commit order), and each process listens on a connection of its own. A process ignores its own notes
/// (it has told its listeners already). After a lost connection every listener is refreshed, since notes may
/// have been missed meanwhile.</summary>
internal sealed class ChangeFeed : IDisposable
{
    public const string Channel = "cloud_changes";

    /// <summary>PostgreSQL takes payloads below 8000 bytes; a longer list of paths becomes "everything".</summary>
    private const int MaxPayloadChars = 7000;

    private static readonly TimeSpan Reconnect = TimeSpan.FromSeconds(1);

    private readonly string _self = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
    private readonly string _connectionString;
    private readonly Action<IReadOnlyCollection<CloudPath>?> _onChanges;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _loop;
    private readonly ManualResetEventSlim _listening = new();

    /// <param name="onChanges">Called with the paths another process wrote (null: possibly anything).</param>
    public ChangeFeed(string connectionString, Action<IReadOnlyCollection<CloudPath>?> onChanges, Action<string> log)
    {
        _connectionString = connectionString;
        _onChanges = onChanges;
        _log = log;
        // A thread of its own: waiting for notes must not take a worker of the shared pool.
        _loop = new Thread(Listen) { IsBackground = true, Name = "store-change-feed" };
        _loop.Start();
        // A store that returns from Open already hears every later commit.
        _listening.Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>Queues the note of a commit's paths in its transaction.</summary>
    public void Announce(DbConnection db, DbTransaction tx, IEnumerable<CloudPath> paths)
    {
        var list = paths.Select(p => p.Text).Distinct().ToList();
        if (list.Count == 0) return;
        var payload = _self + "\n" + string.Join('\n', list);
        if (payload.Length > MaxPayloadChars) payload = _self + "\n*";
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT pg_notify('" + Channel + "', @payload)";
        cmd.AddParam("@payload", payload);
        cmd.ExecuteNonQuery();
    }

    private void Listen()
    {
        var first = true;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var connection = new NpgsqlConnection(_connectionString);
                connection.Open();
                connection.Notification += (_, e) => Heard(e.Payload);
                using (var cmd = new NpgsqlCommand("LISTEN " + Channel, connection)) cmd.ExecuteNonQuery();
                _listening.Set();
                if (!first) _onChanges(null);
                first = false;
                while (!_stop.IsCancellationRequested) connection.Wait(TimeSpan.FromMilliseconds(250));
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or InvalidOperationException or TimeoutException)
            {
                if (_stop.IsCancellationRequested) return;
                _log("The store's change feed lost its connection (" + e.Message + "); it connects again.");
                first = false;
            }
            _stop.Token.WaitHandle.WaitOne(Reconnect);
        }
    }

    private void Heard(string payload)
    {
        var lines = payload.Split('\n');
        if (lines.Length < 2 || lines[0] == _self) return;
        if (lines[1] == "*")
        {
            _onChanges(null);
            return;
        }
        var paths = new List<CloudPath>();
        foreach (var line in lines.Skip(1))
        {
            try
            {
                paths.Add(CloudPath.Parse(line));
            }
            catch (CloudException)
            {
                _onChanges(null);
                return;
            }
        }
        _onChanges(paths);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _loop.Join(TimeSpan.FromSeconds(5));
        _listening.Dispose();
    }
}
