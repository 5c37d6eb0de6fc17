/*
 * Starts two Orleans silos in this process that share only a PostgreSQL database, and checks that
 * they find each other and notice a departure. StartSilo builds each host through
 * ClusterMembership.Configure with its own ports. Membership is then read from two sides:
 * ActiveMembers and Status ask a host for its current snapshot, while TableRows reads the stored
 * rows. Snapshots change some time after the event, so the test polls them with Until before it
 * looks at the table.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;
using Orleans.Hosting;
using Orleans.Runtime;
using Overtake.Cluster;

namespace Overtake.Server.Tests.Cluster;

/// <summary>Servers on different machines meet through the membership table in PostgreSQL.</summary>
public sealed class PostgresMembershipTests(LocalPostgres postgres) : IClassFixture<LocalPostgres>
{
    [PostgresFact]
    public async Task TwoServersFormOneClusterThroughTheDatabaseAndTheOtherSeesOneLeave()
    {
        string db = postgres.NewDatabase();
        // Both get the same cluster id, under which the table groups its rows; with different ids
        // they would not meet.
        IHost first = await StartSilo(db, "region-a");
        IHost second = await StartSilo(db, "region-a");
        try
        {
            SiloAddress firstAddress = Self(first);
            SiloAddress secondAddress = Self(second);

            // step: each sees both as active members
            await Until("both servers see two active members", () =>
                ActiveMembers(first).SetEquals([firstAddress, secondAddress]) &&
                ActiveMembers(second).SetEquals([firstAddress, secondAddress]));
            // The ports are random, so the expected rows are sorted as text, just as TableRows
            // sorts its own.
            Assert.Equal(new[] { $"{secondAddress.Endpoint.Port}:Active", $"{firstAddress.Endpoint.Port}:Active" }.Order(), TableRows(db));

            // step: the second stops; the first sees it leave
            await second.StopAsync();
            // Both conditions are needed: the second must be gone from the active members and also
            // be known as Dead, not merely missing.
            await Until("the first sees the second leave", () =>
                ActiveMembers(first).SetEquals([firstAddress]) &&
                Status(first, secondAddress) == SiloStatus.Dead);
            // A stopped silo's row stays in the table with a new status; it is not deleted.
            Assert.Contains($"{secondAddress.Endpoint.Port}:Dead", TableRows(db));
        }
        finally
        {
            // The second is stopped only inside the try, so if an earlier wait fails, Dispose is
            // what ends it.
            await first.StopAsync();
            first.Dispose();
            second.Dispose();
        }
    }

    private static async Task<IHost> StartSilo(string db, string clusterId)
    {
        // Both silos run on the loopback address, so each needs its own silo and gateway port.
        var settings = new ClusterSettings
        {
            ClusterId = clusterId,
            SiloPort = FreePort(),
            GatewayPort = FreePort(),
            AdvertisedAddress = IPAddress.Loopback,
            DatabaseConnection = db,
        };
        IHost host = new HostBuilder()
            .UseOrleans(silo => ClusterMembership.Configure(silo, settings))
            .ConfigureLogging(l => l.SetMinimumLevel(LogLevel.Warning))
            .Build();
        await host.StartAsync();
        return host;
    }

    // The membership table itself: port and status of each silo row of the region.
    private static IEnumerable<string> TableRows(string db)
    {
        // The cluster id is fixed in the SQL and must match the one the test passes to StartSilo.
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT Port, Status FROM OrleansMembershipTable WHERE DeploymentId = 'region-a'", connection);
        using NpgsqlDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add($"{reader.GetInt32(0)}:{(SiloStatus)reader.GetInt32(1)}");
        }

        return rows.Order();
    }

    private static SiloAddress Self(IHost host) => host.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;

    /// <summary>
    /// A set, because the order of members in a snapshot does not matter to the comparison.
    /// </summary>
    private static HashSet<SiloAddress> ActiveMembers(IHost host) =>
        host.Services.GetRequiredService<IClusterMembershipService>().CurrentSnapshot.Members.Values
            .Where(m => m.Status == SiloStatus.Active)
            .Select(m => m.SiloAddress)
            .ToHashSet();

    /// <summary>
    /// This is the given host's own view, which can lag behind the table.
    /// </summary>
    private static SiloStatus Status(IHost host, SiloAddress silo) =>
        host.Services.GetRequiredService<IClusterMembershipService>().CurrentSnapshot.GetSiloStatus(silo);

    private static async Task Until(string what, Func<bool> done)
    {
        // 600 rounds with 100 ms between them make the 60 s of the message; time spent in the
        // condition comes on top.
        for (int i = 0; i < 600; i++)
        {
            if (done())
            {
                return;
            }

            await Task.Delay(100);
        }

        Assert.Fail($"not seen within 60 s: {what}");
    }

    /// <summary>
    /// The listener is closed before the number is returned, so the silo can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
