using Microsoft.Data.Sqlite;

namespace Cellblast.Cloud.Store;

/// <summary>One analytics event as stored: when, by whom, its name and its one optional parameter
/// (the value kept as JSON text).</summary>
public sealed record AnalyticsEvent(long TimeMs, string UserId, string Name, string? ParameterName, string? ParameterValue);

internal static class AnalyticsTable
{
    public const int MaxNameLength = 100;
    public const int MaxValueLength = 256;

    public const string Schema = """
        CREATE TABLE IF NOT EXISTS analytics (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time_ms INTEGER NOT NULL,
            uid TEXT NOT NULL,
            name TEXT NOT NULL,
            param_name TEXT,
            param_value TEXT);
        CREATE INDEX IF NOT EXISTS analytics_by_user_time ON analytics (uid, time_ms);
        """;

    public static void CheckName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            throw new CloudException(CloudErrorCode.InvalidValue, $"An analytics {what} is 1 to {MaxNameLength} letters, digits, '_', '-' or '.'.");
    }

    public static void Insert(SqliteConnection db, AnalyticsEvent e)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO analytics (time_ms, uid, name, param_name, param_value) VALUES ($t, $u, $n, $pn, $pv)";
        cmd.Parameters.AddWithValue("$t", e.TimeMs);
        cmd.Parameters.AddWithValue("$u", e.UserId);
        cmd.Parameters.AddWithValue("$n", e.Name);
        cmd.Parameters.AddWithValue("$pn", (object?)e.ParameterName ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$pv", (object?)e.ParameterValue ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Rows of <paramref name="uid"/> ("" for anonymous callers) at or after <paramref name="sinceMs"/>.</summary>
    public static long CountSince(SqliteConnection db, string uid, long sinceMs)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM analytics WHERE uid = $u AND time_ms >= $t";
        cmd.Parameters.AddWithValue("$u", uid);
        cmd.Parameters.AddWithValue("$t", sinceMs);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>The newest <paramref name="limit"/> events (of one user when given), oldest first.</summary>
    public static List<AnalyticsEvent> Latest(SqliteConnection db, int limit, string? uid)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"""
            SELECT time_ms, uid, name, param_name, param_value FROM (
                SELECT * FROM analytics {(uid == null ? "" : "WHERE uid = $u")} ORDER BY id DESC LIMIT $limit)
            ORDER BY id
            """;
        cmd.Parameters.AddWithValue("$limit", limit);
        if (uid != null) cmd.Parameters.AddWithValue("$u", uid);
        using var r = cmd.ExecuteReader();
        var list = new List<AnalyticsEvent>();
        while (r.Read())
            list.Add(new AnalyticsEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4)));
        return list;
    }
}
