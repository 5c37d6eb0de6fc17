/*
 * Simulates the benchmark's clients without a thread for each: Drive runs a group of them on one
 * thread, calling Step in turn and Stop at the end. Each client owns a ClusterWire, steps it, and
 * reacts to incoming messages in a callback that updates its state. The benchmark thread does not
 * touch the connections; it sets flags such as Go, Stamp and Running or fills a queue, and the
 * next Step acts on them. Results collect in the clients' properties for the benchmark to read.
 */
using System.Collections.Concurrent;
using Overtake.Rooms.Protocol;

namespace Overtake.Bench;

/// <summary>
/// The clients of the cluster benchmark, each a small state machine stepped by one driver thread: room
/// creators (one per room, they stay in it), lobby watchers (one per server) and joiners that join rooms of
/// other servers by name, follow the redirect, leave and go again.
/// </summary>
internal static class ClusterLoad
{
    /// <summary>
    /// Creators write this property and watchers look for it. Rooms start with 0, which watchers
    /// ignore, so real stamps must be non-zero.
    /// </summary>
    public const string StampKey = "stamp";

    /// <summary>Steps its clients until stopped; a millisecond's sleep between rounds keeps it light.</summary>
    public static Thread Drive(IReadOnlyList<IStepped> clients, CancellationToken stop)
    {
        // The thread is already running when returned, and the caller has to cancel the token and
        // join it. As a background thread it cannot keep the process alive.
        var t = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (IStepped c in clients)
                {
                    c.Step();
                }

                Thread.Sleep(1);
            }

