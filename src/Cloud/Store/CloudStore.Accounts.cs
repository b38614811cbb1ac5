using System.Text.Json.Nodes;
using Cellblast.Cloud.Accounts;

namespace Cellblast.Cloud.Store;

/// <summary>Accounts, sessions and analytics of the store.</summary>
public sealed partial class CloudStore
{
    /// <summary>A hash of a password nobody has, checked when an account is missing, so a sign-in takes as long
    /// whether or not the account exists.</summary>
    private Lazy<(byte[] Salt, byte[] Hash)> AbsentAccount => _absentAccount ??= new(() => PasswordHasher.Hash("absent-account", _options.PasswordIterations));

    private Lazy<(byte[] Salt, byte[] Hash)>? _absentAccount;

    /// <param name="address">The caller's network address, when it came over the network; attempts count against it.</param>
    public Task<CloudUser> CreateAccountAsync(string email, string password, string? address = null) => Task.Run(() =>
    {
        var normalized = AccountRules.NormalizeEmail(email);
        AccountRules.CheckPassword(password);
        var key = _loginKey.Of(normalized);
        var guardKey = GuardKey(key);
        _signIns.Begin(address, guardKey);
        if (Locked(db => AccountTable.FindByLogin(db, key)) != null) throw CloudException.EmailAlreadyInUse();
        var (salt, hash) = PasswordHasher.Hash(password, _options.PasswordIterations);
        var row = new AccountTable.Row(AccountRules.NewUserId(), key, "", salt, hash, _options.PasswordIterations, NowMs());
        if (!Locked(db => AccountTable.TryInsert(db, row))) throw CloudException.EmailAlreadyInUse();
        _signIns.Succeeded(address, guardKey);
        return new CloudUser(row.UserId, normalized, row.DisplayName);
    });

    /// <param name="address">The caller's network address, when it came over the network; attempts count against it.</param>
    public Task<CloudUser> SignInAsync(string email, string password, string? address = null) => Task.Run(() =>
    {
        var normalized = AccountRules.NormalizeEmail(email);
        var key = _loginKey.Of(normalized);
        var guardKey = GuardKey(key);
        _signIns.Begin(address, guardKey);
        var row = Locked(db => AccountTable.FindByLogin(db, key));
        if (row == null)
        {
            var (salt, hash) = AbsentAccount.Value;
            PasswordHasher.Verify(password ?? "", salt, hash, _options.PasswordIterations);
            throw CloudException.UserNotFound();
        }
        if (!PasswordHasher.Verify(password ?? "", row.Salt, row.Hash, row.Iterations)) throw CloudException.WrongPassword();
        _signIns.Succeeded(address, guardKey);
        return new CloudUser(row.UserId, normalized, row.DisplayName);
    });

    private static string GuardKey(byte[] loginKey) => "account:" + Convert.ToHexString(loginKey);

    /// <summary>A new bearer token for <paramref name="userId"/>, valid for <see cref="SessionLifetime"/>.</summary>
    public string IssueSession(string userId) => Locked(db => AccountTable.NewSession(db, userId, NowMs(), SessionStartLimit()));

    /// <summary>The user a token belongs to, or null when it is unknown, expired or revoked.</summary>
    public string? ResolveSession(string token)
    {
        var now = NowMs();
        lock (_sessionCache)
            if (_sessionCache.TryGetValue(token, out var known) && now - known.CheckedMs < SessionCacheMs) return known.UserId;
        var uid = Locked(db => AccountTable.SessionUser(db, token, SessionStartLimit()));
        if (uid == null) return null;
        lock (_sessionCache)
        {
            if (_sessionCache.Count >= MaxCachedSessions) _sessionCache.Clear();
            _sessionCache[token] = (uid, now);
        }
        return uid;
    }

    /// <summary>Tokens this store found live a moment ago: most requests then resolve their caller without waiting for
    /// the store's connection, which a commit group holds for a while on a database server. A token revoked through
    /// another process sharing the database stops working here within <see cref="SessionCacheMs"/>; one revoked
    /// here stops at once.</summary>
    private readonly Dictionary<string, (string UserId, long CheckedMs)> _sessionCache = new(StringComparer.Ordinal);

    private const long SessionCacheMs = 5_000;
    private const int MaxCachedSessions = 100_000;

    /// <summary>Ends a session at once (sign-out); false when the token was not a live one.</summary>
    public bool RevokeSession(string token)
    {
        lock (_sessionCache) _sessionCache.Remove(token);
        return Locked(db => AccountTable.Revoke(db, token));
    }

    /// <summary>Swaps a live token for a new one with a full lifetime; null when the token is not live.</summary>
    public string? RenewSession(string token) => Locked(db =>
    {
        lock (_sessionCache) _sessionCache.Remove(token);
        var uid = AccountTable.SessionUser(db, token, SessionStartLimit());
        if (uid == null) return null;
        AccountTable.Revoke(db, token);
        return AccountTable.NewSession(db, uid, NowMs(), SessionStartLimit());
    });

    private long SessionStartLimit() => NowMs() - (long)SessionLifetime.TotalMilliseconds;

    /// <summary>User IDs and creation times of the accounts. Logins are not kept, so none can be shown.</summary>
    public IReadOnlyList<(string UserId, long CreatedMs)> ListAccounts() => Locked(db => AccountTable.All(db));

    // ---- analytics ------------------------------------------------------------------------------

    /// <summary>Stores one event; an account past <see cref="CloudStoreOptions.MaxEventsPerUserPerDay"/> rows today
    /// (anonymous callers together past <see cref="CloudStoreOptions.MaxAnonymousEventsPerDay"/>) is refused with
    /// <see cref="CloudErrorCode.TooManyRequests"/>.</summary>
    public Task LogEventAsync(string? userId, string name, string? parameterName, JsonNode? parameterValue)
    {
        try
        {
            AnalyticsTable.CheckName(name, "event name");
            if (parameterName != null) AnalyticsTable.CheckName(parameterName, "parameter name");
            var value = parameterName == null ? null : parameterValue?.ToJsonString();
            if (value is { Length: > AnalyticsTable.MaxValueLength })
                throw new CloudException(CloudErrorCode.InvalidValue, $"An analytics value has at most {AnalyticsTable.MaxValueLength} characters.");
            var now = NowMs();
            var e = new AnalyticsEvent(now, userId ?? "", name, parameterName, value);
            var cap = e.UserId.Length == 0 ? _options.MaxAnonymousEventsPerDay : _options.MaxEventsPerUserPerDay;
            var dayStart = now - now % (long)TimeSpan.FromDays(1).TotalMilliseconds;
            return Task.Run(() => Locked(db =>
            {
                if (AnalyticsTable.CountSince(db, e.UserId, dayStart) >= cap)
                    throw new CloudException(CloudErrorCode.TooManyRequests, $"At most {cap} analytics events a day are kept for one account.");
                AnalyticsTable.Insert(db, e);
            }));
        }
        catch (CloudException e)
        {
            return Task.FromException(e);
        }
    }

    public IReadOnlyList<AnalyticsEvent> ListAnalytics(int limit, string? userId = null) =>
        Locked(db => AnalyticsTable.Latest(db, limit, userId));
}
