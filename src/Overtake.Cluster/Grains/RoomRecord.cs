using Orleans;
using Orleans.Runtime;

namespace Overtake.Cluster.Grains;

/// <summary>One room of the region in the directory: its listing and the server that hosts it.</summary>
[GenerateSerializer]
[Immutable]
public sealed record RoomRecord
{
    [Id(0)]
    public string Name { get; init; } = string.Empty;

    [Id(1)]
    public string ServerId { get; init; } = string.Empty;

    [Id(2)]
    public string Host { get; init; } = string.Empty;

    [Id(3)]
    public int Port { get; init; }

    [Id(4)]
    public int PlayerCount { get; init; }

    [Id(5)]
    public int MaxPlayers { get; init; }

    [Id(6)]
    public bool IsOpen { get; init; }

    [Id(7)]
    public bool IsVisible { get; init; }

    [Id(8)]
    public bool HasPassword { get; init; }

    [Id(9)]
    public bool Removed { get; init; }

    /// <summary>Lobby-visible properties, encoded as the room server sends them.</summary>
    [Id(10)]
    public byte[] LobbyProperties { get; init; } = Array.Empty<byte>();

    /// <summary>The directory's version when this record last changed.</summary>
    [Id(11)]
    public long Version { get; init; }
}

/// <summary>What a server tells the directory, and what it has seen so far.</summary>
[GenerateSerializer]
[Immutable]
public sealed record SyncRequest
{
    [Id(0)]
    public string ServerId { get; init; } = string.Empty;

    /// <summary>The server's silo, so the directory hears from the membership when it dies.</summary>
    [Id(1)]
    public SiloAddress? Silo { get; init; }

    [Id(2)]
    public string Host { get; init; } = string.Empty;

    [Id(3)]
    public int Port { get; init; }

    [Id(4)]
    public int Players { get; init; }

    /// <summary>The changes are every room of the server: rooms of it not among them are gone.</summary>
    [Id(5)]
    public bool Full { get; init; }

    [Id(6)]
    public RoomRecord[] Changes { get; init; } = Array.Empty<RoomRecord>();

    /// <summary>The directory activation the server last heard from, and its version then.</summary>
    [Id(7)]
    public Guid Epoch { get; init; }

    [Id(8)]
    public long Since { get; init; }
}

/// <summary>The directory's answer: the other servers' rooms changed since the asked version (or all of them).</summary>
[GenerateSerializer]
[Immutable]
public sealed record SyncReply
{
    [Id(0)]
    public Guid Epoch { get; init; }

    [Id(1)]
    public long Version { get; init; }

    /// <summary>The changes are every room of the other servers: rooms missing from them are gone.</summary>
    [Id(2)]
    public bool Full { get; init; }

    [Id(3)]
    public RoomRecord[] Changes { get; init; } = Array.Empty<RoomRecord>();

    [Id(4)]
    public int PlayersElsewhere { get; init; }

    /// <summary>False when the directory did not know the server (it started afresh, or the server's lease lapsed).</summary>
    [Id(5)]
    public bool WasKnown { get; init; }
}
