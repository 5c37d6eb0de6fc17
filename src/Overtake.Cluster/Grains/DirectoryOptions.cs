namespace Overtake.Cluster.Grains;

/// <summary>How long the directory trusts a server that stopped syncing.</summary>
public sealed class DirectoryOptions
{
    /// <summary>A server not heard from for this long loses its rooms and their names.</summary>
    public TimeSpan Lease { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How often lapsed leases and dead silos are looked for.</summary>
    public TimeSpan SweepEvery { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Removed rooms are remembered this long, so servers that poll get them as changes.</summary>
    public TimeSpan KeepRemovals { get; set; } = TimeSpan.FromSeconds(60);
}
