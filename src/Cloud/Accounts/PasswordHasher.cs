using System.Security.Cryptography;
using System.Text;

namespace Cellblast.Cloud.Accounts;

/// <summary>Salted PBKDF2-HMAC-SHA512 password hashes. The iteration count is stored with each hash, so
/// raising the default later keeps old accounts working.</summary>
public static class PasswordHasher
{
    /// <summary>The count recommended for PBKDF2-HMAC-SHA512 at the time of writing.</summary>
    public const int DefaultIterations = 210_000;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    public static bool Verify(string password, byte[] salt, byte[] expected, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), expected);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA512, HashBytes);
}
