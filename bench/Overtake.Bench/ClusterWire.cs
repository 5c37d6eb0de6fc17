using System.Diagnostics;
using LiteNetLib;
using Overtake.Rooms.Protocol;

namespace Overtake.Bench;

/// <summary>A message from the server, its op read off.</summary>
internal delegate void WireHandler(Op op, ref PacketReader r);

/// <summary>
/// One connection of a benchmark client to one room server, in LiteNetLib's manual mode so that a few threads
/// can drive thousands of them. Every call comes from the thread that steps it.
/// </summary>
internal sealed class ClusterWire
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    // Lobby lists of the whole region come in one message: read them without the per-client caps.
    private static readonly Limits Reading = new() { MaxTableEntries = 4096, MaxMessageBytes = 1 << 24 };

    private readonly EventBasedLiteNetListener listener = new();
    private readonly LiteNetManager manager;
    private readonly PacketWriter w = new();
    private readonly WireHandler received;
    private LiteNetPeer? peer;
    private double lastUpdate;
    private double nextPing;

    public ClusterWire(string host, int port, string nick, WireHandler received)
    {
        this.received = received;
        manager = new LiteNetManager(listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 20000 };
        listener.PeerConnectedEvent += p =>
        {
            w.Start(Op.Hello).UShort(Wire.ProtocolVersion).Text("1").Text(nick).Text("bench-" + nick);
            p.Send(w.Span, DeliveryMethod.ReliableOrdered);
        };
        listener.NetworkReceiveEvent += (_, reader, _) => OnMessage(reader.GetRemainingBytesSpan());
        listener.PeerDisconnectedEvent += (_, info) => Lost = info.Reason.ToString();
        manager.StartInManualMode(0);
        lastUpdate = Now;
        nextPing = Now + 2;
        peer = manager.Connect(host, port, Wire.ConnectionKey);
    }

    public static double Now => Clock.Elapsed.TotalSeconds;

    public bool Welcomed { get; private set; }

    /// <summary>Why the connection ended, when it did.</summary>
    public string? Lost { get; private set; }

    public PacketWriter Writer => w;

    /// <summary>Receives, answers the transport and keeps the server hearing from us.</summary>
    public void Step()
    {
        double now = Now;
        manager.PollEvents();
        if (Welcomed && now >= nextPing)
        {
            nextPing = now + 2;
            w.Start(Op.Ping).Double(now);
            Send();
        }

        manager.ManualUpdate((float)((now - lastUpdate) * 1000));
        lastUpdate = now;
    }

    /// <summary>Sends what <see cref="Writer"/> holds, reliably and in order.</summary>
    public void Send() => peer?.Send(w.Span, DeliveryMethod.ReliableOrdered);

    public void Stop()
    {
        peer?.Disconnect();
        manager.ManualUpdate(1);
        manager.Stop();
        peer = null;
    }

    private void OnMessage(ReadOnlySpan<byte> m)
    {
        // The server packs a round's messages into one datagram.
        if (m[0] == (byte)Op.Batched)
        {
            if (Batch.IsWellFormed(m[1..]))
            {
                var messages = new Batch.Reader(m[1..]);
                while (messages.MoveNext())
                {
                    OnMessage(messages.Current);
                }
            }

            return;
        }

        var op = (Op)m[0];
        if (op == Op.Welcome)
        {
            Welcomed = true;
        }

        var r = new PacketReader(m[1..], Reading);
        received(op, ref r);
    }
}
