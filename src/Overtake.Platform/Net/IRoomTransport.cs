namespace Overtake.Platform.Net;

/// <summary>What a transport reports when the client polls it.</summary>
public interface ITransportEvents
{
    void OnTransportConnected();

    /// <summary>One message; <paramref name="arrivedAt"/> is the local clock when it arrived (for the network clock).</summary>
    void OnTransportMessage(ReadOnlySpan<byte> message, double arrivedAt);

    /// <summary>The connection ended; <paramref name="farewell"/> is the server's reason when it sent one.</summary>
    void OnTransportClosed(DisconnectCause cause, byte[]? farewell);
}

/// <summary>Carries the client's messages to one room server.</summary>
public interface IRoomTransport : IDisposable
{
    void Connect();

    /// <summary>Reliable ordered (control, remote calls) or unreliable (object state, pings); may wait for <see cref="Flush"/>.</summary>
    void Send(ReadOnlySpan<byte> message, bool reliable);

    /// <summary>Sends what is waiting; the client calls it once a frame, after its own sends.</summary>
    void Flush()
    {
    }

    /// <summary>Hands over what arrived since the last poll; called once a frame on the main thread.</summary>
    void Poll(ITransportEvents events);

    /// <summary>Ends the connection at the client's request.</summary>
    void Close();
}
