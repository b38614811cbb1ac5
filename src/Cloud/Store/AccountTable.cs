using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Cellblast.Cloud.Store;

/// <summary>Accounts (e-mail, salted password hash) and the bearer sessions handed out at sign-in.
/// Sessions are kept as SHA-256 hashes of their tokens, so the file holds no usable token.</summary>
internal static class AccountTable
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
            uid TEXT PRIMARY KEY,
            email TEXT NOT NULL UNIQUE,
            display_name TEXT NOT NULL,
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            iterations INTEGER NOT NULL,
            created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash BLOB PRIMARY KEY,
            uid TEXT NOT NULL,
            created_ms INTEGER NOT NULL) WITHOUT ROWID;
        """;

    public sealed record Row(string UserId, string Email, string DisplayName, byte[] Salt, byte[] Hash, int Iterations, long CreatedMs);

    public static Row? FindByEmail(SqliteConnection db, string email) => Find(db, "email", email);

    public static Row? FindById(SqliteConnection db, string uid) => Find(db, "uid", uid);

    private static Row? Find(SqliteConnection db, string column, string value)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"SELECT uid, email, display_name, salt, hash, iterations, created_ms FROM accounts WHERE {column} = $v";
        cmd.Parameters.AddWithValue("$v", value);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadRow(r) : null;
    }

    public static List<Row> All(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT uid, email, display_name, salt, hash, iterations, created_ms FROM accounts ORDER BY created_ms";
        using var r = cmd.ExecuteReader();
        var rows = new List<Row>();
        while (r.Read()) rows.Add(ReadRow(r));
        return rows;
    }

    private static Row ReadRow(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), (byte[])r[3], (byte[])r[4], r.GetInt32(5), r.GetInt64(6));

    /// <summary>False when the e-mail is taken.</summary>
    public static bool TryInsert(SqliteConnection db, Row row)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            INSERT INTO accounts (uid, email, display_name, salt, hash, iterations, created_ms)
            VALUES ($uid, $email, $name, $salt, $hash, $it, $ms) ON CONFLICT DO NOTHING
            """;
        cmd.Parameters.AddWithValue("$uid", row.UserId);
        cmd.Parameters.AddWithValue("$email", row.Email);
        cmd.Parameters.AddWithValue("$name", row.DisplayName);
        cmd.Parameters.AddWithValue("$salt", row.Salt);
        cmd.Parameters.AddWithValue("$hash", row.Hash);
        cmd.Parameters.AddWithValue("$it", row.Iterations);
        cmd.Parameters.AddWithValue("$ms", row.CreatedMs);
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>A new token for <paramref name="uid"/>; sessions older than <paramref name="expiredBeforeMs"/> are dropped.</summary>
    public static string NewSession(SqliteConnection db, string uid, long nowMs, long expiredBeforeMs)
    {
        TreeTable.Execute(db, null, "DELETE FROM sessions WHERE created_ms < $min", ("$min", expiredBeforeMs));
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        TreeTable.Execute(db, null, "INSERT INTO sessions (token_hash, uid, created_ms) VALUES ($h, $u, $ms)",
            ("$h", TokenHash(token)), ("$u", uid), ("$ms", nowMs));
        return token;
    }

    public static string? SessionUser(SqliteConnection db, string token, long notBeforeMs)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT uid FROM sessions WHERE token_hash = $h AND created_ms >= $min";
        cmd.Parameters.AddWithValue("$h", TokenHash(token));
        cmd.Parameters.AddWithValue("$min", notBeforeMs);
        return cmd.ExecuteScalar() as string;
    }

    private static byte[] TokenHash(string token) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));
}
