using Overtake.Platform.Core;
using Overtake.Rooms.Protocol;

namespace Overtake.Platform.Net;

/// <summary>
/// A room hosted by another server of the region: the server answers a join with that server's address, and
/// the client connects there with the same version, nickname, user id and properties and joins. The old
/// connection stays until the room is joined, so a failed move leaves the client where it was, told why as a
/// failed join is; a move that works is seen by the game as one room joined.
/// </summary>
public sealed partial class RoomClient
{
    private Move? move;
    private string joinPassword = string.Empty;

    /// <summary>The server's address while the client moves to the server of its room.</summary>
    public string MovingTo => move == null ? string.Empty : $"{move.Host}:{move.Port}";

    private void StartMove(ref PacketReader r)
    {
        var op = (Op)r.Byte();
        string room = r.Text(ushort.MaxValue);
        string host = r.Text(ushort.MaxValue);
        int port = r.Int();
        if (State != ClientState.Joining || move != null)
        {
            Log.Warning($"the room server sent this client to room '{room}' at {host}:{port}, but it asked for no join");
            return;
        }

        Log.Info($"room '{room}' is hosted at {host}:{port}: moving there");
        move = new Move(this, op, room, op == Op.JoinRoom ? joinPassword : string.Empty, host, port);
        try
        {
            move.Transport = TransportFactory(new RegionAddress(CurrentRegion, host, port));
            move.Transport.Connect();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            MoveFailed(RoomError.ServerUnreachable, $"the room's server at {host}:{port} cannot be reached ({e.Message})");
            move?.Transport?.Dispose();
            move = null;
        }
    }

    private void PollMove()
    {
        if (move is not { Transport: { } t } m)
        {
            return;
        }

        t.Poll(m);
        if (m.Ended)
        {
            if (!m.Joined)
            {
                t.Dispose();
            }

            if (move == m)
            {
                move = null;
            }
        }
    }

    private void EndMove()
    {
        if (move != null)
        {
            move.Ended = true;
            move.Transport?.Dispose();
            move = null;
        }
    }

    private void MoveFailed(RoomError error, string text)
    {
        Move m = move!;
        m.Ended = true;
        State = stateBeforeJoin;
        creating = false;
        Log.Warning($"the move to room '{m.Room}' at {m.Host}:{m.Port} failed: {error}, {text}");
        if (m.Op == Op.JoinRandom)
        {
            Raise(l => l.OnJoinRandomFailed(error, text));
        }
        else
        {
            Raise(l => l.OnJoinRoomFailed(error, text));
        }
    }

    private void MoveConnected(Move m)
    {
        m.HelloSentAt = LocalClock.Now;
        w.Start(Op.Hello).UShort(Wire.ProtocolVersion).Text(AppVersion).Text(NickName).Text(UserId);
        m.Transport!.Send(w.Span, true);
    }

    private void MoveMessage(Move m, ReadOnlySpan<byte> message, double arrivedAt)
    {
        var r = new PacketReader(message[1..], Limits.Default);
        try
        {
            switch ((Op)message[0])
            {
                case Op.Welcome:
                    m.ServerTime = r.Double();
                    m.Players = r.Int();
                    m.WelcomedAt = arrivedAt;
                    if (LocalPlayer.CustomProperties.Count > 0)
                    {
                        w.Start(Op.SetPlayerProps).Table(AsTable(LocalPlayer.CustomProperties));
                        m.Transport!.Send(w.Span, true);
                    }

                    w.Start(Op.JoinRoom).Text(m.Room).Text(m.Password);
                    m.Transport!.Send(w.Span, true);
                    break;
                case Op.JoinedRoom:
                    Switch(m);
                    inbox.Add((message.ToArray(), arrivedAt));
                    break;
                case Op.Failed:
                    {
                        if ((Op)r.Byte() != Op.JoinRoom)
                        {
                            break;
                        }

                        var error = (RoomError)r.Byte();
                        string text = r.Text(ushort.MaxValue);
                        MoveFailed(error, text);
                        break;
                    }

                default:
                    // Pongs and the like of a server not yet ours.
                    break;
            }
        }
        catch (BadPacketException e)
        {
            MoveFailed(RoomError.ServerUnreachable, $"the room's server answered what this client cannot read ({e.Message})");
        }
    }

    /// <summary>The room is joined on its server: that connection becomes the client's, the old one ends quietly.</summary>
    private void Switch(Move m)
    {
        m.Joined = true;
        m.Ended = true;
        IRoomTransport? old = transport;
        transport = m.Transport;
        old?.Close();
        old?.Dispose();

        // What the old server still had to say no longer matters, and its clock is not this one's.
        inbox.Clear();
        clock.Reset();
        clock.AddSample(m.HelloSentAt, m.ServerTime, m.WelcomedAt);
        CountOfPlayers = m.Players;
        quickPings = 5;
        nextPing = 0;
    }

    private void MoveClosed(Move m, DisconnectCause cause, byte[]? farewell)
    {
        string why = cause.ToString();
        if (farewell is { Length: > 1 } && farewell[0] == (byte)Op.Refused)
        {
            try
            {
                var r = new PacketReader(farewell.AsSpan(1), Limits.Default);
                why = $"{Causes.From((DropCause)r.Byte())}, {r.Text(Limits.Default.MaxTextLength)}";
            }
            catch (BadPacketException)
            {
            }
        }

        MoveFailed(RoomError.ServerUnreachable, $"the room's server at {m.Host}:{m.Port} cannot be reached ({why})");
    }

    /// <summary>One move under way: the new connection and what its server said so far.</summary>
    private sealed class Move : ITransportEvents
    {
        private readonly RoomClient client;

        public Move(RoomClient client, Op op, string room, string password, string host, int port)
        {
            this.client = client;
            Op = op;
            Room = room;
            Password = password;
            Host = host;
            Port = port;
        }

        public Op Op { get; }

        public string Room { get; }

        public string Password { get; }

        public string Host { get; }

        public int Port { get; }

        public IRoomTransport? Transport { get; set; }

        public double HelloSentAt { get; set; }

        public double ServerTime { get; set; }

        public double WelcomedAt { get; set; }

        public int Players { get; set; }

        public bool Joined { get; set; }

        public bool Ended { get; set; }

        // Once joined, the rest of this poll is the client's own connection talking.
        public void OnTransportConnected()
        {
            if (!Ended)
            {
                client.MoveConnected(this);
            }
        }

        public void OnTransportMessage(ReadOnlySpan<byte> message, double arrivedAt)
        {
            if (Joined)
            {
                ((ITransportEvents)client).OnTransportMessage(message, arrivedAt);
            }
            else if (!Ended && message.Length > 0)
            {
                client.MoveMessage(this, message, arrivedAt);
            }
        }

        public void OnTransportClosed(DisconnectCause cause, byte[]? farewell)
        {
            if (Joined)
            {
                ((ITransportEvents)client).OnTransportClosed(cause, farewell);
            }
            else if (!Ended)
            {
                client.MoveClosed(this, cause, farewell);
            }
        }
    }
}
