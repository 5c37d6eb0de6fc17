/*
 * Runs a room server and its clients over real loopback sockets and checks joining, clock
 * agreement, ordered bursts, refusal by version, region probing and failed connections. Most tests
 * make clients through Client, which keeps them in a shared list; Pump and Until service everyone
 * in that list, and nothing arrives at a client unless one of them runs. The packed-datagram test
 * goes below RoomClient and uses RawUdp, which writes protocol messages by hand and keeps each one
 * received. The host must be up before a client is made, since Client takes its port.
 */
using System.Net;
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Rooms.Hosting;
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Server.Tests.Rooms;

/// <summary>The same client and server over real UDP on 127.0.0.1, on a port the system picks.</summary>
[Collection(EngineCollection.Name)]
public sealed class UdpLoopbackTests : IDisposable
{
    /// <summary>
    /// Serves version "1", which is also Client's default; the version test passes "2" to be
    /// refused.
    /// </summary>
    private readonly RoomServer server = new("1");
    private readonly UdpRoomHost host;
    private readonly List<RoomClient> clients = new();

    public UdpLoopbackTests()
    {
        // The engine's state is static, so it is reset before the host starts and again after
        // everything is disposed.
        Engine.Reset();
        // Port 0 lets the system choose, and host.Port then tells the clients where to go.
        host = UdpRoomHost.TryStart(server, IPAddress.Loopback, 0) ?? throw new InvalidOperationException("no UDP port");
    }

    public void Dispose()
    {
        // Clients go first, while the host is still there to hear them leave.
        foreach (RoomClient c in clients)
        {
            c.Dispose();
        }

        host.Dispose();
        Engine.Reset();
    }

    [Fact]
    public void TwoClientsMeetInARoomAndAgreeOnTheClockWithin2Ms()
    {
        (RoomClient ann, Recorder annSeen) = Client("Ann");
        (RoomClient bob, _) = Client("Bob");
        // Both clients must be ready before any room call, and one Until services them together.
        Until(() => ann.IsConnectedAndReady && bob.IsConnectedAndReady, "both connect");
        Assert.Equal("local", ann.CurrentRegion);
        ann.CreateRoom("U", new RoomOptions { MaxPlayers = 4 });
        Until(() => ann.InRoom, "Ann creates the room");
        bob.JoinRoom("U");
        Until(() => bob.InRoom && annSeen.Events.Contains("entered Bob"), "Bob joins and Ann is told");

        // Let the quick pings and a few regular ones settle both estimates.
        ann.PingInterval = bob.PingInterval = 0.05;
        Pump(TimeSpan.FromSeconds(1.5));
        double worst = 0;
        for (int i = 0; i < 20; i++)
        {
            Pump(TimeSpan.FromMilliseconds(20));
            double now = LocalClock.Now;
            // Both clocks are asked about the same local instant, so the difference is between the
            // two estimates only and not the time between two calls. The worst of 20 rounds
            // counts.
            worst = Math.Max(worst, Math.Abs(ann.Clock.TimeAt(now) - bob.Clock.TimeAt(now)));
        }

        Console.WriteLine($"udp clock: two clients differ by at most {worst * 1000:0.000} ms, ping {ann.Ping} ms");
        Assert.True(worst < 0.002, $"the two clocks differ by {worst * 1000:0.000} ms");
        Assert.InRange(ann.Time - server.Now, -0.005, 0.005);
        Assert.True(ann.Ping < 50, $"ping {ann.Ping} ms on loopback");
        Assert.True(ann.CountOfPlayers >= 2);
    }

    [Fact]
    public void AFramesBurstArrivesWholeAndInOrderAndLeavingStillEndsTheConnection()
    {
        (RoomClient ann, Recorder annSeen) = Client("Ann");
        (RoomClient bob, Recorder bobSeen) = Client("Bob");
        Until(() => ann.IsConnectedAndReady && bob.IsConnectedAndReady, "both connect");
        ann.CreateRoom("B", new RoomOptions { MaxPlayers = 4 });
        Until(() => ann.InRoom, "Ann creates the room");
        bob.JoinRoom("B");
        Until(() => bob.InRoom && annSeen.Events.Contains("entered Bob"), "Bob joins");
        // The log is attached after the join and before the burst, so it should hold the 60
        // updates and nothing earlier.
        var heard = new PropertyLog(bob);
        bob.AddListener(heard);

        // Some 20 KB in one frame: more than one datagram, and more than the send side holds at first.
        for (int i = 0; i < 60; i++)
        {
            // Each update carries its number and 300 copies of a letter that follows from it, for
            // example 'b' for both 1 and 27, so mixed or cut texts show up as well as lost ones.
            ann.SetPlayerProperties(new() { ["n"] = i, ["text"] = new string((char)('a' + (i % 26)), 300) });
        }

        Until(() => heard.Numbers.Count == 60, "the burst arrives", TimeSpan.FromSeconds(10));
        Assert.Equal(Enumerable.Range(0, 60), heard.Numbers);
        Assert.Equal(Enumerable.Range(0, 60).Select(i => new string((char)('a' + (i % 26)), 300)), heard.Texts);

        ann.Disconnect();
        // Waits for both sides: Ann has to see her own disconnect, and Bob has to be told by the
        // server that she left.
        Until(() => annSeen.Disconnected != null && bobSeen.Events.Contains("left Ann"), "Ann leaves");
        Assert.Equal(DisconnectCause.ClientRequest, annSeen.Disconnected);
    }

