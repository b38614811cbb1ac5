using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Builds an event's payload: the typed values in order, as the room service carries them.</summary>
public sealed class EventWriter
{
    private readonly List<object?> _items = new();

    /// <summary>A missing text travels as "" (an empty parent name, no blast owner).</summary>
    public void Text(string? value) => _items.Add(value ?? "");
    public void Int(int value) => _items.Add(value);
    public void Float(float value) => _items.Add(value);
    public void Bool(bool value) => _items.Add(value);
    public void Vector(Vector3 value) => _items.Add(value);
    public void Rotation(Quaternion value) => _items.Add(value);

    /// <summary>A colour travels as text: eight upper-case hex digits, red, green, blue, alpha.</summary>
    public void Color(Color value) => _items.Add(NetworkText.ColorHex(value));

    public object?[] ToArray() => _items.ToArray();
}
