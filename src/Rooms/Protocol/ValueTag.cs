namespace Cellblast.Rooms.Protocol;

/// <summary>Wire tag of a typed payload value. The numbers are part of the protocol and never change.</summary>
public enum ValueTag : byte
{
    Null = 0,
    Text = 1,
    Int32 = 2,
    Int64 = 3,
    Float = 4,
    Bool = 5,
    Byte = 6,
    Vector = 7,
    Rotation = 8,
    Array = 9,
    FloatArray = 10,
    Int32Array = 11,
    ByteArray = 12,
    TextArray = 13,
    Table = 14,
}