    [Fact]
    public void AClientOfAnotherVersionLearnsWhyOverUdp()
    {
        (RoomClient old, Recorder seen) = Client("Old", version: "2");
        Until(() => seen.Disconnected != null, "refused");
        Assert.Equal(DisconnectCause.VersionMismatch, seen.Disconnected);
        // The message must name the server's version, so the player learns which one is wanted.
        Assert.Contains("version 1", old.DisconnectMessage);
    }

    [Fact]
    public void BestRegionPicksTheOneThatAnswers()
    {
        var regions = new List<RegionAddress>
        {
            new("none", "127.0.0.1", FreeUdpPort()),
            new("here", "127.0.0.1", host.Port),
        };
        // The silent region is listed first, so picking the first entry without probing would fail
        // here.
        Assert.Equal("here", RoomClient.ProbeBestRegion(regions)?.Code);
        // With only the silent region left there is no answer, and the result is null rather than
        // a fallback.
        Assert.Null(RoomClient.ProbeBestRegion(regions.Take(1).ToList()));
    }

    [Fact]
    public void NothingListeningEndsInConnectFailed()
    {
        (RoomClient c, Recorder seen) = Client("Ann", port: FreeUdpPort(), timeout: 1);
        Until(() => seen.Disconnected != null, "connection fails", TimeSpan.FromSeconds(8));
        // Either cause is accepted, because a closed port may be reported as an error by the
        // system or only noticed when the one-second timeout runs out.
        Assert.Contains(seen.Disconnected, new DisconnectCause?[] { DisconnectCause.ConnectFailed, DisconnectCause.Timeout });
        Assert.False(c.IsConnected);
    }

    /// <summary>
    /// A burst sent in one frame (more calls than fit one datagram, and a run of states) reaches the other
    /// client whole and in order through the server's packed rounds.
    /// </summary>
    [Fact]
    public void ABurstArrivesWholeAndInOrderThroughPackedDatagrams()
    {
        using var ann = new RawUdp(host.Port);
        using var bob = new RawUdp(host.Port);
        ann.Greet("Ann");
        bob.Greet("Bob");
        // The room and the object must exist before the burst, so each step waits for its reply:
        // Bob joins only after Ann's room is confirmed, and calls start only after he has the
        // object.
        ann.Send(new PacketWriter().Start(Op.CreateRoom).Text("B").Byte(4).Bool(true).Bool(true).Table(null).Texts(null), true);
        ann.WaitFor(Op.JoinedRoom);
        bob.Send(new PacketWriter().Start(Op.JoinRoom).Text("B").Text(string.Empty), true);
        bob.WaitFor(Op.JoinedRoom);
        ann.Send(new PacketWriter().Start(Op.Instantiate).Int(1001).Text("Cars/a/a").Byte(0).Vector(Vector3.Zero).Rotation(Quaternion.Identity).Values(null), true);
        bob.WaitFor(Op.ObjectCreated);

        const int Calls = 60;
        for (int i = 0; i < Calls; i++)
        {
            // The call's first argument is its index, which is read back below to prove the order.
            ann.Send(new PacketWriter().Start(Op.Rpc).Int(1001).Text("Say").Byte((byte)RpcTargets.Others).Values(new object?[] { i, new string('x', 40) }), true);
        }

        for (int t = 1; t <= 10; t++)
        {
            // States go unreliably, unlike the calls, with the times 1 to 10 rising so that their
            // order can be checked.
            ann.Send(new PacketWriter().Start(Op.State).Int(1001).Double(t).Vector(new Vector3(t, 0, 0)).Rotation(Quaternion.Identity).Vector(Vector3.Zero), false);
        }

        // The whole burst is queued before this flush, which is what makes it travel as one frame.
        ann.Transport.Flush();
        bob.WaitUntil(() => bob.Received.Count(m => m[0] == (byte)Op.RpcRelay) == Calls);

        int[] order = bob.Received.Where(m => m[0] == (byte)Op.RpcRelay).Select(m =>
        {
            // The span skips the op byte; two integers and a text come before the values and have
            // to be read in that order to reach them.
            var r = new PacketReader(m.AsSpan(1), Limits.Default);
            r.Int();
            r.Int();
            r.Text(64);
            return (int)r.Values()[0]!;
        }).ToArray();
        Assert.Equal(Enumerable.Range(0, Calls), order);
        // Offset 5 skips the op byte and a four-byte integer to reach the state's time.
        double[] states = bob.Received.Where(m => m[0] == (byte)Op.StateRelay).Select(m => BitConverter.ToDouble(m, 5)).ToArray();
        Assert.NotEmpty(states);
        // Compares the times with their sorted copy, so states may be missing but may not arrive
        // out of order: 1, 2, 5 passes and 1, 5, 2 fails.
        Assert.Equal(states.Order(), states);
        // The transport must unpack batches itself, so a Batched message never shows up among the
        // received ones.
        Assert.DoesNotContain(bob.Received, m => m[0] == (byte)Op.Batched);
    }

