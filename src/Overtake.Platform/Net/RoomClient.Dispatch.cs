/*
 * Turns the room server's queued messages into client state and listener callbacks. Dispatch takes
 * messages from the inbox in order and passes each to Handle, which switches on the first byte and
 * reads the rest field by field. Networked objects take a detour: they are parked in
 * pendingObjects and built by CreatePending before the next message is handled. Remote calls go
 * through Deliver, which picks methods by name and argument types using reflection. State is
 * normally updated before the matching callback is raised, so listeners can query the client from
 * inside it.
 */
using System.Numerics;
using System.Reflection;
using Overtake.Platform.Core;
using Overtake.Rooms.Protocol;

namespace Overtake.Platform.Net;

public sealed partial class RoomClient
{
    /// <summary>
    /// Reflection results by component type and method name. The table is static, so all clients
    /// share it, which is why MethodsNamed locks it.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo[]> RpcMethods = new();
    /// <summary>
    /// Objects announced by the server but not built yet, in order of arrival.
    /// </summary>
    private readonly List<PendingObject> pendingObjects = new();

    /// <summary>
    /// Handles queued messages until the inbox is used up, the message queue is paused or a close
    /// is pending. Both flags are checked again before each step, because a callback may change
    /// them; what was not handled stays in the inbox for the next call.
    /// </summary>
    private void Dispatch()
    {
        int handled = 0;
        while (IsMessageQueueRunning && pendingClose == null)
        {
            // Parked objects are built before another message is read, since that message may
            // refer to them. If creation of view 2001 is followed by a remote call to view 2001,
            // the view must be registered first. When a callback pauses the queue, the objects
            // wait along with the remaining messages.
            if (pendingObjects.Count > 0)
            {
                CreatePending();
                continue;
            }

            if (handled >= inbox.Count)
            {
                break;
            }

            (byte[] data, double at) = inbox[handled++];
            try
            {
                Handle(data, at);
            }
            catch (BadPacketException e)
            {
                // An unreadable message costs only itself: it already counts as handled, so the
                // loop goes on with the next one.
                Log.Error($"a message from the room server could not be read: {e.Message}");
            }
        }

        // Handled messages are removed in one go at the end, so the index stays valid during the
        // loop and the list is shifted once.
        inbox.RemoveRange(0, handled);
    }

