using System.Data.Common;

namespace Cellblast.Cloud.Store;

/// <summary>What the store's tables need from their database beyond plain ADO.NET: a named parameter, and the
/// schema, which differs between SQLite and PostgreSQL only in its type names and table options.</summary>
internal static class Sql
{
    public static DbParameter AddParam(this DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
        return p;
    }
}

/// <summary>The two databases the store runs on.</summary>
internal enum StoreDialect
{
    Sqlite,
    Postgres,
}

/// <summary>Every table of the store, as each database spells it.</summary>
internal static class StoreSchema
{
    public static string For(StoreDialect dialect) => dialect == StoreDialect.Sqlite ? Sqlite : Postgres;

    private const string Sqlite = """
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts (
            uid TEXT PRIMARY KEY,
            login_key BLOB NOT NULL UNIQUE,
            display_name TEXT NOT NULL,
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            iterations INTEGER NOT NULL,
            created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash BLOB PRIMARY KEY,
            uid TEXT NOT NULL,
            created_ms INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS analytics (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time_ms INTEGER NOT NULL,
            uid TEXT NOT NULL,
            name TEXT NOT NULL,
            param_name TEXT,
            param_value TEXT);
        CREATE INDEX IF NOT EXISTS analytics_by_user_time ON analytics (uid, time_ms);
        """;

    /// <summary>Paths compare byte by byte ("C"), so a subtree stays the key range from "path/" to "path0".</summary>
    private const string Postgres = """
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS nodes (path TEXT COLLATE "C" PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (
            uid TEXT PRIMARY KEY,
            login_key BYTEA NOT NULL UNIQUE,
            display_name TEXT NOT NULL,
            salt BYTEA NOT NULL,
            hash BYTEA NOT NULL,
            iterations INTEGER NOT NULL,
            created_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash BYTEA PRIMARY KEY,
            uid TEXT NOT NULL,
            created_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS analytics (
            id BIGSERIAL PRIMARY KEY,
            time_ms BIGINT NOT NULL,
            uid TEXT NOT NULL,
            name TEXT NOT NULL,
            param_name TEXT,
            param_value TEXT);
        CREATE INDEX IF NOT EXISTS analytics_by_user_time ON analytics (uid, time_ms);
        """;
}
