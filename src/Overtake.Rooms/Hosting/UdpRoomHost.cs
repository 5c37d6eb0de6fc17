using System.Net;
using LiteNetLib;
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Rooms.Hosting;

/// <summary>
/// Serves a <see cref="RoomServer"/> over UDP: one reliable ordered channel for control messages and remote
/// calls, one unreliable channel for object state (the server and the clients keep only the newest state of
/// each object, so late ones are dropped there). What the server sends one client during a round is packed
/// into as few datagrams as fit, and every round leaves together. Two threads run until disposed: one
/// reads what arrived every millisecond and hands it to the server, the other sends once a round, so
/// neither a datagram in nor one out wakes a thread of its own.
/// </summary>
public sealed class UdpRoomHost : IDisposable
{
    /// <summary>
    /// The send round. A datagram costs far more than the bytes in it, so a client gets at most one per
    /// channel per round; the round is also what a relayed message may wait before it leaves.
    /// </summary>
    public const int RoundMs = 25;

    private readonly LiteNetManager manager;
    private readonly Dictionary<LiteNetPeer, (int Id, Link Link)> peers = new();
    private readonly Thread receiver;
    private readonly Thread sender;
    private readonly AutoResetEvent wake = new(false);
    private volatile Link[] links = Array.Empty<Link>();
    private volatile bool running = true;

    private UdpRoomHost(RoomServer server, LiteNetManager manager)
    {
        Server = server;
        this.manager = manager;
        Port = manager.LocalPort;
        receiver = new Thread(Receive) { IsBackground = true, Name = "room-server-in" };
        sender = new Thread(Send) { IsBackground = true, Name = "room-server-out" };
    }

    public RoomServer Server { get; }

    /// <summary>The UDP port it listens on (the asked one, or the one the system gave for port 0).</summary>
    public int Port { get; }

    /// <summary>Starts listening on <paramref name="address"/>:<paramref name="port"/>; null when the port is taken.</summary>
    public static UdpRoomHost? TryStart(RoomServer server, IPAddress address, int port)
    {
        var listener = new EventBasedLiteNetListener();
        var manager = new LiteNetManager(listener)
        {
            UnconnectedMessagesEnabled = true,
            DisconnectTimeout = (int)(server.Limits.TimeoutSeconds * 1000),
            AutoRecycle = true,
            IPv6Enabled = false,
        };
        if (!manager.StartInManualMode(address, IPAddress.IPv6Any, port))
        {
            return null;
        }

        var host = new UdpRoomHost(server, manager);
        host.Wire(listener);
        host.receiver.Start();
        host.sender.Start();
        return host;
    }

    public void Dispose()
    {
        if (!running)
        {
            return;
        }

        running = false;
        wake.Set();
        receiver.Join(2000);
        sender.Join(2000);
        Server.Shutdown();
        foreach (Link link in links)
        {
            link.Flush();
        }

        manager.ManualUpdate(0);
        manager.Stop(true);
        wake.Dispose();
    }

    // The events below fire inside PollEvents, on the receiving thread.
    private void Wire(EventBasedLiteNetListener l)
    {
        l.ConnectionRequestEvent += request => request.AcceptIfKey(Protocol.Wire.ConnectionKey);
        l.PeerConnectedEvent += peer =>
        {
            var link = new Link(this, peer);
            int id = Server.Connect(link);
            if (id != 0)
            {
                lock (peers)
                {
                    peers[peer] = (id, link);
                    links = [.. links, link];
                }
            }
        };
        l.PeerDisconnectedEvent += (peer, _) =>
        {
            (int Id, Link Link) gone;
            lock (peers)
            {
                if (!peers.Remove(peer, out gone))
                {
                    return;
                }

                links = links.Where(l => l != gone.Link).ToArray();
            }

            Server.Disconnected(gone.Id);
        };
        l.NetworkReceiveEvent += (peer, reader, _) =>
        {
            int id;
            lock (peers)
            {
                id = peers.TryGetValue(peer, out (int Id, Link Link) p) ? p.Id : 0;
            }

            if (id != 0)
            {
                Server.Receive(id, reader.GetRemainingBytesSpan());
            }
        };

        // Region probes: an unconnected ping answered at once, so a client can measure and pick a region.
        l.NetworkReceiveUnconnectedEvent += (remote, reader, type) =>
        {
            ReadOnlySpan<byte> m = reader.GetRemainingBytesSpan();
            if (type == UnconnectedMessageType.BasicMessage && m.Length == 9 && m[0] == Protocol.Wire.ProbeByte)
            {
                manager.SendUnconnectedMessage(m, remote);
            }
        };
    }

