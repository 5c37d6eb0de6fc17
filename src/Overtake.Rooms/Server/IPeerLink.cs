using Overtake.Rooms.Protocol;

namespace Overtake.Rooms.Server;

/// <summary>How the room server reaches one client, whatever carries the bytes (UDP or in-process).</summary>
public interface IPeerLink
{
    /// <summary>Sends one message: reliable and ordered, or unreliable (object state). It may wait for the transport's send round.</summary>
    void Send(ReadOnlySpan<byte> message, bool reliable);

    /// <summary>Ends the connection; <paramref name="farewell"/> is the message that tells the client why.</summary>
    void Drop(ReadOnlySpan<byte> farewell);
}
