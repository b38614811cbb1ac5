using System.Text.Json.Nodes;

namespace Cellblast.Cloud.Database;

/// <summary>A read of a node's children in the order of one of their children.</summary>
public class Query
{
    private protected Query(CloudDatabase database, CloudPath path, string? orderByChild, JsonNode? startAt)
    {
        Database = database;
        Path = path;
        OrderKey = orderByChild;
        StartValue = startAt;
    }

    private protected CloudDatabase Database { get; }

    public CloudPath Path { get; }

    private protected string? OrderKey { get; }

    private protected JsonNode? StartValue { get; }

    /// <summary>Orders the children by their child at <paramref name="path"/>.</summary>
    public Query OrderByChild(string path)
    {
        CloudPath.Parse(path);
        return new Query(Database, Path, path, StartValue);
    }

    public Query StartAt(double value) => new(Database, Path, OrderKey, JsonValue.Create(value));

    public Query StartAt(string value) => new(Database, Path, OrderKey, JsonValue.Create(value));

    /// <summary>Reads once. A plain reference reads its node; an ordered query gives the matching children in order.</summary>
    public virtual Task<DataSnapshot> GetValueAsync()
    {
        if (OrderKey == null) throw new InvalidOperationException("StartAt needs OrderByChild first.");
        return Run();

        async Task<DataSnapshot> Run()
        {
            var children = await Database.Transport.QueryAsync(Path, OrderKey, StartValue).ConfigureAwait(false);
            return new DataSnapshot(Path.Key, children);
        }
    }
}