    /// <summary>
    /// Port 0 stands for the running host; another port lets a test aim at nothing. The returned
    /// client has only begun to connect, so callers wait with Until.
    /// </summary>
    private (RoomClient, Recorder) Client(string nick, string version = "1", int port = 0, double timeout = 10)
    {
        var c = new RoomClient { AppVersion = version, NickName = nick, UserId = "udp-" + nick };
        // The default regions are removed, leaving the loopback one as the only choice.
        c.Regions.Clear();
        c.Regions.Add(new RegionAddress("local", "127.0.0.1", port == 0 ? host.Port : port));
        c.TransportFactory = r => new UdpTransport(r, timeout);
        var rec = new Recorder(c);
        // The recorder is added before Connect so that it misses no early event.
        c.AddListener(rec);
        clients.Add(c);
        Assert.True(c.Connect());
        return (c, rec);
    }

    private void Pump(TimeSpan span)
    {
        DateTime end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end)
        {
            foreach (RoomClient c in clients)
            {
                c.Service();
            }

            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Services the clients before each check, so a condition that depends on incoming messages can
    /// come true. Without a limit it gives up after 5 s and fails with the step's name.
    /// </summary>
    private void Until(Func<bool> condition, string step, TimeSpan? limit = null)
    {
        DateTime end = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(5));
        while (DateTime.UtcNow < end)
        {
            foreach (RoomClient c in clients)
            {
                c.Service();
            }

            if (condition())
            {
                return;
            }

            Thread.Sleep(2);
        }

        Assert.Fail($"step '{step}' did not happen in time");
    }

    private static int FreeUdpPort()
    {
        // The socket is closed on return, so the port number is known but nothing listens on it.
        using var s = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}

/// <summary>The UDP transport driven by hand: raw messages in, every message out as it was unpacked.</summary>
internal sealed class RawUdp : ITransportEvents, IDisposable
{
    public RawUdp(int port)
    {
        Transport = new UdpTransport(new RegionAddress("local", "127.0.0.1", port));
        // Only starts the connection; Connected turns true later, when Poll reports it.
        Transport.Connect();
    }

    public UdpTransport Transport { get; }

    public List<byte[]> Received { get; } = new();

    public bool Connected { get; private set; }

    public void Greet(string nick)
    {
        // The hello waits for the transport, and the welcome must arrive before other messages
        // make sense.
        WaitUntil(() => Connected);
        Send(new PacketWriter().Start(Op.Hello).UShort(Wire.ProtocolVersion).Text("1").Text(nick).Text("raw-" + nick), true);
        WaitFor(Op.Welcome);
    }

    public void Send(PacketWriter w, bool reliable) => Transport.Send(w.Span, reliable);

    /// <summary>
    /// Looks through everything received since the start and removes nothing, so a second wait for
    /// the same op returns at once.
    /// </summary>
    public void WaitFor(Op op) => WaitUntil(() => Received.Any(m => m[0] == (byte)op));

    /// <summary>
    /// Sends what is queued and then polls, which feeds the callbacks below. A condition that
    /// already holds returns without touching the transport.
    /// </summary>
    public void WaitUntil(Func<bool> condition)
    {
        DateTime end = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "the server did not answer in time");
            Transport.Flush();
            Transport.Poll(this);
            Thread.Sleep(2);
        }
    }

    public void Dispose() => Transport.Dispose();

    void ITransportEvents.OnTransportConnected() => Connected = true;

    /// <summary>
    /// The span is copied, because it cannot be kept beyond the call.
    /// </summary>
    void ITransportEvents.OnTransportMessage(ReadOnlySpan<byte> message, double arrivedAt) => Received.Add(message.ToArray());

    /// <summary>
    /// A close is not expected in these tests, so it fails the test from inside Poll.
    /// </summary>
    void ITransportEvents.OnTransportClosed(DisconnectCause cause, byte[]? farewell) => Assert.Fail($"closed: {cause}");
}
