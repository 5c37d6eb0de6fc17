/*
 * Sends the game's requests to the room server and keeps the table of networked objects they
 * create. A request usually tests State, writes one message into the shared writer w and passes it
 * to SendReliable, so one message must be sent before the next is started. A true result means the
 * request went out, not that the server agreed. The three ways into a room share BeginJoin, which
 * records the state a failed join returns to. Instantiate takes an id from NextViewId and lets
 * Make build and register the object in views; Destroy, Forget and DropRoom take entries out
 * again.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Rooms.Protocol;

namespace Overtake.Platform.Net;

public sealed partial class RoomClient
{
    public bool JoinLobby()
    {
        if (State != ClientState.Ready)
        {
            Log.Warning($"cannot join the lobby now ({State})");
            return false;
        }

        // The state changes before any answer, so a second call, or a room join through BeginJoin,
        // is refused while this one is pending.
        State = ClientState.JoiningLobby;
        w.Start(Op.JoinLobby);
        SendReliable();
        return true;
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.InLobby)
        {
            return false;
        }

        // State stays InLobby here, so leaving takes effect only when it is changed elsewhere.
        w.Start(Op.LeaveLobby);
        SendReliable();
        return true;
    }

    /// <summary>Creates a room and joins it; <see cref="INetworkListener.OnCreateRoomFailed"/> tells why not.</summary>
    public bool CreateRoom(string name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (!BeginJoin("create a room"))
        {
            return false;
        }

        Check(options.CustomRoomProperties);
        // Must follow BeginJoin, which clears this flag.
        creating = true;
        w.Start(Op.CreateRoom).Text(name ?? string.Empty).Byte(options.MaxPlayers).Bool(options.IsOpen).Bool(options.IsVisible)
            .Table(AsTable(options.CustomRoomProperties)).Texts(options.CustomRoomPropertiesForLobby);
        SendReliable();
        return true;
    }

    /// <summary>Joins a room by name; a password room needs its exact password.</summary>
    public bool JoinRoom(string name, string password = "")
    {
        if (!BeginJoin("join a room"))
        {
            return false;
        }

        // Kept because the server may answer with another server's address; StartMove then hands
        // this password to the join sent there.
        joinPassword = password ?? string.Empty;
        w.Start(Op.JoinRoom).Text(name ?? string.Empty).Text(joinPassword);
        SendReliable();
        return true;
    }

    /// <summary>Joins a random open room among those without a password.</summary>
    public bool JoinRandomRoom()
    {
        if (!BeginJoin("join a random room"))
        {
            return false;
        }

        w.Start(Op.JoinRandom);
        SendReliable();
        return true;
    }

    public bool LeaveRoom()
    {
        if (State != ClientState.InRoom)
        {
            return false;
        }

        // Leaving still counts as InRoom, so owned poses and Destroy messages keep going out,
        // while calls that test for ClientState.InRoom itself are refused.
        State = ClientState.Leaving;
        w.Start(Op.LeaveRoom);
        SendReliable();
        return true;
    }

    /// <summary>Sets properties of the local player (a null value removes one); kept for rooms joined later.</summary>
    public void SetPlayerProperties(Dictionary<string, object?> changes)
    {
        // Checked before the merge, so a value that cannot be sent throws with the local
        // properties untouched.
        Check(changes);
        Merge(LocalPlayer.CustomProperties, changes);
        // Relies on the declaration order of ClientState. Below Ready only the local copy changes;
        // from Ready on the server gets just the changes, nulls included, so that it learns of
        // removals.
        if (State >= ClientState.Ready)
        {
            w.Start(Op.SetPlayerProps).Table(changes);
            SendReliable();
        }
    }

    /// <summary>Sets room properties; every player of the room is told.</summary>
    public bool SetRoomProperties(Dictionary<string, object?> changes)
    {
        Check(changes);
        if (State != ClientState.InRoom)
        {
            return false;
        }

        // CurrentRoom is not touched here; only the request leaves.
        w.Start(Op.SetRoomProps).Table(changes);
        SendReliable();
        return true;
    }

    /// <summary>The master opens or closes the room to joins and shows or hides it in the lobby.</summary>
    public bool SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (State != ClientState.InRoom)
        {
            return false;
        }

        w.Start(Op.SetRoomFlags).Bool(isOpen).Bool(isVisible);
        SendReliable();
        return true;
    }

    /// <summary>Loads a scene here; the master's choice becomes the room's scene when scenes are synchronised.</summary>
    public void LoadLevel(string scene)
    {
        if (InRoom && IsMasterClient && AutomaticallySyncScene)
        {
            w.Start(Op.LoadScene).Text(scene);
            SendReliable();
        }

        LoadLevelHere(scene);
    }

    /// <summary>Creates a networked copy of the template at a resource path, owned by this device.</summary>
    public GameObject Instantiate(string path, Vector3 position, Quaternion rotation, byte group, object[]? data)
    {
        if (State != ClientState.InRoom)
        {
            throw new InvalidOperationException($"cannot create the networked object '{path}': not in a room");
        }

        object?[] values = data ?? Array.Empty<object?>();
        // All values are checked before an id is taken or an object made, so a bad one leaves
        // nothing behind.
        foreach (object? v in values)
        {
            CheckValue(v);
        }

        GameObject template = Resources.Load(path) ?? throw new InvalidOperationException($"no template at '{path}'");
        int id = NextViewId();
        // Make wakes the copy's components, and these may send messages through the same writer,
        // so the Instantiate message is started only after it returns.
        GameObject made = Make(template, id, LocalPlayer.ActorNumber, true, position, rotation, group, values);
        w.Start(Op.Instantiate).Int(id).Text(path).Byte(group).Vector(position).Rotation(rotation).Values(values);
        SendReliable();
        return made;
    }

    /// <summary>Destroys an owned networked object on every device of the room.</summary>
    public void Destroy(GameObject go)
    {
        NetworkView? v = go.GetComponent<NetworkView>();
        if (v == null || !views.ContainsKey(v.ViewId) || !v.IsMine)
        {
            throw new InvalidOperationException($"'{go.Name}' is not a networked object of this device");
        }

        views.Remove(v.ViewId);
        if (InRoom)
        {
            w.Start(Op.Destroy).Int(v.ViewId);
            SendReliable();
        }

        EngineObject.Destroy(go);
    }

    public void Rpc(NetworkView view, string method, RpcTarget target, object?[] args)
    {
        foreach (object? a in args)
        {
            CheckValue(a);
        }

        if (State != ClientState.InRoom)
        {
            throw new InvalidOperationException($"cannot call '{method}': not in a room");
        }

        if (view.ViewId == 0)
        {
            Log.Warning($"'{method}' called on '{view.GameObject.Name}', which has no network view id: nobody receives it");
            return;
        }

        // Any target other than All goes out as Others. The method is not run on this device here,
        // whichever target is given.
        w.Start(Op.Rpc).Int(view.ViewId).Text(method).Byte((byte)(target == RpcTarget.All ? RpcTargets.All : RpcTargets.Others)).Values(args);
        SendReliable();
    }

    internal void Forget(NetworkView v)
    {
        // The instance is compared as well as the id, so forgetting an old view cannot remove
        // another one registered under the same id.
        if (views.TryGetValue(v.ViewId, out NetworkView? known) && known == v)
        {
            views.Remove(v.ViewId);
        }
    }

    private bool BeginJoin(string what)
    {
        if (State is not (ClientState.Ready or ClientState.InLobby))
        {
            Log.Warning($"cannot {what} now ({State})");
            return false;
        }

        // Saved before State is overwritten: a move that fails after a join from the lobby goes
        // back to InLobby, one from Ready back to Ready.
        stateBeforeJoin = State;
        State = ClientState.Joining;
        creating = false;
        return true;
    }

    private void LoadLevelHere(string scene)
    {
        // Tested before the queue is stopped, because OnSceneLoaded restarts it only once the
        // named scene has loaded; an unknown name would leave messages waiting.
        if (SceneLoader.Find(scene) == null)
        {
            Log.Error($"no scene named '{scene}' to load for the room");
            return;
        }

        // Messages wait while the scene loads, so objects of the room are made in the new scene.
        IsMessageQueueRunning = false;
        // Set before the load begins, so OnSceneLoaded can match the name even if the scene is
        // ready at once.
        loadingScene = scene;
        SceneLoader.LoadScene(scene);
    }

    /// <summary>
    /// Each actor number has its own block of ids, so devices pick ids without asking the server.
    /// The number runs from 1 to ViewIdSpan - 1 and wraps: with a span of 1000, actor 3 gets 3001
    /// to 3999, then 3001 again (999 % 999 + 1 = 1). Ids still in views are skipped, and after a
    /// full round without a free one it throws.
    /// </summary>
    private int NextViewId()
    {
        for (int i = 0; i < Wire.ViewIdSpan; i++)
        {
            int n = nextViewNumber;
            nextViewNumber = nextViewNumber % (Wire.ViewIdSpan - 1) + 1;
            int id = (LocalPlayer.ActorNumber * Wire.ViewIdSpan) + n;
            if (!views.ContainsKey(id))
            {
                return id;
            }
        }

        throw new InvalidOperationException("no free network view id");
    }

    private GameObject Make(GameObject template, int id, int owner, bool mine, Vector3 position, Quaternion rotation, byte group, object?[] data)
    {
        // The copy is made inactive and woken once its view says whose it is: components decide in Awake
        // whether they drive this device's car or show another player's.
        bool active = template.ActiveSelf;
        if (active)
        {
            template.SetActive(false);
        }

        GameObject made;
        try
        {
            made = EngineObject.Instantiate(template, position, rotation);
        }
        finally
        {
            // Restored even when the copying throws, since the template itself was switched off
            // and would otherwise stay so for later copies.
            if (active)
            {
                template.SetActive(true);
            }
        }

        NetworkView view = made.GetComponent<NetworkView>() ?? made.AddComponent<NetworkView>();
        view.ViewId = id;
        view.Client = this;
        view.OwnerActorNumber = owner;
        view.IsMine = mine;
        view.Group = group;
        view.InstantiationData = data;
        view.Snapshots.Clear();
        if (!mine && made.GetComponent<Rigidbody>() is { } rb)
        {
            // The owner's physics moves it; here it follows the received poses.
            rb.IsKinematic = true;
        }

        // Registered before the copy wakes, so code running in Awake already finds it in Views.
        views[id] = view;
        if (active)
        {
            made.SetActive(true);
        }

        return made;
    }

    private static Dictionary<string, object?> AsTable(Dictionary<string, object> props)
    {
        var t = new Dictionary<string, object?>(props.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, object> kv in props)
        {
            t[kv.Key] = kv.Value;
        }

        return t;
    }

    private static void Check<T>(Dictionary<string, T> table)
    {
        foreach (KeyValuePair<string, T> kv in table)
        {
            CheckValue(kv.Value);
        }
    }

    private static void CheckValue(object? v)
    {
        if (!PacketWriter.IsSendable(v))
        {
            throw new ArgumentException($"a {v!.GetType().Name} cannot be sent: use int, long, float, double, bool, string, float[] or bool[]");
        }
    }

    /// <summary>
    /// Applies changes in place: {a: 1, b: 2} with {a: null, c: 3} becomes {b: 2, c: 3}. Removing a
    /// key that is absent does nothing.
    /// </summary>
    private static void Merge(Dictionary<string, object> target, Dictionary<string, object?> changes)
    {
        foreach (KeyValuePair<string, object?> kv in changes)
        {
            if (kv.Value == null)
            {
                target.Remove(kv.Key);
            }
            else
            {
                target[kv.Key] = kv.Value;
            }
        }
    }

    private void DropRoom()
    {
        // Goes over a copy, because destroying an object may lead to Forget, which changes views.
        foreach (NetworkView v in views.Values.ToArray())
        {
            // NextViewId gives ids of at least ViewIdSpan to actor numbers from 1 up. Objects with
            // lower ids are left alive and only dropped from the table.
            if (!v.IsDestroyed && v.ViewId >= Wire.ViewIdSpan)
            {
                EngineObject.Destroy(v.GameObject);
            }
        }

        views.Clear();
        CurrentRoom = null;
        // This flag is stored on the player, unlike the client's own IsMasterClient, which turns
        // false by itself once CurrentRoom is null.
        LocalPlayer.IsMasterClient = false;
    }
}
