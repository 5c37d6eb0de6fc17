using System.Diagnostics;
using System.Numerics;
using Overtake.Rooms.Protocol;

namespace Overtake.Rooms.Server;

/// <summary>
/// The room service: lobby, rooms with properties, players with properties, the master device, the shared
/// clock, networked objects, remote calls and scene synchronisation. It trusts no client: every message is
/// checked against <see cref="Limits"/> before use, and a bad one drops only the client that sent it.
/// Transports call it from any thread; one lock keeps it single-threaded inside.
/// </summary>
public sealed partial class RoomServer
{
    private readonly object gate = new();
    private readonly Func<double> clock;
    private readonly Dictionary<int, ServerPeer> peers = new();
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly PacketWriter w = new();
    private readonly Random random = new();
    private int nextPeerId = 1;

    public RoomServer(string appVersion = "1", Limits? limits = null, Func<double>? clock = null, IRoomDirectory? directory = null)
    {
        AppVersion = appVersion;
        Directory = directory ?? LocalRoomDirectory.Instance;
        Limits = limits ?? Limits.Default;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        this.clock = clock;
    }

    /// <summary>The only application version served; clients of another one are refused.</summary>
    public string AppVersion { get; }

    public Limits Limits { get; }

    /// <summary>The region's rooms beyond this server's (none for a server alone).</summary>
    public IRoomDirectory Directory { get; }

    /// <summary>Where the server writes its own lines (connections refused, clients dropped).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The shared network clock: seconds on the server's monotonic clock.</summary>
    public double Now => clock();

    public int PeerCount
    {
        get
        {
            lock (gate)
            {
                return peers.Count;
            }
        }
    }

    public int RoomCount
    {
        get
        {
            lock (gate)
            {
                return rooms.Count;
            }
        }
    }

    /// <summary>Messages taken in and handed out so far.</summary>
    public long MessagesIn { get; private set; }

    public long MessagesOut { get; private set; }

    /// <summary>Clients dropped for a bad message, a limit or silence.</summary>
    public long Drops { get; private set; }

    /// <summary>A new connection; answers its peer id, or 0 when the server is full (the link is dropped).</summary>
    public int Connect(IPeerLink link)
    {
        lock (gate)
        {
            if (peers.Count >= Limits.MaxClients)
            {
                link.Drop(Farewell(DropCause.ServerFull, "the server is full"));
                return 0;
            }

            int id = nextPeerId++;
            peers[id] = new ServerPeer(id, link, clock());
            return id;
        }
    }

    /// <summary>The transport lost the connection (closed, timed out): the client leaves its room.</summary>
    public void Disconnected(int peerId)
    {
        lock (gate)
        {
            if (peers.TryGetValue(peerId, out ServerPeer? p))
            {
                Remove(p);
            }
        }
    }

    /// <summary>One message from a client. Never throws: a message that breaks a rule drops its sender.</summary>
    public void Receive(int peerId, ReadOnlySpan<byte> message)
    {
        lock (gate)
        {
            if (!peers.TryGetValue(peerId, out ServerPeer? p) || p.Dropped)
            {
                return;
            }

            MessagesIn++;
            double now = clock();
            p.LastHeard = now;
            if (now - p.WindowStart >= 1.0)
            {
                p.WindowStart = now;
                p.WindowCount = 0;
            }

            p.WindowCount++;
            if (p.WindowCount > 2 * Limits.MaxMessagesPerSecond)
            {
                Drop(p, DropCause.RateLimit, $"more than {2 * Limits.MaxMessagesPerSecond} messages in a second");
                return;
            }

            if (p.WindowCount > Limits.MaxMessagesPerSecond)
            {
                return;
            }

            if (message.Length == 0 || message.Length > Limits.MaxMessageBytes)
            {
                Drop(p, DropCause.ProtocolError, $"message of {message.Length} bytes (at most {Limits.MaxMessageBytes})");
                return;
            }

            try
            {
                var r = new PacketReader(message[1..], Limits);
                var op = (Op)message[0];
                if (!p.Greeted && op != Op.Hello)
                {
                    Drop(p, DropCause.ProtocolError, "the first message must be the hello");
                    return;
                }

                Handle(p, op, ref r);
            }
            catch (BadPacketException e)
            {
                Drop(p, DropCause.ProtocolError, e.Message);
            }
            catch (Exception e)
            {
                // A fault of ours must cost one client, never the server.
                Log?.Invoke($"error handling a message of peer {p.Id}: {e}");
                Drop(p, DropCause.ProtocolError, "the message could not be handled");
            }
        }
    }

