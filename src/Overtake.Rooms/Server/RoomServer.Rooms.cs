/*
 * Carries out the client requests that create, join, leave or change rooms and player details.
 * Receive holds the lock while these handlers run; they read any payload to its end, check their
 * rules, answer a refusal through Fail and otherwise change state and broadcast. CreateRoom and
 * JoinRoom may need the directory's answer, so they mark the peer Pending and finish in a
 * callback. Local entries end in Enter, departures in LeaveRoom. Messages are built in the shared
 * writer w, so one must be sent before the next is started.
 */
using Overtake.Rooms.Protocol;

namespace Overtake.Rooms.Server;

public sealed partial class RoomServer
{
    private void CreateRoom(ServerPeer p, ref PacketReader r)
    {
        string name = r.Key();
        int capacity = r.Byte();
        bool open = r.Bool();
        bool visible = r.Bool();
        Dictionary<string, object?> props = r.Table();
        List<string> lobbyKeys = r.Keys();
        r.End();

        // Pending matters because a peer waiting for the directory has no Room yet; without it a
        // second request could put the same peer into two rooms.
        if (p.Room != null || p.Pending)
        {
            Fail(p, Op.CreateRoom, RoomError.AlreadyInRoom, p.Pending ? "a create or join is on its way" : "already in a room");
            return;
        }

        if (string.IsNullOrWhiteSpace(name))
        {
            Fail(p, Op.CreateRoom, RoomError.InvalidName, "a room needs a name");
            return;
        }

        if (rooms.ContainsKey(name) || remote.ContainsKey(name) || claiming.Contains(name))
        {
            Fail(p, Op.CreateRoom, RoomError.NameInUse, $"a room named '{name}' exists");
            return;
        }

        if (capacity > Limits.MaxRoomCapacity)
        {
            Fail(p, Op.CreateRoom, RoomError.TooLarge, $"a room holds at most {Limits.MaxRoomCapacity} players");
            return;
        }

        // Counts rooms still running that this peer made, even those it has left.
        if (rooms.Values.Count(x => x.CreatorPeerId == p.Id) >= Limits.MaxRoomsPerClient)
        {
            Fail(p, Op.CreateRoom, RoomError.TooManyRooms, $"at most {Limits.MaxRoomsPerClient} rooms per client");
            return;
        }

        if (props.Count > Limits.MaxPropertiesTotal)
        {
            Fail(p, Op.CreateRoom, RoomError.TooLarge, "too many room properties");
            return;
        }

        var room = new ServerRoom(name, p.Id) { MaxPlayers = capacity, IsOpen = open, IsVisible = visible };
        foreach (KeyValuePair<string, object?> kv in props)
        {
            if (kv.Value != null)
            {
                room.Properties[kv.Key] = kv.Value;
            }
        }

        // The password stays here; the room and its listing carry only an empty text, so rows still show the lock.
        if (room.Properties.TryGetValue(Wire.PasswordKey, out object? pw))
        {
            if (pw is not string text)
            {
                Fail(p, Op.CreateRoom, RoomError.NotAllowed, "the room password must be text");
                return;
            }

            // An empty password means no password: Password stays null and the key goes, so
            // JoinRandom still counts the room as a candidate.
            if (text.Length == 0)
            {
                room.Properties.Remove(Wire.PasswordKey);
            }
            else
            {
                room.Password = text;
                room.Properties[Wire.PasswordKey] = string.Empty;
            }
        }

        room.LobbyKeys.AddRange(lobbyKeys.Distinct(StringComparer.Ordinal));

        // The name must be free in the whole region; alone, the claim answers at once.
        claiming.Add(name);
        // Both marks must be set before Claim, which may run the callback before it returns; set
        // afterwards, they would never be cleared.
        p.Pending = true;
        Directory.Claim(name, result => Claimed(p, room, result));
    }

    /// <summary>
    /// Finishes CreateRoom once the directory has answered. The lock is taken here since the answer
    /// can come after Receive has released it; when it comes at once, the same thread simply enters
    /// the lock again.
    /// </summary>
    private void Claimed(ServerPeer p, ServerRoom room, ClaimResult result)
    {
        lock (gate)
        {
            claiming.Remove(room.Name);
            p.Pending = false;
            bool forNobody = p.Dropped || p.Room != null || rooms.ContainsKey(room.Name);
            if (result == ClaimResult.Claimed && forNobody)
            {
                // The creator left while the region answered: give the name back.
                if (!rooms.ContainsKey(room.Name))
                {
                    // Skipped when a room of this name runs here, as the removal would withdraw
                    // that live room's entry.
                    Directory.Changed(Entry(room, true));
                }

                return;
            }

            if (p.Dropped)
            {
                return;
            }

            if (result == ClaimResult.InUse || forNobody)
            {
                Fail(p, Op.CreateRoom, RoomError.NameInUse, $"a room named '{room.Name}' exists");
                return;
            }

            if (result == ClaimResult.Unavailable)
            {
                Fail(p, Op.CreateRoom, RoomError.DirectoryUnavailable, "the region's room directory did not answer; try again");
                return;
            }

            rooms[room.Name] = room;
            // Must come before Enter, whose ListingChanged would otherwise send the entering
            // client a lobby row.
            p.InLobby = false;
            Enter(p, room);
        }
    }

