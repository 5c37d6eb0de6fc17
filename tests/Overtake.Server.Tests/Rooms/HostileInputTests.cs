/*
 * Sends broken, oversized, forbidden and random messages to a RoomServer through RawPeer and
 * checks how it answers. Unreadable messages and floods cost the sender its connection, recorded
 * in DroppedFor, while readable requests over a limit or out of place only add an entry to
 * Failures. Most tests use the tight limits in Small, so that a few messages are enough to pass
 * them. Answers are checked straight after sending, with no waiting. The fuzz test keeps one
 * server through all its packets and then hands it to RoomsHarnessOn, which plays a normal room on
 * it.
 */
using System.Diagnostics;
using System.Numerics;
using Overtake.Platform.Net;
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Server.Tests.Rooms;

public sealed class HostileInputTests
{
    /// <summary>
    /// The tests below count on these exact numbers, so changing one changes which message is the
    /// first to be refused.
    /// </summary>
    private static readonly Limits Small = new()
    {
        MaxMessageBytes = 512,
        MaxTableEntries = 4,
        MaxKeyLength = 8,
        MaxTextLength = 16,
        MaxArrayLength = 8,
        MaxRoomsPerClient = 1,
        MaxObjectsPerClient = 2,
        MaxMessagesPerSecond = 20,
        MaxPropertiesTotal = 6,
    };

