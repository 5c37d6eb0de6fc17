using Orleans;

namespace Overtake.Cluster.Grains;

/// <summary>
/// The region's lobby: every room's listing, the server that hosts it, and the players online per server.
/// One activation per region (the key is the region's name).
/// </summary>
public interface IRegionDirectoryGrain : IGrainWithStringKey
{
    /// <summary>A server publishes its rooms' changes, renews its lease and reads the others' changes.</summary>
    Task<SyncReply> Sync(SyncRequest request);

    /// <summary>The room of that name, wherever it is hosted; null when the region has none.</summary>
    Task<RoomRecord?> Find(string name);

    /// <summary>Whether the server's lease is current.</summary>
    Task<bool> IsLive(string serverId);

    Task<int> RoomCount();
}

/// <summary>One room name of the region: held by at most one server at a time.</summary>
public interface IRoomNameGrain : IGrainWithStringKey
{
    /// <summary>True when the name is now the server's (free, already the server's, or its holder is gone).</summary>
    Task<bool> Claim(string serverId, long token);

    /// <summary>Frees the name when the server holds it under that claim.</summary>
    Task Release(string serverId, long token);

    /// <summary>Frees the name when the server holds it (the server is gone).</summary>
    Task ReleaseServer(string serverId);

    /// <summary>The server that holds the name, or null.</summary>
    Task<string?> Holder();
}
