namespace Cellblast.Game;

/// <summary>How a login becomes the cloud account's credentials. Existing accounts are found by these
/// exact strings, so <see cref="DomainLabel"/> must keep its value in every build.</summary>
public static class AccountScheme
{
    /// <summary>The fixed word after the last full stop of every account e-mail.</summary>
    public const string DomainLabel = "cellblast";

    /// <summary>login@login.label</summary>
    public static string Email(string login) => login + "@" + login + "." + DomainLabel;

    /// <summary>The password is the login itself; the backend keeps only a salted hash of it.</summary>
    public static string Password(string login) => login;
}
