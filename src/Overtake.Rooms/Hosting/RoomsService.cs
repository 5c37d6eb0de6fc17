/*
 * Ties a RoomServer, made in the constructor, to a UDP host that is held only from a successful
 * Start until Dispose. Log is stored on the server itself, so it can be set before Start, which is
 * needed to get the listening line.
 */
using System.Net;
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Rooms.Hosting;

/// <summary>The room server on a UDP port, as a hosted service.</summary>
public sealed class RoomsService : IHostedService
{
    public const int DefaultPort = 5055;

    private UdpRoomHost? host;

    public RoomsService(IPAddress address, int port, string appVersion = "1", Limits? limits = null, IRoomDirectory? directory = null)
    {
        Address = address;
        RequestedPort = port;
        Server = new RoomServer(appVersion, limits, null, directory);
    }

    public string Name => "rooms";

    public IPAddress Address { get; }

    public int RequestedPort { get; }

    public RoomServer Server { get; }

    /// <summary>The port it listens on once started.</summary>
    public int Port => host?.Port ?? 0;

    public Action<string>? Log
    {
        get => Server.Log;
        set => Server.Log = value;
    }

    public bool Start(out string? error)
    {
        host = UdpRoomHost.TryStart(Server, Address, RequestedPort);
        error = host == null ? $"UDP port {RequestedPort} on {Address} cannot be opened (in use?)" : null;
        if (host != null)
        {
            // Logs the host's port, not the requested one: they differ when 0 was asked for.
            Log?.Invoke($"room server listening on udp {Address}:{host.Port} (version {Server.AppVersion})");
        }

        return host != null;
    }

    public void Dispose()
    {
        host?.Dispose();
        // With the host cleared, a second Dispose does nothing and Port reads 0 again.
        host = null;
    }
}
