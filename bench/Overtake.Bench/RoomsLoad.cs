/*
 * Simulates clients that join rooms, send timestamped messages and record how old the relayed ones
 * are on arrival. Run creates the clients, deals them out to a few threads running Drive, waits
 * until all are in a room, and opens the measuring window through an event that Drive passes on to
 * each client's Step. A client moves through numbered stages: OnMessage advances it on the
 * server's answers, and Step sends whatever the current stage calls for. Since all clients share
 * one clock, a latency is a plain subtraction.
 */
using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using Overtake.Rooms.Protocol;

namespace Overtake.Bench;

/// <summary>
/// The load of the rooms benchmark on our server: rooms of clients on UDP loopback, each client sending its
/// transform at 20 Hz and a remote call every second; counts what is delivered and how long it took.
/// Clients run in manual mode on a few threads, so the load generator stays light beside the server.
/// </summary>
internal sealed class RoomsLoad
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private readonly int port;
    private readonly int rooms;
    private readonly int perRoom;

    public RoomsLoad(int port, int rooms, int perRoom)
    {
        this.port = port;
        this.rooms = rooms;
        this.perRoom = perRoom;
    }

    public static double Now => Clock.Elapsed.TotalSeconds;

    /// <summary>Connects everyone, then measures for <paramref name="seconds"/>; null when the rooms could not be filled.</summary>
    public (double MsgsPerSecond, double P99Ms, long Delivered)? Run(double seconds, Action onMeasureStart)
    {
        var clients = new List<LoadClient>();
        for (int r = 0; r < rooms; r++)
        {
            for (int i = 0; i < perRoom; i++)
            {
                // The first client of each room creates it; the others join by the same name.
                clients.Add(new LoadClient($"bench-{r}", i == 0, port));
            }
        }

        // A quarter of the processors, kept within 2 to 6: 4 processors give 2 threads, 16 give 4
        // and 32 give 6.
        int threads = Math.Clamp(Environment.ProcessorCount / 4, 2, 6);
        // Deals the clients out in turn, so each belongs to one group and is stepped by one
        // thread: with 4 threads, client 5 goes to group 1.
        var groups = clients.Select((c, i) => (c, i)).GroupBy(x => x.i % threads).Select(g => g.Select(x => x.c).ToArray()).ToArray();
        using var stop = new CancellationTokenSource();
        var measuring = new ManualResetEventSlim();
        Thread[] workers = groups.Select(g => new Thread(() => Drive(g, stop.Token, measuring)) { IsBackground = true }).ToArray();
        foreach (Thread t in workers)
        {
            t.Start();
        }

        // Creators first, then the others join; bounded in time.
        double deadline = Now + 60;
        while (Now < deadline && !clients.All(c => c.InRoom))
        {
            Thread.Sleep(50);
        }

        if (!clients.All(c => c.InRoom))
        {
            stop.Cancel();
            Console.Error.WriteLine($"rooms: only {clients.Count(c => c.InRoom)} of {clients.Count} clients got into a room");
            return null;
        }

        // Two seconds let the burst of joining die down. The caller then takes its baseline just
        // before counting starts.
        Thread.Sleep(2000);
        onMeasureStart();
        measuring.Set();
        double start = Now;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // The rate uses the time really elapsed, since Sleep can last longer than asked.
        double wall = Now - start;
        measuring.Reset();
        stop.Cancel();
        foreach (Thread t in workers)
        {
            t.Join(5000);
        }

        long delivered = clients.Sum(c => c.Delivered);
        double[] lat = clients.SelectMany(c => c.Latencies).ToArray();
        Array.Sort(lat);
        // The value at rank 99% of the sorted latencies, in milliseconds: 250 samples give
        // ceil(247.5) - 1 = index 247. Without samples the result is NaN.
        double p99 = lat.Length == 0 ? double.NaN : lat[(int)Math.Min(lat.Length - 1, Math.Ceiling(lat.Length * 0.99) - 1)] * 1000;
        foreach (LoadClient c in clients)
        {
            c.Stop();
        }

        return (delivered / wall, p99, delivered);
    }

    /// <summary>
    /// Steps its group about once a millisecond until cancelled. The time and the measuring flag
    /// are read once a pass, so the whole group sees the same values.
    /// </summary>
    private static void Drive(LoadClient[] group, CancellationToken stop, ManualResetEventSlim measuring)
    {
        double last = Now;
        while (!stop.IsCancellationRequested)
        {
            double now = Now;
            float elapsedMs = (float)((now - last) * 1000);
            last = now;
            bool measure = measuring.IsSet;
            foreach (LoadClient c in group)
            {
                c.Step(now, elapsedMs, measure);
            }

            Thread.Sleep(1);
        }
    }

    private sealed class LoadClient
    {
        private readonly EventBasedLiteNetListener listener = new();
        private readonly LiteNetManager manager;
        private readonly PacketWriter w = new();
        private readonly string room;
        private readonly bool creator;
        private LiteNetPeer? peer;
        /// <summary>
        /// 0 is not connected, 1 hello sent, 2 free to ask for a room, 3 asked and waiting, 4 in
        /// the room.
        /// </summary>
        private int stage;
        private int actor;
        private double nextState;
        private double nextRpc;
        private bool measure;

        public LoadClient(string room, bool creator, int port)
        {
            this.room = room;
            this.creator = creator;
            // With UnsyncedEvents and Start, LiteNetLib calls the handlers from its own thread and
            // nobody polls, while Step runs on a Drive thread.
            manager = new LiteNetManager(listener) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 20000, UpdateTime = 5 };
            listener.PeerConnectedEvent += p =>
            {
                // The random id gives each client a different last field; the other fields are
                // equal for all.
                w.Start(Op.Hello).UShort(Wire.ProtocolVersion).Text("1").Text("b").Text(Guid.NewGuid().ToString("N"));
                p.Send(w.Span, DeliveryMethod.ReliableOrdered);
                stage = 1;
            };
            listener.NetworkReceiveEvent += (_, reader, _) => OnMessage(reader.GetRemainingBytesSpan());
            manager.Start();
            peer = manager.Connect("127.0.0.1", port, Wire.ConnectionKey);
        }

        public bool InRoom => stage >= 4;

        public long Delivered { get; private set; }

        public List<double> Latencies { get; } = new();

        public void Step(double now, float elapsedMs, bool measuring)
        {
            measure = measuring;
            _ = elapsedMs;
            if (peer == null)
            {
                return;
            }

            // A creator asks at once, a joiner only when its waiting time is over.
            if (stage == 2 && (creator || joinAt <= now))
            {
                if (creator)
                {
                    w.Start(Op.CreateRoom).Text(room).Byte(8).Bool(true).Bool(true).Table(null).Texts(null);
                }
                else
                {
                    w.Start(Op.JoinRoom).Text(room).Text(string.Empty);
                }

                peer.Send(w.Span, DeliveryMethod.ReliableOrdered);
                // Keeps the next step from asking again before the server has answered.
                stage = 3;
            }

            bool sent = false;
            if (stage >= 4 && now >= nextState)
            {
                // Adding to the planned time keeps the average at 20 Hz despite late steps:
                // planned 10.00 and run at 10.01, the next is 10.05. After a stall until 10.50 it
                // becomes 10.45, so the missed sends are not all made up.
                nextState = Math.Max(nextState + 0.05, now - 0.05);
                // The receiver subtracts the time written here. Sent unreliably, a lost state is
                // not repeated and simply goes uncounted.
                w.Start(Op.State).Int((actor * Wire.ViewIdSpan) + 1).Double(Now).Vector(new Vector3((float)now, 0, 0)).Rotation(Quaternion.Identity).Vector(Vector3.UnitX);
                peer.Send(w.Span, DeliveryMethod.Unreliable);
                sent = true;
            }

            if (stage >= 4 && now >= nextRpc)
            {
                nextRpc = Math.Max(nextRpc + 1, now - 1);
                // The only argument is the send time, which the receiver reads back as a double.
                w.Start(Op.Rpc).Int((actor * Wire.ViewIdSpan) + 1).Text("Tick").Byte((byte)RpcTargets.Others).Values(new object?[] { Now });
                peer.Send(w.Span, DeliveryMethod.ReliableOrdered);
                sent = true;
            }

            // Like the game's client: what a step sends leaves together, at once.
            if (sent)
            {
                manager.TriggerUpdate();
            }
        }

        /// <summary>
        /// The earliest time a joiner may ask for its room, set after Welcome and pushed back after
        /// each failure.
        /// </summary>
        private double joinAt;

        public void Stop() => manager.Stop();

        private void OnMessage(ReadOnlySpan<byte> m)
        {
            if (m[0] == (byte)Op.Batched)
            {
                // A malformed batch is dropped whole; a good one is unpacked by calling this
                // method for each message.
                if (Batch.IsWellFormed(m[1..]))
                {
                    var messages = new Batch.Reader(m[1..]);
                    while (messages.MoveNext())
                    {
                        OnMessage(messages.Current);
                    }
                }

                return;
            }

            var op = (Op)m[0];
            var r = new PacketReader(m[1..], Limits.Default);
            switch (op)
            {
                case Op.Welcome:
                    stage = 2;
                    // Joiners wait a second to give the creators time to open the rooms.
                    joinAt = Now + (creator ? 0 : 1.0);
                    break;
                case Op.Failed:
                    // The creator was not there yet: try again a little later.
                    stage = 2;
                    joinAt = Now + 0.5;
                    break;
                case Op.JoinedRoom:
                    {
                        // The reader only moves forward, so these four fields are read just to
                        // reach the actor number.
                        r.Text(64);
                        r.Byte();
                        r.Bool();
                        r.Bool();
                        actor = r.Int();
                        // The object is created under the same view id that Step uses for its
                        // states and calls, so the actor must be known first.
                        w.Start(Op.Instantiate).Int((actor * Wire.ViewIdSpan) + 1).Text("Cars/bench/bench").Byte(0).Vector(Vector3.Zero).Rotation(Quaternion.Identity).Values(null);
                        peer!.Send(w.Span, DeliveryMethod.ReliableOrdered);
                        // A random start within one period spreads the clients out, so they do not
                        // all send at the same moment.
                        nextState = Now + (Random.Shared.NextDouble() * 0.05);
                        nextRpc = Now + Random.Shared.NextDouble();
                        // Set last, because Step starts sending at stage 4 and needs the actor and
                        // both times.
                        stage = 4;
                        break;
                    }

                case Op.StateRelay:
                    if (measure)
                    {
                        // Skips the leading int to reach the sender's time.
                        r.Int();
                        Latencies.Add(Now - r.Double());
                        Delivered++;
                    }

                    break;
                case Op.RpcRelay:
                    if (measure)
                    {
                        r.Int();
                        r.Int();
                        r.Text(64);
                        object?[] args = r.Values();
                        // The cast unboxes, so it works only because the sender passed a double.
                        Latencies.Add(Now - (double)args[0]!);
                        Delivered++;
                    }

                    break;
            }
        }
    }
}
