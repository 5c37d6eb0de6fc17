namespace Overtake.Rooms.Protocol;

/// <summary>First byte of every message: what it is. Client-to-server and server-to-client codes do not overlap.</summary>
public enum Op : byte
{
    // Client to server.
    Hello = 1,
    Ping = 2,
    JoinLobby = 3,
    LeaveLobby = 4,
    CreateRoom = 5,
    JoinRoom = 6,
    JoinRandom = 7,
    LeaveRoom = 8,
    SetRoomProps = 9,
    SetPlayerProps = 10,
    SetNick = 11,
    Instantiate = 12,
    Destroy = 13,
    State = 14,
    Rpc = 15,
    LoadScene = 16,
    SetRoomFlags = 17,

    // Server to client.
    Welcome = 64,
    Refused = 65,
    Pong = 66,
    LobbyJoined = 67,
    RoomList = 68,
    JoinedRoom = 69,
    Failed = 70,
    PlayerEntered = 71,
    PlayerLeft = 72,
    MasterSwitched = 73,
    RoomPropsChanged = 74,
    PlayerPropsChanged = 75,
    NickChanged = 76,
    ObjectCreated = 77,
    ObjectDestroyed = 78,
    StateRelay = 79,
    RpcRelay = 80,
    SceneChanged = 81,
    LeftRoom = 82,
    LobbyLeft = 83,
    RoomFlagsChanged = 84,

    /// <summary>The room asked for is hosted by another server of the region: join it there.</summary>
    Redirect = 85,

    /// <summary>Several of the messages above in one datagram (see <see cref="Batch"/>).</summary>
    Batched = 86,
}

/// <summary>Why the server ends a connection; sent to the client before it is dropped.</summary>
public enum DropCause : byte
{
    None = 0,
    VersionMismatch = 1,
    ProtocolError = 2,
    RateLimit = 3,
    ServerFull = 4,
    Timeout = 5,
    ServerShutdown = 6,
    NoHello = 7,
}

/// <summary>Why a room operation was refused.</summary>
public enum RoomError : byte
{
    None = 0,
    RoomFull = 1,
    RoomClosed = 2,
    RoomNotFound = 3,
    NameInUse = 4,
    WrongPassword = 5,
    NoMatch = 6,
    NotInLobbyOrRoom = 7,
    AlreadyInRoom = 8,
    InvalidName = 9,
    TooManyRooms = 10,
    TooManyObjects = 11,
    NotAllowed = 12,
    TooLarge = 13,
    NotInRoom = 14,

    /// <summary>The region's directory did not answer in time.</summary>
    DirectoryUnavailable = 15,

    /// <summary>The server that hosts the room could not be reached.</summary>
    ServerUnreachable = 16,
}

/// <summary>Who receives a remote call.</summary>
public enum RpcTargets : byte
{
    All = 0,
    Others = 1,
}
