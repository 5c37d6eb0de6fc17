using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Overtake.Server.Tests.Cluster;

/// <summary>
/// A throwaway PostgreSQL server: a new data folder under the temporary folder, listening on 127.0.0.1 at a
/// free port, stopped and deleted on dispose. Each test takes its own database from it.
/// </summary>
public sealed class LocalPostgres : IDisposable
{
    private readonly string folder;
    private readonly string dataFolder;
    private readonly string pgCtl;
    private int databases;

    public LocalPostgres()
    {
        // Tests that need it are skipped where initdb is absent; the fixture itself stays empty then.
        string? initdb = Tools.Initdb;
        if (initdb is null)
        {
            folder = dataFolder = pgCtl = "";
            return;
        }

        pgCtl = Path.Combine(Path.GetDirectoryName(initdb)!, "pg_ctl");
        folder = Directory.CreateTempSubdirectory("overtake-pg-").FullName;
        dataFolder = Path.Combine(folder, "data");
        // The server refuses to run as root; as root the folder goes to the distribution's postgres user.
        if (Tools.AsRoot)
        {
            Run("chown", "postgres", folder);
        }

        Run(initdb, AsServerUser, "-D", dataFolder, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-sync");
        Port = FreePort();
        Run(pgCtl, AsServerUser, "-D", dataFolder, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
            "-o", $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off", "start");
    }

    public int Port { get; }

    /// <summary>The connection string of the server's own database, for creating others.</summary>
    public string AdminConnection => Connection("postgres");

    public string Connection(string database) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Timeout=10";

    /// <summary>A new empty database; answers its connection string.</summary>
    public string NewDatabase()
    {
        string name = "t" + Interlocked.Increment(ref databases);
        using var connection = new NpgsqlConnection(AdminConnection);
        connection.Open();
        using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        create.ExecuteNonQuery();
        return Connection(name);
    }

    public void Dispose()
    {
        if (folder.Length == 0)
        {
            return;
        }

        NpgsqlConnection.ClearAllPools();
        try
        {
            Run(pgCtl, AsServerUser, "-D", dataFolder, "-m", "fast", "-w", "stop");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool AsServerUser => Tools.AsRoot;

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static void Run(string tool, bool asServerUser, params string[] args)
    {
        var start = new ProcessStartInfo(asServerUser ? "runuser" : tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (asServerUser)
        {
            foreach (string a in new[] { "-u", "postgres", "--", tool })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{tool} did not finish in 90 s");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({process.ExitCode}): {output.Result}{errors.Result}");
        }
    }

    private static void Run(string tool, params string[] args) => Run(tool, false, args);

    internal static class Tools
    {
        public static readonly bool AsRoot = Environment.UserName == "root";

        /// <summary>initdb from the path, else from the distribution's versioned folders; none when absent.</summary>
        public static readonly string? Initdb = FindInitdb();

        private static string? FindInitdb()
        {
            foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = Path.Combine(dir, "initdb");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            const string versions = "/usr/lib/postgresql";
            if (!Directory.Exists(versions))
            {
                return null;
            }

            return Directory.GetDirectories(versions)
                .Select(v => Path.Combine(v, "bin", "initdb"))
                .Where(File.Exists)
                .OrderByDescending(p => p, StringComparer.Ordinal)
                .FirstOrDefault();
        }
    }
}

/// <summary>A test that needs a PostgreSQL server of its own; skipped, saying why, where none can be made.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Missing = "PostgreSQL's initdb is not installed (scripts/install-deps.sh installs the postgresql package)";

    public PostgresFactAttribute()
    {
        if (LocalPostgres.Tools.Initdb is null)
        {
            Skip = Missing;
        }
    }
}
