/*
 * Holds the state of one connection, which RoomServer reads and changes while holding its lock.
 */
namespace Overtake.Rooms.Server;

/// <summary>One connected client as the server sees it.</summary>
internal sealed class ServerPeer
{
    public ServerPeer(int id, IPeerLink link, double now)
    {
        Id = id;
        Link = link;
        // Silence and the rate window are measured from here, so a new client does not time out at
        // once.
        ConnectedAt = LastHeard = WindowStart = now;
    }

    public int Id { get; }

    public IPeerLink Link { get; }

    public bool Greeted { get; set; }

    public string NickName { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>
    /// Numbered from 1 within a room; 0 outside one.
    /// </summary>
    public int Actor { get; set; }

    public double ConnectedAt { get; }

    public double LastHeard { get; set; }

    public double WindowStart { get; set; }

    public int WindowCount { get; set; }

    /// <summary>
    /// Also tells a late directory answer that the client is gone.
    /// </summary>
    public bool Dropped { get; set; }

    /// <summary>A create or join waits for the region's directory.</summary>
    public bool Pending { get; set; }
}
