using Npgsql;

namespace Cellblast.Bench;

/// <summary>A database of its own for one bench run, made on the PostgreSQL server the bench was given and dropped
/// when the run ends, so runs never meet each other's data or login keys.</summary>
internal sealed class BenchDatabase : IDisposable
{
    private readonly string _server;
    private readonly string _name;

    private BenchDatabase(string server, string name)
    {
        _server = server;
        _name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(server) { Database = name }.ToString();
    }

    public string ConnectionString { get; }

    public static BenchDatabase Create(string server, string purpose)
    {
        var database = new BenchDatabase(server, $"cellblast_bench_{purpose}_{Environment.ProcessId}");
        database.Admin($"CREATE DATABASE {database._name}");
        return database;
    }

    private void Admin(string sql)
    {
        using var connection = new NpgsqlConnection(_server);
        connection.Open();
        using var cmd = new NpgsqlCommand(sql, connection);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        Admin($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)");
    }
}
