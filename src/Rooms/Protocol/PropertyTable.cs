namespace Cellblast.Rooms.Protocol;

/// <summary>A table of named values: room and player custom properties, and a payload value type of its own.
/// Values are payload values (see <see cref="WireWriter.WriteValue"/>); a null value in a change removes the key.</summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> entries) : base(StringComparer.Ordinal)
    {
        foreach (var (key, value) in entries) this[key] = value;
    }
}