    /// <summary>Drops clients that stopped answering or never said hello. Hosts call it a few times a second.</summary>
    public void Tick()
    {
        lock (gate)
        {
            double now = clock();
            foreach (ServerPeer p in peers.Values.ToArray())
            {
                if (!p.Greeted && now - p.ConnectedAt > Limits.HelloSeconds)
                {
                    Drop(p, DropCause.NoHello, "no hello in time");
                }
                else if (now - p.LastHeard > Limits.TimeoutSeconds)
                {
                    Drop(p, DropCause.Timeout, $"nothing heard for {Limits.TimeoutSeconds:0.#} s");
                }
            }
        }
    }

    /// <summary>Tells every client that the server stops, and forgets them.</summary>
    public void Shutdown()
    {
        lock (gate)
        {
            foreach (ServerPeer p in peers.Values.ToArray())
            {
                Drop(p, DropCause.ServerShutdown, "the server stopped");
            }
        }
    }

    /// <summary>The message that tells a client why it is dropped.</summary>
    public static byte[] Farewell(DropCause cause, string text) =>
        new PacketWriter().Start(Op.Refused).Byte((byte)cause).Text(text).ToArray();

    private void Drop(ServerPeer p, DropCause cause, string text)
    {
        if (p.Dropped)
        {
            return;
        }

        Drops++;
        Log?.Invoke($"peer {p.Id} ({p.NickName}) dropped: {cause}, {text}");
        p.Dropped = true;
        Remove(p);
        p.Link.Drop(Farewell(cause, text));
    }

    private void Remove(ServerPeer p)
    {
        p.Dropped = true;
        if (p.Room != null)
        {
            LeaveRoom(p, false);
        }

        peers.Remove(p.Id);
    }

    private void Send(ServerPeer p, bool reliable = true)
    {
        MessagesOut++;
        p.Link.Send(w.Span, reliable);
    }

    private void SendRoom(ServerRoom room, ServerPeer? except, bool reliable = true)
    {
        ReadOnlySpan<byte> m = w.Span;
        foreach (ServerPeer q in room.Players)
        {
            if (q != except)
            {
                MessagesOut++;
                q.Link.Send(m, reliable);
            }
        }
    }

    private void Fail(ServerPeer p, Op op, RoomError error, string text)
    {
        w.Start(Op.Failed).Byte((byte)op).Byte((byte)error).Text(text);
        Send(p);
    }

    private void Handle(ServerPeer p, Op op, ref PacketReader r)
    {
        switch (op)
        {
            case Op.Hello:
                Hello(p, ref r);
                break;
            case Op.Ping:
                {
                    double clientTime = r.Double();
                    r.End();
                    w.Start(Op.Pong).Double(clientTime).Double(clock()).Int(peers.Count + otherPlayers).Int(rooms.Count + remote.Count);
                    Send(p);
                    break;
                }

            case Op.JoinLobby:
                r.End();
                JoinLobby(p);
                break;
            case Op.LeaveLobby:
                r.End();
                p.InLobby = false;
                w.Start(Op.LobbyLeft);
                Send(p);
                break;
            case Op.CreateRoom:
                CreateRoom(p, ref r);
                break;
            case Op.JoinRoom:
                JoinRoom(p, ref r);
                break;
            case Op.JoinRandom:
                r.End();
                JoinRandom(p);
                break;
            case Op.LeaveRoom:
                r.End();
                if (p.Room != null)
                {
                    LeaveRoom(p, true);
                }

                break;
            case Op.SetRoomProps:
                SetRoomProps(p, ref r);
                break;
            case Op.SetPlayerProps:
                SetPlayerProps(p, ref r);
                break;
            case Op.SetNick:
                SetNick(p, ref r);
                break;
            case Op.SetRoomFlags:
                SetRoomFlags(p, ref r);
                break;
            case Op.Instantiate:
                Instantiate(p, ref r);
                break;
            case Op.Destroy:
                DestroyObject(p, ref r);
                break;
            case Op.State:
                State(p, ref r);
                break;
            case Op.Rpc:
                Rpc(p, ref r);
                break;
            case Op.LoadScene:
                LoadScene(p, ref r);
                break;
            default:
                throw new BadPacketException($"unknown message type {(byte)op}");
        }
    }

