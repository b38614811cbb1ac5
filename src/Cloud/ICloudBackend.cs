using Cellblast.Cloud.Database;

namespace Cellblast.Cloud;

/// <summary>Result of the client's readiness check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableOther,
}

/// <summary>One connection to the cloud backend: accounts, the realtime database and analytics.
/// Every call returns at once; results arrive through tasks and listeners, which may run on any
/// thread. A task fails with a <see cref="CloudException"/> as its inner exception, or is cancelled
/// when the backend is disposed or a request is abandoned.</summary>
public interface ICloudBackend : IDisposable
{
    /// <summary>Checks that the client can work at all (its local store opens, its settings are sound).
    /// Network trouble is not a dependency problem: it shows as failed calls later.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    ICloudAuth Auth { get; }

    CloudDatabase Database { get; }

    ICloudAnalytics Analytics { get; }
}

/// <summary>E-mail and password accounts. A successful create or sign-in makes that account
/// <see cref="CurrentUser"/>; database calls then act as that user.</summary>
public interface ICloudAuth
{
    CloudUser? CurrentUser { get; }

    /// <summary>Fails with <see cref="CloudErrorCode.EmailAlreadyInUse"/>, <see cref="CloudErrorCode.InvalidEmail"/>
    /// or <see cref="CloudErrorCode.WeakPassword"/>.</summary>
    Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password);

    /// <summary>Fails with <see cref="CloudErrorCode.UserNotFound"/> or <see cref="CloudErrorCode.WrongPassword"/>.</summary>
    Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password);

    void SignOut();
}

/// <summary>Analytics events by name, with at most one parameter; stored with the time and the signed-in
/// user's ID (empty before sign-in). Failures are not reported to the game beyond the returned task.</summary>
public interface ICloudAnalytics
{
    Task LogEvent(string name);

    Task LogEvent(string name, string parameterName, string value);

    Task LogEvent(string name, string parameterName, long value);

    Task LogEvent(string name, string parameterName, double value);
}
