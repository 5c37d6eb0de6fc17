using Overtake.Platform.Core;

namespace Overtake.Platform.Net;

/// <summary>Base of components that hear the networking callbacks while they are enabled.</summary>
public abstract class NetworkCallbacks : Behaviour
{
    protected internal override void OnEnable() => NetworkClient.State.Listeners.Add(this);

    protected internal override void OnDisable() => NetworkClient.State.Listeners.Remove(this);

    public virtual void OnDisconnected(DisconnectCause cause)
    {
    }

    public virtual void OnPlayerEnteredRoom(NetworkPlayer player)
    {
    }

    public virtual void OnPlayerLeftRoom(NetworkPlayer player)
    {
    }
}
