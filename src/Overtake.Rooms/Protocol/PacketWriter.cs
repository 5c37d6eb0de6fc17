/*
 * Encodes messages field by field into one growing byte array, in the layout PacketReader decodes.
 * Start resets Length and writes the op byte; the write methods then get space from Ensure, fill
 * it, advance Length and return the writer so calls can be chained. Value puts a type tag before
 * its payload, while Values, Table and Texts put a 16-bit count before their entries. The array is
 * reused, so Span shows a message only until the next write or Start; ToArray gives a copy to
 * keep.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Overtake.Rooms.Protocol;

/// <summary>Builds one message in a reused buffer (little-endian numbers, texts as UTF-8 with a 16-bit length).</summary>
public sealed class PacketWriter
{
    /// <summary>
    /// Grows in Ensure and never shrinks; bytes past Length may be left over from earlier messages.
    /// </summary>
    private byte[] buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    public byte[] ToArray() => Span.ToArray();

    public PacketWriter Start(Op op)
    {
        Length = 0;
        return Byte((byte)op);
    }

    public PacketWriter Byte(byte v)
    {
        Ensure(1)[0] = v;
        Length += 1;
        return this;
    }

    public PacketWriter Bool(bool v) => Byte(v ? (byte)1 : (byte)0);

    public PacketWriter UShort(ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Ensure(2), v);
        Length += 2;
        return this;
    }

    public PacketWriter Int(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Ensure(4), v);
        Length += 4;
        return this;
    }

    public PacketWriter Long(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Ensure(8), v);
        Length += 8;
        return this;
    }

    public PacketWriter Float(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Ensure(4), v);
        Length += 4;
        return this;
    }

    public PacketWriter Double(double v)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(Ensure(8), v);
        Length += 8;
        return this;
    }

    public PacketWriter Vector(Vector3 v) => Float(v.X).Float(v.Y).Float(v.Z);

    public PacketWriter Rotation(Quaternion q) => Float(q.X).Float(q.Y).Float(q.Z).Float(q.W);

    public PacketWriter Text(string? s)
    {
        // Null and empty text look the same on the wire; only Value keeps a null apart, through
        // its own tag.
        s ??= string.Empty;
        // The encoded size is not known yet, so the worst case is reserved: 10 plain letters
        // reserve 2 + 33 bytes but advance Length by only 12.
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        Span<byte> target = Ensure(2 + max);
        // The text goes in behind a two-byte gap, which its length fills once it is known.
        int n = Encoding.UTF8.GetBytes(s, target[2..]);
        // The prefix has 16 bits, so it cannot describe more than 65535 encoded bytes. Length has
        // not moved yet, so what was written before this text stays intact.
        if (n > ushort.MaxValue)
        {
            throw new ArgumentException("text too long for a message", nameof(s));
        }

        BinaryPrimitives.WriteUInt16LittleEndian(target, (ushort)n);
        Length += 2 + n;
        return this;
    }

    public PacketWriter Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Ensure(bytes.Length));
        Length += bytes.Length;
        return this;
    }

    /// <summary>A typed value: int, long, float, double, bool, string, float[] or bool[] (null too).</summary>
    public PacketWriter Value(object? v)
    {
        // IsSendable accepts the same types as this switch; a new type needs both changed, along
        // with ValueTag and PacketReader.Value.
        switch (v)
        {
            case null:
                return Byte((byte)ValueTag.Null);
            case int i:
                return Byte((byte)ValueTag.Int).Int(i);
            case long l:
                return Byte((byte)ValueTag.Long).Long(l);
            case float f:
                return Byte((byte)ValueTag.Float).Float(f);
            case double d:
                return Byte((byte)ValueTag.Double).Double(d);
            case bool b:
                return Byte((byte)ValueTag.Bool).Bool(b);
            case string s:
                return Byte((byte)ValueTag.Text).Text(s);
            case float[] fa:
                // The checked cast throws above 65535 elements. Unchecked, 65536 would be written
                // as 0 and the reader would take the elements for the next fields.
                Byte((byte)ValueTag.FloatArray).UShort(checked((ushort)fa.Length));
                foreach (float f in fa)
                {
                    Float(f);
                }

                return this;
            case bool[] ba:
                Byte((byte)ValueTag.BoolArray).UShort(checked((ushort)ba.Length));
                foreach (bool b in ba)
                {
                    Bool(b);
                }

                return this;
            default:
                throw new ArgumentException($"a value of type {v.GetType().Name} cannot be sent (int, long, float, double, bool, string, float[], bool[])");
        }
    }

    public PacketWriter Values(IReadOnlyList<object?>? values)
    {
        values ??= Array.Empty<object?>();
        UShort(checked((ushort)values.Count));
        foreach (object? v in values)
        {
            Value(v);
        }

        return this;
    }

    public PacketWriter Table(IReadOnlyDictionary<string, object?>? table)
    {
        if (table == null)
        {
            // A null table is sent as a count of 0, so the reader returns an empty dictionary.
            return UShort(0);
        }

        UShort(checked((ushort)table.Count));
        foreach (KeyValuePair<string, object?> kv in table)
        {
            Text(kv.Key).Value(kv.Value);
        }

        return this;
    }

    public PacketWriter Texts(IReadOnlyList<string>? texts)
    {
        texts ??= Array.Empty<string>();
        UShort(checked((ushort)texts.Count));
        foreach (string t in texts)
        {
            Text(t);
        }

        return this;
    }

    /// <summary>Tells whether a value is of a type the tables carry.</summary>
    public static bool IsSendable(object? v) =>
        v is null or int or long or float or double or bool or string or float[] or bool[];

    /// <summary>
    /// Returns exactly the requested bytes from Length on without advancing it; the caller does
    /// that after writing. A resize replaces the array, so a span taken earlier no longer points
    /// into the live buffer.
    /// </summary>
    private Span<byte> Ensure(int extra)
    {
        if (Length + extra > buffer.Length)
        {
            // Doubles unless one write needs more: with 250 bytes used of 256, 10 more grow it to
            // 512, but 1000 more grow it to 1250.
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + extra));
        }

        return buffer.AsSpan(Length, extra);
    }
}

/// <summary>Type tags of the values that tables, arguments and creation data carry.</summary>
public enum ValueTag : byte
{
    /// <summary>
    /// These numbers go on the wire and PacketReader.Value switches on them, so changing one makes
    /// the two sides misread each other. A byte without a tag here is refused.
    /// </summary>
    Null = 0,
    Int = 1,
    Long = 2,
    Float = 3,
    Double = 4,
    Bool = 5,
    Text = 6,
    FloatArray = 7,
    BoolArray = 8,
}
