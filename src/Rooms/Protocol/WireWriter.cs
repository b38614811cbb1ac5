/*
 * Builds a message in one reusable byte array. The write methods reserve their bytes through Grab,
 * which enforces the message limit and grows the array. WriteValue puts a tag before the value and
 * recurses into arrays and tables with a depth limit, mirroring WireReader. A method that throws
 * can leave earlier bytes of the message behind, so a writer that is used again must be cleared
 * first. WrittenSpan shows the live array, while ToArray gives a copy that outlasts the next
 * message.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Cellblast.Rooms.Protocol;

/// <summary>Appends primitives and typed payload values to a growing buffer, little-endian.
/// Throws <see cref="ProtocolException"/> for a value without a wire form or beyond a limit.</summary>
public sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length => _length;
    /// <summary>
    /// A view of the buffer, valid only until the writer is cleared or written again; use ToArray
    /// to keep the bytes.
    /// </summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);
    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();
    /// <summary>
    /// Resets the length only. The grown array stays, so later messages of similar size need no new
    /// allocation.
    /// </summary>
    public void Clear() => _length = 0;

    /// <summary>
    /// Reserves the next bytes and returns them for filling. The limit is checked before anything
    /// changes. Growth takes the larger of twice the array and the exact need: with 250 of 256
    /// bytes used, asking for 10 gives 512. The span must be filled before another Grab, since a
    /// resize moves the data to a new array.
    /// </summary>
    private Span<byte> Grab(int count)
    {
        if (_length + count > ProtocolLimits.MaxMessageBytes)
            throw new ProtocolException($"message longer than {ProtocolLimits.MaxMessageBytes} bytes");
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void WriteByte(byte value) => Grab(1)[0] = value;
    /// <summary>A small count (players, room sizes) that must fit one byte.</summary>
    public void WriteSmall(int value)
    {
        if (value is < 0 or > 255) throw new ProtocolException($"{value} does not fit one byte");
        WriteByte((byte)value);
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grab(4), value);
    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Grab(8), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grab(4), value);

    /// <summary>Unsigned variable-length count (7 bits per byte).</summary>
    public void WriteCount(int value)
    {
        if (value < 0) throw new ProtocolException("negative count");
        var v = (uint)value;
        // Sends the low seven bits first, with the high bit meaning that more follow. For 300 it
        // writes AC, shifts to 2, then writes 02. Values below 128 take one byte.
        while (v >= 0x80) { WriteByte((byte)(v | 0x80)); v >>= 7; }
        WriteByte((byte)v);
    }

    public void WriteText(string value)
    {
        // The prefix counts encoded bytes, not characters, because the reader must know how many
        // bytes to take. Measuring first also lets an oversized text fail before any of it is
        // written.
        var bytes = Encoding.UTF8.GetByteCount(value);
        if (bytes > ProtocolLimits.MaxTextBytes) throw new ProtocolException($"text longer than {ProtocolLimits.MaxTextBytes} bytes");
        WriteCount(bytes);
        Encoding.UTF8.GetBytes(value, Grab(bytes));
    }

    /// <summary>A name (room, user, nick, lobby, property key): text of at most <see cref="ProtocolLimits.MaxNameLength"/> characters.</summary>
    public void WriteName(string value)
    {
        // Limits characters; WriteText then applies the byte limit as well.
        if (value.Length > ProtocolLimits.MaxNameLength) throw new ProtocolException($"name longer than {ProtocolLimits.MaxNameLength} characters");
        WriteText(value);
    }

    /// <summary>A count, then that many names.</summary>
    public void WriteNames(string[] names)
    {
        WriteCount(names.Length);
        foreach (var n in names) WriteName(n);
    }

    public void WriteFloats(float[] values)
    {
        // Checked on the writing side too, so a sender fails here and does not produce an array
        // the reader would refuse.
        CheckCount(values.Length);
        WriteCount(values.Length);
        foreach (var v in values) WriteFloat(v);
    }

    /// <summary>
    /// Starts at depth 0 and writes no tag, so it pairs with ReadTable and not with ReadValue.
    /// </summary>
    public void WriteTable(IReadOnlyDictionary<string, object?> table) => WriteTable(table, 0);

    /// <summary>Writes one typed payload value: null, string, int, long, float, bool, byte, Vector3, Quaternion,
    /// object?[], float[], int[], byte[], string[] or a string-keyed table.</summary>
    public void WriteValue(object? value) => WriteValue(value, 0);

    /// <summary>
    /// Matches on the runtime type without conversion, so a short or a double has no case and
    /// throws.
    /// </summary>
    private void WriteValue(object? value, int depth)
    {
        switch (value)
        {
            case null: WriteByte((byte)ValueTag.Null); break;
            case string s: WriteByte((byte)ValueTag.Text); WriteText(s); break;
            case int i: WriteByte((byte)ValueTag.Int32); WriteInt32(i); break;
            case long l: WriteByte((byte)ValueTag.Int64); WriteInt64(l); break;
            case float f: WriteByte((byte)ValueTag.Float); WriteFloat(f); break;
            case bool b: WriteByte((byte)ValueTag.Bool); WriteBool(b); break;
            case byte b: WriteByte((byte)ValueTag.Byte); WriteByte(b); break;
            case Vector3 v: WriteByte((byte)ValueTag.Vector); WriteFloat(v.X); WriteFloat(v.Y); WriteFloat(v.Z); break;
            case Quaternion q:
                WriteByte((byte)ValueTag.Rotation); WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W);
                break;
            case float[] fa: WriteByte((byte)ValueTag.FloatArray); WriteFloats(fa); break;
            case int[] ia:
                WriteByte((byte)ValueTag.Int32Array); CheckCount(ia.Length); WriteCount(ia.Length);
                foreach (var x in ia) WriteInt32(x);
                break;
            case byte[] ba:
                WriteByte((byte)ValueTag.ByteArray); CheckCount(ba.Length); WriteCount(ba.Length);
                ba.CopyTo(Grab(ba.Length));
                break;
            // Must stay ahead of the object array case: array covariance makes a string[] match
            // object?[] as well, which would tag it as Array.
            case string[] sa:
                WriteByte((byte)ValueTag.TextArray); CheckCount(sa.Length); WriteCount(sa.Length);
                // Text array elements carry no tag of their own, so null cannot be expressed; an
                // object array can hold it.
                foreach (var x in sa) WriteText(x ?? throw new ProtocolException("null in a text array"));
                break;
            case object?[] oa:
                // The same rule as in the reader: the container is checked at its own depth and
                // its contents are written one level deeper.
                CheckDepth(depth);
                WriteByte((byte)ValueTag.Array); CheckCount(oa.Length); WriteCount(oa.Length);
                foreach (var x in oa) WriteValue(x, depth + 1);
                break;
            case IReadOnlyDictionary<string, object?> table:
                CheckDepth(depth);
                WriteByte((byte)ValueTag.Table);
                WriteTable(table, depth + 1);
                break;
            default:
                throw new ProtocolException($"no wire form for a value of type {value.GetType().Name}");
        }
    }

    private void WriteTable(IReadOnlyDictionary<string, object?> table, int depth)
    {
        CheckCount(table.Count);
        WriteCount(table.Count);
        foreach (var (key, v) in table)
        {
            // Keys are bare names without a tag, and only the values are tagged. A null value is
            // written as the Null tag and keeps its key.
            WriteName(key);
            WriteValue(v, depth);
        }
    }

    private static void CheckCount(int count)
    {
        if (count > ProtocolLimits.MaxCollectionCount)
            throw new ProtocolException($"more than {ProtocolLimits.MaxCollectionCount} elements");
    }

    private static void CheckDepth(int depth)
    {
        if (depth >= ProtocolLimits.MaxNestingDepth)
            throw new ProtocolException($"values nested deeper than {ProtocolLimits.MaxNestingDepth}");
    }
}
