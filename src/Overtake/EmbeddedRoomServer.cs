using System.Net;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Rooms.Hosting;

namespace Overtake;

/// <summary>
/// When the game first goes online and nothing answers at the local region of the "roomServer" setting,
/// the game hosts the room server itself on that port, so a second window on this machine joins it.
/// Offline play opens no socket.
/// </summary>
internal static class EmbeddedRoomServer
{
    private static readonly object Gate = new();
    private static RoomsService? hosted;

    public static void Install(string appVersion)
    {
        NetworkClient.DefaultBeforeConnect = regions => EnsureRunning(regions, appVersion);
        Engine.Quitting += Stop;
    }

    public static void Stop()
    {
        lock (Gate)
        {
            hosted?.Dispose();
            hosted = null;
        }
    }

    private static void EnsureRunning(IReadOnlyList<RegionAddress> regions, string appVersion)
    {
        lock (Gate)
        {
            RegionAddress? local = regions.FirstOrDefault(r => IsThisMachine(r.Host));
            if (hosted != null || local == null || UdpTransport.Probe(local, 300) != null)
            {
                return;
            }

            IPAddress address = IPAddress.TryParse(local.Host, out IPAddress? ip) ? ip : IPAddress.Loopback;
            var service = new RoomsService(address, local.Port, appVersion);
            if (service.Start(out string? error))
            {
                service.Log = line => Log.Info(line);
                hosted = service;
                Log.Info($"no room server answered at {local.Host}:{local.Port}: this game hosts it there");
            }
            else
            {
                Log.Warning($"no room server answered at {local.Host}:{local.Port}, and this game cannot host it: {error}");
            }
        }
    }

    private static bool IsThisMachine(string host) =>
        host == "localhost" || IPAddress.TryParse(host, out IPAddress? ip) && IPAddress.IsLoopback(ip);
}