    private void JoinRoom(ServerPeer p, ref PacketReader r)
    {
        string name = r.Key();
        string password = r.Text(Limits.MaxTextLength);
        r.End();
        if (p.Room != null || p.Pending)
        {
            Fail(p, Op.JoinRoom, RoomError.AlreadyInRoom, p.Pending ? "a create or join is on its way" : "already in a room");
            return;
        }

        // The search goes from near to far: rooms hosted here, rooms known elsewhere, then the
        // directory. Only the first kind can seat the player on this server.
        if (rooms.TryGetValue(name, out ServerRoom? room))
        {
            TryEnter(p, room, password);
            return;
        }

        if (remote.TryGetValue(name, out RemoteRoom? other))
        {
            Redirect(p, Op.JoinRoom, other.Entry);
            return;
        }

        if (!Directory.IsShared)
        {
            Fail(p, Op.JoinRoom, RoomError.RoomNotFound, $"no room named '{name}'");
            return;
        }

        // Not heard of yet here (made a moment ago on another server?): ask the region.
        p.Pending = true;
        Directory.Locate(name, found => Located(p, name, password, found));
    }

    /// <summary>
    /// The caller must have made sure that the peer is in no room. The first failed check is the
    /// one reported, so a wrong password for a full room answers RoomFull.
    /// </summary>
    private void TryEnter(ServerPeer p, ServerRoom room, string password)
    {
        string name = room.Name;
        if (!room.IsOpen)
        {
            Fail(p, Op.JoinRoom, RoomError.RoomClosed, $"the room '{name}' is closed");
            return;
        }

        if (room.IsFull)
        {
            Fail(p, Op.JoinRoom, RoomError.RoomFull, $"the room '{name}' is full");
            return;
        }

        // Exact text: case and every character count.
        if (room.Password != null && !string.Equals(room.Password, password, StringComparison.Ordinal))
        {
            Fail(p, Op.JoinRoom, RoomError.WrongPassword, "wrong password");
            return;
        }

        p.InLobby = false;
        Enter(p, room);
    }

    private void JoinRandom(ServerPeer p)
    {
        if (p.Room != null || p.Pending)
        {
            Fail(p, Op.JoinRandom, RoomError.AlreadyInRoom, p.Pending ? "a create or join is on its way" : "already in a room");
            return;
        }

        // A random join carries no password, so locked rooms are left out. The filter covers
        // TryEnter's conditions and the lock is held throughout, so the pick can go straight to
        // Enter.
        ServerRoom[] open = rooms.Values.Where(x => x.IsOpen && x.IsVisible && !x.IsFull && x.Password == null).ToArray();
        RoomEntry[] elsewhere = remote.Count == 0
            ? Array.Empty<RoomEntry>()
            : remote.Values.Select(x => x.Entry).Where(x => x.IsRandomCandidate).ToArray();
        if (open.Length + elsewhere.Length == 0)
        {
            Fail(p, Op.JoinRandom, RoomError.NoMatch, "no open room without a password");
            return;
        }

        // Every room of the region has the same chance, wherever it is hosted.
        int pick = random.Next(open.Length + elsewhere.Length);
        // Picks run through the local rooms first, then the remote ones. With 3 local and 2
        // elsewhere, pick is 0 to 4, and 4 leads to elsewhere[4 - 3], the second remote room.
        if (pick >= open.Length)
        {
            Redirect(p, Op.JoinRandom, elsewhere[pick - open.Length]);
            return;
        }

        p.InLobby = false;
        Enter(p, open[pick]);
    }

    private void Enter(ServerPeer p, ServerRoom room)
    {
        p.Room = room;
        // Actor numbers start at 1 and are not reused within a room, which leaves 0 to mean none,
        // for a peer and for MasterActor.
        p.Actor = room.NextActor++;
        room.Players.Add(p);
        if (room.MasterActor == 0)
        {
            room.MasterActor = p.Actor;
        }

        // The newcomer gets a full snapshot: room, players, then objects. It was added to Players
        // above, so it finds itself in the list, and the PlayerEntered below skips it.
        w.Start(Op.JoinedRoom).Text(room.Name).Byte((byte)room.MaxPlayers).Bool(room.IsOpen).Bool(room.IsVisible)
            .Int(p.Actor).Int(room.MasterActor).Table(room.Properties).Texts(room.LobbyKeys).Text(room.Scene)
            .UShort((ushort)room.Players.Count);
        foreach (ServerPeer q in room.Players)
        {
            WritePlayer(q);
        }

        w.UShort((ushort)room.Objects.Count);
        foreach (ServerObject o in room.Objects)
        {
            WriteObject(o);
        }

        Send(p);

        w.Start(Op.PlayerEntered);
        WritePlayer(p);
        SendRoom(room, p);
        ListingChanged(room, false);
    }

