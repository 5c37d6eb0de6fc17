using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Rooms.Hosting;

/// <summary>
/// Serves a <see cref="RoomServer"/> over UDP: one reliable ordered channel for control messages and remote
/// calls, one unreliable sequenced channel for object state. Runs its own thread until disposed.
/// </summary>
public sealed class UdpRoomHost : IDisposable
{
    private readonly EventBasedLiteNetListener listener = new();
    private readonly LiteNetManager manager;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<LiteNetPeer, int> ids = new();
    private readonly Thread thread;
    private volatile bool running = true;

    // The network thread's round (resends, acknowledgements, queued reliable sends). Each round visits every
    // peer, so a short one costs CPU with many clients; pongs are flushed at once regardless.
    private const int UpdateMs = 5;

    private UdpRoomHost(RoomServer server, LiteNetManager manager)
    {
        Server = server;
        this.manager = manager;
        Port = manager.LocalPort;
        thread = new Thread(Loop) { IsBackground = true, Name = "room-server" };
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
            UpdateTime = UpdateMs,
            AutoRecycle = true,

            // Messages are handled on the network thread as they arrive (the server locks itself), so the
            // time stamped on a pong is not late by a poll.
            UnsyncedEvents = true,
            IPv6Enabled = false,
        };
        if (!manager.Start(address, IPAddress.IPv6Any, port))
        {
            return null;
        }

        var host = new UdpRoomHost(server, manager);
        host.Wire(listener);
        host.thread.Start();
        return host;
    }

    public void Dispose()
    {
        if (!running)
        {
            return;
        }

        running = false;
        thread.Join(2000);
        Server.Shutdown();
        manager.Stop(true);
    }

    private void Wire(EventBasedLiteNetListener l)
    {
        l.ConnectionRequestEvent += request => request.AcceptIfKey(Protocol.Wire.ConnectionKey);
        l.PeerConnectedEvent += peer =>
        {
            int id = Server.Connect(new Link(manager, peer));
            if (id != 0)
            {
                ids[peer] = id;
            }
        };
        l.PeerDisconnectedEvent += (peer, _) =>
        {
            if (ids.TryRemove(peer, out int id))
            {
                Server.Disconnected(id);
            }
        };
        l.NetworkReceiveEvent += (peer, reader, _) =>
        {
            if (ids.TryGetValue(peer, out int id))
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

    private void Loop()
    {
        double lastTick = 0;
        while (running)
        {
            double now = Server.Now;
            if (now - lastTick > 0.25)
            {
                lastTick = now;
                Server.Tick();
            }

            Thread.Sleep(1);
        }
    }

    private sealed class Link : IPeerLink
    {
        private readonly LiteNetManager manager;
        private readonly LiteNetPeer peer;

        public Link(LiteNetManager manager, LiteNetPeer peer)
        {
            this.manager = manager;
            this.peer = peer;
        }

        public void Send(ReadOnlySpan<byte> message, bool reliable)
        {
            peer.Send(message, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);

            // A pong leaves at once: its time stamp is only as good as its trip is short.
            if (message[0] == (byte)Op.Pong)
            {
                manager.TriggerUpdate();
            }
        }

        public void Drop(ReadOnlySpan<byte> farewell) => manager.DisconnectPeer(peer, farewell);
    }
}