    /// <summary>
    /// Applies one message. The reader only moves forward, so fields must be read in exactly the
    /// order they were written, and a field that is not needed must still be read to reach those
    /// after it.
    /// </summary>
    private void Handle(byte[] data, double arrivedAt)
    {
        var r = new PacketReader(data.AsSpan(1), Limits.Default);
        switch ((Op)data[0])
        {
            case Op.Welcome:
                {
                    double serverTime = r.Double();
                    CountOfPlayers = r.Int();
                    r.Int();
                    // The greeting doubles as the first ping. Sent at 10.0, back at 10.2 with
                    // server time 500, it gives a round trip of 0.2 and an offset of 489.9. The
                    // arrival time comes with the message, so time spent waiting in the inbox does
                    // not stretch the round trip.
                    clock.AddSample(helloSentAt, serverTime, arrivedAt);
                    State = ClientState.Ready;
                    quickPings = 5;
                    nextPing = 0;
                    // Properties the local player already holds are sent before the callback, so
                    // they go ahead of anything listeners send from OnConnectedToMaster.
                    if (LocalPlayer.CustomProperties.Count > 0)
                    {
                        w.Start(Op.SetPlayerProps).Table(AsTable(LocalPlayer.CustomProperties));
                        SendReliable();
                    }

                    Raise(l => l.OnConnectedToMaster());
                    break;
                }

            case Op.Pong:
                {
                    double sentAt = r.Double();
                    double serverTime = r.Double();
                    CountOfPlayers = r.Int();
                    CountOfRooms = r.Int();
                    clock.AddSample(sentAt, serverTime, arrivedAt);
                    break;
                }

            case Op.LobbyJoined:
                State = ClientState.InLobby;
                Raise(l => l.OnJoinedLobby());
                break;
            case Op.LobbyLeft:
                // Only a client still in the lobby falls back to Ready; if it is already Joining,
                // for example, that state must survive this message.
                if (State == ClientState.InLobby)
                {
                    State = ClientState.Ready;
                }

                Raise(l => l.OnLeftLobby());
                break;
            case Op.RoomList:
                {
                    int n = r.UShort();
                    var list = new List<RoomListing>(n);
                    for (int i = 0; i < n; i++)
                    {
                        // The initializer's assignments run in the order written, which is the
                        // order of the fields in the message; rearranging them would misread the
                        // listing.
                        var listing = new RoomListing(r.Text(ushort.MaxValue))
                        {
                            PlayerCount = r.Byte(),
                            MaxPlayers = r.Byte(),
                            IsOpen = r.Bool(),
                            IsVisible = r.Bool(),
                            RemovedFromList = r.Bool(),
                        };
                        Fill(listing.CustomProperties, ReadTable(ref r));
                        list.Add(listing);
                    }

                    Raise(l => l.OnRoomListUpdate(list));
                    break;
                }

            case Op.JoinedRoom:
                JoinedRoom(ref r);
                break;
            case Op.Failed:
                Failed(ref r);
                break;
            case Op.PlayerEntered:
                {
                    NetworkPlayer p = ReadPlayer(ref r);
                    if (CurrentRoom != null)
                    {
                        // Assigning by actor number replaces an existing entry instead of failing
                        // on a duplicate.
                        CurrentRoom.Players[p.ActorNumber] = p;
                        Raise(l => l.OnPlayerEnteredRoom(p));
                    }

                    break;
                }

            case Op.PlayerLeft:
                {
                    int actor = r.Int();
                    // Removal also yields the player, so listeners still get the full object, and
                    // a number that is not in the room raises nothing.
                    if (CurrentRoom != null && CurrentRoom.Players.Remove(actor, out NetworkPlayer? p))
                    {
                        Raise(l => l.OnPlayerLeftRoom(p));
                    }

                    break;
                }

            case Op.MasterSwitched:
                {
                    int actor = r.Int();
                    if (CurrentRoom != null)
                    {
                        SetMaster(actor);
                        Log.Info($"player {actor} is the room's master now");
                        if (CurrentRoom.Players.TryGetValue(actor, out NetworkPlayer? p))
                        {
                            Raise(l => l.OnMasterClientSwitched(p));
                        }
                    }

                    break;
                }

            case Op.RoomPropsChanged:
                {
                    Dictionary<string, object?> changes = ReadTable(ref r);
                    if (CurrentRoom != null)
                    {
                        Merge(CurrentRoom.CustomProperties, changes);
                        Raise(l => l.OnRoomPropertiesUpdate(changes));
                    }

                    break;
                }

            case Op.PlayerPropsChanged:
                {
                    int actor = r.Int();
                    Dictionary<string, object?> changes = ReadTable(ref r);
                    if (CurrentRoom != null && CurrentRoom.Players.TryGetValue(actor, out NetworkPlayer? p))
                    {
                        // The local player's own table is left untouched by the relayed change,
                        // but listeners are told about it either way.
                        if (!p.IsLocal)
                        {
                            Merge(p.CustomProperties, changes);
                        }

                        Raise(l => l.OnPlayerPropertiesUpdate(p, changes));
                    }

                    break;
                }

            case Op.NickChanged:
                {
                    int actor = r.Int();
                    string nick = r.Text(ushort.MaxValue);
                    if (CurrentRoom != null && CurrentRoom.Players.TryGetValue(actor, out NetworkPlayer? p))
                    {
                        p.NickName = nick;
                    }

                    break;
                }

            case Op.RoomFlagsChanged:
                if (CurrentRoom != null)
                {
                    CurrentRoom.IsOpen = r.Bool();
                    CurrentRoom.IsVisible = r.Bool();
                }

                break;
            case Op.ObjectCreated:
                pendingObjects.Add(ReadObject(ref r));
                break;
            case Op.ObjectDestroyed:
                {
                    int id = r.Int();
                    // The entry is removed first, and the object is destroyed only if this device
                    // has not already done so.
                    if (views.Remove(id, out NetworkView? v) && !v.IsDestroyed)
                    {
                        EngineObject.Destroy(v.GameObject);
                    }

                    break;
                }

            case Op.StateRelay:
                {
                    int id = r.Int();
                    double time = r.Double();
                    Vector3 p = r.Vector();
                    Quaternion q = r.Rotation();
                    Vector3 velocity = r.Vector();
                    // States for unknown views are dropped, as are those for views this client
                    // owns, whose position is decided here.
                    if (views.TryGetValue(id, out NetworkView? v) && !v.IsMine)
                    {
                        v.Snapshots.Add(time, p, q, velocity);
                    }

                    break;
                }

            case Op.RpcRelay:
                {
                    int id = r.Int();
                    int sender = r.Int();
                    string method = r.Text(ushort.MaxValue);
                    object?[] args = ReadValues(ref r);
                    Deliver(id, sender, method, args);
                    break;
                }

            case Op.SceneChanged:
                {
                    string scene = r.Text(ushort.MaxValue);
                    if (AutomaticallySyncScene)
                    {
                        LoadLevelHere(scene);
                    }

                    break;
                }

            case Op.Redirect:
                StartMove(ref r);
                break;
            case Op.LeftRoom:
                // The room is dropped and the actor number reset to 0 before the callback, so
                // listeners already see the client outside a room.
                DropRoom();
                State = ClientState.Ready;
                LocalPlayer.ActorNumber = 0;
                Raise(l => l.OnLeftRoom());
                break;
            default:
                // An unknown message is logged and skipped without ending the connection.
                Log.Warning($"unknown message {data[0]} from the room server");
                break;
        }
    }

