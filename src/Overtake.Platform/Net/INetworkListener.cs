using Overtake.Rooms.Protocol;

namespace Overtake.Platform.Net;

/// <summary>The networking callbacks, delivered on the main thread while message dispatch is on.</summary>
public interface INetworkListener
{
    void OnConnected()
    {
    }

    /// <summary>The server accepted the client: it may join the lobby or rooms.</summary>
    void OnConnectedToMaster()
    {
    }

    void OnDisconnected(DisconnectCause cause)
    {
    }

    void OnJoinedLobby()
    {
    }

    void OnLeftLobby()
    {
    }

    /// <summary>Changed listings only (new clients get the whole list first).</summary>
    void OnRoomListUpdate(List<RoomListing> roomList)
    {
    }

    void OnCreatedRoom()
    {
    }

    void OnCreateRoomFailed(RoomError error, string message)
    {
    }

    void OnJoinedRoom()
    {
    }

    void OnJoinRoomFailed(RoomError error, string message)
    {
    }

    void OnJoinRandomFailed(RoomError error, string message)
    {
    }

    void OnLeftRoom()
    {
    }

    void OnPlayerEnteredRoom(NetworkPlayer player)
    {
    }

    void OnPlayerLeftRoom(NetworkPlayer player)
    {
    }

    void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
    }

    void OnRoomPropertiesUpdate(Dictionary<string, object?> changed)
    {
    }

    void OnPlayerPropertiesUpdate(NetworkPlayer player, Dictionary<string, object?> changed)
    {
    }

    /// <summary>The server refused an operation that has no callback of its own (an object, a property, a call).</summary>
    void OnOperationRefused(Op op, RoomError error, string message)
    {
    }
}
