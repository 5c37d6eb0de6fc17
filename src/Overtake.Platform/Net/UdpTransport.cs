using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;
using Overtake.Rooms.Protocol;

namespace Overtake.Platform.Net;

/// <summary>
/// The UDP transport (LiteNetLib): a reliable ordered channel for control messages and remote calls, an
/// unreliable one for object state and pings. Messages are stamped when they arrive, on the
/// network thread, so the network clock is not skewed by the frame rate. Messages leave from a sending thread
/// of the transport's own: the library's send takes locks its network thread holds, and allocates when its
/// packet pool has run dry, neither of which belongs in the game's frame.
/// </summary>
public sealed class UdpTransport : IRoomTransport
{
    private readonly RegionAddress address;
    private readonly EventBasedLiteNetListener listener = new();
    private readonly LiteNetManager manager;
    private readonly ConcurrentQueue<Event> events = new();
    private readonly OutgoingQueue outgoing = new();
    private Thread? sender;
    private LiteNetPeer? peer;
    private bool ended;

    public UdpTransport(RegionAddress address, double timeoutSeconds = 10)
    {
        this.address = address;
        manager = new LiteNetManager(listener)
        {
            UnsyncedEvents = true,
            DisconnectTimeout = (int)(timeoutSeconds * 1000),
            UpdateTime = 1,
            AutoRecycle = true,
            IPv6Enabled = false,

            // A lost connect request costs one short wait, not half a second: a move to another server is a connect.
            ReconnectDelay = 50,
            MaxConnectAttempts = 100,
        };
        listener.PeerConnectedEvent += _ => events.Enqueue(new Event(Kind.Connected, null, LocalClock.Now, DisconnectCause.None));
        listener.NetworkReceiveEvent += (_, reader, _) => Arrived(reader.GetRemainingBytesSpan(), LocalClock.Now);
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            byte[]? farewell = info.AdditionalData.AvailableBytes > 0 ? info.AdditionalData.GetRemainingBytes() : null;
            DisconnectCause cause = info.Reason switch
            {
                DisconnectReason.Timeout => DisconnectCause.Timeout,
                DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable
                    or DisconnectReason.ConnectionRejected or DisconnectReason.InvalidProtocol => DisconnectCause.ConnectFailed,
                DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientRequest,
                DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerClosed,
                _ => DisconnectCause.Exception,
            };
            events.Enqueue(new Event(Kind.Closed, farewell, LocalClock.Now, cause));
        };
    }

    public void Connect()
    {
        if (!manager.Start())
        {
            events.Enqueue(new Event(Kind.Closed, null, LocalClock.Now, DisconnectCause.Exception));
            return;
        }

        peer = manager.Connect(address.Host, address.Port, Wire.ConnectionKey);
        if (peer == null)
        {
            events.Enqueue(new Event(Kind.Closed, null, LocalClock.Now, DisconnectCause.ConnectFailed));
            return;
        }

        LiteNetPeer to = peer;
        sender = new Thread(() => SendLoop(to)) { IsBackground = true, Name = "room client send" };
        sender.Start();
    }

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        if (peer == null)
        {
            return;
        }

        // To the library on the sending thread; Flush pushes the frame's messages out together, in as few
        // datagrams as fit. Object states go unordered: the server keeps only the newest of each object.
        outgoing.Put(message, reliable);
    }

    // Now rather than at the network thread's next round: pings measure the trip.
    public void Flush() => outgoing.Flush();

    private void SendLoop(LiteNetPeer to)
    {
        while (outgoing.Take(out bool flush, out bool close) is { } batch)
        {
            for (int i = 0; i < batch.Count; i++)
            {
                ReadOnlySpan<byte> message = batch.Message(i, out bool reliable);
                try
                {
                    to.Send(message, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                }
                catch (Exception e) when (e is TooBigPacketException or InvalidOperationException or ArgumentException)
                {
                    // An error here would end the process; the message is lost, the connection goes on.
                    Overtake.Platform.Core.Log.Error($"a message of {message.Length} bytes to the room server could not be sent: {e.Message}");
                }
            }

            if (flush || close)
            {
                manager.TriggerUpdate();
            }

            if (close)
            {
                manager.DisconnectPeer(to);
            }
        }
    }

    public void Poll(ITransportEvents sink)
    {
        while (!ended && events.TryDequeue(out Event e))
        {
            switch (e.Type)
            {
                case Kind.Connected:
                    sink.OnTransportConnected();
                    break;
                case Kind.Message:
                    sink.OnTransportMessage(e.Data!, e.At);
                    break;
                default:
                    ended = true;
                    peer = null;
                    sink.OnTransportClosed(e.Cause, e.Data);
                    break;
            }
        }
    }

    public void Close()
    {
        if (peer != null)
        {
            // After what was sent before it.
            outgoing.RequestClose();
        }
    }

    public void Dispose()
    {
        peer = null;
        outgoing.Stop();
        if (sender != null && !sender.Join(1000))
        {
            Overtake.Platform.Core.Log.Warning("the room client's sending thread did not end within a second");
        }

        manager.Stop(true);
    }

    /// <summary>
    /// Measures the round trip to a room server with one unconnected ping; null when nothing answers within
    /// <paramref name="timeoutMs"/>.
    /// </summary>
    public static double? Probe(RegionAddress address, int timeoutMs)
    {
        var l = new EventBasedLiteNetListener();
        var m = new LiteNetManager(l) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
        using var answered = new ManualResetEventSlim();
        double sentAt = 0;
        double rtt = 0;
        long token = Random.Shared.NextInt64();
        l.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
        {
            ReadOnlySpan<byte> b = reader.GetRemainingBytesSpan();
            if (b.Length == 9 && b[0] == Wire.ProbeByte && BitConverter.ToInt64(b[1..]) == token)
            {
                rtt = LocalClock.Now - sentAt;
                answered.Set();
            }
        };
        try
        {
            if (!m.Start() || !IPAddress.TryParse(address.Host, out IPAddress? ip) && !TryResolve(address.Host, out ip))
            {
                return null;
            }

            var target = new IPEndPoint(ip!, address.Port);
            var probe = new byte[9];
            probe[0] = Wire.ProbeByte;
            BitConverter.TryWriteBytes(probe.AsSpan(1), token);
            sentAt = LocalClock.Now;
            m.SendUnconnectedMessage(probe, target);

            // A second try halfway, in case the first datagram was lost.
            if (!answered.Wait(timeoutMs / 2))
            {
                m.SendUnconnectedMessage(probe, target);
                if (!answered.Wait(timeoutMs - timeoutMs / 2))
                {
                    return null;
                }
            }

            return rtt;
        }
        finally
        {
            m.Stop();
        }
    }

    private static bool TryResolve(string host, out IPAddress? ip)
    {
        try
        {
            ip = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
            return ip != null;
        }
        catch (System.Net.Sockets.SocketException)
        {
            ip = null;
            return false;
        }
    }

    /// <summary>A message from the server, or a batch of them, each of which becomes its own event.</summary>
    private void Arrived(ReadOnlySpan<byte> data, double at)
    {
        if (data.IsEmpty || data[0] != (byte)Op.Batched)
        {
            events.Enqueue(new Event(Kind.Message, data.ToArray(), at, DisconnectCause.None));
            return;
        }

        // A malformed batch is dropped whole, like any malformed message.
        ReadOnlySpan<byte> body = data[1..];
        if (!Batch.IsWellFormed(body))
        {
            return;
        }

        var messages = new Batch.Reader(body);
        while (messages.MoveNext())
        {
            events.Enqueue(new Event(Kind.Message, messages.Current.ToArray(), at, DisconnectCause.None));
        }
    }

    private enum Kind
    {
        Connected,
        Message,
        Closed,
    }

    private readonly record struct Event(Kind Type, byte[]? Data, double At, DisconnectCause Cause);
}