    /// <summary>
    /// Builds the room from the server's full description: settings, properties, players, scene and
    /// existing objects. CurrentRoom is replaced only after the whole message has been read.
    /// </summary>
    private void JoinedRoom(ref PacketReader r)
    {
        var room = new NetworkRoom(r.Text(ushort.MaxValue))
        {
            MaxPlayers = r.Byte(),
            IsOpen = r.Bool(),
            IsVisible = r.Bool(),
        };
        int actor = r.Int();
        int master = r.Int();
        Fill(room.CustomProperties, ReadTable(ref r));
        int keys = r.UShort();
        for (int i = 0; i < keys; i++)
        {
            room.PropertiesListedInLobby.Add(r.Text(ushort.MaxValue));
        }

        string scene = r.Text(ushort.MaxValue);
        int players = r.UShort();
        LocalPlayer.ActorNumber = actor;
        for (int i = 0; i < players; i++)
        {
            NetworkPlayer p = ReadPlayer(ref r);
            // The local player's entry is swapped for the existing LocalPlayer object, so the room
            // and the client share one instance with IsLocal set; the copy just read is discarded.
            room.Players[p.ActorNumber] = p.ActorNumber == actor ? LocalPlayer : p;
        }

        int objects = r.UShort();
        for (int i = 0; i < objects; i++)
        {
            // These objects are built on a later pass of Dispatch, after OnJoinedRoom has been
            // raised.
            pendingObjects.Add(ReadObject(ref r));
        }

        // Must come before SetMaster, which works on CurrentRoom.
        CurrentRoom = room;
        SetMaster(master);
        State = ClientState.InRoom;
        nextViewNumber = 1;
        if (creating)
        {
            creating = false;
            Raise(l => l.OnCreatedRoom());
        }

        Raise(l => l.OnJoinedRoom());

        // A late joiner goes to the scene the master loaded.
        if (AutomaticallySyncScene && scene.Length > 0 && SceneLoader.ActiveScene?.Name != scene && loadingScene != scene)
        {
            LoadLevelHere(scene);
        }
    }

