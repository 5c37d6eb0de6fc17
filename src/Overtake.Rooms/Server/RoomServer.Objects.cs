/*
 * Handles client messages about a room's networked objects, remote calls and scene. Each handler
 * reads its fields and calls End before it touches the room, so a message cut short or too long
 * throws with nothing changed. It then checks what the sender may do and answers a refusal with
 * Fail. Accepted object and scene changes are stored on the room, and the matching message is
 * built in the shared writer w for SendRoom. Start clears w, so one message must be sent before
 * the next is begun.
 */
using Overtake.Rooms.Protocol;

namespace Overtake.Rooms.Server;

public sealed partial class RoomServer
{
    private void Instantiate(ServerPeer p, ref PacketReader r)
    {
        int viewId = r.Int();
        string path = r.Key();
        byte group = r.Byte();
        var position = r.Vector();
        var rotation = r.Rotation();
        object?[] data = r.Values();
        r.End();
        if (p.Room is not { } room)
        {
            Fail(p, Op.Instantiate, RoomError.NotInRoom, "not in a room");
            return;
        }

        // Each actor makes ids in its own range, so a client cannot take another's objects.
        if (viewId / Wire.ViewIdSpan != p.Actor || viewId % Wire.ViewIdSpan == 0 || room.Objects.Any(o => o.ViewId == viewId))
        {
            // Actor 3 may use 3001 to 3999: 3000 fails on the zero remainder, 4001 divides to 4,
            // and 3001 fails while an object with that id lives.
            Fail(p, Op.Instantiate, RoomError.NotAllowed, $"view id {viewId} is not free for actor {p.Actor}");
            return;
        }

        // Only objects now in the room count, so destroying one frees a place; with a limit of 32,
        // the 33rd is refused.
        if (room.Objects.Count(o => o.OwnerActor == p.Actor) >= Limits.MaxObjectsPerClient)
        {
            Fail(p, Op.Instantiate, RoomError.TooManyObjects, $"at most {Limits.MaxObjectsPerClient} objects per client");
            return;
        }

        var o = new ServerObject
        {
            ViewId = viewId,
            OwnerActor = p.Actor,
            Path = path,
            Group = group,
            Data = data,
            Position = position,
            Rotation = rotation,
        };
        room.Objects.Add(o);
        w.Start(Op.ObjectCreated);
        WriteObject(o);
        SendRoom(room, p);
    }

    private void DestroyObject(ServerPeer p, ref PacketReader r)
    {
        int viewId = r.Int();
        r.End();
        ServerObject? o = p.Room?.Objects.Find(x => x.ViewId == viewId);
        // Having no room, naming an unknown id and naming another actor's object all get the same
        // refusal; the first two leave o null.
        if (o == null || o.OwnerActor != p.Actor)
        {
            Fail(p, Op.Destroy, RoomError.NotAllowed, $"view {viewId} is not yours to destroy");
            return;
        }

        // The object was found through p.Room, so the room cannot be null here.
        ServerRoom room = p.Room!;
        room.Objects.Remove(o);
        w.Start(Op.ObjectDestroyed).Int(viewId);
        SendRoom(room, p);
    }

    private void State(ServerPeer p, ref PacketReader r)
    {
        int viewId = r.Int();
        double time = r.Double();
        var position = r.Vector();
        var rotation = r.Rotation();
        var velocity = r.Vector();
        r.End();
        ServerObject? o = p.Room?.Objects.Find(x => x.ViewId == viewId);
        if (o == null || o.OwnerActor != p.Actor)
        {
            Fail(p, Op.State, RoomError.NotAllowed, $"view {viewId} is not yours to move");
            return;
        }

        // States travel unreliably and unordered: one not newer than the last relayed is late or repeated.
        if (!(time > o.LastStateTime))
        {
            return;
        }

        // Reached only by a newer time: after 5.2, a state stamped 5.0 or 5.2 has already
        // returned, and so has NaN, which compares false.
        o.LastStateTime = time;
        o.Position = position;
        o.Rotation = rotation;
        // Velocity is only passed on, while position and rotation are also kept on the object.
        w.Start(Op.StateRelay).Int(viewId).Double(time).Vector(position).Rotation(rotation).Vector(velocity);
        SendRoom(p.Room!, p, reliable: false);
    }

    private void Rpc(ServerPeer p, ref PacketReader r)
    {
        int viewId = r.Int();
        string method = r.Key();
        var target = (RpcTargets)r.Byte();
        object?[] args = r.Values();
        r.End();
        if (target is not (RpcTargets.All or RpcTargets.Others))
        {
            // The cast lets any byte through, so a value such as 2 is caught here. It counts as a
            // malformed message and throws, where a call that is merely not allowed gets Fail.
            throw new BadPacketException("unknown remote call target");
        }

        if (p.Room is not { } room)
        {
            Fail(p, Op.Rpc, RoomError.NotInRoom, "not in a room");
            return;
        }

        // Scene views (ids below the first actor's range) exist on every device; others must be live objects.
        bool known = viewId is > 0 and < Wire.ViewIdSpan || room.Objects.Any(o => o.ViewId == viewId);
        if (!known)
        {
            Fail(p, Op.Rpc, RoomError.NotAllowed, $"no view {viewId} in the room");
            return;
        }

        // The caller's actor number comes from the peer, not from the message, so a client cannot
        // call in another's name.
        w.Start(Op.RpcRelay).Int(viewId).Int(p.Actor).Text(method).Values(args);
        // Null leaves nobody out, so with All the caller gets its own call back through the
        // server.
        SendRoom(room, target == RpcTargets.Others ? p : null);
    }

    private void LoadScene(ServerPeer p, ref PacketReader r)
    {
        string scene = r.Key();
        r.End();
        // A sender outside a room gets the same refusal as a player who is not the master.
        if (p.Room is not { } room || room.MasterActor != p.Actor)
        {
            Fail(p, Op.LoadScene, RoomError.NotAllowed, "only the room's master loads the room's scene");
            return;
        }

        room.Scene = scene;
        w.Start(Op.SceneChanged).Text(scene);
        SendRoom(room, p);
    }
}
