namespace Cellblast.Cloud;

/// <summary>What went wrong in a cloud call. The names travel over the wire, so keep them stable.</summary>
public enum CloudErrorCode
{
    EmailAlreadyInUse,
    UserNotFound,
    WrongPassword,
    InvalidEmail,
    WeakPassword,
    NotSignedIn,
    PermissionDenied,
    InvalidPath,
    InvalidValue,
    Network,
    Disconnected,
    Internal,
    TooManyRequests,
    /// <summary>An add with a floor would have ended below it; nothing was written.</summary>
    BelowFloor,
}

/// <summary>The error a failed cloud task carries as its inner exception. Callers match on
/// <see cref="Code"/>; <see cref="Exception.Message"/> holds the backend's text, which callers may
/// also match on (the account messages below are fixed).</summary>
public sealed class CloudException(CloudErrorCode code, string message) : Exception(message)
{
    public CloudErrorCode Code { get; } = code;

    public static CloudException EmailAlreadyInUse() =>
        new(CloudErrorCode.EmailAlreadyInUse, "The email address is already in use by another account.");

    public static CloudException UserNotFound() =>
        new(CloudErrorCode.UserNotFound, "There is no user record corresponding to this identifier. The user may have been deleted.");

    public static CloudException WrongPassword() =>
        new(CloudErrorCode.WrongPassword, "The password is invalid or the user does not have a password.");

    public static CloudException InvalidEmail() =>
        new(CloudErrorCode.InvalidEmail, "The email address is badly formatted.");

    public static CloudException WeakPassword(int minLength) =>
        new(CloudErrorCode.WeakPassword, $"The given password is invalid. Password should be at least {minLength} characters.");

    public static CloudException PermissionDenied(string path) =>
        new(CloudErrorCode.PermissionDenied, $"Permission denied at '{Shorten(path)}'.");

    internal static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
