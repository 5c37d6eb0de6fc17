/*
 * Stands in for a client by passing bytes directly to the server's Receive, and keeps whatever the
 * server sends back for a test to inspect.
 */
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Server.Tests.Rooms;

/// <summary>A hand-driven connection straight to the server, for messages no honest client sends.</summary>
public sealed class RawPeer : IPeerLink
{
    private readonly RoomServer server;

    public RawPeer(RoomServer server)
    {
        this.server = server;
        Id = server.Connect(this);
    }

    public int Id { get; }

    public List<byte[]> Received { get; } = new();

    public byte[]? Farewell { get; private set; }

    /// <summary>
    /// The cause is byte 1 of the farewell; null means the server has not dropped this peer.
    /// </summary>
    public DropCause? DroppedFor => Farewell == null ? null : (DropCause)Farewell[1];

    /// <summary>
    /// A failure message has its op in byte 0 and its error in byte 2.
    /// </summary>
    public List<RoomError> Failures => Received.Where(m => m[0] == (byte)Op.Failed).Select(m => (RoomError)m[2]).ToList();

    public void Hello(string nick, string version = "1") =>
        Send(new PacketWriter().Start(Op.Hello).UShort(Wire.ProtocolVersion).Text(version).Text(nick).Text("raw-" + nick));

    public void Send(PacketWriter w) => server.Receive(Id, w.Span);

    public void Send(byte[] bytes) => server.Receive(Id, bytes);

    /// <summary>
    /// The span is only valid during the call, so the bytes are copied.
    /// </summary>
    void IPeerLink.Send(ReadOnlySpan<byte> message, bool reliable) => Received.Add(message.ToArray());

    void IPeerLink.Drop(ReadOnlySpan<byte> farewell) => Farewell = farewell.ToArray();
}
