/*
 * Keeps analytics events as rows in the analytics table and reads them back for counting and
 * listing. The store's LogEventAsync checks names and value length first, then runs CountSince
 * against the daily cap and Insert within one Locked call. Insert itself validates nothing, so a
 * new caller must do those checks beforehand.
 */
using System.Data.Common;

namespace Cellblast.Cloud.Store;

/// <summary>One analytics event as stored: when, by whom, its name and its one optional parameter
/// (the value kept as JSON text).</summary>
public sealed record AnalyticsEvent(long TimeMs, string UserId, string Name, string? ParameterName, string? ParameterValue);

internal static class AnalyticsTable
{
    public const int MaxNameLength = 100;
    /// <summary>
    /// Counts characters of the JSON text, so a string's two quotes and any escapes use up part of
    /// the 256.
    /// </summary>
    public const int MaxValueLength = 256;

    public static void CheckName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            throw new CloudException(CloudErrorCode.InvalidValue, $"An analytics {what} is 1 to {MaxNameLength} letters, digits, '_', '-' or '.'.");
    }

    public static void Insert(DbConnection db, AnalyticsEvent e)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO analytics (time_ms, uid, name, param_name, param_value) VALUES (@t, @u, @n, @pn, @pv)";
        cmd.AddParam("@t", e.TimeMs);
        cmd.AddParam("@u", e.UserId);
        cmd.AddParam("@n", e.Name);
        cmd.AddParam("@pn", (object?)e.ParameterName ?? DBNull.Value);
        cmd.AddParam("@pv", (object?)e.ParameterValue ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Rows of <paramref name="uid"/> ("" for anonymous callers) at or after <paramref name="sinceMs"/>.</summary>
    public static long CountSince(DbConnection db, string uid, long sinceMs)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM analytics WHERE uid = @u AND time_ms >= @t";
        cmd.AddParam("@u", uid);
        cmd.AddParam("@t", sinceMs);
        // COUNT(*) yields one row even when nothing matches, as a 64-bit integer, so the unboxing
        // must be to long.
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>The newest <paramref name="limit"/> events (of one user when given), oldest first.</summary>
    public static List<AnalyticsEvent> Latest(DbConnection db, int limit, string? uid)
    {
        using var cmd = db.CreateCommand();
        // The inner query picks the newest rows by descending id and the outer one restores
        // ascending order: with ids 1 to 5 and a limit of 2 it picks 5 and 4, then returns 4, 5.
        cmd.CommandText = $"""
            SELECT time_ms, uid, name, param_name, param_value FROM (
                SELECT * FROM analytics {(uid == null ? "" : "WHERE uid = @u")} ORDER BY id DESC LIMIT @limit) AS latest
            ORDER BY id
            """;
        cmd.AddParam("@limit", limit);
        // Bound only when the WHERE clause is present; null means all users, while "" selects just
        // the anonymous events.
        if (uid != null) cmd.AddParam("@u", uid);
        using var r = cmd.ExecuteReader();
        var list = new List<AnalyticsEvent>();
        while (r.Read())
            list.Add(new AnalyticsEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4)));
        return list;
    }
}
