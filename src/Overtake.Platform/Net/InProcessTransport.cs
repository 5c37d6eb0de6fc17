/*
 * Joins the client to a room server in the same process through direct calls and two queues of
 * time-stamped messages. Send passes a message to the server at once or, with a delay set, queues
 * it for a later Poll. The server answers through the IPeerLink side, which only queues; Poll then
 * raises the events. Connect must come first, since a peer id of zero makes Send and Close do
 * nothing.
 */
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Platform.Net;

/// <summary>
/// Talks to a <see cref="RoomServer"/> in the same process, through the same server code as UDP. An optional
/// delay each way stands in for the network's, so tests can change the ping.
/// </summary>
public sealed class InProcessTransport : IRoomTransport, IPeerLink
{
    private readonly RoomServer server;
    private readonly object gate = new();
    private readonly List<(double Due, byte[] Data)> outgoing = new();
    /// <summary>
    /// Touched only under gate, as the server's calls add to it while Poll takes from it.
    /// </summary>
    private readonly List<(double Due, byte[]? Data, bool Closed)> incoming = new();
    private int peerId;
    private bool connectPending;
    private bool closed;

    public InProcessTransport(RoomServer server) => this.server = server;

    /// <summary>Seconds each message takes each way.</summary>
    public double DelaySeconds { get; set; }

    public void Connect()
    {
        closed = false;
        peerId = server.Connect(this);
        // With peer id zero no connected event follows; otherwise the next Poll raises it, after
        // Connect has returned.
        connectPending = peerId != 0;
    }

    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        if (peerId == 0 || closed)
        {
            return;
        }

        if (DelaySeconds <= 0)
        {
            server.Receive(peerId, message);
            return;
        }

        outgoing.Add((LocalClock.Now + DelaySeconds, message.ToArray()));
    }

    public void Poll(ITransportEvents events)
    {
        double now = LocalClock.Now;
        if (connectPending)
        {
            connectPending = false;
            events.OnTransportConnected();
        }

        for (int i = 0; i < outgoing.Count && outgoing[i].Due <= now; i++)
        {
            if (!closed)
            {
                server.Receive(peerId, outgoing[i].Data);
            }

            // Stepping i back keeps it on the head: 0 becomes -1, then the loop makes it 0 again.
            outgoing.RemoveAt(i--);
        }

        while (true)
        {
            (double Due, byte[]? Data, bool Closed) next;
            lock (gate)
            {
                // Only the head is tested, so a later entry with a shorter delay cannot overtake
                // it.
                if (incoming.Count == 0 || incoming[0].Due > now)
                {
                    return;
                }

                next = incoming[0];
                incoming.RemoveAt(0);
            }

            if (next.Closed)
            {
                peerId = 0;
                // Null data comes only from Close; an empty farewell is still a non-null array, so
                // it reports ServerClosed.
                events.OnTransportClosed(next.Data == null ? DisconnectCause.ClientRequest : DisconnectCause.ServerClosed, next.Data);
                return;
            }

            events.OnTransportMessage(next.Data!, next.Due);
        }
    }

    public void Close()
    {
        if (peerId != 0 && !closed)
        {
            closed = true;
            server.Disconnected(peerId);
            lock (gate)
            {
                // Due 0 adds no delay of its own, but entries already queued are still delivered
                // first.
                incoming.Add((0, null, true));
            }
        }
    }

    public void Dispose() => Close();

    void IPeerLink.Send(ReadOnlySpan<byte> message, bool reliable)
    {
        lock (gate)
        {
            incoming.Add((LocalClock.Now + DelaySeconds, message.ToArray(), false));
        }
    }

    void IPeerLink.Drop(ReadOnlySpan<byte> farewell)
    {
        lock (gate)
        {
            closed = true;
            incoming.Add((LocalClock.Now + DelaySeconds, farewell.ToArray(), true));
        }
    }
}
