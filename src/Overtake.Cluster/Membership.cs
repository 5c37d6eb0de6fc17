using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Hosting;

namespace Overtake.Cluster;

/// <summary>How the silos of a region find each other and agree who is alive.</summary>
public static class ClusterMembership
{
    /// <summary>The ADO.NET provider name of PostgreSQL.</summary>
    public const string PostgresInvariant = "Npgsql";

    public static void Configure(ISiloBuilder builder, ClusterSettings settings)
    {
        if (string.IsNullOrEmpty(settings.DatabaseConnection))
        {
            // One machine: the seed silo keeps the membership in memory; it must outlive the others.
            builder.UseLocalhostClustering(settings.SiloPort, settings.GatewayPort, settings.Seed, settings.ServiceId, settings.ClusterId);
            return;
        }

        string connection = settings.DatabaseConnection;
        builder.Configure<ClusterOptions>(o =>
        {
            o.ClusterId = settings.ClusterId;
            o.ServiceId = settings.ServiceId;
        });

        // A silo that others reach at a loopback address has nothing to offer other interfaces.
        bool everyInterface = !IPAddress.IsLoopback(settings.AdvertisedAddress);
        builder.ConfigureEndpoints(settings.AdvertisedAddress, settings.SiloPort, settings.GatewayPort, listenOnAnyHostAddress: everyInterface);
        builder.UseAdoNetClustering(o =>
        {
            o.Invariant = PostgresInvariant;
            o.ConnectionString = connection;
        });

        // A new database gets its tables before the membership table is first read.
        builder.Services.AddSingleton<ILifecycleParticipant<ISiloLifecycle>>(services =>
            new MembershipSchemaInstaller(connection, services.GetRequiredService<ILogger<MembershipSchemaInstaller>>()));
    }
}
