/*
 * Turns a span of received bytes into primitives, names, tables and typed values by moving one
 * cursor forward. The fixed-size reads, texts and byte arrays take their bytes through Take, which
 * checks the remaining length and advances the cursor. ReadValue reads a tag byte and picks the
 * matching read, and it calls itself for arrays and, through ReadTable, for tables, with a depth
 * that bounds the recursion. The bytes carry no field names, so a caller must read in the order
 * WireWriter wrote and call ExpectEnd when it expects nothing more.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Cellblast.Rooms.Protocol;

/// <summary>Reads what <see cref="WireWriter"/> wrote. Every read checks the remaining length and the limits of
/// <see cref="ProtocolLimits"/>, and throws <see cref="ProtocolException"/> on truncated or oversized input.</summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    /// <summary>
    /// The cursor lives inside the struct, so helpers must take the reader by ref. A copy would
    /// advance on its own and leave the caller's position behind.
    /// </summary>
    private int _position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    /// <summary>
    /// Returns a view of the input, not a copy, and advances only after the check, so a failed read
    /// leaves the cursor where it was.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining) throw new ProtocolException("message truncated");
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    /// <summary>
    /// Only 0 and 1 are accepted, so a bool has a single encoding and a misaligned read is more
    /// likely to show.
    /// </summary>
    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new ProtocolException($"bad bool byte {b}"),
    };

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A count, then that many names; more than <paramref name="max"/> is refused as <paramref name="what"/>.</summary>
    public string[] ReadNames(int max, string what)
    {
        var count = ReadCount();
        // The limit is tested before the array is allocated, so an announced count cannot by
        // itself cause a large allocation.
        if (count > max) throw new ProtocolException("too many " + what);
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = ReadName();
        return names;
    }

    /// <summary>
    /// Reads seven bits per byte, lowest group first, until a byte has its high bit clear. For
    /// example AC 02 gives 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300. A fifth byte that still has the
    /// high bit set ends the loop and is refused, as is a result above int.MaxValue.
    /// </summary>
    public int ReadCount()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > int.MaxValue) break;
                return (int)result;
            }
        }
        throw new ProtocolException("bad count");
    }

    private int ReadCollectionCount()
    {
        var count = ReadCount();
        if (count > ProtocolLimits.MaxCollectionCount)
            throw new ProtocolException($"more than {ProtocolLimits.MaxCollectionCount} elements");
        return count;
    }

    public string ReadText()
    {
        var length = ReadCount();
        if (length > ProtocolLimits.MaxTextBytes) throw new ProtocolException("text too long");
        try
        {
            // The strict decoder throws on invalid bytes instead of substituting characters. That
            // exception becomes a ProtocolException, the one type callers catch for bad input.
            return new UTF8Encoding(false, true).GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("text is not valid UTF-8");
        }
    }

    public string ReadName()
    {
        var text = ReadText();
        // Counts UTF-16 characters of the decoded text, whereas ReadText has already limited its
        // encoded bytes.
        if (text.Length > ProtocolLimits.MaxNameLength) throw new ProtocolException("name too long");
        return text;
    }

    public float[] ReadFloats()
    {
        var count = ReadCollectionCount();
        // Four bytes per element must still be there before the array is allocated: a count of 10
        // needs 40 bytes.
        if (count * 4 > Remaining) throw new ProtocolException("message truncated");
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = ReadFloat();
        return values;
    }

    public PropertyTable ReadTable() => ReadTable(0);

    public object? ReadValue() => ReadValue(0);

    private object? ReadValue(int depth)
    {
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.Text: return ReadText();
            case ValueTag.Int32: return ReadInt32();
            case ValueTag.Int64: return ReadInt64();
            case ValueTag.Float: return ReadFloat();
            case ValueTag.Bool: return ReadBool();
            case ValueTag.Byte: return ReadByte();
            case ValueTag.Vector: return new Vector3(ReadFloat(), ReadFloat(), ReadFloat());
            case ValueTag.Rotation: return new Quaternion(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());
            case ValueTag.FloatArray: return ReadFloats();
            case ValueTag.Int32Array:
            {
                var count = ReadCollectionCount();
                if (count * 4 > Remaining) throw new ProtocolException("message truncated");
                var values = new int[count];
                for (var i = 0; i < count; i++) values[i] = ReadInt32();
                return values;
            }
            case ValueTag.ByteArray: return Take(ReadCollectionCount()).ToArray();
            case ValueTag.TextArray:
            {
                var count = ReadCollectionCount();
                // An encoded text takes at least one byte, its length, so a count above the
                // remaining bytes cannot be honest.
                if (count > Remaining) throw new ProtocolException("message truncated");
                var values = new string[count];
                for (var i = 0; i < count; i++) values[i] = ReadText();
                return values;
            }
            case ValueTag.Array:
            {
                // Checked before descending, so hostile nesting ends in a ProtocolException and
                // not in a stack overflow.
                CheckDepth(depth);
                var count = ReadCollectionCount();
                if (count > Remaining) throw new ProtocolException("message truncated");
                var values = new object?[count];
                for (var i = 0; i < count; i++) values[i] = ReadValue(depth + 1);
                return values;
            }
            case ValueTag.Table:
                CheckDepth(depth);
                return ReadTable(depth + 1);
            default:
                throw new ProtocolException($"unknown value tag {(byte)tag}");
        }
    }

    /// <summary>
    /// Values are read at the depth passed in; the caller adds the level. The public ReadTable
    /// starts at 0, so its outermost table does not count towards the nesting limit.
    /// </summary>
    private PropertyTable ReadTable(int depth)
    {
        var count = ReadCollectionCount();
        if (count > Remaining) throw new ProtocolException("message truncated");
        var table = new PropertyTable();
        for (var i = 0; i < count; i++)
        {
            var key = ReadName();
            table[key] = ReadValue(depth);
        }
        return table;
    }

    /// <summary>
    /// Depth counts the containers already entered. If the limit were 2, containers at depths 0 and
    /// 1 would pass and one at depth 2 would throw.
    /// </summary>
    private static void CheckDepth(int depth)
    {
        if (depth >= ProtocolLimits.MaxNestingDepth) throw new ProtocolException("values nested too deep");
    }

    /// <summary>Throws unless every byte has been read: trailing bytes mean a malformed message.</summary>
    public readonly void ExpectEnd()
    {
        if (Remaining != 0) throw new ProtocolException($"{Remaining} unexpected trailing bytes");
    }
}
