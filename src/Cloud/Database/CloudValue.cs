using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cellblast.Cloud.Database;

/// <summary>Values of the database: JSON objects of strings, numbers and booleans. Arrays are refused;
/// an empty object is the same as no value. Keys follow the rules of <see cref="CloudPath"/>.</summary>
public static class CloudValue
{
    /// <summary>Largest value one set may write, as compact JSON text.</summary>
    public const int MaxJsonLength = 256 * 1024;

    /// <summary>Turns what a caller passes to a set into a fresh node: null, a JSON node, a string, a number,
    /// a boolean or a dictionary of those.</summary>
    public static JsonNode? FromObject(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create((long)i),
        long l => JsonValue.Create(l),
        short or byte or sbyte or ushort or uint => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        float f => Finite(f),
        double d => Finite(d),
        IDictionary dict => FromDictionary(dict),
        _ => throw new CloudException(CloudErrorCode.InvalidValue, $"Values of type {value.GetType().Name} cannot be stored."),
    };

    private static JsonValue Finite(double d) =>
        double.IsFinite(d) ? JsonValue.Create(d) : throw new CloudException(CloudErrorCode.InvalidValue, "Numbers must be finite.");

    private static JsonObject FromDictionary(IDictionary dict)
    {
        var obj = new JsonObject();
        foreach (DictionaryEntry entry in dict)
        {
            if (entry.Key is not string key) throw new CloudException(CloudErrorCode.InvalidValue, "Keys must be strings.");
            obj[key] = FromObject(entry.Value);
        }
        return obj;
    }

    /// <summary>Checks a value about to be written at <paramref name="path"/>: keys, depth, size, no arrays.
    /// Returns the value with empty objects pruned (null when nothing is left).</summary>
    public static JsonNode? Validate(CloudPath path, JsonNode? value)
    {
        var pruned = Prune(value, path.Depth);
        if (pruned != null && pruned.ToJsonString().Length > MaxJsonLength)
            throw new CloudException(CloudErrorCode.InvalidValue, $"A value may hold at most {MaxJsonLength} characters of JSON.");
        return pruned;
    }

    private static JsonNode? Prune(JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonArray:
                throw new CloudException(CloudErrorCode.InvalidValue, "Lists cannot be stored; use an object with keys.");
            case JsonObject obj:
                if (depth >= CloudPath.MaxDepth) throw new CloudException(CloudErrorCode.InvalidPath, $"Invalid database path: a path has at most {CloudPath.MaxDepth} keys.");
                var result = new JsonObject();
                foreach (var (key, child) in obj)
                {
                    CloudPath.CheckKey(key);
                    var kept = Prune(child, depth + 1);
                    if (kept != null) result[key] = kept;
                }
                return result.Count == 0 ? null : result;
            default:
                var value = (JsonValue)node;
                switch (value.GetValueKind())
                {
                    case JsonValueKind.String or JsonValueKind.True or JsonValueKind.False:
                        return Parse(value.ToJsonString());
                    case JsonValueKind.Number:
                        return double.IsFinite(AsDouble(value)) ? Parse(value.ToJsonString()) : throw new CloudException(CloudErrorCode.InvalidValue, "Numbers must be finite.");
                    default:
                        return null;
                }
        }
    }

    /// <summary>Parses JSON text into a node that any number of threads may read at once (JSON nodes
    /// build their children lazily, so a parsed tree is walked once here).</summary>
    public static JsonNode? Parse(string json) => Materialize(JsonNode.Parse(json));

    /// <summary>Walks <paramref name="node"/> so every object has built its children; see <see cref="Parse"/>.</summary>
    public static JsonNode? Materialize(JsonNode? node)
    {
        if (node is JsonObject obj)
            foreach (var (_, child) in obj) Materialize(child);
        else if (node is JsonArray array)
            foreach (var child in array) Materialize(child);
        return node;
    }

    /// <summary>A number node's value, whatever .NET type it was made from.</summary>
    public static double AsDouble(JsonValue number) => double.Parse(number.ToJsonString(), CultureInfo.InvariantCulture);

    /// <summary>Plain .NET form of a node: string, long (whole numbers), double, bool, or a dictionary.</summary>
    public static object? ToObject(JsonNode? node) => node switch
    {
        null => null,
        JsonObject obj => obj.ToDictionary(p => p.Key, p => ToObject(p.Value)),
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => long.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : ToWholeOrDouble(AsDouble(v)),
            _ => null,
        },
        _ => null,
    };

    private static object ToWholeOrDouble(double d) =>
        Math.Floor(d) == d && d is >= long.MinValue and <= long.MaxValue ? (long)d : d;
}
