/*
 * Serves the account, database and analytics interfaces from one object by forwarding the calls to
 * a store in the same process. A successful account creation or sign-in leaves its user in one
 * field; database calls turn that field into a principal at the moment of the call, and analytics
 * calls pass its user id or null. Signing out clears that field alone, so later database calls go
 * out as the anonymous principal. Clients that share a store each keep a user of their own.
 */
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Store;

namespace Cellblast.Cloud.Embedded;

/// <summary>The in-process client: calls go straight to a <see cref="CloudStore"/> as the signed-in user.
/// Several clients may share one store (several phones in one test).</summary>
public sealed class EmbeddedCloudBackend : ICloudBackend, ICloudAuth, ICloudAnalytics, IDatabaseTransport
{
    private readonly CloudStore _store;
    private readonly bool _ownsStore;
    /// <summary>
    /// Volatile because the continuation of a sign-in may write it on a pool thread while other
    /// threads read it for their calls.
    /// </summary>
    private volatile CloudUser? _user;

    public EmbeddedCloudBackend(CloudStore store, bool ownsStore = false)
    {
        _store = store;
        _ownsStore = ownsStore;
        Database = new CloudDatabase(this);
    }

    public ICloudAuth Auth => this;

    public CloudDatabase Database { get; }

    public ICloudAnalytics Analytics => this;

    /// <summary>
    /// A store without a file counts as available with no look at the disk; one with a file is
    /// available only while that file exists.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(!_store.IsFile || File.Exists(_store.FilePath) ? DependencyStatus.Available : DependencyStatus.UnavailableOther);

    // ---- accounts -------------------------------------------------------------------------------

    public CloudUser? CurrentUser => _user;

    public Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password) =>
        Remember(_store.CreateAccountAsync(email, password));

    public Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password) =>
        Remember(_store.SignInAsync(email, password));

    /// <summary>
    /// Assigns the user only after the store's task has succeeded, so a failed sign-in throws here
    /// and leaves the previous user signed in.
    /// </summary>
    private async Task<CloudUser> Remember(Task<CloudUser> call)
    {
        var user = await call.ConfigureAwait(false);
        _user = user;
        return user;
    }

    public void SignOut() => _user = null;

    /// <summary>
    /// Reads the field once into a local, so a sign-out on another thread cannot make it null
    /// between the test and the use.
    /// </summary>
    private Principal Caller => _user is { } u ? Principal.User(u.UserId) : Principal.Anonymous;

    // ---- database -------------------------------------------------------------------------------

    public Task SetAsync(CloudPath path, JsonNode? value) => _store.SetAsync(Caller, path, value);

    public Task<JsonNode?> ReadAsync(CloudPath path) => _store.ReadAsync(Caller, path);

    public Task<long?> AddAsync(CloudPath path, long amount, long? floor = null) => _store.AddAsync(Caller, path, amount, floor);

    public Task<long?> TakeAndAddAsync(CloudPath taken, JsonNode expected, CloudPath counter, long amount) =>
        _store.TakeAndAddAsync(Caller, taken, expected, counter, amount);

    public Task<IReadOnlyList<KeyValuePair<string, JsonNode>>> QueryAsync(CloudPath path, string orderByChild, JsonNode? startAt) =>
        _store.QueryAsync(Caller, path, orderByChild, startAt);

    /// <summary>
    /// The principal is taken once, when listening starts; a later sign-in or sign-out here does
    /// not change the one already handed over.
    /// </summary>
    public IDisposable Listen(CloudPath path, Action<JsonNode?> onValue, Action<DatabaseError> onError) =>
        _store.Listen(Caller, path, onValue, onError);

    // ---- analytics ------------------------------------------------------------------------------

    public Task LogEvent(string name) => _store.LogEventAsync(_user?.UserId, name, null, null);

    public Task LogEvent(string name, string parameterName, string value) => _store.LogEventAsync(_user?.UserId, name, parameterName, JsonValue.Create(value));

    public Task LogEvent(string name, string parameterName, long value) => _store.LogEventAsync(_user?.UserId, name, parameterName, JsonValue.Create(value));

    public Task LogEvent(string name, string parameterName, double value) => _store.LogEventAsync(_user?.UserId, name, parameterName, JsonValue.Create(value));

    public void Dispose()
    {
        // A shared store has to outlive each single client, so it is closed only by a client
        // created with ownsStore set.
        if (_ownsStore) _store.Dispose();
    }
}
