using System.Security.Cryptography;
using System.Data.Common;

namespace Cellblast.Cloud.Store;

/// <summary>Accounts and the bearer sessions handed out at sign-in. An account is found by the keyed hash of its
/// e-mail (<see cref="LoginKey"/>), never by the e-mail itself, which the store does not keep: the e-mail holds
/// the login, and the login is the password. Sessions are kept as SHA-256 hashes of their tokens, so the file
/// holds no usable token either.</summary>
internal static class AccountTable
{
    public sealed record Row(string UserId, byte[] LoginKey, string DisplayName, byte[] Salt, byte[] Hash, int Iterations, long CreatedMs);

    /// <summary>Stores of earlier versions kept the e-mail in clear in an "email" column: their accounts move to
    /// the keyed form, the old table is dropped and the file rewritten, so no e-mail stays behind in free pages.
    /// True when it migrated something.</summary>
    public static bool MigrateClearEmails(DbConnection db, LoginKey key)
    {
        using (var probe = db.CreateCommand())
        {
            probe.CommandText = "SELECT COUNT(*) FROM pragma_table_info('accounts') WHERE name = 'email'";
            if ((long)probe.ExecuteScalar()! == 0) return false;
        }
        using (var tx = db.BeginTransaction())
        {
            TreeTable.Execute(db, tx, "ALTER TABLE accounts RENAME TO accounts_clear");
            TreeTable.Execute(db, tx, StoreSchema.For(StoreDialect.Sqlite));
            var rows = new List<(string Uid, string Email, string Name, byte[] Salt, byte[] Hash, long It, long Ms)>();
            using (var read = db.CreateCommand())
            {
                read.Transaction = tx;
                read.CommandText = "SELECT uid, email, display_name, salt, hash, iterations, created_ms FROM accounts_clear";
                using var r = read.ExecuteReader();
                while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2), (byte[])r[3], (byte[])r[4], r.GetInt64(5), r.GetInt64(6)));
            }
            foreach (var row in rows)
                Insert(db, tx, new Row(row.Uid, key.Of(row.Email), row.Name, row.Salt, row.Hash, (int)row.It, row.Ms));
            TreeTable.Execute(db, tx, "DROP TABLE accounts_clear");
            tx.Commit();
        }
        TreeTable.Execute(db, null, "VACUUM; PRAGMA wal_checkpoint(TRUNCATE);");
        return true;
    }

    public static Row? FindByLogin(DbConnection db, byte[] loginKey)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT uid, login_key, display_name, salt, hash, iterations, created_ms FROM accounts WHERE login_key = @k";
        cmd.AddParam("@k", loginKey);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadRow(r) : null;
    }

    /// <summary>User IDs and creation times of every account, oldest first.</summary>
    public static List<(string UserId, long CreatedMs)> All(DbConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT uid, created_ms FROM accounts ORDER BY created_ms";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, long)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetInt64(1)));
        return rows;
    }

    private static Row ReadRow(DbDataReader r) =>
        new(r.GetString(0), (byte[])r[1], r.GetString(2), (byte[])r[3], (byte[])r[4], r.GetInt32(5), r.GetInt64(6));

    /// <summary>False when the login is taken.</summary>
    public static bool TryInsert(DbConnection db, Row row) => Insert(db, null, row);

    private static bool Insert(DbConnection db, DbTransaction? tx, Row row)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO accounts (uid, login_key, display_name, salt, hash, iterations, created_ms)
            VALUES (@uid, @key, @name, @salt, @hash, @it, @ms) ON CONFLICT DO NOTHING
            """;
        cmd.AddParam("@uid", row.UserId);
        cmd.AddParam("@key", row.LoginKey);
        cmd.AddParam("@name", row.DisplayName);
        cmd.AddParam("@salt", row.Salt);
        cmd.AddParam("@hash", row.Hash);
        cmd.AddParam("@it", row.Iterations);
        cmd.AddParam("@ms", row.CreatedMs);
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>A new token for <paramref name="uid"/>; sessions older than <paramref name="expiredBeforeMs"/> are dropped.</summary>
    public static string NewSession(DbConnection db, string uid, long nowMs, long expiredBeforeMs)
    {
        TreeTable.Execute(db, null, "DELETE FROM sessions WHERE created_ms < @min", ("@min", expiredBeforeMs));
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        TreeTable.Execute(db, null, "INSERT INTO sessions (token_hash, uid, created_ms) VALUES (@h, @u, @ms)",
            ("@h", TokenHash(token)), ("@u", uid), ("@ms", nowMs));
        return token;
    }

    public static string? SessionUser(DbConnection db, string token, long notBeforeMs)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT uid FROM sessions WHERE token_hash = @h AND created_ms >= @min";
        cmd.AddParam("@h", TokenHash(token));
        cmd.AddParam("@min", notBeforeMs);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Ends the session of <paramref name="token"/>; false when there was none.</summary>
    public static bool Revoke(DbConnection db, string token)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "DELETE FROM sessions WHERE token_hash = @h";
        cmd.AddParam("@h", TokenHash(token));
        return cmd.ExecuteNonQuery() > 0;
    }

    private static byte[] TokenHash(string token) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));
}