    private void WritePlayer(ServerPeer q) => w.Int(q.Actor).Text(q.NickName).Text(q.UserId).Table(q.Properties);

    private void WriteObject(ServerObject o) =>
        w.Int(o.ViewId).Int(o.OwnerActor).Text(o.Path).Byte(o.Group).Vector(o.Position).Rotation(o.Rotation).Values(o.Data);

    /// <summary>
    /// Needs p.Room to be set; Handle and Remove check that first. Remove passes tell as false
    /// because a dropped or lost client gets no LeftRoom.
    /// </summary>
    private void LeaveRoom(ServerPeer p, bool tell)
    {
        ServerRoom room = p.Room!;
        // Removed before any broadcast, so the messages below reach only those who stay.
        room.Players.Remove(p);
        p.Room = null;
        int actor = p.Actor;
        p.Actor = 0;

        // The owner's objects go with it, on every device.
        foreach (ServerObject o in room.Objects.Where(o => o.OwnerActor == actor).ToArray())
        {
            room.Objects.Remove(o);
            w.Start(Op.ObjectDestroyed).Int(o.ViewId);
            SendRoom(room, null);
        }

        w.Start(Op.PlayerLeft).Int(actor);
        SendRoom(room, null);
        if (room.Players.Count == 0)
        {
            rooms.Remove(room.Name);
            ListingChanged(room, true);
        }
        else
        {
            if (room.MasterActor == actor)
            {
                // The lowest actor number belongs to whoever has been in the room longest. If 1
                // leaves 2, 3 and 5 behind, 2 becomes master.
                room.MasterActor = room.Players.Min(x => x.Actor);
                w.Start(Op.MasterSwitched).Int(room.MasterActor);
                SendRoom(room, null);
            }

            ListingChanged(room, false);
        }

        if (tell)
        {
            w.Start(Op.LeftRoom);
            Send(p);
        }
    }

    private void SetRoomProps(ServerPeer p, ref PacketReader r)
    {
        Dictionary<string, object?> changes = r.Table();
        r.End();
        if (p.Room is not { } room)
        {
            Fail(p, Op.SetRoomProps, RoomError.NotInRoom, "not in a room");
            return;
        }

        // Merging this key would put the password text into properties that go to every player,
        // while Password, which TryEnter compares, stayed as it was.
        if (changes.ContainsKey(Wire.PasswordKey))
        {
            Fail(p, Op.SetRoomProps, RoomError.NotAllowed, "the password is set when the room is created");
            return;
        }

        if (!Merge(room.Properties, changes))
        {
            Fail(p, Op.SetRoomProps, RoomError.TooLarge, "too many room properties");
            return;
        }

        // Null values are sent too, telling clients which keys were removed; the sender gets the
        // message as well.
        w.Start(Op.RoomPropsChanged).Table(changes);
        SendRoom(room, null);
        if (changes.Keys.Any(room.LobbyKeys.Contains))
        {
            ListingChanged(room, false);
        }
    }

    private void SetPlayerProps(ServerPeer p, ref PacketReader r)
    {
        Dictionary<string, object?> changes = r.Table();
        r.End();
        if (!Merge(p.Properties, changes))
        {
            Fail(p, Op.SetPlayerProps, RoomError.TooLarge, "too many player properties");
            return;
        }

        // Outside a room the change is only stored; WritePlayer sends it along at the next Enter.
        if (p.Room is { } room)
        {
            w.Start(Op.PlayerPropsChanged).Int(p.Actor).Table(changes);
            SendRoom(room, null);
        }
    }

    private void SetNick(ServerPeer p, ref PacketReader r)
    {
        string nick = r.Key();
        r.End();
        p.NickName = nick;
        if (p.Room is { } room)
        {
            w.Start(Op.NickChanged).Int(p.Actor).Text(nick);
            SendRoom(room, null);
        }
    }

    private void SetRoomFlags(ServerPeer p, ref PacketReader r)
    {
        bool open = r.Bool();
        bool visible = r.Bool();
        r.End();
        if (p.Room is not { } room || room.MasterActor != p.Actor)
        {
            Fail(p, Op.SetRoomFlags, RoomError.NotAllowed, "only the room's master opens, closes, shows or hides it");
            return;
        }

        room.IsOpen = open;
        room.IsVisible = visible;
        w.Start(Op.RoomFlagsChanged).Bool(open).Bool(visible);
        SendRoom(room, null);
        // Needs the new flags in place, because it weighs IsVisible against Listed to decide
        // whether the lobby hears of it.
        ListingChanged(room, false);
    }

    /// <summary>Applies changes (a null value removes the key) unless the table would grow past the limit.</summary>
    private bool Merge(Dictionary<string, object?> target, Dictionary<string, object?> changes)
    {
        // Only new keys with a value add to the count. A table of 3 that has "a", given a=1, b=2
        // and c=null, comes to 4. Checking before writing leaves the table untouched on refusal.
        int after = target.Count + changes.Count(kv => kv.Value != null && !target.ContainsKey(kv.Key));
        if (after > Limits.MaxPropertiesTotal)
        {
            return false;
        }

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

        return true;
    }
}
