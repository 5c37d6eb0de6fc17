namespace Overtake.Rooms.Protocol;

/// <summary>What the server accepts from one client. Every limit is answered with a refusal or a drop with a cause.</summary>
public sealed class Limits
{
    /// <summary>Largest message accepted, in bytes.</summary>
    public int MaxMessageBytes { get; init; } = 8 * 1024;

    /// <summary>Entries of one property table, creation data or argument list.</summary>
    public int MaxTableEntries { get; init; } = 64;

    /// <summary>Characters of a key, a name, a method name or a resource path.</summary>
    public int MaxKeyLength { get; init; } = 64;

    /// <summary>Characters of a text value.</summary>
    public int MaxTextLength { get; init; } = 1024;

    /// <summary>Elements of a float or bool array.</summary>
    public int MaxArrayLength { get; init; } = 512;

    /// <summary>Live rooms created by one client.</summary>
    public int MaxRoomsPerClient { get; init; } = 3;

    /// <summary>Live networked objects of one client in its room.</summary>
    public int MaxObjectsPerClient { get; init; } = 32;

    /// <summary>Messages of one client in a second; past it they are dropped, past twice it the client is.</summary>
    public int MaxMessagesPerSecond { get; init; } = 240;

    /// <summary>Total property entries a room or a player may hold.</summary>
    public int MaxPropertiesTotal { get; init; } = 128;

    /// <summary>Players of one room (the capacity a creator may ask for).</summary>
    public int MaxRoomCapacity { get; init; } = 32;

    /// <summary>Connections the server takes at once.</summary>
    public int MaxClients { get; init; } = 4000;

    /// <summary>Seconds without a message after which a client is dropped.</summary>
    public double TimeoutSeconds { get; init; } = 10;

    /// <summary>Seconds a new connection has to say hello.</summary>
    public double HelloSeconds { get; init; } = 5;

    public static Limits Default { get; } = new();
}

/// <summary>Numbers both sides agree on.</summary>
public static class Wire
{
    /// <summary>Version of this message format; a client of another one is refused like a wrong game version.</summary>
    public const ushort ProtocolVersion = 1;

    /// <summary>Networked objects of actor A have view ids A × ViewIdSpan + 1 to A × ViewIdSpan + ViewIdSpan - 1; lower ids are the scene's.</summary>
    public const int ViewIdSpan = 1000;

    /// <summary>Key under which the server lists a password room's lock (the password itself stays on the server).</summary>
    public const string PasswordKey = "password";

    /// <summary>Connection key of the UDP transport.</summary>
    public const string ConnectionKey = "overtake-rooms";

    /// <summary>First byte of an unconnected ping that a region probe sends; the answer starts with it too.</summary>
    public const byte ProbeByte = 0x5A;
}
