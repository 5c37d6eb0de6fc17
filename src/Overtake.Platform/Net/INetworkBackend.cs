using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Net;

/// <summary>
/// What the game's code asks of the networking service. <see cref="RoomClient"/> is the service; tests of
/// single components may put a stand-in in its place through <see cref="NetworkClient.Backend"/>.
/// </summary>
public interface INetworkBackend
{
    bool IsConnected { get; }

    bool IsConnectedAndReady { get; }

    bool InRoom { get; }

    NetworkRoom? CurrentRoom { get; }

    NetworkPlayer? LocalPlayer { get; }

    bool IsMasterClient => false;

    /// <summary>The shared network clock in seconds.</summary>
    double Time => 0;

    /// <summary>Creates a networked copy of the template at a resource path, owned by this device.</summary>
    GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group, object[]? data);

    void Rpc(NetworkView view, string method, RpcTarget target, object?[] args);

    void Disconnect();
}
