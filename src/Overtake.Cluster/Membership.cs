using Orleans.Configuration;
using Orleans.Hosting;

namespace Overtake.Cluster;

/// <summary>How the silos of a region find each other and agree who is alive.</summary>
public static class ClusterMembership
{
    public static void Configure(ISiloBuilder builder, ClusterSettings settings)
    {
        if (string.IsNullOrEmpty(settings.DatabaseConnection))
        {
            // One machine: the seed silo keeps the membership in memory; it must outlive the others.
            builder.UseLocalhostClustering(settings.SiloPort, settings.GatewayPort, settings.Seed, settings.ServiceId, settings.ClusterId);
            return;
        }

        builder.Configure<ClusterOptions>(o =>
        {
            o.ClusterId = settings.ClusterId;
            o.ServiceId = settings.ServiceId;
        });
        builder.ConfigureEndpoints(settings.AdvertisedAddress, settings.SiloPort, settings.GatewayPort, listenOnAnyHostAddress: true);
        builder.UseAdoNetClustering(o =>
        {
            o.Invariant = "Npgsql";
            o.ConnectionString = settings.DatabaseConnection;
        });
    }
}
