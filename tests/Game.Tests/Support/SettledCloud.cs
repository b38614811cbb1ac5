using System.Text.Json.Nodes;
using Cellblast.Cloud;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Embedded;
using Cellblast.Cloud.Store;
using Cellblast.Engine;
using TaskScheduler = System.Threading.Tasks.TaskScheduler;

namespace Cellblast.Game.Tests.Support;

/// <summary>Lets headless programs use an in-process cloud store on simulated time. The store answers on its own
/// threads; <see cref="Settle"/> waits until every call made through <see cref="Backend"/> has been answered, the
/// game's continuations of those answers have run, and every listener has been told of every commit. Stepping
/// frames only between settles makes a run the same on an idle machine and a loaded one: the cloud answers
/// "within the frame", and how long it really took changes nothing the game sees.</summary>
public sealed class SettledCloud
{
    /// <summary>Far beyond any answer of a sound store, even on a loaded machine: only a store that hangs reaches it.</summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    private readonly object _gate = new();
    private long _started;
    private int _inFlight;

    public SettledCloud(CloudStore store) => Store = store;

    public CloudStore Store { get; }

    /// <summary>A client of the store whose calls are counted until answered. Their tasks complete on the store's
    /// thread and run continuations that ask for it inline, before the call counts as answered.</summary>
    public ICloudBackend Backend(ICloudBackend? inner = null) => new Tracked(this, inner ?? new EmbeddedCloudBackend(Store));

    /// <summary>Steps <paramref name="app"/> one frame at a time, settling the cloud after each, until the
    /// condition holds; false after <paramref name="seconds"/> of simulated time.</summary>
    public bool RunUntil(App app, Func<bool> condition, double seconds)
    {
        Settle();
        for (int frame = 0; !condition(); frame++)
        {
            if (frame >= seconds * 60) return false;
            app.Step(1f / 60f);
            Settle();
        }
        return true;
    }

    /// <summary>Blocks until no call is unanswered and no listener call is queued, counting calls that answers
    /// and listeners start in turn.</summary>
    public void Settle()
    {
        while (true)
        {
            long started = Interlocked.Read(ref _started);
            lock (_gate)
            {
                while (_inFlight > 0)
                    if (!Monitor.Wait(_gate, HangGuard)) throw new TimeoutException("the cloud store left a call unanswered");
            }
            if (!Store.ListenersDelivered().Wait(HangGuard)) throw new TimeoutException("the cloud store's listeners were not told");
            lock (_gate)
                if (_inFlight == 0 && Interlocked.Read(ref _started) == started) return;
        }
    }

    private Task<T> Track<T>(Func<Task<T>> call)
    {
        Interlocked.Increment(ref _started);
        lock (_gate) _inFlight++;
        Task<T> inner;
        try
        {
            inner = call();
        }
        catch
        {
            Answered();
            throw;
        }
        // Without asynchronous continuations: the game's continuations run inside the completion below.
        var outer = new TaskCompletionSource<T>();
        inner.ContinueWith(t =>
        {
            if (t.IsCanceled) outer.SetCanceled();
            else if (t.IsFaulted) outer.SetException(t.Exception!.InnerExceptions);
            else outer.SetResult(t.GetAwaiter().GetResult());
            Answered();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return outer.Task;
    }

    private Task Track(Func<Task> call) => Track(async () =>
    {
        await call().ConfigureAwait(false);
        return true;
    });

    private void Answered()
    {
        lock (_gate)
        {
            _inFlight--;
            Monitor.PulseAll(_gate);
        }
    }

    private sealed class Tracked : ICloudBackend, ICloudAuth, ICloudAnalytics, IDatabaseTransport
    {
        private readonly SettledCloud _cloud;
        private readonly ICloudBackend _inner;
        private readonly IDatabaseTransport _transport;

        public Tracked(SettledCloud cloud, ICloudBackend inner)
        {
            _cloud = cloud;
            _inner = inner;
            _transport = inner as IDatabaseTransport ?? throw new ArgumentException("the backend must serve its own database", nameof(inner));
            Database = new CloudDatabase(this);
        }

        public ICloudAuth Auth => this;
        public CloudDatabase Database { get; }
        public ICloudAnalytics Analytics => this;

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => _cloud.Track(_inner.CheckAndFixDependenciesAsync);

        public CloudUser? CurrentUser => _inner.Auth.CurrentUser;

        public Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password) =>
            _cloud.Track(() => _inner.Auth.CreateUserWithEmailAndPasswordAsync(email, password));

        public Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password) =>
            _cloud.Track(() => _inner.Auth.SignInWithEmailAndPasswordAsync(email, password));

        public void SignOut() => _inner.Auth.SignOut();

        public Task SetAsync(CloudPath path, JsonNode? value) => _cloud.Track(() => _transport.SetAsync(path, value));

        public Task<JsonNode?> ReadAsync(CloudPath path) => _cloud.Track(() => _transport.ReadAsync(path));

        public Task<long?> AddAsync(CloudPath path, long amount, long? floor = null) => _cloud.Track(() => _transport.AddAsync(path, amount, floor));

        public Task<long?> TakeAndAddAsync(CloudPath taken, JsonNode expected, CloudPath counter, long amount) =>
            _cloud.Track(() => _transport.TakeAndAddAsync(taken, expected, counter, amount));

        public Task<IReadOnlyList<KeyValuePair<string, JsonNode>>> QueryAsync(CloudPath path, string orderByChild, JsonNode? startAt) =>
            _cloud.Track(() => _transport.QueryAsync(path, orderByChild, startAt));

        public IDisposable Listen(CloudPath path, Action<JsonNode?> onValue, Action<DatabaseError> onError) =>
            _transport.Listen(path, onValue, onError);

        public Task LogEvent(string name) => _cloud.Track(() => _inner.Analytics.LogEvent(name));

        public Task LogEvent(string name, string parameterName, string value) => _cloud.Track(() => _inner.Analytics.LogEvent(name, parameterName, value));

        public Task LogEvent(string name, string parameterName, long value) => _cloud.Track(() => _inner.Analytics.LogEvent(name, parameterName, value));

        public Task LogEvent(string name, string parameterName, double value) => _cloud.Track(() => _inner.Analytics.LogEvent(name, parameterName, value));

        public void Dispose() => _inner.Dispose();
    }
}
