using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Rooms.Protocol;

namespace Overtake.Platform.Net;

/// <summary>
/// The game's client of the room service: connection with version, nickname, user id and region; lobby and
/// room list; rooms with properties; players with properties; the master device; the shared clock;
/// networked objects with interpolated remote poses; remote calls; scene loading for the whole room.
/// Everything arrives through <see cref="Service"/>, once a frame on the main thread, while
/// <see cref="IsMessageQueueRunning"/> is on.
/// </summary>
public sealed partial class RoomClient : INetworkBackend, ITransportEvents, IDisposable
{
    private readonly PacketWriter w = new();
    private readonly List<InboxEntry> inbox = new();
    private readonly Dictionary<int, NetworkView> views = new();
    private readonly List<INetworkListener> listeners = new();
    private readonly NetworkClock clock = new();
    private IRoomTransport? transport;
    private Task<RegionAddress?>? regionSearch;
    private DisconnectCause? pendingFailure;
    private DisconnectCause? pendingClose;
    private bool creating;
    private ClientState stateBeforeJoin;
    private double helloSentAt;
    private double nextPing;
    private int quickPings;
    private double lastStateSend;
    private int nextViewNumber = 1;
    private string? loadingScene;
    private bool disposed;

    public RoomClient()
    {
        LocalPlayer = new NetworkPlayer(0, string.Empty, true);
        SceneLoader.SceneLoaded += OnSceneLoaded;
    }

    // ---------------- settings ----------------

    /// <summary>The game's version; a server serving another version refuses the client.</summary>
    public string AppVersion { get; set; } = "1";

    /// <summary>A text that stays the same on this device.</summary>
    public string UserId { get; set; } = string.Empty;

