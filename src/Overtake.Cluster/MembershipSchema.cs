using System.Reflection;
using Npgsql;

namespace Overtake.Cluster;

/// <summary>
/// The PostgreSQL tables, functions and stored query texts that the cluster's membership provider reads.
/// Created when missing, under an advisory lock so that servers starting together do it once.
/// </summary>
public static class MembershipSchema
{
    // Any fixed number: every server of every region takes the same lock while it checks the tables.
    private const long SchemaLock = 0x4F76_6572_7461_6B65;

    private static readonly (string Table, string Script)[] Scripts =
    [
        ("orleansquery", "QueryTable.sql"),
        ("orleansmembershiptable", "Clustering.sql"),
    ];

    /// <summary>Creates what is missing; answers the scripts it ran (none when the database was ready).</summary>
    public static async Task<IReadOnlyList<string>> EnsureAsync(string connectionString, CancellationToken cancel = default)
    {
        var ran = new List<string>();
        await using var connection = new NpgsqlConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            // No inner exception: the server reports the innermost one, and this is the one that says where.
            throw new InvalidOperationException($"the cluster's membership database at {Describe(connectionString)} cannot be reached: {e.Message}");
        }

        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", connection, transaction))
        {
            lockCommand.Parameters.AddWithValue("key", SchemaLock);
            await lockCommand.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }

        foreach ((string table, string script) in Scripts)
        {
            await using var probe = new NpgsqlCommand("SELECT to_regclass(@table) IS NOT NULL", connection, transaction);
            probe.Parameters.AddWithValue("table", table);
            if ((bool)(await probe.ExecuteScalarAsync(cancel).ConfigureAwait(false))!)
            {
                continue;
            }

            await using var create = new NpgsqlCommand(ReadScript(script), connection, transaction);
            await create.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            ran.Add(script);
        }

        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return ran;
    }

    /// <summary>Host, port and database of a connection string, never its password, for messages.</summary>
    public static string Describe(string connectionString)
    {
        try
        {
            var parts = new NpgsqlConnectionStringBuilder(connectionString);
            return $"{parts.Host}:{parts.Port}/{parts.Database}";
        }
        catch (ArgumentException)
        {
            return "(unreadable connection string)";
        }
    }

    internal static string ReadScript(string name)
    {
        Assembly assembly = typeof(MembershipSchema).Assembly;
        using Stream stream = assembly.GetManifestResourceStream("Overtake.Cluster.Sql." + name)
            ?? throw new InvalidOperationException("missing embedded script " + name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
