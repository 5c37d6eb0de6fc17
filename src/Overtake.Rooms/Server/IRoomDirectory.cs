namespace Overtake.Rooms.Server;

/// <summary>How a name claim ended.</summary>
public enum ClaimResult
{
    Claimed,
    InUse,

    /// <summary>The directory did not answer; nothing was claimed.</summary>
    Unavailable,
}

/// <summary>
/// The region's rooms as one room server sees them: names unique across the region, the listings of every
/// server's rooms and where each is hosted. Answers may come later and on another thread; the server locks
/// itself when they arrive.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>False for a server alone in its region: nothing is published and every name is free.</summary>
    bool IsShared { get; }

    /// <summary>Claims a name for a room of this server.</summary>
    void Claim(string name, Action<ClaimResult> done);

    /// <summary>Where a room not hosted here lives; null when the region has no such room (or it is ours).</summary>
    void Locate(string name, Action<RoomEntry?> done);

    /// <summary>A room of this server changed; a removed one frees its name once the region has heard it.</summary>
    void Changed(RoomEntry entry);
}

/// <summary>A room server alone in its region: the directory it needs is its own room table.</summary>
public sealed class LocalRoomDirectory : IRoomDirectory
{
    public static LocalRoomDirectory Instance { get; } = new();

    public bool IsShared => false;

    public void Claim(string name, Action<ClaimResult> done) => done(ClaimResult.Claimed);

    public void Locate(string name, Action<RoomEntry?> done) => done(null);

    public void Changed(RoomEntry entry)
    {
    }
}

/// <summary>One room of the region as the directory lists it, with the server that hosts it.</summary>
public sealed class RoomEntry
{
    public string Name { get; init; } = string.Empty;

    /// <summary>The hosting server's own id in the region.</summary>
    public string ServerId { get; init; } = string.Empty;

    /// <summary>Where its clients connect to join it.</summary>
    public string Host { get; init; } = string.Empty;

    public int Port { get; init; }

    public int PlayerCount { get; init; }

    public int MaxPlayers { get; init; }

    public bool IsOpen { get; init; }

    public bool IsVisible { get; init; }

    public bool HasPassword { get; init; }

    public bool Removed { get; init; }

    /// <summary>The lobby-visible properties as they go on the wire: a count, then key and value pairs.</summary>
    public byte[] LobbyProperties { get; init; } = Array.Empty<byte>();

    /// <summary>Open to a join from the lobby without a password.</summary>
    public bool IsRandomCandidate => IsOpen && IsVisible && !HasPassword && !IsFull;

    public bool IsFull => MaxPlayers > 0 && PlayerCount >= MaxPlayers;

    public override string ToString() => $"{Name} on {Host}:{Port} ({PlayerCount}/{MaxPlayers})";
}