    /// <summary>Where the user id comes from when none was set (the device identifier in the game).</summary>
    public Func<string>? UserIdSource { get; set; }

    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            LocalPlayer.NickName = value ?? string.Empty;
            if (State >= ClientState.Ready)
            {
                w.Start(Op.SetNick).Text(LocalPlayer.NickName);
                SendReliable();
            }
        }
    }

    /// <summary>The regions (room server addresses by code) this client may use.</summary>
    public List<RegionAddress> Regions { get; } = new() { new RegionAddress("local", "127.0.0.1", 5055) };

    /// <summary>The region to connect to; empty picks the best region (the lowest ping).</summary>
    public string FixedRegion { get; set; } = string.Empty;

    /// <summary>The master device's scene is loaded by every device of the room, late joiners too.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>Off, messages wait (a scene is loading); on, they are delivered at the next poll.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Seconds between two transform messages of an owned object (20 Hz).</summary>
    public double SendInterval { get; set; } = 0.05;

    /// <summary>How far in the past remote objects are shown, so there are two real poses around the shown time.</summary>
    public double InterpolationDelay { get; set; } = 0.1;

    /// <summary>How long a remote object goes on along its last velocity when packets are late.</summary>
    public double MaxExtrapolation { get; set; } = 0.25;

    public double PingInterval { get; set; } = 1.0;

    /// <summary>Makes the transport to a region (UDP by default; tests give an in-process one).</summary>
    public Func<RegionAddress, IRoomTransport> TransportFactory { get; set; } = r => new UdpTransport(r);

    /// <summary>Runs off the main thread before each connection, with the regions (the game hosts a local server here).</summary>
    public Action<IReadOnlyList<RegionAddress>>? BeforeConnect { get; set; }

    /// <summary>Picks the best of several regions; null when none answers.</summary>
    public Func<IReadOnlyList<RegionAddress>, RegionAddress?> BestRegionPicker { get; set; } = ProbeBestRegion;

    // ---------------- state ----------------

    public ClientState State { get; private set; }

    public bool IsConnected => State >= ClientState.Authenticating && pendingClose == null;

    public bool IsConnectedAndReady => State is ClientState.Ready or ClientState.InLobby or ClientState.InRoom && pendingClose == null;

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State is ClientState.InRoom or ClientState.Leaving;

    public NetworkRoom? CurrentRoom { get; private set; }

    public NetworkPlayer LocalPlayer { get; }

    NetworkPlayer? INetworkBackend.LocalPlayer => LocalPlayer;

    public bool IsMasterClient => CurrentRoom != null && CurrentRoom.MasterClientId == LocalPlayer.ActorNumber;

    public NetworkPlayer? MasterClient => CurrentRoom?.Players.GetValueOrDefault(CurrentRoom.MasterClientId);

    /// <summary>The room's players in join order.</summary>
    public NetworkPlayer[] PlayerList => CurrentRoom?.Players.Values.ToArray() ?? Array.Empty<NetworkPlayer>();

    /// <summary>The code of the region connected to (or being connected to).</summary>
    public string CurrentRegion { get; private set; } = string.Empty;

    /// <summary>Round trip to the server in milliseconds (smoothed).</summary>
    public int Ping => (int)Math.Round(clock.SmoothedRoundTrip * 1000);

    /// <summary>Players connected to the server, as it last said.</summary>
    public int CountOfPlayers { get; private set; }

    public int CountOfRooms { get; private set; }

    /// <summary>The shared network clock in seconds: the server's clock, smoothed, never running backwards.</summary>
    public double Time => clock.HasEstimate ? clock.Time : 0;

    public NetworkClock Clock => clock;

    /// <summary>The server's text when it refused or dropped this client.</summary>
    public string DisconnectMessage { get; private set; } = string.Empty;

    public DisconnectCause LastDisconnectCause { get; private set; }

    public IReadOnlyCollection<NetworkView> Views => views.Values;

    public void AddListener(INetworkListener l)
    {
        if (!listeners.Contains(l))
        {
            listeners.Add(l);
        }
    }

    public void RemoveListener(INetworkListener l) => listeners.Remove(l);

    /// <summary>Lets a test's stand-in service report to the same listeners.</summary>
    internal void RaiseForStandIn(Action<INetworkListener> call) => Raise(call);

    // ---------------- connection ----------------

    /// <summary>Connects with the settings above; false when a connection is already on its way.</summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected || regionSearch != null)
        {
            return false;
        }

        DisconnectMessage = string.Empty;
        if (UserId.Length == 0)
        {
            try
            {
                UserId = UserIdSource?.Invoke() ?? string.Empty;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"no device identifier ({e.Message}): this run gets a user id of its own");
            }

            if (UserId.Length == 0)
            {
                UserId = Guid.NewGuid().ToString("N");
            }
        }

        if (FixedRegion.Length > 0)
        {
            RegionAddress? r = Regions.Find(x => x.Code == FixedRegion);
            if (r == null)
            {
                Log.Warning($"no region '{FixedRegion}' among {string.Join(", ", Regions)}");
                CurrentRegion = FixedRegion;
                pendingFailure = DisconnectCause.InvalidRegion;
                State = ClientState.Connecting;
                return true;
            }

            Search(() => r);
        }
        else if (Regions.Count == 1)
        {
            RegionAddress only = Regions[0];
            Search(() => only);
        }
        else
        {
            List<RegionAddress> copy = Regions.ToList();
            Func<IReadOnlyList<RegionAddress>, RegionAddress?> pick = BestRegionPicker;
            Search(() => pick(copy));
        }

        return true;
    }

    public void Disconnect()
    {
        if (State == ClientState.Disconnected || pendingClose != null)
        {
            return;
        }

        pendingClose = DisconnectCause.ClientRequest;
        transport?.Close();
    }

    /// <summary>Pings every region at once and keeps the one that answers fastest.</summary>
    public static RegionAddress? ProbeBestRegion(IReadOnlyList<RegionAddress> regions)
    {
        Task<double?>[] probes = regions.Select(r => Task.Run(() => UdpTransport.Probe(r, 600))).ToArray();
        Task.WaitAll(probes);
        RegionAddress? best = null;
        double bestRtt = double.MaxValue;
        for (int i = 0; i < regions.Count; i++)
        {
            if (probes[i].Result is double rtt && rtt < bestRtt)
            {
                bestRtt = rtt;
                best = regions[i];
            }
        }

        return best;
    }

    private void Search(Func<RegionAddress?> pick)
    {
        State = ClientState.Connecting;
        Action<IReadOnlyList<RegionAddress>>? before = BeforeConnect;
        if (before == null && Regions.Count == 1 || FixedRegion.Length > 0 && before == null)
        {
            // Nothing to wait for: open at once, so in-process tests need no extra frame.
            regionSearch = Task.FromResult(pick());
            return;
        }

        List<RegionAddress> copy = Regions.ToList();
        regionSearch = Task.Run(() =>
        {
            before?.Invoke(copy);
            return pick();
        });
    }

    private void Open(RegionAddress region)
    {
        CurrentRegion = region.Code;
        State = ClientState.Connecting;
        transport = TransportFactory(region);
        transport.Connect();
    }

    // ---------------- the frame ----------------

    /// <summary>Polls the transport, delivers what arrived (while dispatch is on), pings and sends owned poses.</summary>
    public void Service()
    {
        if (pendingFailure is { } failure)
        {
            pendingFailure = null;
            Finish(failure);
            return;
        }

        if (regionSearch is { IsCompleted: true } search)
        {
            regionSearch = null;
            RegionAddress? best = search.IsCompletedSuccessfully ? search.Result : null;
            if (best == null)
            {
                Log.Warning("no region answered: " + string.Join(", ", Regions));
                Finish(DisconnectCause.ConnectFailed);
                return;
            }

            Open(best);
        }

        transport?.Poll(this);
        PollMove();
        Dispatch();
        if (pendingClose is { } cause)
        {
            pendingClose = null;
            Finish(cause);
            return;
        }

        if (transport == null || State < ClientState.Ready)
        {
            transport?.Flush();
            return;
        }

        double now = LocalClock.Now;
        if (now >= nextPing)
        {
            w.Start(Op.Ping).Double(now);
            transport.Send(w.Span, false);
            nextPing = now + (quickPings-- > 0 ? 0.05 : PingInterval);
        }

        if (InRoom && now - lastStateSend >= SendInterval)
        {
            lastStateSend = now;
            SendOwnedPoses(now);
        }

        transport.Flush();
    }

    /// <summary>Shows every remote object at its interpolated pose (once a frame, after the frame's updates).</summary>
    public void ApplyRemotePoses()
    {
        // The calls the game made during this frame's updates leave together, now.
        transport?.Flush();
        if (!InRoom || views.Count == 0)
        {
            return;
        }

        double at = Time - InterpolationDelay;
        foreach (NetworkView v in views.Values)
        {
            if (v.IsMine || !v.SynchronizeTransform || v.IsDestroyed || !v.Snapshots.Sample(at, MaxExtrapolation, out Vector3 p, out Quaternion q))
            {
                continue;
            }

            v.Transform.SetPositionAndRotation(p, q);
            if (v.GameObject.GetComponent<Rigidbody>() is { } rb)
            {
                rb.Position = p;
                rb.Rotation = q;
            }
        }
    }

    private void SendOwnedPoses(double now)
    {
        double time = Time;
        foreach (NetworkView v in views.Values)
        {
            if (!v.IsMine || !v.SynchronizeTransform || v.IsDestroyed)
            {
                continue;
            }

            Vector3 p = v.Transform.Position;
            Vector3 velocity = v.GameObject.GetComponent<Rigidbody>() is { IsKinematic: false } rb
                ? rb.Velocity
                : v.LastSentAt > 0 ? (p - v.LastSentPosition) / (float)Math.Max(1e-3, now - v.LastSentAt) : Vector3.Zero;
            v.LastSentPosition = p;
            v.LastSentAt = now;
            w.Start(Op.State).Int(v.ViewId).Double(time).Vector(p).Rotation(v.Transform.Rotation).Vector(velocity);
            transport!.Send(w.Span, false);
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (loadingScene != null && scene.Name == loadingScene)
        {
            loadingScene = null;
            IsMessageQueueRunning = true;
        }
    }

    // ---------------- transport events ----------------

    void ITransportEvents.OnTransportConnected()
    {
        State = ClientState.Authenticating;
        Raise(l => l.OnConnected());
        helloSentAt = LocalClock.Now;
        w.Start(Op.Hello).UShort(Wire.ProtocolVersion).Text(AppVersion).Text(NickName).Text(UserId);
        SendReliable();
    }

    void ITransportEvents.OnTransportMessage(ReadOnlySpan<byte> message, double arrivedAt) => Keep(message, arrivedAt);

    /// <summary>Keeps a copy of a message for the next dispatch.</summary>
    private void Keep(ReadOnlySpan<byte> message, double arrivedAt)
    {
        if (message.IsEmpty)
        {
            Log.Warning("an empty message from the room server: ignored");
            return;
        }

        if (inboxUsed + message.Length > inboxBytes.Length)
        {
            Array.Resize(ref inboxBytes, Math.Max(inboxBytes.Length * 2, inboxUsed + message.Length));
        }

        message.CopyTo(inboxBytes.AsSpan(inboxUsed));
        inbox.Add(new InboxEntry(inboxUsed, message.Length, arrivedAt));
        inboxUsed += message.Length;
    }

    private void ForgetInbox()
    {
        inbox.Clear();
        inboxUsed = 0;
    }

    void ITransportEvents.OnTransportClosed(DisconnectCause cause, byte[]? farewell)
    {
        if (farewell is { Length: > 1 } && farewell[0] == (byte)Op.Refused)
        {
            try
            {
                var r = new PacketReader(farewell.AsSpan(1), Limits.Default);
                var drop = (DropCause)r.Byte();
                DisconnectMessage = r.Text(Limits.Default.MaxTextLength);
                cause = Causes.From(drop);
                Log.Warning($"the room server ended the connection: {cause}, {DisconnectMessage}");
            }
            catch (BadPacketException)
            {
                cause = DisconnectCause.ServerClosed;
            }
        }

        pendingClose = pendingClose == DisconnectCause.ClientRequest ? DisconnectCause.ClientRequest : cause;
    }

    private void Finish(DisconnectCause cause)
    {
        EndMove();
        DropRoom();
        transport?.Dispose();
        transport = null;
        ForgetInbox();
        State = ClientState.Disconnected;
        LocalPlayer.ActorNumber = 0;
        creating = false;
        clock.Reset();
        LastDisconnectCause = cause;
        Raise(l => l.OnDisconnected(cause));
    }

    private void SendReliable()
    {
        transport?.Send(w.Span, true);
    }

    private void Raise(Action<INetworkListener> call)
    {
        // A callback may load a scene or disable listeners; go over a copy.
        foreach (INetworkListener l in listeners.ToArray())
        {
            try
            {
                call(l);
            }
            catch (Exception e)
            {
                Log.Error($"a networking callback of {l.GetType().Name} failed: {e}");
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        SceneLoader.SceneLoaded -= OnSceneLoaded;
        EndMove();
        transport?.Close();
        transport?.Dispose();
        transport = null;
    }
}
