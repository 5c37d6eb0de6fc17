using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans;
using Orleans.Runtime;
using Overtake.Rooms.Hosting;
using Overtake.Rooms.Protocol;

namespace Overtake.Cluster;

/// <summary>
/// A room server that is a member of its region's cluster: an Orleans silo and the UDP room server in one
/// process. The silo starts first, so the server knows the region's rooms before its first client.
/// </summary>
public sealed class ClusterRoomsService : Rooms.Hosting.IHostedService
{
    private readonly ClusterSettings settings;
    private readonly IPAddress roomsAddress;
    private readonly int roomsPort;
    private readonly string appVersion;
    private readonly Limits? limits;
    private IHost? silo;
    private RoomsService? rooms;
    private RegionDirectory? directory;

    public ClusterRoomsService(ClusterSettings settings, IPAddress roomsAddress, int roomsPort, string appVersion = "1", string? publicHost = null, int publicPort = 0, Limits? limits = null)
    {
        this.settings = settings;
        this.roomsAddress = roomsAddress;
        this.roomsPort = roomsPort;
        this.appVersion = appVersion;
        this.limits = limits;
        PublicHost = publicHost ?? (roomsAddress.Equals(IPAddress.Any) ? settings.AdvertisedAddress.ToString() : roomsAddress.ToString());
        PublicPort = publicPort;
    }

    public string Name => "cluster rooms";

    public Action<string> Log { get; set; } = _ => { };

    /// <summary>The address clients of other servers are sent to; the port is the room server's unless given.</summary>
    public string PublicHost { get; }

    public int PublicPort { get; private set; }

    /// <summary>The room server once started.</summary>
    public RoomsService? Rooms => rooms;

    public RegionDirectory? Directory => directory;

    public IHost? Silo => silo;

    public bool Start(out string? error)
    {
        try
        {
            silo = ClusterSilo.Build(settings, Log);
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            silo.StartAsync(cancel.Token).GetAwaiter().GetResult();
            IGrainFactory grains = silo.Services.GetRequiredService<IGrainFactory>();
            SiloAddress here = silo.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;
            directory = new RegionDirectory(grains, Guid.NewGuid().ToString("N"), here, PublicHost, PublicPort) { Log = Log };
            rooms = new RoomsService(roomsAddress, roomsPort, appVersion, limits, directory) { Log = Log };
            if (!rooms.Start(out error))
            {
                Dispose();
                return false;
            }

            if (PublicPort == 0)
            {
                PublicPort = rooms.Port;
            }

            directory.Port = PublicPort;
            directory.StartAsync(rooms.Server, cancel.Token).GetAwaiter().GetResult();
            Log($"cluster '{settings.ClusterId}': silo {here} ({(settings.DatabaseConnection == null ? "one-machine membership" : "PostgreSQL membership")}), rooms reachable at {PublicHost}:{PublicPort}");
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"the cluster could not be joined: {e.GetBaseException().Message}";
            Dispose();
            return false;
        }
    }

    public void Dispose()
    {
        // The room server says goodbye to its clients first; their rooms' removal is the directory's last sync.
        rooms?.Dispose();
        rooms = null;
        directory?.Dispose();
        directory = null;
        if (silo != null)
        {
            try
            {
                using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                silo.StopAsync(cancel.Token).GetAwaiter().GetResult();
            }
            // A silo whose start failed (its membership database unreachable, say) refuses to stop.
            catch (Exception e) when (e is OperationCanceledException or OrleansException or InvalidOperationException)
            {
                Log($"the silo did not stop cleanly: {e.Message}");
            }

            silo.Dispose();
            silo = null;
        }
    }
}