            // Connections are closed on the thread that stepped them, so Stop never runs alongside
            // Step.
            foreach (IStepped c in clients)
            {
                c.Stop();
            }
        })
        { IsBackground = true };
        t.Start();
        return t;
    }

    public interface IStepped
    {
        /// <summary>
        /// Must return quickly: a client that blocks here holds up the others on its thread and
        /// distorts their times.
        /// </summary>
        void Step();

        void Stop();
    }

    /// <summary>Creates one room when told to, stays in it, and changes its lobby stamp on request.</summary>
    public sealed class Creator : IStepped
    {
        private readonly ClusterWire wire;
        /// <summary>
        /// Go and Stamp are called from the benchmark thread while Step reads on the driver thread,
        /// hence volatile for these two fields.
        /// </summary>
        private volatile bool go;
        private volatile int stampWanted;
        private int stampSent;
        private bool asked;
        private bool inRoom;

        public Creator(int port, string room, int server)
        {
            Room = room;
            Server = server;
            wire = new ClusterWire("127.0.0.1", port, room, OnMessage);
        }

        public string Room { get; }

        public int Server { get; }

        public bool Welcomed => wire.Welcomed;

        public double SentAt { get; private set; }

        /// <summary>When the room was made: zero until then.</summary>
        public double CreatedAt { get; private set; }

        public RoomError? Failure { get; private set; }

        /// <summary>When the stamp last asked for went out.</summary>
        public double StampSentAt { get; private set; }

        public void Go() => go = true;

        public void Stamp(int value) => stampWanted = value;

        public void Step()
        {
            wire.Step();
            // A Go given before the welcome is kept until the connection is ready, and asked
            // limits the client to a single request.
            if (go && !asked && wire.Welcomed)
            {
                asked = true;
                var props = new Dictionary<string, object?> { ["mapIndex"] = Room.Length % 5, [StampKey] = 0 };
                wire.Writer.Start(Op.CreateRoom).Text(Room).Byte(8).Bool(true).Bool(true).Table(props).Texts(["mapIndex", StampKey]);
                // Taken before the send, so that the send itself counts towards the creation time.
                SentAt = ClusterWire.Now;
                wire.Send();
            }

            // Read once into a local, because the benchmark thread may change the field meanwhile;
            // the value remembered and the value sent then agree. Nothing goes out before the room
            // is joined, and of several stamps asked for between two steps only the latest is
            // sent.
            int wanted = stampWanted;
            if (inRoom && wanted != stampSent)
            {
                stampSent = wanted;
                wire.Writer.Start(Op.SetRoomProps).Table(new Dictionary<string, object?> { [StampKey] = wanted });
                StampSentAt = ClusterWire.Now;
                wire.Send();
            }
        }

        public void Stop() => wire.Stop();

        private void OnMessage(Op op, ref PacketReader r)
        {
            // The creator enters the room it makes, so being in the room is the confirmation of
            // the creation.
            if (op == Op.JoinedRoom)
            {
                inRoom = true;
                CreatedAt = ClusterWire.Now;
            }
            else if (op == Op.Failed)
            {
                // The error code is the second byte of the message; the first is read only to get
                // past it.
                r.Byte();
                Failure = (RoomError)r.Byte();
            }
        }
    }

    /// <summary>Sits in one server's lobby and notes when it first hears of each room and of each stamp.</summary>
    public sealed class Watcher : IStepped
    {
        private readonly ClusterWire wire;
        /// <summary>
        /// Names now in the lobby, touched by the driver thread only; other threads read the count
        /// through Listed.
        /// </summary>
        private readonly HashSet<string> rooms = new(StringComparer.Ordinal);
        private bool asked;

        public Watcher(int port, int server)
        {
            Server = server;
            wire = new ClusterWire("127.0.0.1", port, "watcher" + server, OnMessage);
        }

        public int Server { get; }

        /// <summary>Rooms listed in this lobby now.</summary>
        public int Listed { get; private set; }

        /// <summary>(room, stamp) to the time this lobby first showed it.</summary>
        public ConcurrentDictionary<(string Room, int Stamp), double> StampsSeen { get; } = new();

        public void Step()
        {
            wire.Step();
            if (!asked && wire.Welcomed)
            {
                asked = true;
                wire.Writer.Start(Op.JoinLobby);
                wire.Send();
            }
        }

        public void Stop() => wire.Stop();

        private void OnMessage(Op op, ref PacketReader r)
        {
            if (op != Op.RoomList)
            {
                return;
            }

            // Taken once before parsing, so all entries of one message share the same arrival
            // time.
            double now = ClusterWire.Now;
            int n = r.UShort();
            for (int i = 0; i < n; i++)
            {
                // The fields follow one another without names, so each has to be read in this
                // order even when its value is dropped; leaving one out would misread the rest of
                // the list.
                string name = r.Key();
                r.Byte();
                r.Byte();
                r.Bool();
                r.Bool();
                bool removed = r.Bool();
                int props = r.UShort();
                for (int k = 0; k < props; k++)
                {
                    string key = r.Key();
                    object? value = r.Value();
                    // The value must arrive as an int to count. TryAdd keeps the earliest time
                    // when a later list repeats the same stamp.
                    if (key == StampKey && value is int stamp && stamp != 0)
                    {
                        StampsSeen.TryAdd((name, stamp), now);
                    }
                }

                // Lists are applied as changes to the set: a removed room drops out, and a room
                // listed again because a property changed is not counted twice.
                if (removed)
                {
                    rooms.Remove(name);
                }
                else
                {
                    rooms.Add(name);
                }
            }

            Listed = rooms.Count;
        }
    }

    /// <summary>
    /// Connected to its home server, takes rooms hosted elsewhere from the queue and joins each by name: the
    /// home server redirects, the joiner connects to the host, says hello and joins there, then leaves.
    /// </summary>
    public sealed class Joiner : IStepped
    {
        private readonly ClusterWire home;
        private readonly ConcurrentQueue<string> targets;
        private readonly string nick;
        private ClusterWire? away;
        /// <summary>
        /// Null while the joiner is idle; otherwise the target under way. The handlers test it, so
        /// an answer that arrives after the attempt was given up is ignored while idle.
        /// </summary>
        private string? room;
        private double startedAt;
        private bool leaving;
        private bool finished;

        public Joiner(int port, int server, ConcurrentQueue<string> targets)
        {
            Server = server;
            this.targets = targets;
            // The same nick is used on the home connection and on each connection to another
            // server.
            nick = "joiner" + server + "-" + Guid.NewGuid().ToString("N")[..6];
            home = new ClusterWire("127.0.0.1", port, nick, OnHome);
        }

        public int Server { get; }

        public bool Welcomed => home.Welcomed;

        /// <summary>Seconds from asking the home server to being in the room over there.</summary>
        public List<double> Joins { get; } = new();

        public List<string> Failures { get; } = new();

        /// <summary>
        /// Set by the benchmark thread. Turning it off only prevents new joins; one under way still
        /// runs to its end.
        /// </summary>
        public volatile bool Running;

        public void Step()
        {
            home.Step();
            away?.Step();
            if (finished)
            {
                // Stopped here, never from inside the connection's own event.
                finished = false;
                away?.Stop();
                away = null;
                room = null;
            }

            double now = ClusterWire.Now;
            // An idle joiner takes the next name. This may happen in the very step that cleaned up
            // the previous join, so there is no pause between two joins while the queue has names.
            if (room == null && Running && home.Welcomed && targets.TryDequeue(out string? next))
            {
                room = next;
                leaving = false;
                startedAt = now;
                home.Writer.Start(Op.JoinRoom).Text(next).Text(string.Empty);
                // The limit of 10 s covers the whole round, leaving included, and frees the joiner
                // for another target.
                home.Send();
            }
            else if (room != null && now - startedAt > 10)
            {
                Failures.Add($"{room}: no answer in 10 s");
                away?.Stop();
                away = null;
                room = null;
            }
        }

        public void Stop()
        {
            away?.Stop();
            home.Stop();
        }

        private void Done() => finished = true;

        private void OnHome(Op op, ref PacketReader r)
        {
            switch (op)
            {
                // Only connects to the host named in the message; the join there waits for that
                // server's welcome in OnAway.
                case Op.Redirect when room != null:
                    {
                        r.Byte();
                        string name = r.Key();
                        string host = r.Text(256);
                        int port = r.Int();
                        // A redirect must name the room asked for, as a late answer to an attempt
                        // given up earlier could otherwise send the joiner to the wrong room.
                        if (name != room)
                        {
                            Failures.Add($"{room}: redirected for {name}");
                            Done();
                            return;
                        }

                        away = new ClusterWire(host, port, nick, OnAway);
                        break;
                    }

                // Targets are chosen from other servers, so getting in at home counts as a
                // failure. The room is left again so that the home connection is free for the next
                // attempt.
                case Op.JoinedRoom when room != null:
                    Failures.Add($"{room}: joined at home, no redirect");
                    home.Writer.Start(Op.LeaveRoom);
                    home.Send();
                    Done();
                    break;
                case Op.Failed when room != null:
                    r.Byte();
                    Failures.Add($"{room}: {(RoomError)r.Byte()} at home");
                    Done();
                    break;
            }
        }

        private void OnAway(Op op, ref PacketReader r)
        {
            // The normal order is Welcome, JoinedRoom, LeftRoom, with a request sent after each of
            // the first two.
            switch (op)
            {
                case Op.Welcome when room != null:
                    away!.Writer.Start(Op.JoinRoom).Text(room).Text(string.Empty);
                    away.Send();
                    break;
                // The time runs from the request at home, so it includes the redirect and the
                // second connection. Setting leaving keeps a repeated message from being counted
                // as another join.
                case Op.JoinedRoom when room != null && !leaving:
                    Joins.Add(ClusterWire.Now - startedAt);
                    leaving = true;
                    away!.Writer.Start(Op.LeaveRoom);
                    away.Send();
                    break;
                case Op.LeftRoom when leaving:
                    Done();
                    break;
                case Op.Failed when room != null:
                    r.Byte();
                    Failures.Add($"{room}: {(RoomError)r.Byte()} over there");
                    Done();
                    break;
            }
        }
    }
}
