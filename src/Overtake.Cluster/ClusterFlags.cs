/*
 * Turns the cluster's environment variables and command-line flags into one checked result. Parse
 * first collects raw texts by flag name, the environment before the arguments, and only then
 * converts them, so a value that was overridden is never validated. The flags it handles are
 * removed from the caller's list, which leaves the rest for other parsing. A bad value ends in
 * null with the reason in error; on success error is null. Names ties each flag to its variable,
 * and TryPort and TryPublic do the stricter checks.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Overtake.Cluster;

/// <summary>
/// The cluster's flags of the server executable (<c>--cluster</c> and the <c>--cluster-*</c> settings,
/// <c>--public-address</c>) and their environment variables; the command line wins.
/// </summary>
public sealed class ClusterFlags
{
    public const string Usage =
        "  --cluster                 the room server joins its region's cluster (env OVERTAKE_CLUSTER=1)\n" +
        "  --cluster-id ID           servers of one region share it (default overtake; env OVERTAKE_CLUSTER_ID)\n" +
        "  --cluster-silo-port N     port the silos talk on (default 11111; env OVERTAKE_CLUSTER_SILO_PORT)\n" +
        "  --cluster-gateway-port N  silo gateway port (default 30000; env OVERTAKE_CLUSTER_GATEWAY_PORT)\n" +
        "  --cluster-seed HOST:PORT  one machine: the silo port of the first server (env OVERTAKE_CLUSTER_SEED)\n" +
        "  --cluster-address A       address other silos reach this one at (default 127.0.0.1; env OVERTAKE_CLUSTER_ADDRESS)\n" +
        "  --cluster-db TEXT         PostgreSQL connection of the membership table; prefer env OVERTAKE_CLUSTER_DB\n" +
        "  --public-address H[:P]    where players of other servers are sent to join this server's rooms\n" +
        "                            (default the room server's address and port; env OVERTAKE_PUBLIC_ADDRESS)";

    public bool Enabled { get; private set; }

    public ClusterSettings Settings { get; private set; } = new();

    /// <summary>
    /// Null when no public address was given.
    /// </summary>
    public string? PublicHost { get; private set; }

    /// <summary>
    /// 0 when the public address named no port or none was given; otherwise 1 to 65535.
    /// </summary>
    public int PublicPort { get; private set; }

    /// <summary>Takes the cluster's flags out of <paramref name="args"/>; null with a reason for a bad value.</summary>
    public static ClusterFlags? Parse(List<string> args, Func<string, string?> env, out string? error)
    {
        var f = new ClusterFlags();
        error = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string flag, string variable) in Names)
        {
            // A variable set to an empty text counts as not set.
            if (env(variable) is { Length: > 0 } v)
            {
                values[flag] = v;
            }
        }

        // Matched with exact case, so "TRUE" does not count. The flag below can only switch the
        // cluster on, not off.
        f.Enabled = env("OVERTAKE_CLUSTER") is "1" or "true" or "yes";
        // The header has no i++ because removing an argument moves the next one into place i; only
        // arguments left in the list advance it.
        for (int i = 0; i < args.Count;)
        {
            string flag = args[i];
            if (flag == "--cluster")
            {
                f.Enabled = true;
                args.RemoveAt(i);
                continue;
            }

            if (!Names.Any(n => n.Flag == flag))
            {
                i++;
                continue;
            }

            // The next flag is not a value: "--cluster-db --rooms-port 0" forgot the connection.
            if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{flag} needs a value";
                // Flags handled earlier are already gone from args, so after a null the list is no
                // longer whole.
                return null;
            }

            // Replaces the environment's value, and also an earlier use of the same flag, so the
            // last one wins.
            values[flag] = args[i + 1];
            args.RemoveRange(i, 2);
        }

        // Each case below replaces s with a changed copy; f.Settings gets the result only after
        // all values have passed.
        ClusterSettings s = f.Settings;
        foreach ((string flag, string value) in values)
        {
            switch (flag)
            {
                case "--cluster-id":
                    s = s with { ClusterId = value };
                    break;
                case "--cluster-silo-port":
                    if (!TryPort(value, out int silo, out error))
                    {
                        return null;
                    }

                    s = s with { SiloPort = silo };
                    break;
                case "--cluster-gateway-port":
                    if (!TryPort(value, out int gateway, out error))
                    {
                        return null;
                    }

                    s = s with { GatewayPort = gateway };
                    break;
                case "--cluster-seed":
                    if (!IPEndPoint.TryParse(value, out IPEndPoint? seed) || seed.Port == 0 || seed.AddressFamily != AddressFamily.InterNetwork)
                    {
                        error = $"'{value}' is not an IPv4 address with a port (HOST:PORT)";
                        return null;
                    }

                    s = s with { Seed = seed };
                    break;
                case "--cluster-address":
                    if (!IPAddress.TryParse(value, out IPAddress? address) || address.AddressFamily != AddressFamily.InterNetwork)
                    {
                        error = $"'{value}' is not an IPv4 address";
                        return null;
                    }

                    s = s with { AdvertisedAddress = address };
                    break;
                case "--cluster-db":
                    s = s with { DatabaseConnection = value };
                    break;
                case "--public-address":
                    // Writes PublicHost and PublicPort straight into f, as they are not part of
                    // ClusterSettings.
                    if (!TryPublic(value, f, out error))
                    {
                        return null;
                    }

                    break;
            }
        }

        f.Settings = s;
        return f;
    }

    /// <summary>
    /// A flag listed here also needs a case in Parse's switch; without one it would be taken from
    /// args and silently dropped. Usage repeats the names by hand.
    /// </summary>
    private static readonly (string Flag, string Variable)[] Names =
    {
        ("--cluster-id", "OVERTAKE_CLUSTER_ID"),
        ("--cluster-silo-port", "OVERTAKE_CLUSTER_SILO_PORT"),
        ("--cluster-gateway-port", "OVERTAKE_CLUSTER_GATEWAY_PORT"),
        ("--cluster-seed", "OVERTAKE_CLUSTER_SEED"),
        ("--cluster-address", "OVERTAKE_CLUSTER_ADDRESS"),
        ("--cluster-db", "OVERTAKE_CLUSTER_DB"),
        ("--public-address", "OVERTAKE_PUBLIC_ADDRESS"),
    };

    private static bool TryPublic(string value, ClusterFlags f, out string? error)
    {
        error = null;
        string host = value;
        int colon = value.LastIndexOf(':');
        // "host:7000" splits at index 4 into "host" and 7000. With the colon at index 0, as in
        // ":7000", the text stays whole and the host check refuses it.
        if (colon > 0)
        {
            if (!TryPort(value[(colon + 1)..], out int port, out error) || port == 0)
            {
                error = $"'{value}' is not HOST or HOST:PORT";
                return false;
            }

            host = value[..colon];
            // Set before the host is checked; if that fails, Parse returns null and f is dropped
            // with it.
            f.PublicPort = port;
        }

        if (host.Length == 0 || Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            error = $"'{value}' is not HOST or HOST:PORT";
            return false;
        }

        f.PublicHost = host;
        return true;
    }

    private static bool TryPort(string text, out int port, out string? error)
    {
        // Digits only, so "+80" and " 80" fail, as do "0" and "65536". Use port only when the
        // result is true: after "65536" it still holds 65536.
        bool ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
        error = ok ? null : $"'{text}' is not a port (1 to 65535)";
        return ok;
    }
}
