/*
 * Decodes one message from a byte span into typed values and reports malformed input as a
 * BadPacketException. Reads go through Take, which checks the bytes left and advances pos, so
 * fields must be read in the order they were written. Composite reads such as Value, Table and
 * Keys build on the small ones and cap counts and text lengths with Limits. A caller finishes with
 * End to refuse leftover bytes. The position lives in this struct, so it is passed by ref; a copy
 * would advance on its own.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Overtake.Rooms.Protocol;

/// <summary>A message that is cut short, of an unknown type or over a limit.</summary>
public sealed class BadPacketException : Exception
{
    public BadPacketException(string message)
        : base(message)
    {
    }
}

/// <summary>Reads one message, checking every length and type against the limits before use.</summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> data;
    private readonly Limits limits;
    /// <summary>
    /// Index of the next unread byte; after the constructor only Take moves it, so it stays between
    /// 0 and data.Length.
    /// </summary>
    private int pos;

    public PacketReader(ReadOnlySpan<byte> data, Limits limits)
    {
        this.data = data;
        this.limits = limits;
        pos = 0;
    }

    public readonly int Remaining => data.Length - pos;

    public readonly bool AtEnd => pos == data.Length;

    public byte Byte() => Take(1)[0];

    /// <summary>
    /// Only 0 and 1 pass; a 2 is refused rather than read as true.
    /// </summary>
    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw new BadPacketException("bad bool"),
    };

    public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A float that must be a finite number (positions, rotations).</summary>
    public float Finite()
    {
        float f = Float();
        return float.IsFinite(f) ? f : throw new BadPacketException("not a finite number");
    }

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public Vector3 Vector() => new(Finite(), Finite(), Finite());

    /// <summary>
    /// Arguments are evaluated left to right, so the components are read as X, Y, Z, W, the order
    /// PacketWriter.Rotation writes.
    /// </summary>
    public Quaternion Rotation() => new(Finite(), Finite(), Finite(), Finite());

    /// <summary>A text of at most <paramref name="maxChars"/> characters.</summary>
    public string Text(int maxChars)
    {
        int n = UShort();
        // A cheap bound before decoding: with maxChars 64, a length of 257 bytes is refused here.
        // 256 one-byte letters still pass and are caught by the check on s.Length below.
        if (n > maxChars * 4)
        {
            throw new BadPacketException("text too long");
        }

        ReadOnlySpan<byte> bytes = Take(n);
        string s;
        try
        {
            // The second argument makes invalid bytes throw instead of turning into replacement
            // characters.
            s = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new BadPacketException("text is not UTF-8");
        }

        return s.Length <= maxChars ? s : throw new BadPacketException("text too long");
    }

    public string Key() => Text(limits.MaxKeyLength);

    /// <summary>
    /// Reads a tag byte, then the payload that tag calls for. Floats here go through Float, so NaN
    /// and infinity are accepted, unlike in Vector.
    /// </summary>
    public object? Value()
    {
        var type = (ValueTag)Byte();
        switch (type)
        {
            case ValueTag.Null:
                return null;
            case ValueTag.Int:
                return Int();
            case ValueTag.Long:
                return Long();
            case ValueTag.Float:
                return Float();
            case ValueTag.Double:
                return Double();
            case ValueTag.Bool:
                return Bool();
            case ValueTag.Text:
                return Text(limits.MaxTextLength);
            case ValueTag.FloatArray:
                {
                    // The count is checked before the array is allocated, so a claimed 65535
                    // cannot force an allocation of that size.
                    int n = Count(limits.MaxArrayLength);
                    var a = new float[n];
                    for (int i = 0; i < n; i++)
                    {
                        a[i] = Float();
                    }

                    return a;
                }

            case ValueTag.BoolArray:
                {
                    int n = Count(limits.MaxArrayLength);
                    var a = new bool[n];
                    for (int i = 0; i < n; i++)
                    {
                        a[i] = Bool();
                    }

                    return a;
                }

            default:
                throw new BadPacketException("unknown value type");
        }
    }

    public object?[] Values()
    {
        int n = Count(limits.MaxTableEntries);
        var values = new object?[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = Value();
        }

        return values;
    }

    public Dictionary<string, object?> Table()
    {
        int n = Count(limits.MaxTableEntries);
        var table = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string key = Key();
            // The indexer overwrites, so a repeated key keeps its last value and the table can end
            // up with fewer than n entries.
            table[key] = Value();
        }

        return table;
    }

    public List<string> Keys()
    {
        int n = Count(limits.MaxTableEntries);
        var keys = new List<string>(n);
        for (int i = 0; i < n; i++)
        {
            keys.Add(Key());
        }

        return keys;
    }

    public readonly void End()
    {
        if (!AtEnd)
        {
            throw new BadPacketException("bytes after the end of the message");
        }
    }

    private int Count(int max)
    {
        int n = UShort();
        return n <= max ? n : throw new BadPacketException("too many entries");
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        // With 10 bytes and pos at 8, Take(4) sees 4 > 2 and throws before pos moves.
        if (n > data.Length - pos)
        {
            throw new BadPacketException("message cut short");
        }

        ReadOnlySpan<byte> s = data.Slice(pos, n);
        pos += n;
        return s;
    }
}
