using System.Buffers.Binary;

namespace Overtake.Rooms.Protocol;

/// <summary>
/// Several messages in one datagram: <see cref="Op.Batched"/>, then each message as a 16-bit length and its
/// bytes. The server packs what it sends one client during a round, so a datagram carries many object
/// states and calls instead of one each: datagrams, not bytes, are what a relay pays for.
/// </summary>
public static class Batch
{
    /// <summary>Bytes a message costs inside a batch beyond its own.</summary>
    public const int FrameBytes = 2;

    /// <summary>Starts an empty batch in <paramref name="w"/>.</summary>
    public static void Start(PacketWriter w) => w.Start(Op.Batched);

    /// <summary>Appends one message (never a batch, never empty) to the batch being built in <paramref name="w"/>.</summary>
    public static void Append(PacketWriter w, ReadOnlySpan<byte> message)
    {
        if (message.Length is 0 or > ushort.MaxValue || message[0] == (byte)Op.Batched)
        {
            throw new ArgumentException("only single messages of 1 to 65535 bytes go into a batch", nameof(message));
        }

        w.UShort((ushort)message.Length).Raw(message);
    }

    /// <summary>
    /// Checks the framing of a whole batch (after its first byte): every length inside, no empty or nested
    /// message, nothing left over. A batch that fails is dropped whole, like any malformed message.
    /// </summary>
    public static bool IsWellFormed(ReadOnlySpan<byte> body)
    {
        if (body.IsEmpty)
        {
            return false;
        }

        while (!body.IsEmpty)
        {
            if (body.Length < FrameBytes)
            {
                return false;
            }

            int n = BinaryPrimitives.ReadUInt16LittleEndian(body);
            if (n == 0 || n > body.Length - FrameBytes || body[FrameBytes] == (byte)Op.Batched)
            {
                return false;
            }

            body = body[(FrameBytes + n)..];
        }

        return true;
    }

    /// <summary>Walks the messages of a batch body that <see cref="IsWellFormed"/> accepted.</summary>
    public ref struct Reader
    {
        private ReadOnlySpan<byte> rest;

        public Reader(ReadOnlySpan<byte> body)
        {
            rest = body;
            Current = default;
        }

        public ReadOnlySpan<byte> Current { get; private set; }

        public bool MoveNext()
        {
            if (rest.Length < FrameBytes)
            {
                return false;
            }

            int n = BinaryPrimitives.ReadUInt16LittleEndian(rest);
            if (n > rest.Length - FrameBytes)
            {
                return false;
            }

            Current = rest.Slice(FrameBytes, n);
            rest = rest[(FrameBytes + n)..];
            return true;
        }
    }
}
