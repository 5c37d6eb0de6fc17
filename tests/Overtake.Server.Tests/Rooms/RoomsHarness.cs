using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;

namespace Overtake.Server.Tests.Rooms;

/// <summary>Engine-backed room tests share the engine, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "rooms on the engine";
}

/// <summary>A settable server clock, so time-outs are tested without waiting.</summary>
public sealed class ManualClock
{
    public double Now { get; set; } = 100;
}

/// <summary>
/// One room server and any number of real clients on the in-process transport, in a fresh engine with a
/// "Test/Box" template. <see cref="Pump"/> runs every client's frame poll a few times.
/// </summary>
public sealed class RoomsHarness : IDisposable
{
    public const string TemplatePath = "Test/Box";
    public const string ShouterPath = "Test/Shouter";

    private readonly List<(RoomClient Client, Recorder Events)> clients = new();

    public RoomsHarness(Limits? limits = null, ManualClock? clock = null, string appVersion = "1", IRoomDirectory? directory = null)
    {
        Engine.Reset();
        Resources.RegisterTemplate(TemplatePath, () => new GameObject("Box"));
        Resources.RegisterTemplate(ShouterPath, () =>
        {
            var go = new GameObject("Shouter");
            go.AddComponent<Shouter>();
            go.AddComponent<NetworkView>();
            go.AddComponent<OwnershipAtWake>();
            return go;
        });
        Server = new RoomServer(appVersion, limits, clock == null ? null : () => clock.Now, directory);

        // Objects of the room are made in the active scene, as in the game.
        SceneLoader.Register(39, "RoomsTest", _ => { });
        SceneLoader.LoadSceneNow("RoomsTest");
    }

    public RoomServer Server { get; }

    /// <summary>Clients whose frame poll stops: they send nothing more, like a device that hung.</summary>
    public HashSet<RoomClient> Frozen { get; } = new();

    /// <summary>A connected client that has said hello (and joined the lobby when asked).</summary>
    public (RoomClient Client, Recorder Events) Connect(string nick, bool lobby = true, string version = "1", double delay = 0)
    {
        (RoomClient c, Recorder rec) = NewClient(nick, version, delay);
        Assert.True(c.Connect());
        Until(() => c.State == ClientState.Ready || c.State == ClientState.Disconnected, $"{nick} connects");
        if (lobby && c.State == ClientState.Ready)
        {
            c.JoinLobby();
            Until(() => c.InLobby, $"{nick} joins the lobby");
        }

        return (c, rec);
    }

    public (RoomClient Client, Recorder Events) NewClient(string nick, string version = "1", double delay = 0)
    {
        var c = new RoomClient
        {
            AppVersion = version,
            NickName = nick,
            UserId = "user-" + nick,
            TransportFactory = _ => new InProcessTransport(Server) { DelaySeconds = delay },
        };
        var rec = new Recorder(c);
        c.AddListener(rec);
        clients.Add((c, rec));
        return (c, rec);
    }

    /// <summary>Creates a room with the given properties and waits until the creator is in it.</summary>
    public void Create(RoomClient c, string name, byte capacity = 0, Dictionary<string, object>? props = null, params string[] lobbyKeys)
    {
        Assert.True(c.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = capacity,
            CustomRoomProperties = props ?? new Dictionary<string, object>(),
            CustomRoomPropertiesForLobby = lobbyKeys,
        }));
        Until(() => c.InRoom, $"{c.NickName} creates {name}");
    }

    public void Pump(int rounds = 3)
    {
        for (int i = 0; i < rounds; i++)
        {
            foreach ((RoomClient c, _) in clients.ToArray())
            {
                if (!Frozen.Contains(c))
                {
                    c.Service();
                }
            }

            Engine.Frame(0.02f);
        }
    }

    /// <summary>Pumps until the condition holds; fails naming the step after a bounded number of rounds.</summary>
    public void Until(Func<bool> condition, string step, int maxRounds = 200)
    {
        for (int i = 0; i < maxRounds; i++)
        {
            if (condition())
            {
                return;
            }

            Pump(1);
            if (i > 20)
            {
                Thread.Sleep(1);
            }
        }

        Assert.Fail($"step '{step}' did not happen");
    }

    public void Dispose()
    {
        foreach ((RoomClient c, _) in clients)
        {
            c.Dispose();
        }

        Engine.Reset();
    }
}

/// <summary>Writes down every callback, and keeps the lobby list the way a room screen merges it.</summary>
public sealed class Recorder : INetworkListener
{
    private readonly RoomClient client;

    public Recorder(RoomClient client) => this.client = client;

    public List<string> Events { get; } = new();

    /// <summary>The lobby's rooms by name, merged from the updates in arrival order.</summary>
    public List<RoomListing> Rooms { get; } = new();

    public List<List<RoomListing>> Updates { get; } = new();

    public DisconnectCause? Disconnected { get; private set; }

    public (RoomError Error, string Message)? LastFailure { get; private set; }

    public List<(string Text, NetworkPlayer? Sender)> Messages { get; } = new();

    public void OnConnected() => Events.Add("connected");

    public void OnConnectedToMaster() => Events.Add("ready");

    public void OnDisconnected(DisconnectCause cause)
    {
        Disconnected = cause;
        Events.Add("disconnected " + cause);
    }

    public void OnJoinedLobby() => Events.Add("lobby");

    public void OnRoomListUpdate(List<RoomListing> roomList)
    {
        Updates.Add(roomList);
        foreach (RoomListing r in roomList)
        {
            int i = Rooms.FindIndex(x => x.Name == r.Name);
            if (r.RemovedFromList || !r.IsVisible)
            {
                Rooms.RemoveAll(x => x.Name == r.Name);
            }
            else if (i >= 0)
            {
                Rooms[i] = r;
            }
            else
            {
                Rooms.Add(r);
            }
        }
    }

    public void OnJoinedRoom() => Events.Add("joined " + client.CurrentRoom!.Name);

    public void OnCreateRoomFailed(RoomError error, string message) => Failure("create failed", error, message);

    public void OnJoinRoomFailed(RoomError error, string message) => Failure("join failed", error, message);

    public void OnJoinRandomFailed(RoomError error, string message) => Failure("random failed", error, message);

    public void OnOperationRefused(Op op, RoomError error, string message) => Failure("refused " + op, error, message);

    public void OnPlayerEnteredRoom(NetworkPlayer player) => Events.Add("entered " + player.NickName);

    public void OnPlayerLeftRoom(NetworkPlayer player) => Events.Add("left " + player.NickName);

    public void OnMasterClientSwitched(NetworkPlayer newMaster) => Events.Add("master " + newMaster.NickName);

    private void Failure(string what, RoomError error, string message)
    {
        LastFailure = (error, message);
        Events.Add($"{what} {error}");
    }
}

/// <summary>Hears the remote call "Say" with its sender; a disabled one hears it too.</summary>
public sealed class Shouter : Behaviour
{
    public List<(string Text, int Sender)> Heard { get; private set; } = new();

    protected override void Awake() => Heard = new();

    public void Say(string text, NetworkMessageInfo info) => Heard.Add((text, info.Sender?.ActorNumber ?? 0));

    public void Numbers(float[] values, bool[] flags, double stamp) => Heard.Add(($"{values.Length}/{flags.Length}/{stamp}", 0));
}

/// <summary>Writes down, when it wakes, whether its object's view says it belongs to this device.</summary>
public sealed class OwnershipAtWake : Behaviour
{
    public bool? MineAtAwake { get; private set; }

    protected override void Awake() => MineAtAwake = GetComponent<NetworkView>()?.IsMine;
}
