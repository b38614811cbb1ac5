using System.Security.Cryptography;
using System.Text;
using System.Data.Common;

namespace Cellblast.Cloud.Store;

/// <summary>The secret that turns an account's e-mail into its lookup key (HMAC-SHA256), kept in its own file
/// beside the store (mode 0600). Without the file the store's accounts cannot be found, so a store that has a
/// key is never opened with another one: the store keeps a check value of its key and refuses a mismatch.</summary>
internal sealed class LoginKey
{
    private const int KeyBytes = 32;
    private const string CheckName = "login_key_check";
    private readonly byte[] _key;

    private LoginKey(byte[] key) => _key = key;

    /// <summary>The lookup key of a normalized e-mail.</summary>
    public byte[] Of(string normalizedEmail) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(normalizedEmail));

    /// <summary>Reads the key file, or creates it with a new random key when it is missing (only for a store that
    /// has never had a key), and checks it against the store's check value.</summary>
    public static LoginKey Load(string file, DbConnection db)
    {
        var stored = StoredCheck(db);
        byte[] key;
        if (File.Exists(file))
        {
            key = File.ReadAllBytes(file);
            if (key.Length != KeyBytes) throw new InvalidDataException($"The login key file {file} does not hold a key of {KeyBytes} bytes.");
            FileModes.OwnerOnly(file);
        }
        else if (stored == null)
        {
            key = RandomNumberGenerator.GetBytes(KeyBytes);
            FileModes.WriteOwnerOnly(file, key);
        }
        else
        {
            throw new InvalidDataException($"The login key file {file} is missing; the store's accounts cannot be found without it. Put it back from a backup.");
        }
        var loginKey = new LoginKey(key);
        var check = Convert.ToHexString(loginKey.Of(CheckName));
        if (stored == null)
            TreeTable.Execute(db, null, "INSERT INTO meta (key, value) VALUES (@k, @v)", ("@k", CheckName), ("@v", check));
        else if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(check)))
            throw new InvalidDataException($"The login key file {file} is not the key of this store.");
        return loginKey;
    }

    private static string? StoredCheck(DbConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM meta WHERE key = @k";
        cmd.AddParam("@k", CheckName);
        return cmd.ExecuteScalar() as string;
    }
}

/// <summary>Files only their owner may read or write, on systems with Unix file modes.</summary>
internal static class FileModes
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void OwnerOnly(string file)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(file)) File.SetUnixFileMode(file, OwnerReadWrite);
    }

    /// <summary>Creates <paramref name="file"/> (it must not exist) with mode 0600 from the start, then writes it.</summary>
    public static void WriteOwnerOnly(string file, byte[] content)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerReadWrite;
        using var stream = new FileStream(file, options);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Creates an empty <paramref name="file"/> with mode 0600 when it is missing.</summary>
    public static void CreateOwnerOnly(string file)
    {
        if (!File.Exists(file)) WriteOwnerOnly(file, []);
    }
}
