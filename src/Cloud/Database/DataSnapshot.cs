using System.Text.Json.Nodes;

namespace Cellblast.Cloud.Database;

/// <summary>A read-only copy of one node of the database as it was when read or when a listener fired.
/// A missing node is a snapshot that does not exist; asking it for children gives more missing snapshots.</summary>
public sealed class DataSnapshot
{
    private readonly JsonNode? _node;
    private readonly IReadOnlyList<KeyValuePair<string, JsonNode>>? _orderedChildren;

    /// <param name="node">Never mutated afterwards: callers hand over a node nobody else changes.</param>
    internal DataSnapshot(string? key, JsonNode? node)
    {
        Key = key;
        _node = node;
    }

    /// <summary>A query result: the children in the query's order.</summary>
    internal DataSnapshot(string? key, IReadOnlyList<KeyValuePair<string, JsonNode>> orderedChildren)
    {
        Key = key;
        _orderedChildren = orderedChildren;
        if (orderedChildren.Count > 0)
        {
            var obj = new JsonObject();
            foreach (var (k, v) in orderedChildren) obj[k] = v.DeepClone();
            _node = obj;
        }
    }

    public string? Key { get; }

    public bool Exists => _node != null;

    /// <summary>string, long, double, bool, a dictionary of those for an object, or null when missing.</summary>
    public object? Value => CloudValue.ToObject(_node);

    public long ChildrenCount => _node is JsonObject obj ? obj.Count : 0;

    public IEnumerable<DataSnapshot> Children =>
        _orderedChildren?.Select(p => new DataSnapshot(p.Key, p.Value))
        ?? (_node is JsonObject obj ? obj.Select(p => new DataSnapshot(p.Key, p.Value)) : []);

    /// <summary>The node at a relative path below this one ("a" or "a/b").</summary>
    public DataSnapshot Child(string path)
    {
        var node = _node;
        string? key = Key;
        foreach (var segment in CloudPath.Parse(path).Segments)
        {
            node = node is JsonObject obj && obj.TryGetPropertyValue(segment, out var child) ? child : null;
            key = segment;
        }
        return new DataSnapshot(key, node);
    }

    public bool HasChild(string path) => Child(path).Exists;

    /// <summary>The value as JSON text, or null when missing.</summary>
    public string? GetRawJsonValue() => _node?.ToJsonString();

    public override string ToString() => $"DataSnapshot {{ key = {Key}, value = {GetRawJsonValue() ?? "null"} }}";
}