    /// <summary>
    /// Each message goes out alone on a new connection. The one with a byte after the end is
    /// otherwise a complete hello, so only the extra byte is wrong. In the text case, 255, 255
    /// claims 65535 bytes where one follows. In the last, 0xC3 opens a two-byte character that 0x28
    /// cannot finish.
    /// </summary>
    public static TheoryData<string, byte[]> Drops => new()
    {
        { "no hello first", new PacketWriter().Start(Op.JoinLobby).ToArray() },
        { "empty", Array.Empty<byte>() },
        { "unknown type", new byte[] { 200 } },
        { "cut short", new PacketWriter().Start(Op.Ping).Byte(1).ToArray() },
        { "too big", new byte[600] },
        { "bytes after the end", new PacketWriter().Start(Op.Hello).UShort(Wire.ProtocolVersion).Text("1").Text("a").Text("b").Byte(9).ToArray() },
        { "key too long", new PacketWriter().Start(Op.Hello).UShort(Wire.ProtocolVersion).Text("1").Text("a-very-long-nickname").Text("b").ToArray() },
        { "text says more bytes than there are", new byte[] { (byte)Op.Hello, 1, 0, 255, 255, 0x31 } },
        { "not UTF-8", new byte[] { (byte)Op.Hello, 1, 0, 1, 0, 0x31, 2, 0, 0xC3, 0x28, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ABadMessageDropsItsSenderWithACause(string what, byte[] message)
    {
        var server = new RoomServer("1", Small);
        var raw = new RawPeer(server);
        raw.Send(message);
        Assert.True(raw.DroppedFor == DropCause.ProtocolError, $"{what}: dropped for {raw.DroppedFor}");
        // The peer must be gone from the server's count too, not just told that it was dropped.
        Assert.Equal(0, server.PeerCount);
    }

    [Fact]
    public void LimitsOnPropertiesRoomsAndObjectsAreRefusalsAndTheClientStays()
    {
        var server = new RoomServer("1", Small);
        var raw = new RawPeer(server);
        raw.Hello("a");
        // Four entries exactly fill MaxTableEntries and are accepted.
        raw.Send(new PacketWriter().Start(Op.SetPlayerProps).Table(new Dictionary<string, object?> { ["a"] = 1, ["b"] = 2, ["c"] = 3, ["d"] = 4 }));
        // This table is small enough by itself, but 4 stored and 3 new keys make 7, over the
        // MaxPropertiesTotal of 6, which gives the first TooLarge.
        raw.Send(new PacketWriter().Start(Op.SetPlayerProps).Table(new Dictionary<string, object?> { ["e"] = 1, ["f"] = 2, ["g"] = 3 }));
        // Differs from the accepted request below only in the byte 200, which gives the second
        // TooLarge.
        raw.Send(new PacketWriter().Start(Op.CreateRoom).Text("R").Byte(200).Bool(true).Bool(true).Table(null).Texts(null));
        raw.Send(new PacketWriter().Start(Op.CreateRoom).Text("R").Byte(4).Bool(true).Bool(true).Table(null).Texts(null));
        // 1001 and 1002 fill the two objects allowed, so 1003 is refused with TooManyObjects.
        for (int i = 1; i <= 3; i++)
        {
            raw.Send(new PacketWriter().Start(Op.Instantiate).Int(1000 + i).Text("p").Byte(0).Vector(Vector3.Zero).Rotation(Quaternion.Identity).Values(null));
        }

        // Nobody else is in R, so it goes when its maker leaves and no longer counts towards the
        // one room allowed; S can then be made.
        raw.Send(new PacketWriter().Start(Op.LeaveRoom));
        raw.Send(new PacketWriter().Start(Op.CreateRoom).Text("S").Byte(4).Bool(true).Bool(true).Table(null).Texts(null));
        // The whole test sends ten messages, hello included, which stays below the limit of 20 a
        // second.
        Assert.Null(raw.DroppedFor);
        Assert.Equal(new[] { RoomError.TooLarge, RoomError.TooLarge, RoomError.TooManyObjects }, raw.Failures);
        Assert.Equal(1, server.RoomCount);
    }

    [Fact]
    public void RoomsPerClientAreCounted()
    {
        var server = new RoomServer("1", Small);
        var maker = new RawPeer(server);
        var stayer = new RawPeer(server);
        maker.Hello("m");
        stayer.Hello("s");
        maker.Send(new PacketWriter().Start(Op.CreateRoom).Text("R").Byte(4).Bool(true).Bool(true).Table(null).Texts(null));
        // Someone stays in R, so it lives on after its maker leaves and still counts as the
        // maker's one room. That is why R2 is refused here.
        stayer.Send(new PacketWriter().Start(Op.JoinRoom).Text("R").Text(string.Empty));
        maker.Send(new PacketWriter().Start(Op.LeaveRoom));
        maker.Send(new PacketWriter().Start(Op.CreateRoom).Text("R2").Byte(4).Bool(true).Bool(true).Table(null).Texts(null));
        Assert.Equal(new[] { RoomError.TooManyRooms }, maker.Failures);
    }

    [Fact]
    public void AFloodIsCutThenDropped()
    {
        // The clock stands still at 5.0, so no new second begins and the message allowance is
        // never renewed.
        var server = new RoomServer("1", Small, () => 5.0);
        var raw = new RawPeer(server);
        raw.Hello("a");
        // The bound of 100 only ends the loop if the drop never comes; the assert below then
        // fails.
        for (int i = 0; i < 100 && raw.DroppedFor == null; i++)
        {
            raw.Send(new PacketWriter().Start(Op.Ping).Double(i));
        }

        // 20 answered, the next 20 ignored, then dropped.
        Assert.Equal(DropCause.RateLimit, raw.DroppedFor);
        // The hello uses one of the 20 messages allowed, so one answer to it and 19 to pings are
        // received.
        Assert.Equal(1 + 19, raw.Received.Count);
    }

    [Fact]
    public void OnlyPlayersOfARoomReachIt()
    {
        var server = new RoomServer("1", Small);
        var inside = new RawPeer(server);
        var outside = new RawPeer(server);
        inside.Hello("in");
        outside.Hello("out");
        inside.Send(new PacketWriter().Start(Op.CreateRoom).Text("R").Byte(4).Bool(true).Bool(true).Table(null).Texts(null));
        // Counted after the room is made, so the answers to that do not disturb the comparison.
        int before = inside.Received.Count;
        outside.Send(new PacketWriter().Start(Op.Rpc).Int(5).Text("Say").Byte(0).Values(new object?[] { "x" }));
        outside.Send(new PacketWriter().Start(Op.SetRoomProps).Table(new Dictionary<string, object?> { ["a"] = 1 }));
        outside.Send(new PacketWriter().Start(Op.LoadScene).Text("Map"));
        Assert.Equal(before, inside.Received.Count);
        // Loading a scene from outside is refused as NotAllowed, while the other two give
        // NotInRoom, so callers cannot expect one error for all three.
        Assert.Equal(new[] { RoomError.NotInRoom, RoomError.NotInRoom, RoomError.NotAllowed }, outside.Failures);
    }

    /// <summary>
    /// 100 000 random and mutated packets from several clients, then an honest client still creates, joins
    /// and plays a room; the server never throws.
    /// </summary>
    [Fact]
    public void FuzzedPacketsNeverStopTheServer()
    {
        var server = new RoomServer("1");
        // The packets depend only on this seed, so a failing run can be repeated with the same
        // bytes.
        var rng = new Random(1234);
        // The messages fit together: the same room F with its password x, and the same object
        // 1001. Sent unchanged by several peers, they build real rooms and objects for the damaged
        // ones to hit.
        var valid = new List<byte[]>
        {
            new PacketWriter().Start(Op.Ping).Double(1).ToArray(),
            new PacketWriter().Start(Op.JoinLobby).ToArray(),
            new PacketWriter().Start(Op.CreateRoom).Text("F").Byte(8).Bool(true).Bool(true).Table(new Dictionary<string, object?> { ["password"] = "x", ["n"] = 1 }).Texts(new[] { "n" }).ToArray(),
            new PacketWriter().Start(Op.JoinRoom).Text("F").Text("x").ToArray(),
            new PacketWriter().Start(Op.JoinRandom).ToArray(),
            new PacketWriter().Start(Op.SetPlayerProps).Table(new Dictionary<string, object?> { ["fa"] = new[] { 1f }, ["ba"] = new[] { true } }).ToArray(),
            new PacketWriter().Start(Op.Instantiate).Int(1001).Text("Cars/a/a").Byte(0).Vector(Vector3.One).Rotation(Quaternion.Identity).Values(new object?[] { 1, "a" }).ToArray(),
            new PacketWriter().Start(Op.State).Int(1001).Double(1).Vector(Vector3.One).Rotation(Quaternion.Identity).Vector(Vector3.Zero).ToArray(),
            new PacketWriter().Start(Op.Rpc).Int(1001).Text("Say").Byte(0).Values(new object?[] { "hi", 2.5, new[] { false } }).ToArray(),
            new PacketWriter().Start(Op.Destroy).Int(1001).ToArray(),
            new PacketWriter().Start(Op.LoadScene).Text("Map").ToArray(),
            new PacketWriter().Start(Op.SetRoomFlags).Bool(false).Bool(false).ToArray(),
            new PacketWriter().Start(Op.LeaveRoom).ToArray(),
        };
        var peers = new RawPeer[6];
        int sent = 0;
        int reconnects = 0;
        var watch = Stopwatch.StartNew();
        // The time limit stops a slow run from hanging; the count check after the loop then fails
        // it.
        while (sent < 100_000 && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            int k = rng.Next(peers.Length);
            // Slots start empty and are refilled after a drop. The new peer says hello first, so
            // that its packets get past the check for a greeting.
            if (peers[k] == null || peers[k].DroppedFor != null)
            {
                peers[k] = new RawPeer(server);
                peers[k].Hello("f" + k);
                reconnects++;
            }

            // A quarter each of random, mutated, cut and unchanged packets; without the unchanged
            // ones the server would rarely have any state to damage.
            byte[] packet = rng.Next(4) switch
            {
                0 => RandomBytes(rng),
                1 => Mutate(rng, valid[rng.Next(valid.Count)]),
                2 => Truncate(rng, valid[rng.Next(valid.Count)]),
                _ => valid[rng.Next(valid.Count)],
            };
            peers[k].Send(packet);
            sent++;
            // Ticks 20 times over the run, so the server's periodic work also meets the state the
            // packets left.
            if (sent % 5000 == 0)
            {
                server.Tick();
            }
        }

        Assert.Equal(100_000, sent);

        // An honest client still plays: create, join, object, call.
        using var harness = new RoomsHarnessOn(server);
        harness.Play();
        Console.WriteLine($"fuzz: {sent} packets in {watch.Elapsed.TotalSeconds:0.00} s from {peers.Length} clients, {reconnects} connections, {server.Drops} drops");
    }

    private static byte[] RandomBytes(Random rng)
    {
        var b = new byte[rng.Next(0, 64)];
        rng.NextBytes(b);
        // About half of the non-empty packets get a first byte from 1 to 17, so they reach the
        // reading of a message's content more often than pure noise would.
        if (b.Length > 0 && rng.Next(2) == 0)
        {
            b[0] = (byte)rng.Next(1, 18);
        }

        return b;
    }

    private static byte[] Mutate(Random rng, byte[] m)
    {
        // Works on a copy, since the valid messages are used again. The same position can be hit
        // twice and a byte can get its old value, so the result may equal the input.
        byte[] b = m.ToArray();
        int n = rng.Next(1, 4);
        for (int i = 0; i < n; i++)
        {
            b[rng.Next(b.Length)] = (byte)rng.Next(256);
        }

        return b;
    }

    /// <summary>
    /// The upper bound is exclusive, so at least one byte is always missing and the result can be
    /// empty.
    /// </summary>
    private static byte[] Truncate(Random rng, byte[] m) => m[..rng.Next(0, m.Length)];
}

/// <summary>Two honest clients on a server that was just fuzzed.</summary>
internal sealed class RoomsHarnessOn : IDisposable
{
    private readonly RoomServer server;

    public RoomsHarnessOn(RoomServer server) => this.server = server;

    /// <summary>
    /// The second client creates the object and makes the call, and the first is checked for both,
    /// which proves that the server still relays between players. The join has to come first, since
    /// calls from outside a room are refused.
    /// </summary>
    public void Play()
    {
        var a = new RawPeer(server);
        var b = new RawPeer(server);
        a.Hello("honestA");
        b.Hello("honestB");
        a.Send(new PacketWriter().Start(Op.CreateRoom).Text("Honest").Byte(4).Bool(true).Bool(true).Table(null).Texts(null));
        b.Send(new PacketWriter().Start(Op.JoinRoom).Text("Honest").Text(string.Empty));
        Assert.Contains(b.Received, m => m[0] == (byte)Op.JoinedRoom);
        b.Send(new PacketWriter().Start(Op.Instantiate).Int(2001).Text("Cars/x/x").Byte(0).Vector(Vector3.Zero).Rotation(Quaternion.Identity).Values(null));
        b.Send(new PacketWriter().Start(Op.Rpc).Int(2001).Text("Say").Byte(0).Values(new object?[] { "still here" }));
        Assert.Contains(a.Received, m => m[0] == (byte)Op.ObjectCreated);
        Assert.Contains(a.Received, m => m[0] == (byte)Op.RpcRelay);
        Assert.Null(a.DroppedFor);
        Assert.Null(b.DroppedFor);
    }

    /// <summary>
    /// Nothing is held that needs releasing; the server belongs to the caller.
    /// </summary>
    public void Dispose()
    {
    }
}
