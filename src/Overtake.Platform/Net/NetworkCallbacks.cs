/*
 * Ties a component's place among the client's listeners to its enabled state. The callbacks are
 * empty virtuals, so a subclass overrides just those it needs.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.Net;

/// <summary>Base of components that hear the networking callbacks while they are enabled.</summary>
public abstract class NetworkCallbacks : Behaviour, INetworkListener
{
    /// <summary>
    /// An override must call the base method, or the component hears nothing.
    /// </summary>
    protected internal override void OnEnable() => NetworkClient.AddCallbackTarget(this);

    /// <summary>
    /// Looks only for an existing client, so disabling a component never creates one.
    /// </summary>
    protected internal override void OnDisable() => NetworkClient.RemoveCallbackTarget(this);

    public virtual void OnConnected()
    {
    }

    public virtual void OnConnectedToMaster()
    {
    }

    public virtual void OnDisconnected(DisconnectCause cause)
    {
    }

    public virtual void OnJoinedLobby()
    {
    }

    public virtual void OnRoomListUpdate(List<RoomListing> roomList)
    {
    }

    public virtual void OnJoinedRoom()
    {
    }

    public virtual void OnPlayerEnteredRoom(NetworkPlayer player)
    {
    }

    public virtual void OnPlayerLeftRoom(NetworkPlayer player)
    {
    }

    public virtual void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
    }
}