    /// <summary>
    /// Handles a refused request: undoes the state the request had set, then raises the callback
    /// that fits the operation.
    /// </summary>
    private void Failed(ref PacketReader r)
    {
        var op = (Op)r.Byte();
        var error = (RoomError)r.Byte();
        string text = r.Text(ushort.MaxValue);
        // The "or" patterns belong together, so the Joining check applies to all three operations.
        // A refusal that arrives in another state must not overwrite that state.
        if (op is Op.CreateRoom or Op.JoinRoom or Op.JoinRandom && State == ClientState.Joining)
        {
            State = stateBeforeJoin;
            creating = false;
        }

        Log.Warning($"the room server refused {op}: {error}, {text}");
        switch (op)
        {
            case Op.CreateRoom:
                Raise(l => l.OnCreateRoomFailed(error, text));
                break;
            case Op.JoinRoom:
                Raise(l => l.OnJoinRoomFailed(error, text));
                break;
            case Op.JoinRandom:
                Raise(l => l.OnJoinRandomFailed(error, text));
                break;
            default:
                if (op == Op.JoinLobby && State == ClientState.JoiningLobby)
                {
                    State = ClientState.Ready;
                }

                Raise(l => l.OnOperationRefused(op, error, text));
                break;
        }
    }

    /// <summary>
    /// Recomputes the flag for every player, so the former master loses it in the same pass. Needs
    /// a current room.
    /// </summary>
    private void SetMaster(int actor)
    {
        CurrentRoom!.MasterClientId = actor;
        foreach (NetworkPlayer p in CurrentRoom.Players.Values)
        {
            p.IsMasterClient = p.ActorNumber == actor;
        }

        // Set separately so that it also holds when LocalPlayer is not among the room's listed
        // players.
        LocalPlayer.IsMasterClient = LocalPlayer.ActorNumber == actor;
    }

    /// <summary>
    /// Builds the parked objects from their templates and registers them under the ids the server
    /// gave.
    /// </summary>
    private void CreatePending()
    {
        // Works on a copy, so objects parked while these are being made are kept for the next pass
        // and do not disturb the loop.
        PendingObject[] batch = pendingObjects.ToArray();
        pendingObjects.Clear();
        foreach (PendingObject o in batch)
        {
            // An id that is already registered is skipped, so a repeated announcement does not
            // make a second object.
            if (views.ContainsKey(o.ViewId))
            {
                continue;
            }

            GameObject? template = Resources.Load(o.Path);
            if (template == null)
            {
                Log.Error($"the room has an object from '{o.Path}', which this game does not know");
                continue;
            }

            // The test for 0 matters because LocalPlayer's number is 0 outside a room; without it,
            // an object with no owner would then count as ours.
            Make(template, o.ViewId, o.Owner, o.Owner == LocalPlayer.ActorNumber && o.Owner != 0, o.Position, o.Rotation, o.Group, o.Data);
            Log.Info($"player {o.Owner}'s networked object '{o.Path}' is here");
        }
    }

    /// <summary>
    /// Runs a remote call on every component of the view's object that has a fitting method, at
    /// most one overload per component. A call that finds no view or no method is logged and
    /// dropped.
    /// </summary>
    private void Deliver(int viewId, int senderActor, string method, object?[] args)
    {
        NetworkView? view = views.GetValueOrDefault(viewId);
        // Low ids belong to scene objects, which may not be registered in views, so the loaded
        // objects are searched for them.
        if (view == null && viewId < Wire.ViewIdSpan)
        {
            view = EngineObject.FindObjectsByType<NetworkView>(true).Find(v => v.ViewId == viewId);
        }

        if (view == null || view.IsDestroyed)
        {
            Log.Warning($"remote call '{method}' for view {viewId}, which is not here");
            return;
        }

        // Null when the sender is no longer in the room; the call is still delivered, so called
        // methods must allow for that.
        NetworkPlayer? sender = CurrentRoom?.Players.GetValueOrDefault(senderActor);
        var info = new NetworkMessageInfo(sender, Time, view);
        int calls = 0;
        foreach (Component c in view.GameObject.GetComponents<Component>())
        {
            foreach (MethodInfo m in MethodsNamed(c.GetType(), method))
            {
                if (TryArguments(m, args, info, out object?[]? call))
                {
                    calls++;
                    try
                    {
                        m.Invoke(c, call);
                    }
                    catch (TargetInvocationException e)
                    {
                        // An exception thrown by the called method is logged here, and the
                        // remaining components still get the call.
                        Log.Error($"remote call '{method}' on '{view.GameObject.Name}' failed: {e.InnerException}");
                    }

                    // Stops at the first overload that fits, so overloads accepting the same
                    // arguments are not both run.
                    break;
                }
            }
        }

        if (calls == 0)
        {
            Log.Warning($"no method '{method}' taking ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}) on '{view.GameObject.Name}'");
        }
    }

