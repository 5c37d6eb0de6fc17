/*
 * Exercises the Batch format and the server's handling of states that arrive late. A batch is the
 * Batched type byte followed by frames, each a two-byte length, low byte first, and one message.
 * Batch.Start and Append write it; IsWellFormed checks the body without the type byte, and
 * Batch.Reader walks a body that has passed that check. The last test needs no batch: it sends
 * states through a RoomServer and looks at what the other player receives.
 */
using System.Numerics;
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Server.Tests.Rooms;

/// <summary>Several messages in one datagram: what is packed comes out whole and in order; a bad pack is refused whole.</summary>
public sealed class BatchTests
{
    /// <summary>
    /// Each body breaks one rule. { 3 } has only one of the two length bytes, and { 5, 0, ... }
    /// promises five bytes where two follow. In the last case the length 3 fits exactly, so only
    /// the inner type can get it refused.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "nothing inside", Array.Empty<byte>() },
        { "half a length", new byte[] { 3 } },
        { "a zero length", new byte[] { 0, 0 } },
        { "a length past the end", new byte[] { 5, 0, (byte)Op.Pong, 1 } },
        { "a good message, then a cut one", new byte[] { 1, 0, (byte)Op.LobbyJoined, 4, 0, (byte)Op.Pong } },
        { "a good message, then a stray byte", new byte[] { 1, 0, (byte)Op.LobbyJoined, 9 } },
        { "a batch inside a batch", new byte[] { 3, 0, (byte)Op.Batched, 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedBatchIsRefusedWhole(string what, byte[] body)
    {
        Assert.False(Batch.IsWellFormed(body), what);
    }

    [Fact]
    public void MessagesComeOutWholeAndInOrder()
    {
        // The 300-byte message needs both length bytes (300 is 44 + 1 * 256), so a length kept in
        // one byte would show here.
        byte[][] messages =
        {
            new PacketWriter().Start(Op.LobbyJoined).ToArray(),
            new PacketWriter().Start(Op.RpcRelay).Int(1001).Int(1).Text("Say").Values(new object?[] { "hi", 2.5 }).ToArray(),
            new byte[300].Select((_, i) => i == 0 ? (byte)Op.SceneChanged : (byte)i).ToArray(),
        };
        var w = new PacketWriter();
        Batch.Start(w);
        foreach (byte[] m in messages)
        {
            Batch.Append(w, m);
        }

        byte[] datagram = w.ToArray();
        Assert.Equal((byte)Op.Batched, datagram[0]);
        // Start wrote the type byte at index 0, which is not part of the body, so checking and
        // reading begin at 1.
        Assert.True(Batch.IsWellFormed(datagram.AsSpan(1)));
        var read = new List<byte[]>();
        var reader = new Batch.Reader(datagram.AsSpan(1));
        while (reader.MoveNext())
        {
            read.Add(reader.Current.ToArray());
        }

        Assert.Equal(messages, read);
    }

    [Fact]
    public void OnlySingleMessagesArePacked()
    {
        var w = new PacketWriter();
        Batch.Start(w);
        // Append refuses what IsWellFormed would refuse later: an empty message would be a zero
        // length, and a batch may not hold another.
        Assert.Throws<ArgumentException>(() => Batch.Append(w, ReadOnlySpan<byte>.Empty));
        Assert.Throws<ArgumentException>(() => Batch.Append(w, new byte[] { (byte)Op.Batched, 1, 0, 1 }));
    }

    /// <summary>Mutated and cut batches are either refused or read to their exact end; never an exception.</summary>
    [Fact]
    public void MutatedBatchesNeverThrow()
    {
        // The fixed seed repeats the same mutations in every run, so a failure can be reproduced.
        var rng = new Random(77);
        var w = new PacketWriter();
        Batch.Start(w);
        Batch.Append(w, new PacketWriter().Start(Op.StateRelay).Int(1001).Double(1).Vector(Vector3.One).Rotation(Quaternion.Identity).Vector(Vector3.Zero).Span);
        Batch.Append(w, new PacketWriter().Start(Op.ObjectDestroyed).Int(1001).Span);
        byte[] good = w.ToArray()[1..];
        int accepted = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // About one in three is cut to a random length, from empty to full. Both branches give
            // a new array, so the writes below leave the good one intact.
            byte[] b = rng.Next(3) == 0 ? good[..rng.Next(good.Length + 1)] : good.ToArray();
            // Overwrites up to three bytes. The length check matters because an empty array has no
            // index to write to.
            for (int k = rng.Next(4); k > 0 && b.Length > 0; k--)
            {
                b[rng.Next(b.Length)] = (byte)rng.Next(256);
            }

            if (!Batch.IsWellFormed(b))
            {
                continue;
            }

            accepted++;
            int total = 0;
            var reader = new Batch.Reader(b);
            while (reader.MoveNext())
            {
                Assert.NotEqual(0, reader.Current.Length);
                // Adding each length field and its message must give the body's exact size, which
                // shows that the reader neither skips bytes nor runs over.
                total += Batch.FrameBytes + reader.Current.Length;
            }

            Assert.Equal(b.Length, total);
        }

        // At least one batch must be accepted and one refused, or the loop would have tested only
        // one path.
        Assert.InRange(accepted, 1, 19_999);
    }

    /// <summary>
    /// States travel unordered: the server relays one only when it is newer than the last of that object, so
    /// a late or repeated one never moves the car back.
    /// </summary>
    [Fact]
    public void ALateOrRepeatedStateIsNotRelayed()
    {
        var server = new RoomServer("1");
        var ann = new RawPeer(server);
        ann.Hello("Ann");
        ann.Send(new PacketWriter().Start(Op.CreateRoom).Text("S").Byte(4).Bool(true).Bool(true).Table(null).Texts(null));
        var bob = new RawPeer(server);
        bob.Hello("Bob");
        bob.Send(new PacketWriter().Start(Op.JoinRoom).Text("S").Text(string.Empty));
        ann.Send(new PacketWriter().Start(Op.Instantiate).Int(1001).Text("Cars/a/a").Byte(0).Vector(Vector3.Zero).Rotation(Quaternion.Identity).Values(null));
        // 2 passes, 1 is older and the second 2 is a repeat, so both stop; 3 passes. NaN is not
        // relayed and must not replace 3 as the last time: 2.5 is still refused after it and 4
        // still passes.
        foreach (double t in new[] { 2.0, 1.0, 2.0, 3.0, double.NaN, 2.5, 4.0 })
        {
            // The position stays finite even for the NaN time, so the time is the only bad value
            // in that message.
            ann.Send(new PacketWriter().Start(Op.State).Int(1001).Double(t).Vector(new Vector3(double.IsFinite(t) ? (float)t : 0, 0, 0)).Rotation(Quaternion.Identity).Vector(Vector3.Zero));
        }

        // The time starts at byte 5, after one type byte and the four-byte object id.
        double[] relayed = bob.Received.Where(m => m[0] == (byte)Op.StateRelay)
            .Select(m => BitConverter.ToDouble(m, 5)).ToArray();
        Assert.Equal(new[] { 2.0, 3.0, 4.0 }, relayed);
        // A stale state is dropped silently: the sender stays connected and gets no failure.
        Assert.Null(ann.DroppedFor);
        Assert.Empty(ann.Failures);
    }
}
