using System.Security.Cryptography;

namespace Cellblast.Cloud.Accounts;

/// <summary>The checks every account call makes before touching the store, and the shape of new user IDs.</summary>
public static class AccountRules
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 1024;
    public const int MaxEmailLength = 320;

    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>Trimmed, lower-case e-mail, or <see cref="CloudException"/> when it is not one.</summary>
    public static string NormalizeEmail(string? email)
    {
        var e = (email ?? "").Trim().ToLowerInvariant();
        var at = e.IndexOf('@');
        var ok = e.Length <= MaxEmailLength && at > 0 && at == e.LastIndexOf('@')
                 && e.IndexOf('.', at) is var dot && dot > at + 1 && dot < e.Length - 1 && !e.EndsWith('.')
                 && !e.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        return ok ? e : throw CloudException.InvalidEmail();
    }

    public static void CheckPassword(string? password)
    {
        if (password == null || password.Length < MinPasswordLength) throw CloudException.WeakPassword(MinPasswordLength);
        if (password.Length > MaxPasswordLength)
            throw new CloudException(CloudErrorCode.WeakPassword, $"The given password is invalid. Password should be at most {MaxPasswordLength} characters.");
    }

    /// <summary>A new random user ID: 28 letters and digits, safe as a database key.</summary>
    public static string NewUserId() => new(RandomNumberGenerator.GetItems<char>(IdAlphabet, 28));
}
