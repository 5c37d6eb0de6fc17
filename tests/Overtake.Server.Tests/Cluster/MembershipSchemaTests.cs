/*
 * Checks MembershipSchema.EnsureAsync against a real PostgreSQL, then runs the query texts it
 * stored. Tests that need a live database take a new one from the fixture, so row counts and
 * versions start from nothing. EnsureAsync has to run before Stored, because Stored fetches the
 * SQL text by key from OrleansQuery through Query and then executes it with the given parameters.
 * Strings and Exec run SQL passed in directly. The helpers open a connection per call, so steps
 * share only what is in the database.
 */
using Npgsql;
using Overtake.Cluster;

namespace Overtake.Server.Tests.Cluster;

/// <summary>The membership tables appear in a new database once, whoever starts first, and the stored queries keep the version check.</summary>
public sealed class MembershipSchemaTests(LocalPostgres postgres) : IClassFixture<LocalPostgres>
{
    /// <summary>
    /// Compared with the whole content of OrleansQuery, not a subset, so a query added to or
    /// removed from the scripts fails the first test until this list follows.
    /// </summary>
    private static readonly string[] QueryKeys =
    [
        "UpdateIAmAlivetimeKey", "InsertMembershipVersionKey", "InsertMembershipKey", "UpdateMembershipKey",
        "MembershipReadRowKey", "MembershipReadAllKey", "DeleteMembershipTableEntriesKey", "GatewaysQueryKey",
        "CleanupDefunctSiloEntriesKey",
    ];

    [PostgresFact]
    public async Task ANewDatabaseGetsEveryTableOnceAndASecondStartChangesNothing()
    {
        string db = postgres.NewDatabase();

        // The result names the scripts this call ran, in order. The query table comes first
        // because the clustering script's queries are stored in it.
        Assert.Equal(new[] { "QueryTable.sql", "Clustering.sql" }, await MembershipSchema.EnsureAsync(db));
        Assert.Empty(await MembershipSchema.EnsureAsync(db));
        // COLLATE "C" sorts by byte value, as StringComparer.Ordinal does. Under the database's
        // own collation the same keys could come back in another order and fail the comparison.
        Assert.Equal(QueryKeys.Order(StringComparer.Ordinal), Strings(db, "SELECT QueryKey FROM OrleansQuery ORDER BY QueryKey COLLATE \"C\""));
    }

    [PostgresFact]
    public async Task AQueryTableThatIsThereAlreadyKeepsItsOtherQueries()
    {
        string db = postgres.NewDatabase();
        // An unrelated query is put in first, so a script that recreated or emptied the table
        // would lose it.
        Exec(db, "CREATE TABLE OrleansQuery (QueryKey varchar(64) NOT NULL PRIMARY KEY, QueryText varchar(8000) NOT NULL);" +
            "INSERT INTO OrleansQuery VALUES ('ReadFromStorageKey', 'SELECT 1');");

        Assert.Equal(new[] { "Clustering.sql" }, await MembershipSchema.EnsureAsync(db));
        Assert.Contains("ReadFromStorageKey", Strings(db, "SELECT QueryKey FROM OrleansQuery"));
    }