    /// <summary>
    /// Finds a type's instance methods by exact name, so renaming such a method breaks callers that
    /// send the old name. Empty results are cached too, which spares repeated searches on
    /// components without the method.
    /// </summary>
    private static MethodInfo[] MethodsNamed(Type t, string name)
    {
        lock (RpcMethods)
        {
            if (!RpcMethods.TryGetValue((t, name), out MethodInfo[]? found))
            {
                // Reflection leaves out private methods declared in a base class, so a remote
                // method there must be at least protected to be found on a subclass.
                found = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(m => m.Name == name).ToArray();
                RpcMethods[(t, name)] = found;
            }

            return found;
        }
    }

    /// <summary>
    /// Checks whether the arguments fit a method and lays them out for Invoke. A trailing
    /// NetworkMessageInfo parameter is optional and filled in here: for (int, NetworkMessageInfo)
    /// and the single argument 5, one argument is expected and the result is [5, info].
    /// </summary>
    private static bool TryArguments(MethodInfo m, object?[] args, NetworkMessageInfo info, out object?[]? call)
    {
        ParameterInfo[] ps = m.GetParameters();
        bool withInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetworkMessageInfo);
        int expected = withInfo ? ps.Length - 1 : ps.Length;
        call = null;
        if (expected != args.Length)
        {
            return false;
        }

        var values = new object?[ps.Length];
        for (int i = 0; i < args.Length; i++)
        {
            Type want = ps[i].ParameterType;
            object? a = args[i];
            // Types must match without conversion: an int does not fit a float parameter. Null
            // fits reference types only, so even a nullable int refuses it.
            if (a == null ? want.IsValueType : !want.IsInstanceOfType(a))
            {
                return false;
            }

            values[i] = a;
        }

        if (withInfo)
        {
            values[^1] = info;
        }

        call = values;
        return true;
    }

    /// <summary>
    /// The player is always made as not local; JoinedRoom puts LocalPlayer in place of the client's
    /// own entry.
    /// </summary>
    private NetworkPlayer ReadPlayer(ref PacketReader r)
    {
        int actor = r.Int();
        var p = new NetworkPlayer(actor, r.Text(ushort.MaxValue), false, r.Text(ushort.MaxValue));
        Fill(p.CustomProperties, ReadTable(ref r));
        return p;
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the order of PendingObject's parameters is also
    /// the order of the fields in the message.
    /// </summary>
    private static PendingObject ReadObject(ref PacketReader r) =>
        new(r.Int(), r.Int(), r.Text(ushort.MaxValue), r.Byte(), r.Vector(), r.Rotation(), ReadValues(ref r));

    // The server is trusted more than a client, but what it relays still comes from clients: keep the checks.
    private static Dictionary<string, object?> ReadTable(ref PacketReader r) => r.Table();

    private static object?[] ReadValues(ref PacketReader r) => r.Values();

    /// <summary>
    /// Copies entries into a table that holds no nulls, skipping null values. Keys already in the
    /// target are overwritten and others stay.
    /// </summary>
    private static void Fill(Dictionary<string, object> target, Dictionary<string, object?> source)
    {
        foreach (KeyValuePair<string, object?> kv in source)
        {
            if (kv.Value != null)
            {
                target[kv.Key] = kv.Value;
            }
        }
    }

    /// <summary>
    /// What is needed to build an object later, once Dispatch reaches it.
    /// </summary>
    private readonly record struct PendingObject(int ViewId, int Owner, string Path, byte Group, Vector3 Position, Quaternion Rotation, object?[] Data);
}
