using System.Net;

namespace Overtake.Cluster;

/// <summary>
/// How one room server joins its region's cluster: the cluster's names, this silo's ports, the address other
/// silos reach it at, and how members find each other (a PostgreSQL membership table, or a seed silo on
/// one machine for development and tests).
/// </summary>
public sealed record ClusterSettings
{
    public const int DefaultSiloPort = 11111;
    public const int DefaultGatewayPort = 30000;

    /// <summary>Servers of one region share a cluster id; a new deployment of the same service may change it.</summary>
    public string ClusterId { get; init; } = "overtake";

    public string ServiceId { get; init; } = "overtake-rooms";

    public int SiloPort { get; init; } = DefaultSiloPort;

    public int GatewayPort { get; init; } = DefaultGatewayPort;

    /// <summary>The address other silos use to reach this one (loopback on one machine).</summary>
    public IPAddress AdvertisedAddress { get; init; } = IPAddress.Loopback;

    /// <summary>The PostgreSQL connection of the membership table; none: one-machine clustering.</summary>
    public string? DatabaseConnection { get; init; }

    /// <summary>One-machine clustering: the silo that keeps the membership (none: this silo keeps it).</summary>
    public IPEndPoint? Seed { get; init; }
}