    [PostgresFact]
    public async Task ServersStartingTogetherCreateTheTablesExactlyOnce()
    {
        string db = postgres.NewDatabase();

        // Task.Run starts each call on the thread pool, so work done before a call's first await
        // cannot hold the others back and hide a race.
        IReadOnlyList<string>[] ran = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => MembershipSchema.EnsureAsync(db))));

        // A sum of 2 alone would also fit two servers running one script each. Together with the
        // next assert it means one server ran both and the other three ran none.
        Assert.Equal(2, ran.Sum(r => r.Count));
        Assert.Single(ran, r => r.Count == 2);
    }

    [PostgresFact]
    public async Task AnUnreachableDatabaseFailsNamingWhereButNeverThePassword()
    {
        // FreePort has already closed its listener, so the connection finds nobody there.
        // Timeout=3 bounds the wait in seconds if it is not refused at once.
        string db = $"Host=127.0.0.1;Port={FreePort()};Username=postgres;Password=s3cret-word;Database=none;Timeout=3";

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => MembershipSchema.EnsureAsync(db));

        Assert.Contains("127.0.0.1:", e.Message);
        Assert.Contains("/none", e.Message);
        Assert.DoesNotContain("s3cret-word", e.Message);
    }

    // What the membership provider relies on: a change applies only against the version it read, and a
    // refused change leaves the version where it was, so the next reader is not sent round again for nothing.
    [PostgresFact]
    public async Task MembershipChangesApplyOnlyAgainstTheVersionReadAndARefusalChangesNothing()
    {
        string db = postgres.NewDatabase();
        await MembershipSchema.EnsureAsync(db);
        // The first call creates the deployment's version row and answers 1. The repeat finds it
        // there and answers 0, leaving one row at version 0 for the steps below.
        Assert.Equal(1, Stored(db, "InsertMembershipVersionKey", ("DeploymentId", "c")));
        Assert.Equal(0, Stored(db, "InsertMembershipVersionKey", ("DeploymentId", "c")));

        (string Step, string Key, int Version, int Status, int Answer, int VersionAfter)[] steps =
        [
            ("insert against a stale version", "InsertMembershipKey", 5, 0, 0, 0),
            ("insert against the version read", "InsertMembershipKey", 0, 0, 1, 1),
            ("the same silo again", "InsertMembershipKey", 1, 0, 0, 1),
            ("update against a stale version", "UpdateMembershipKey", 0, 3, 0, 1),
            ("update against the version read", "UpdateMembershipKey", 1, 3, 1, 2),
        ];
        // The order matters, since each step starts from the version the one before left. Version
        // 5 against a stored 0 is refused and 0 stays; version 0 is accepted and becomes 1. The
        // third step has the right version but a silo already in the table, so it is refused too
        // and must not raise the version.
        foreach (var s in steps)
        {
            int answer = Stored(db, s.Key, Row(s.Version, s.Status));
            Assert.True(s.Answer == answer, $"{s.Step}: answered {answer}");
            Assert.True(s.VersionAfter == Version(db), $"{s.Step}: version {Version(db)}");
        }

        // A single row with status 3 shows that the accepted update was written and the refused
        // inserts left nothing behind.
        Assert.Equal(new[] { "127.0.0.1:3" }, Strings(db, "SELECT Address || ':' || Status FROM OrleansMembershipTable"));
        Assert.Equal(new[] { "127.0.0.1" }, Strings(db, Query(db, "GatewaysQueryKey"), ("DeploymentId", "c"), ("Status", 3)));

        // Clean-up of long-silent rows takes dead silos only, never an active one however old its last sign.
        DateTime longAgo = DateTime.UtcNow.AddDays(-2);
        // Makes the surviving row two days silent, so its age alone would qualify it for the
        // clean-up.
        Stored(db, "UpdateIAmAlivetimeKey", ("DeploymentId", "c"), ("Address", "127.0.0.1"), ("Port", 11111), ("Generation", 7), ("IAmAliveTime", longAgo));
        // Version 2 is what the steps ended on. Generation 8 makes this another silo at the same
        // address and port, so it is not refused as a duplicate.
        Assert.Equal(1, Stored(db, "InsertMembershipKey", Row(2, 6, generation: 8, alive: longAgo)));
        // The limit is one day ago and both rows are two days old, so only their status can decide
        // which one goes.
        Stored(db, "CleanupDefunctSiloEntriesKey", ("DeploymentId", "c"), ("IAmAliveTime", DateTime.UtcNow.AddDays(-1)));
        Assert.Equal(new[] { "127.0.0.1:3" }, Strings(db, "SELECT Address || ':' || Status FROM OrleansMembershipTable"));
    }

    /// <summary>
    /// Parameters for both insert and update. Version is the one the caller claims to have read,
    /// not the new one, and the default generation keeps the steps on the same silo.
    /// </summary>
    private static (string, object)[] Row(int version, int status, int generation = 7, DateTime? alive = null) =>
    [
        ("DeploymentId", "c"), ("Address", "127.0.0.1"), ("Port", 11111), ("Generation", generation), ("SiloName", "s1"),
        ("HostName", "h"), ("Status", status), ("ProxyPort", 30000), ("SuspectTimes", DBNull.Value),
        ("StartTime", DateTime.UtcNow), ("IAmAliveTime", alive ?? DateTime.UtcNow), ("Version", version),
    ];

    /// <summary>
    /// The cast to text is needed because Strings reads with GetString. Single also fails if there
    /// is more than one version row.
    /// </summary>
    private static int Version(string db) => int.Parse(Strings(db, "SELECT Version::text FROM OrleansMembershipVersionTable").Single());

    private static string Query(string db, string key) =>
        Strings(db, "SELECT QueryText FROM OrleansQuery WHERE QueryKey = @k", ("k", key)).Single();

    private static int Stored(string db, string key, params (string Name, object Value)[] args)
    {
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        using var command = new NpgsqlCommand(Query(db, key), connection);
        foreach ((string name, object value) in args)
        {
            command.Parameters.AddWithValue(name, value);
        }

        // Takes the first column of the first row as the answer, 1 for applied and 0 for refused.
        // A query that returns no row gives null, which converts to 0.
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <summary>
    /// Returns the first column only, which must be text, in the order the query gives.
    /// </summary>
    private static List<string> Strings(string db, string sql, params (string Name, object Value)[] args)
    {
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        foreach ((string name, object value) in args)
        {
            command.Parameters.AddWithValue(name, value);
        }

        using NpgsqlDataReader reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }

        return values;
    }

    private static void Exec(string db, string sql)
    {
        using var connection = new NpgsqlConnection(db);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Port 0 lets the system choose. The number has to be read before Stop, while the listener is
    /// still bound.
    /// </summary>
    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
