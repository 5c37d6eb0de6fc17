using Overtake.Rooms.Protocol;

namespace Overtake.Platform.Net;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget
{
    /// <summary>Every player of the room, the sender too (through the server, like everyone else).</summary>
    All,

    /// <summary>Every player but the sender.</summary>
    Others,
}

/// <summary>Why the client lost its connection (or never got one).</summary>
public enum DisconnectCause
{
    None,
    ClientRequest,
    Timeout,
    ServerClosed,
    Exception,
    ConnectFailed,
    VersionMismatch,
    ProtocolError,
    RateLimit,
    ServerFull,
    InvalidRegion,
}

/// <summary>Where the client is in its connection, as the game asks it.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    Authenticating,
    Ready,
    JoiningLobby,
    InLobby,
    Joining,
    InRoom,
    Leaving,
}

/// <summary>A region: a room server address named by a code.</summary>
public sealed record RegionAddress(string Code, string Host, int Port)
{
    public override string ToString() => $"{Code}={Host}:{Port}";
}

/// <summary>A player of the current room, with the properties every player of the room sees.</summary>
public sealed class NetworkPlayer
{
    public NetworkPlayer(int actorNumber, string nickName, bool isLocal = false, string userId = "")
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
        UserId = userId;
    }

    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public string UserId { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMasterClient { get; internal set; }

    public Dictionary<string, object> CustomProperties { get; } = new(StringComparer.Ordinal);

    public override string ToString() => $"#{ActorNumber} {NickName}";
}

/// <summary>The room the client is in, with its properties.</summary>
public sealed class NetworkRoom
{
    public NetworkRoom(string name) => Name = name;

    public string Name { get; }

    public int MaxPlayers { get; internal set; }

    public bool IsOpen { get; internal set; } = true;

    public bool IsVisible { get; internal set; } = true;

    public int PlayerCount => Players.Count;

    public int MasterClientId { get; internal set; }

    /// <summary>Players by actor number.</summary>
    public SortedDictionary<int, NetworkPlayer> Players { get; } = new();

    public Dictionary<string, object> CustomProperties { get; } = new(StringComparer.Ordinal);

    public List<string> PropertiesListedInLobby { get; } = new();

    /// <summary>An int property, or the fallback when it is missing or not a number.</summary>
    public int GetInt(string key, int fallback = 0) =>
        CustomProperties.TryGetValue(key, out object? value) && value is IConvertible c ? Convert.ToInt32(c) : fallback;
}

/// <summary>One room as the lobby lists it: changed, removed and hidden rooms are reported too.</summary>
public sealed class RoomListing
{
    public RoomListing(string name) => Name = name;

    /// <summary>A listing as the lobby reports it (also for tests and tools that show rows without a server).</summary>
    public RoomListing(string name, int playerCount, int maxPlayers, bool isOpen = true, bool isVisible = true, bool removedFromList = false)
    {
        Name = name;
        PlayerCount = playerCount;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        RemovedFromList = removedFromList;
    }

    public string Name { get; }

    public int PlayerCount { get; internal set; }

    public int MaxPlayers { get; internal set; }

    public bool IsOpen { get; internal set; }

    public bool IsVisible { get; internal set; }

    public bool RemovedFromList { get; internal set; }

    /// <summary>The room properties listed for the lobby; a password room shows "password" as an empty text.</summary>
    public Dictionary<string, object> CustomProperties { get; } = new(StringComparer.Ordinal);
}

/// <summary>Options of a new room.</summary>
public sealed class RoomOptions
{
    /// <summary>0: no limit beyond the server's.</summary>
    public byte MaxPlayers { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    /// <summary>Room properties; a non-empty text under "password" makes the room ask for it (the server keeps it).</summary>
    public Dictionary<string, object> CustomRoomProperties { get; set; } = new(StringComparer.Ordinal);

    public string[] CustomRoomPropertiesForLobby { get; set; } = Array.Empty<string>();
}

/// <summary>What came with a remote call: who sent it and when (network clock).</summary>
public readonly record struct NetworkMessageInfo(NetworkPlayer? Sender, double SentServerTime, NetworkView? View);

/// <summary>Converts the server's causes into the client's.</summary>
internal static class Causes
{
    public static DisconnectCause From(DropCause c) => c switch
    {
        DropCause.VersionMismatch => DisconnectCause.VersionMismatch,
        DropCause.ProtocolError or DropCause.NoHello => DisconnectCause.ProtocolError,
        DropCause.RateLimit => DisconnectCause.RateLimit,
        DropCause.ServerFull => DisconnectCause.ServerFull,
        DropCause.Timeout => DisconnectCause.Timeout,
        DropCause.ServerShutdown => DisconnectCause.ServerClosed,
        _ => DisconnectCause.ServerClosed,
    };
}
