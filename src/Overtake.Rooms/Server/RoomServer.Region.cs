using Overtake.Rooms.Protocol;

namespace Overtake.Rooms.Server;

/// <summary>The rest of the region: rooms other servers host, as the directory reports them.</summary>
public sealed partial class RoomServer
{
    private readonly Dictionary<string, RemoteRoom> remote = new(StringComparer.Ordinal);
    private readonly HashSet<string> claiming = new(StringComparer.Ordinal);
    private readonly PacketWriter entryWriter = new();
    private int otherPlayers;

    /// <summary>Rooms of other servers of the region that this server knows of.</summary>
    public int RemoteRoomCount
    {
        get
        {
            lock (gate)
            {
                return remote.Count;
            }
        }
    }

    /// <summary>
    /// What the directory reports of the other servers' rooms: changed and removed entries, or with
    /// <paramref name="full"/> every room (those missing are gone). Lobby clients hear of the changed ones only.
    /// </summary>
    public void ApplyRegion(IReadOnlyList<RoomEntry> changes, bool full, int playersElsewhere)
    {
        lock (gate)
        {
            otherPlayers = Math.Max(0, playersElsewhere);
            var told = new List<(RoomEntry Entry, bool Removed)>();
            if (full)
            {
                var present = new HashSet<string>(changes.Where(c => !c.Removed).Select(c => c.Name), StringComparer.Ordinal);
                foreach (RemoteRoom gone in remote.Values.Where(x => !present.Contains(x.Entry.Name)).ToArray())
                {
                    remote.Remove(gone.Entry.Name);
                    if (gone.Listed)
                    {
                        told.Add((gone.Entry, true));
                    }
                }
            }

            foreach (RoomEntry e in changes)
            {
                // A room of ours is ours to report; the directory may echo it.
                if (rooms.ContainsKey(e.Name) && !remote.ContainsKey(e.Name))
                {
                    continue;
                }

                if (e.Removed)
                {
                    if (remote.Remove(e.Name, out RemoteRoom? old) && old.Listed)
                    {
                        told.Add((e, true));
                    }

                    continue;
                }

                if (!remote.TryGetValue(e.Name, out RemoteRoom? known))
                {
                    known = new RemoteRoom(e);
                    remote[e.Name] = known;
                }

                known.Entry = e;

                // The same rule as for rooms of ours: a hidden room is reported once, then kept out of the lobby.
                if (!known.Listed && !e.IsVisible)
                {
                    continue;
                }

                known.Listed = e.IsVisible;
                told.Add((e, false));
            }

            TellLobby(told);
        }
    }

    /// <summary>Every room of this server as the directory lists it (to publish them all again).</summary>
    public List<RoomEntry> LocalEntries()
    {
        lock (gate)
        {
            return rooms.Values.Select(x => Entry(x, false)).ToList();
        }
    }

    /// <summary>Players connected to this server (for the region's count).</summary>
    public int LocalPlayers => PeerCount;

    private void TellLobby(List<(RoomEntry Entry, bool Removed)> told)
    {
        if (told.Count == 0 || !peers.Values.Any(q => q.InLobby))
        {
            return;
        }

        for (int start = 0; start < told.Count; start += ushort.MaxValue)
        {
            int n = Math.Min(ushort.MaxValue, told.Count - start);
            w.Start(Op.RoomList).UShort((ushort)n);
            for (int i = start; i < start + n; i++)
            {
                WriteListing(told[i].Entry, told[i].Removed);
            }

            ReadOnlySpan<byte> m = w.Span;
            foreach (ServerPeer q in peers.Values)
            {
                if (q.InLobby)
                {
                    MessagesOut++;
                    q.Link.Send(m, true);
                }
            }
        }
    }

    private void WriteListing(RoomEntry e, bool removed)
    {
        w.Text(e.Name).Byte((byte)e.PlayerCount).Byte((byte)e.MaxPlayers).Bool(e.IsOpen).Bool(e.IsVisible).Bool(removed);
        if (e.LobbyProperties.Length == 0)
        {
            w.UShort(0);
        }
        else
        {
            w.Raw(e.LobbyProperties);
        }
    }

    private RoomEntry Entry(ServerRoom room, bool removed)
    {
        byte[] props = Array.Empty<byte>();
        if (!removed)
        {
            entryWriter.Start((Op)0);
            int n = room.LobbyKeys.Count(room.Properties.ContainsKey);
            entryWriter.UShort((ushort)n);
            foreach (string key in room.LobbyKeys)
            {
                if (room.Properties.TryGetValue(key, out object? v))
                {
                    entryWriter.Text(key).Value(v);
                }
            }

            // Skip the op byte that Start wrote.
            props = entryWriter.Span[1..].ToArray();
        }

        return new RoomEntry
        {
            Name = room.Name,
            PlayerCount = room.Players.Count,
            MaxPlayers = room.MaxPlayers,
            IsOpen = room.IsOpen,
            IsVisible = room.IsVisible,
            HasPassword = room.Password != null,
            Removed = removed,
            LobbyProperties = props,
        };
    }

    /// <summary>Sends the client to the server that hosts the room; it joins there by itself.</summary>
    private void Redirect(ServerPeer p, Op op, RoomEntry e)
    {
        if (!e.IsOpen)
        {
            Fail(p, op, RoomError.RoomClosed, $"the room '{e.Name}' is closed");
            return;
        }

        if (e.IsFull)
        {
            Fail(p, op, RoomError.RoomFull, $"the room '{e.Name}' is full");
            return;
        }

        // The password is checked where the room is; it never leaves that server.
        w.Start(Op.Redirect).Byte((byte)op).Text(e.Name).Text(e.Host).Int(e.Port);
        Send(p);
    }

    private void Located(ServerPeer p, string name, string password, RoomEntry? found)
    {
        lock (gate)
        {
            p.Pending = false;
            if (p.Dropped || p.Room != null)
            {
                return;
            }

            if (rooms.TryGetValue(name, out ServerRoom? room))
            {
                TryEnter(p, room, password);
            }
            else if (found == null || found.Removed)
            {
                Fail(p, Op.JoinRoom, RoomError.RoomNotFound, $"no room named '{name}'");
            }
            else
            {
                Redirect(p, Op.JoinRoom, found);
            }
        }
    }

    private sealed class RemoteRoom
    {
        public RemoteRoom(RoomEntry entry) => Entry = entry;

        public RoomEntry Entry { get; set; }

        public bool Listed { get; set; }
    }
}
