using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Reads an event's payload in order. An item that is missing or of another type than the event
/// expects throws <see cref="MalformedPayloadException"/>, so a bad event from a peer is dropped whole.</summary>
public ref struct EventReader(object?[] items)
{
    private readonly object?[] _items = items ?? [];
    private int _next;

    /// <summary>A null text counts as "".</summary>
    public string Text() => Take("text") switch
    {
        string s => s,
        null => "",
        var v => throw Bad("text", v),
    };

    public int Int() => As<int>("int");
    public float Float() => As<float>("float");
    public bool Bool() => As<bool>("bool");
    public Vector3 Vector() => As<Vector3>("vector");
    public Quaternion Rotation() => As<Quaternion>("rotation");

    /// <summary>A colour sent as eight hex digits; text that is not one reads as white.</summary>
    public Color Color() => NetworkText.ParseColor(As<string>("colour text"));

    /// <summary>Refuses items left over after the last field.</summary>
    public readonly void ExpectEnd()
    {
        if (_next != _items.Length)
            throw new MalformedPayloadException($"{_items.Length - _next} item(s) after the last field (payload of {_items.Length})");
    }

    private T As<T>(string want)
    {
        var v = Take(want);
        return v is T t ? t : throw Bad(want, v);
    }

    private object? Take(string want)
    {
        if (_next >= _items.Length) throw new MalformedPayloadException($"item {_next} ({want}) missing (payload of {_items.Length})");
        return _items[_next++];
    }

    private readonly MalformedPayloadException Bad(string want, object? got) =>
        new($"item {_next - 1} should be {want}, is {got?.GetType().Name ?? "null"}");
}

public sealed class MalformedPayloadException(string message) : Exception(message);
