using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using System.Data.Common;

namespace Cellblast.Cloud.Store;

/// <summary>The database tree in one table: a row per leaf, keyed by its full path, holding the leaf's JSON.
/// A subtree is the key range from "path/" up to "path0" ('0' follows '/'), so reads and removals of a
/// subtree are one range scan of the primary key.</summary>
internal static class TreeTable
{
    public static void Set(DbConnection db, DbTransaction tx, CloudPath path, JsonNode? value)
    {
        if (path.IsRoot)
        {
            Execute(db, tx, "DELETE FROM nodes");
        }
        else
        {
            // The subtree goes, and so does a leaf stored at an ancestor, which would hide the new children: one
            // statement, since on a database server each one is a round trip.
            var keys = path.Segments;
            var ancestors = Enumerable.Range(1, keys.Length - 1).Select(n => (Name: "@a" + n, Value: (object)string.Join('/', keys[..n]))).ToArray();
            var orAncestor = ancestors.Length == 0 ? "" : $" OR path IN ({string.Join(", ", ancestors.Select(a => a.Name))})";
            Execute(db, tx, "DELETE FROM nodes WHERE path = @p OR (path >= @lo AND path < @hi)" + orAncestor,
                [("@p", path.Text), ("@lo", path.Text + "/"), ("@hi", path.Text + "0"), .. ancestors]);
        }
        if (value == null) return;
        using var insert = db.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT INTO nodes (path, value) VALUES (@p, @v)";
        var p = insert.AddParam("@p", "");
        var v = insert.AddParam("@v", "");
        foreach (var (leafPath, leaf) in Leaves(path.Text, value))
        {
            p.Value = leafPath;
            v.Value = leaf;
            insert.ExecuteNonQuery();
        }
    }

    public static JsonNode? Read(DbConnection db, DbTransaction? tx, CloudPath path)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        if (path.IsRoot)
        {
            cmd.CommandText = "SELECT path, value FROM nodes ORDER BY path";
        }
        else
        {
            cmd.CommandText = "SELECT path, value FROM nodes WHERE path = @p OR (path >= @lo AND path < @hi) ORDER BY path";
            cmd.AddParam("@p", path.Text);
            cmd.AddParam("@lo", path.Text + "/");
            cmd.AddParam("@hi", path.Text + "0");
        }
        using var reader = cmd.ExecuteReader();
        JsonObject? root = null;
        var prefix = path.IsRoot ? 0 : path.Text.Length + 1;
        while (reader.Read())
        {
            var leafPath = reader.GetString(0);
            var leaf = CloudValue.Parse(reader.GetString(1));
            if (leafPath.Length == path.Text.Length) return leaf;
            root ??= new JsonObject();
            var node = root;
            var keys = leafPath[prefix..].Split('/');
            for (var i = 0; i < keys.Length - 1; i++)
            {
                if (node[keys[i]] is not JsonObject next) node[keys[i]] = next = new JsonObject();
                node = next;
            }
            node[keys[^1]] = leaf;
        }
        return root;
    }

    /// <summary>Characters (paths and JSON) the node and everything below it take.</summary>
    public static long Size(DbConnection db, DbTransaction? tx, CloudPath path)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT COALESCE(SUM(length(path) + length(value)), 0) FROM nodes WHERE path = @p OR (path >= @lo AND path < @hi)";
        cmd.AddParam("@p", path.Text);
        cmd.AddParam("@lo", path.Text + "/");
        cmd.AddParam("@hi", path.Text + "0");
        return (long)cmd.ExecuteScalar()!;
    }

    private static IEnumerable<(string Path, string Json)> Leaves(string path, JsonNode node)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, child) in obj)
                if (child != null)
                    foreach (var leaf in Leaves(path.Length == 0 ? key : path + "/" + key, child))
                        yield return leaf;
        }
        else
        {
            yield return (path, node.ToJsonString());
        }
    }

    internal static void Execute(DbConnection db, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.AddParam(name, value);
        cmd.ExecuteNonQuery();
    }
}
