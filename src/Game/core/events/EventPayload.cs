/*
 * Reads payload items by index, so callers must know the position of each item. Every typed read
 * goes through At, which checks the index against the length, then matches the runtime type and
 * hands a mismatch to Bad for the message. Unlike EventReader, it keeps no cursor and does not
 * notice leftover items.
 */
using System.Globalization;
using System.Numerics;

namespace Cellblast.Game;

/// <summary>Typed reading of an event's payload array. A missing or mistyped item throws
/// <see cref="MalformedPayloadException"/>, so a bad event from a peer is dropped whole.</summary>
public readonly struct EventPayload(object?[] items)
{
    /// <summary>
    /// A null array counts as an empty payload.
    /// </summary>
    public object?[] Items => items ?? [];

    public string Text(int i) => At(i) switch
    {
        string s => s,
        null => "",
        var v => throw Bad(i, "text", v),
    };

    public int Int(int i) => At(i) switch
    {
        int n => n,
        byte or short or long => Convert.ToInt32(At(i), CultureInfo.InvariantCulture),
        var v => throw Bad(i, "int", v),
    };

    /// <summary>
    /// Widens int and narrows double, so a boxed int 2 reads as 2f; EventReader.Float takes only a
    /// float.
    /// </summary>
    public float Float(int i) => At(i) switch
    {
        float f => f,
        double d => (float)d,
        int n => n,
        var v => throw Bad(i, "float", v),
    };

    public bool Bool(int i) => At(i) is bool b ? b : throw Bad(i, "bool", At(i));

    public Vector3 Vector(int i) => At(i) is Vector3 v ? v : throw Bad(i, "vector", At(i));

    public Quaternion Rotation(int i) => At(i) is Quaternion q ? q : throw Bad(i, "rotation", At(i));

    private object? At(int i) =>
        i < Items.Length ? Items[i] : throw new MalformedPayloadException($"item {i} missing (payload of {Items.Length})");

    private static MalformedPayloadException Bad(int i, string want, object? got) =>
        new($"item {i} should be {want}, is {got?.GetType().Name ?? "null"}");
}

public sealed class MalformedPayloadException(string message) : Exception(message);
