using System.Text.Json.Nodes;

namespace Cellblast.Cloud.Database;

/// <summary>What a client must do to serve <see cref="CloudDatabase"/>: the embedded store and the HTTP
/// client each implement it. Paths are already checked; values already validated.</summary>
public interface IDatabaseTransport
{
    /// <summary>Replaces the node at <paramref name="path"/> (null removes it). Completes once the write is
    /// durable.</summary>
    Task SetAsync(CloudPath path, JsonNode? value);

    Task<JsonNode?> ReadAsync(CloudPath path);

    /// <summary>Adds <paramref name="amount"/> to the whole number at <paramref name="path"/> on the backend itself,
    /// so adds from any number of clients all count. Completes with the new value once durable, or with null
    /// when nothing is stored there (then nothing is written). With <paramref name="floor"/>, an add whose sum
    /// would end below it fails with <see cref="CloudErrorCode.BelowFloor"/> and writes nothing, decided in the
    /// same serialized step, so spends from many clients can never overdraw.</summary>
    Task<long?> AddAsync(CloudPath path, long amount, long? floor = null);

    /// <summary>Removes the node at <paramref name="taken"/> and adds <paramref name="amount"/> to the whole number at
    /// <paramref name="counter"/> in one serialized step on the backend, only while <paramref name="taken"/> holds
    /// <paramref name="expected"/>: however many clients take one node at once, one of them does. Completes with the
    /// counter's new value once durable, or with null when the node no longer holds that value (nothing written).</summary>
    Task<long?> TakeAndAddAsync(CloudPath taken, JsonNode expected, CloudPath counter, long amount);

    /// <summary>Children of the node ordered by their child <paramref name="orderByChild"/>, starting at
    /// <paramref name="startAt"/> (null: all).</summary>
    Task<IReadOnlyList<KeyValuePair<string, JsonNode>>> QueryAsync(CloudPath path, string orderByChild, JsonNode? startAt);

    /// <summary>Calls <paramref name="onValue"/> with the current value and again after every change below
    /// the path; <paramref name="onError"/> when the listener cannot be served. Calls for one listener
    /// never overlap. Disposing the result stops the calls.</summary>
    IDisposable Listen(CloudPath path, Action<JsonNode?> onValue, Action<DatabaseError> onError);
}
