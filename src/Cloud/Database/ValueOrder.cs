using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cellblast.Cloud.Database;

/// <summary>The order of ordered queries: missing, false, true, numbers ascending, strings by code
/// unit, objects; ties broken by key.</summary>
public static class ValueOrder
{
    public static int Compare(JsonNode? a, JsonNode? b)
    {
        var rank = Rank(a).CompareTo(Rank(b));
        if (rank != 0) return rank;
        return Rank(a) switch
        {
            3 => CloudValue.AsDouble((JsonValue)a!).CompareTo(CloudValue.AsDouble((JsonValue)b!)),
            4 => string.CompareOrdinal(a!.GetValue<string>(), b!.GetValue<string>()),
            _ => 0,
        };
    }

    private static int Rank(JsonNode? node) => node switch
    {
        null => 0,
        JsonObject => 5,
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.False => 1,
            JsonValueKind.True => 2,
            JsonValueKind.Number => 3,
            JsonValueKind.String => 4,
            _ => 0,
        },
        _ => 0,
    };

    /// <summary>Children of <paramref name="node"/> ordered by their child <paramref name="orderByChild"/>,
    /// keeping those at or after <paramref name="startAt"/> (all of them when it is null).</summary>
    public static List<KeyValuePair<string, JsonNode>> OrderByChild(JsonNode? node, string orderByChild, JsonNode? startAt)
    {
        if (node is not JsonObject obj) return [];
        var keyPath = CloudPath.Parse(orderByChild).Segments;
        JsonNode? SortValue(JsonNode child)
        {
            var current = child;
            foreach (var k in keyPath) current = current is JsonObject o && o.TryGetPropertyValue(k, out var c) ? c : null;
            return current;
        }
        return obj
            .Where(p => p.Value != null && (startAt == null || Compare(SortValue(p.Value), startAt) >= 0))
            .Select(p => new KeyValuePair<string, JsonNode>(p.Key, p.Value!))
            .OrderBy(p => SortValue(p.Value), Comparer<JsonNode?>.Create(Compare))
            .ThenBy(p => p.Key, StringComparer.Ordinal)
            .ToList();
    }
}
