using System.Diagnostics;
using Npgsql;
using Orleans.Runtime;
using Overtake.Platform.Net;
using Overtake.Server.Tests.Rooms;

namespace Overtake.Server.Tests.Cluster;

/// <summary>
/// Room servers as on separate machines: real server processes whose silos meet only through the
/// membership table in a PostgreSQL of the test's own, given in the environment as an operator would.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PostgresClusterTests(LocalPostgres postgres) : IClassFixture<LocalPostgres>, IDisposable
{
    private readonly ClusterScope scope = new();
    private readonly List<ChildServer> servers = new();

    public void Dispose()
    {
        foreach (ChildServer s in servers)
        {
            s.Dispose();
        }

        scope.Dispose();
    }

    [PostgresFact]
    public void ARoomIsJoinedAcrossServersAndAKilledServerIsDeclaredDeadInTheTableAndLeavesTheLobby()
    {
        string db = postgres.NewDatabase();
        // The test's server trusts loopback, so any password does; it must never reach a log line.
        const string secret = "pw-never-logged";
        var env = new Dictionary<string, string> { ["OVERTAKE_CLUSTER_DB"] = db + ";Password=" + secret };

        // step: two servers on an empty database: the tables are made once, both rows are active
        ChildServer one = Start(env);
        ChildServer two = Start(env);
        Assert.Equal(new[] { "Active", "Active" }, Statuses(db));

        // step: Ann makes R on one; Bob on two sees it and is moved there to join
        (RoomClient ann, _) = scope.Client("Ann", one.Port);
        (RoomClient bob, Recorder bobSeen) = scope.Client("Bob", two.Port);
        (RoomClient cat, Recorder catSeen) = scope.Client("Cat", two.Port);
        scope.Create(ann, "R", 4, new() { ["mapIndex"] = 1 }, "mapIndex");
        scope.Until(() => catSeen.Rooms.Any(r => r.Name == "R" && (int)r.CustomProperties["mapIndex"] == 1), "R shows on the other server", 20);
        Assert.True(bob.JoinRoom("R"));
        scope.Until(() => bob.InRoom && bob.PlayerList.Length == 2, "Bob moves to server one and joins R");

        // step: server one is killed; server two's silo declares it dead in the table, its room leaves the lobby
        one.Kill();
        scope.Until(() => catSeen.Rooms.All(r => r.Name != "R"), "R leaves server two's lobby", 15);
        scope.Until(() => bobSeen.Disconnected != null, "Bob is told his server is gone", 15);
        scope.Until(() => Statuses(db).Order().SequenceEqual(["Active", "Dead"]), "server one is dead in the membership table", 15);

        // step: a server joining late through the table alone sees the survivor and its rooms
        scope.Create(cat, "S", 4);
        ChildServer three = Start(env);
        (_, Recorder danSeen) = scope.Client("Dan", three.Port);
        scope.Until(() => danSeen.Rooms.Any(r => r.Name == "S"), "the late server lists S", 20);
        Assert.Equal(new[] { "Active", "Active", "Dead" }, Statuses(db).Order());
        Assert.DoesNotContain(secret, one.Output + two.Output + three.Output);
    }

    [Fact]
    public async Task AServerWhoseMembershipDatabaseIsUnreachableEndsWithWhereButNotThePassword()
    {
        int nothing = ClusterScope.FreeTcpPort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Overtake.Server.dll"), "--cluster", "--no-backend",
            "--rooms-address", "127.0.0.1", "--rooms-port", "0", "--cluster-id", scope.ClusterId,
            "--cluster-silo-port", ClusterScope.FreeTcpPort().ToString(), "--cluster-gateway-port", ClusterScope.FreeTcpPort().ToString(),
        })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["OVERTAKE_CLUSTER_DB"] = $"Host=127.0.0.1;Port={nothing};Username=u;Password=pw-never-logged;Database=region;Timeout=3";
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            Assert.Fail("the server neither joined nor gave up");
        }

        string all = await output + await errors;
        Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}:\n{all}");
        Assert.Contains($"the cluster's membership database at 127.0.0.1:{nothing}/region cannot be reached", all);
        Assert.DoesNotContain("pw-never-logged", all);
        Assert.DoesNotContain("Unhandled exception", all);
    }

    private ChildServer Start(IReadOnlyDictionary<string, string> env)
    {
        var s = new ChildServer(scope.ClusterId, env);
        servers.Add(s);
        return s;
    }

    private IEnumerable<string> Statuses(string db)
    {
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT Status FROM OrleansMembershipTable WHERE DeploymentId = @c ORDER BY Port", connection);
        command.Parameters.AddWithValue("c", scope.ClusterId);
        using NpgsqlDataReader reader = command.ExecuteReader();
        var statuses = new List<string>();
        while (reader.Read())
        {
            statuses.Add(((SiloStatus)reader.GetInt32(0)).ToString());
        }

        return statuses;
    }
}
