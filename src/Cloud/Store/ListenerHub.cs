using System.Text.Json.Nodes;
using System.Threading.Channels;
using Cellblast.Cloud.Database;

namespace Cellblast.Cloud.Store;

/// <summary>The store's value listeners. The store calls <see cref="Add"/>, <see cref="Refresh"/> and
/// <see cref="Remove"/> under its lock, so a listener's first value and its later changes are queued in
/// commit order; one dispatcher thread then calls them, never two calls of a listener at once.</summary>
internal sealed class ListenerHub : IDisposable
{
    private readonly Dictionary<CloudPath, List<Subscription>> _byPath = [];
    private readonly Channel<Action> _deliveries = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Action<string> _log;
    private readonly Task _dispatcher;

    public ListenerHub(Action<string> log)
    {
        _log = log;
        _dispatcher = Task.Factory.StartNew(Dispatch, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public sealed class Subscription(CloudPath path, Action<JsonNode?> onValue, Action<DatabaseError> onError)
    {
        public CloudPath Path { get; } = path;
        public Action<JsonNode?> OnValue { get; } = onValue;
        public Action<DatabaseError> OnError { get; } = onError;
        public string? LastJson { get; set; }
        public volatile bool Active = true;
    }

    public int Count => _byPath.Values.Sum(l => l.Count);

    public void Add(Subscription subscription, JsonNode? current)
    {
        if (!_byPath.TryGetValue(subscription.Path, out var list)) _byPath[subscription.Path] = list = [];
        list.Add(subscription);
        subscription.LastJson = current?.ToJsonString();
        Deliver(subscription, current);
    }

    public void Remove(Subscription subscription)
    {
        subscription.Active = false;
        if (_byPath.TryGetValue(subscription.Path, out var list) && list.Remove(subscription) && list.Count == 0)
            _byPath.Remove(subscription.Path);
    }

    /// <summary>Re-reads every listened path that contains or lies below one of <paramref name="written"/>
    /// (all of them when null) and calls the listeners whose value changed.</summary>
    public void Refresh(IReadOnlyCollection<CloudPath>? written, Func<CloudPath, JsonNode?> read)
    {
        foreach (var (path, list) in _byPath)
        {
            if (written != null && !written.Any(w => path.Contains(w) || w.Contains(path))) continue;
            var current = read(path);
            var json = current?.ToJsonString();
            foreach (var subscription in list)
            {
                if (subscription.LastJson == json) continue;
                subscription.LastJson = json;
                Deliver(subscription, current);
            }
        }
    }

    private void Deliver(Subscription subscription, JsonNode? value) =>
        Post(() =>
        {
            if (subscription.Active) subscription.OnValue(value);
        });

    private void Post(Action call) => _deliveries.Writer.TryWrite(call);

    /// <summary>Completes once every listener call queued before it has been made (at once after disposal).</summary>
    public Task Delivered()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_deliveries.Writer.TryWrite(() => done.TrySetResult())) done.TrySetResult();
        return done.Task;
    }

    private async Task Dispatch()
    {
        await foreach (var call in _deliveries.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                _log("A database listener failed: " + e);
            }
        }
    }

    public void Dispose()
    {
        _deliveries.Writer.TryComplete();
        _dispatcher.Wait(TimeSpan.FromSeconds(5));
    }
}
