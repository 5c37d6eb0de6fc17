using Overtake.Platform.Core;

namespace Overtake.Platform.Net;

/// <summary>
/// Marks a networked object and who owns it. Objects made without the networking service belong to this
/// device, so <see cref="IsMine"/> is true for them.
/// </summary>
public sealed class NetworkView : Component
{
    public bool IsMine { get; set; } = true;

    /// <summary>Actor number of the owning player; 0 for objects that were never networked.</summary>
    public int OwnerActorNumber { get; set; }

    /// <summary>Calls a method by name on this object's copies of the room.</summary>
    public void RPC(string method, RpcTarget target, params object?[] args)
    {
        INetworkBackend backend = NetworkClient.Backend is { IsConnected: true } b
            ? b
            : throw new InvalidOperationException($"cannot call '{method}': not connected");
        backend.Rpc(this, method, target, args);
    }
}
