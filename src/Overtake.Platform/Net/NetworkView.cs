using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Net;

/// <summary>
/// Marks a networked object and who owns it. Objects made without the networking service belong to this
/// device, so <see cref="IsMine"/> is true for them. A scene's shared object carries a fixed
/// <see cref="ViewId"/> below 1000, the same on every device, so remote calls find it everywhere.
/// </summary>
public sealed class NetworkView : Component
{
    public bool IsMine { get; set; } = true;

    /// <summary>Actor number of the owning player; 0 for objects that were never networked.</summary>
    public int OwnerActorNumber { get; set; }

    /// <summary>The room-wide id; 0 until the networking service made the object or the scene set one.</summary>
    public int ViewId { get; set; }

    /// <summary>The interest group the creator gave.</summary>
    public byte Group { get; internal set; }

    /// <summary>The creation data the creator passed (empty when none).</summary>
    public object?[] InstantiationData { get; internal set; } = Array.Empty<object?>();

    /// <summary>Whether the owner sends its transform and velocity and other devices show it interpolated.</summary>
    public bool SynchronizeTransform { get; set; } = true;

    /// <summary>The owner of this object among the room's players; null outside a room.</summary>
    public NetworkPlayer? Owner => (Client ?? NetworkClient.Client).CurrentRoom?.Players.GetValueOrDefault(OwnerActorNumber);

    /// <summary>The client that made or received this object (the game's one for scene objects).</summary>
    internal RoomClient? Client { get; set; }

    internal SnapshotBuffer Snapshots { get; private set; } = new();

    internal Vector3 LastSentPosition { get; set; }

    internal double LastSentAt { get; set; }

    protected internal override void OnCloned(Component source)
    {
        // A copy of a template or of another object starts with its own, empty history.
        Snapshots = new SnapshotBuffer();
        Client = null;
        LastSentAt = 0;
    }

    protected internal override void OnRemoved() => NetworkClient.ExistingClient?.Forget(this);

    /// <summary>Calls a method by name on this object's copies of the room.</summary>
    public void RPC(string method, RpcTarget target, params object?[] args)
    {
        INetworkBackend backend = (NetworkClient.State.StandIn ?? Client ?? NetworkClient.Backend) is { IsConnected: true } b
            ? b
            : throw new InvalidOperationException($"cannot call '{method}': not connected");
        backend.Rpc(this, method, target, args);
    }
}
