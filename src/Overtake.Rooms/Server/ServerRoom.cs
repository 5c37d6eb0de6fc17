using System.Numerics;

namespace Overtake.Rooms.Server;

/// <summary>One room: its players in join order, properties, master, networked objects and scene.</summary>
internal sealed class ServerRoom
{
    public ServerRoom(string name, int creatorPeerId)
    {
        Name = name;
        CreatorPeerId = creatorPeerId;
    }

    public string Name { get; }

    public int CreatorPeerId { get; }

    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    /// <summary>Kept here only; the properties show "password" as an empty text.</summary>
    public string? Password { get; set; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    public List<string> LobbyKeys { get; } = new();

    public string Scene { get; set; } = string.Empty;

    public List<ServerPeer> Players { get; } = new();

    public int NextActor { get; set; } = 1;

    public int MasterActor { get; set; }

    /// <summary>Networked objects in creation order, so late joiners build them in the same order.</summary>
    public List<ServerObject> Objects { get; } = new();

    public bool Listed { get; set; }

    public bool IsFull => MaxPlayers > 0 && Players.Count >= MaxPlayers;
}

/// <summary>A networked object of a room, with the owner's last reported pose for late joiners.</summary>
internal sealed class ServerObject
{
    public int ViewId { get; init; }

    public int OwnerActor { get; init; }

    public string Path { get; init; } = string.Empty;

    public byte Group { get; init; }

    public object?[] Data { get; init; } = Array.Empty<object?>();

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>The owner's time stamp of the last state relayed.</summary>
    public double LastStateTime { get; set; } = double.NegativeInfinity;
}
