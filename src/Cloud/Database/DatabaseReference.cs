using System.Text.Json.Nodes;

namespace Cellblast.Cloud.Database;

/// <summary>A path in the database: read it, write it, or listen to it.</summary>
public sealed class DatabaseReference : Query
{
    private readonly Dictionary<EventHandler<ValueChangedEventArgs>, Stack<IDisposable>> _listeners = [];

    internal DatabaseReference(CloudDatabase database, CloudPath path) : base(database, path, null, null)
    {
    }

    /// <summary>The last key of the path; null for the root.</summary>
    public string? Key => Path.Key;

    public DatabaseReference Child(string path) => new(Database, Path.Child(path));

    /// <summary>Replaces the node with <paramref name="value"/> (see <see cref="CloudValue.FromObject"/>);
    /// null or an empty object removes it.</summary>
    public Task SetValueAsync(object? value)
    {
        JsonNode? node;
        try
        {
            node = CloudValue.Validate(Path, CloudValue.FromObject(value));
        }
        catch (CloudException e)
        {
            return Task.FromException(e);
        }
        return Database.Transport.SetAsync(Path, node);
    }

    public Task RemoveValueAsync() => Database.Transport.SetAsync(Path, null);

    /// <summary>Adds <paramref name="amount"/> to the whole number stored here, on the backend, so that adds from
    /// several programs of one account never overwrite each other. The task gives the new value, or null when
    /// nothing was stored (nothing is written then); a node holding no whole number fails with
    /// <see cref="CloudErrorCode.InvalidValue"/>.</summary>
    public Task<long?> AddAsync(long amount, long? floor = null) => Database.Transport.AddAsync(Path, amount, floor);

    /// <summary>Removes this node and adds <paramref name="amount"/> to the whole number at <paramref name="counter"/>
    /// in one step on the backend, only while this node holds <paramref name="expected"/> (see
    /// <see cref="CloudValue.FromObject"/>): of several programs taking it at once, one does. The task gives the
    /// counter's new value, or null when this node no longer held the value (nothing is written then).</summary>
    public Task<long?> TakeAndAddAsync(object expected, DatabaseReference counter, long amount)
    {
        JsonNode node;
        try
        {
            node = CloudValue.FromObject(expected) ?? throw new CloudException(CloudErrorCode.InvalidValue, "A node is taken only for a value it holds.");
        }
        catch (CloudException e)
        {
            return Task.FromException<long?>(e);
        }
        return Database.Transport.TakeAndAddAsync(Path, node, counter.Path, amount);
    }

    public override Task<DataSnapshot> GetValueAsync()
    {
        return Run();

        async Task<DataSnapshot> Run() => new(Path.Key, await Database.Transport.ReadAsync(Path).ConfigureAwait(false));
    }

    /// <summary>Fires with the current value, then after every change of the subtree, on any thread.</summary>
    public event EventHandler<ValueChangedEventArgs> ValueChanged
    {
        add
        {
            var subscription = Database.Transport.Listen(
                Path,
                node => value(this, new ValueChangedEventArgs(new DataSnapshot(Path.Key, node), null)),
                error => value(this, new ValueChangedEventArgs(null, error)));
            lock (_listeners)
            {
                if (!_listeners.TryGetValue(value, out var stack)) _listeners[value] = stack = new Stack<IDisposable>();
                stack.Push(subscription);
            }
        }
        remove
        {
            IDisposable? subscription = null;
            lock (_listeners)
            {
                if (_listeners.TryGetValue(value, out var stack))
                {
                    subscription = stack.Pop();
                    if (stack.Count == 0) _listeners.Remove(value);
                }
            }
            subscription?.Dispose();
        }
    }

    public override string ToString() => "/" + Path.Text;
}