    private void Receive()
    {
        while (running)
        {
            try
            {
                manager.PollEvents();
            }
            catch (Exception e)
            {
                // A thread of the server must outlive any fault.
                Server.Log?.Invoke($"room server receive failed: {e}");
            }

            Thread.Sleep(1);
        }
    }

    private void Send()
    {
        double lastTick = Server.Now;
        double lastUpdate = lastTick;
        double nextRound = lastTick;
        while (running)
        {
            try
            {
                double now = Server.Now;
                if (now >= nextRound)
                {
                    nextRound = Math.Max(nextRound + (RoundMs / 1000.0), now);
                    foreach (Link link in links)
                    {
                        link.Flush();
                    }
                }

                if (now - lastTick > 0.25)
                {
                    lastTick = now;
                    Server.Tick();
                }

                // Sends, acknowledgements, resends and time-outs of the network library.
                manager.ManualUpdate((float)((now - lastUpdate) * 1000));
                lastUpdate = now;
                int wait = (int)Math.Ceiling((nextRound - Server.Now) * 1000);
                wake.WaitOne(Math.Clamp(wait, 0, RoundMs));
            }
            catch (Exception e)
            {
                Server.Log?.Invoke($"room server send round failed: {e}");
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>One client: what the server sent it this round, per channel, packed into batches up to a datagram.</summary>
    private sealed class Link : IPeerLink
    {
        private readonly UdpRoomHost host;
        private readonly LiteNetPeer peer;
        private readonly object gate = new();
        private readonly Pending reliable = new(DeliveryMethod.ReliableOrdered);
        private readonly Pending unreliable = new(DeliveryMethod.Unreliable);

        public Link(UdpRoomHost host, LiteNetPeer peer)
        {
            this.host = host;
            this.peer = peer;
        }

        public void Send(ReadOnlySpan<byte> message, bool reliable)
        {
            lock (gate)
            {
                (reliable ? this.reliable : unreliable).Add(peer, message);

                // An answer to the client's own request leaves at once, with what was queued before it: a
                // pong's time stamp is only as good as its trip is short, and a join that moves the client
                // to another server waits on three answers in a row. Relayed traffic waits for the round.
                if (IsAnswer((Op)message[0]))
                {
                    this.reliable.Send(peer);
                    host.wake.Set();
                }
            }
        }

        private static bool IsAnswer(Op op) => op is Op.Pong or Op.Welcome or Op.Refused or Op.LobbyJoined
            or Op.LobbyLeft or Op.JoinedRoom or Op.LeftRoom or Op.Failed or Op.Redirect;

        public void Flush()
        {
            lock (gate)
            {
                reliable.Send(peer);
                unreliable.Send(peer);
            }
        }

        public void Drop(ReadOnlySpan<byte> farewell)
        {
            lock (gate)
            {
                reliable.Send(peer);
                unreliable.Clear();
            }

            host.manager.DisconnectPeer(peer, farewell);
        }
    }

    /// <summary>Messages waiting for the round on one channel of one client.</summary>
    private sealed class Pending
    {
        private readonly PacketWriter w = new();
        private readonly DeliveryMethod method;
        private int count;

        public Pending(DeliveryMethod method) => this.method = method;

        public void Add(LiteNetPeer peer, ReadOnlySpan<byte> message)
        {
            // Full: what is there leaves now, so a batch never needs splitting into fragments.
            if (count > 0 && w.Length + Batch.FrameBytes + message.Length > peer.GetMaxSinglePacketSize(method))
            {
                Send(peer);
            }

            if (count == 0)
            {
                Batch.Start(w);
            }

            Batch.Append(w, message);
            count++;
        }

        public void Send(LiteNetPeer peer)
        {
            if (count == 0)
            {
                return;
            }

            // One message goes as itself; the batch header would only cost bytes.
            ReadOnlySpan<byte> data = count == 1 ? w.Span[(1 + Batch.FrameBytes)..] : w.Span;
            count = 0;
            peer.Send(data, method);
        }

        public void Clear() => count = 0;
    }
}