    private void Hello(ServerPeer p, ref PacketReader r)
    {
        if (p.Greeted)
        {
            throw new BadPacketException("a second hello");
        }

        ushort protocol = r.UShort();
        string version = r.Key();
        string nick = r.Key();
        string userId = r.Key();
        r.End();
        if (protocol != Wire.ProtocolVersion || version != AppVersion)
        {
            Drop(p, DropCause.VersionMismatch,
                $"this server serves version {AppVersion} (protocol {Wire.ProtocolVersion}); the client has version {version} (protocol {protocol})");
            return;
        }

        p.Greeted = true;
        p.NickName = nick;
        p.UserId = userId;
        w.Start(Op.Welcome).Double(clock()).Int(peers.Count + otherPlayers).Int(p.Id);
        Send(p);
    }

    private void JoinLobby(ServerPeer p)
    {
        if (p.Room != null)
        {
            Fail(p, Op.JoinLobby, RoomError.AlreadyInRoom, "leave the room before joining the lobby");
            return;
        }

        p.InLobby = true;
        w.Start(Op.LobbyJoined);
        Send(p);

        // A new lobby client gets the whole list in one message.
        ServerRoom[] listed = rooms.Values.Where(x => x.IsVisible).ToArray();
        RemoteRoom[] others = remote.Values.Where(x => x.Entry.IsVisible).ToArray();
        int n = Math.Min(listed.Length + others.Length, ushort.MaxValue);
        w.Start(Op.RoomList).UShort((ushort)n);
        foreach (ServerRoom room in listed.Take(n))
        {
            WriteListing(room, false);
        }

        foreach (RemoteRoom other in others.Take(n - Math.Min(n, listed.Length)))
        {
            WriteListing(other.Entry, false);
        }

        Send(p);
    }

    private void WriteListing(ServerRoom room, bool removed)
    {
        w.Text(room.Name).Byte((byte)room.Players.Count).Byte((byte)room.MaxPlayers).Bool(room.IsOpen).Bool(room.IsVisible).Bool(removed);
        int n = room.LobbyKeys.Count(room.Properties.ContainsKey);
        w.UShort((ushort)n);
        foreach (string key in room.LobbyKeys)
        {
            if (room.Properties.TryGetValue(key, out object? v))
            {
                w.Text(key).Value(v);
            }
        }
    }

    /// <summary>Tells the lobby that one room changed: new, updated, hidden or removed.</summary>
    private void ListingChanged(ServerRoom room, bool removed)
    {
        // The region hears of every change, hidden rooms too: they can still be joined by name.
        if (Directory.IsShared)
        {
            Directory.Changed(Entry(room, removed));
        }

        // A hidden room was reported once as not visible; later changes stay out of the lobby.
        if (!room.Listed && (removed || !room.IsVisible))
        {
            return;
        }

        room.Listed = room.IsVisible && !removed;
        w.Start(Op.RoomList).UShort(1);
        WriteListing(room, removed);
        ReadOnlySpan<byte> m = w.Span;
        foreach (ServerPeer q in peers.Values)
        {
            if (q.InLobby)
            {
                MessagesOut++;
                q.Link.Send(m, true);
            }
        }
    }
}
